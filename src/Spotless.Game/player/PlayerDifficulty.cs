using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Player;

/// <summary>
/// The player's dirt probe: every frame, while <see cref="isRayDifficulty"/> is set, a fan of up to 15 rays
/// from <see cref="rayTarget"/> looks for heavy dirt (<see cref="DirtyController"/>) just ahead of the feet.
/// On heavy dirt that needs more power than the player has (the surface decides, <see
/// cref="DirtyController.NeedsMorePower"/>) the walk drops to a quarter of the base speed, the warning marker
/// shows for a moment and <see cref="heavyHint"/> stays up until the player is out of it; anywhere else the
/// stored speed level's walk applies.
/// </summary>
public sealed class PlayerDifficulty : Behaviour
{
    private const int Tilts = 3, RaysPerTilt = 5;

    public PlayerMovement? playerMovement;
    [Authored] private Collider? _collider = null;
    public DirtyController? selectedDirty;
    public bool isRayDifficulty;
    [NotCopied] private int difficultyLevel;
    public Transform? rayTarget;
    public int dirtyMask;
    /// <summary>Shows the warning marker when the player gets stuck in heavy dirt.</summary>
    public PlayerController? playerController;
    /// <summary>The hint that says what to do about it, shown while the player is slowed.</summary>
    public SceneObject? heavyHint;
    /// <summary>The warning marker's label, which says <see cref="heavyWarning"/> while the player is slowed.</summary>
    public Text? warningLabel;
    public string heavyWarning = "Heavy mud!";

    [NotCopied] private bool _slowed;
    [NotCopied] private string? _usualWarning;
    [NotCopied] internal int raysLastFrame;

    public int DifficultyLevel => difficultyLevel;

    /// <summary>True while heavy dirt holds the walk to a quarter of the base speed.</summary>
    public bool IsSlowed => _slowed;

    protected override void Start()
    {
        var game = GameManager.Instance;
        if (game.Alive())
        {
            game.onPowerEvent.AddListener(UpgradePower);
            difficultyLevel = game.PowerValue;
        }
        else difficultyLevel = 1;
        if (heavyHint.Alive()) heavyHint.SetActive(false);
    }

    /// <summary>The player's power level; <paramref name="particle"/> has no effect.</summary>
    public void UpgradePower(int level, bool particle) => difficultyLevel = level;

    /// <summary>Switches the probe (and its collider) on or off; off also forgets the surface and restores the walk.</summary>
    public void SetActive(bool active)
    {
        if (_collider.Alive()) _collider.enabled = active;
        isRayDifficulty = active;
        if (active) return;
        selectedDirty = null;
        if (playerMovement.Alive()) playerMovement.DirtSpeed(false);
        ShowWhy(false);
    }

    protected override void Update()
    {
        raysLastFrame = 0;
        if (!isRayDifficulty || !rayTarget.Alive()) return;
        Probe(rayTarget);
    }

    private void Probe(Transform target)
    {
        var keep = target.localRotation;
        var e = target.localEulerAngles;
        var origin = target.position - target.right;
        for (int i = 0; i < Tilts; i++)
        {
            // The target's right direction read as degrees: for a target whose right is world x, a pitch of
            // 10 degrees further down per tilt.
            target.localEulerAngles = e + target.right * (10f * i);
            float length = 11.5f - 3.5f * i;
            var step = target.right * 0.5f;
            var forward = target.forward;
            for (int j = 0; j < RaysPerTilt; j++)
            {
                raysLastFrame++;
                if (!Physics.Raycast(origin + step * j, forward, out var hit, length, dirtyMask)) continue;
                var surface = hit.collider.GetComponent<DirtyController>();
                selectedDirty = surface.Alive() ? surface : null;
                SetDirty(true);
                target.localRotation = keep;
                return;
            }
        }
        SetDirty(false);
        selectedDirty = null;
        target.localRotation = keep;
    }

    // The one slow-down decision: on heavy dirt the surface says is too heavy for the player's power.
    private void SetDirty(bool active)
    {
        bool slow = active && selectedDirty.Alive() && selectedDirty.NeedsMorePower(difficultyLevel);
        if (playerMovement.Alive()) playerMovement.DirtSpeed(slow);
        ShowWhy(slow);
    }

    private void ShowWhy(bool slow)
    {
        if (slow == _slowed) return;
        _slowed = slow;
        if (warningLabel.Alive())
        {
            if (slow) { _usualWarning = warningLabel.text; warningLabel.text = heavyWarning; }
            else if (_usualWarning is not null) warningLabel.text = _usualWarning;
        }
        // Out of the mud the marker goes with the hint (no finish zone lies in mud, so it hides no other warning).
        if (playerController.Alive()) playerController.SetWarningLevel(slow, slow);
        if (heavyHint.Alive()) heavyHint.SetActive(slow);
    }
}
