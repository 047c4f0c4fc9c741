using System.Globalization;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Flow;

namespace Spotless.Game.Player;

/// <summary>
/// The player's root: starts the player with the level, drives the movement step while play runs, freezes
/// and parks the player for the zones, forwards tanker questions to the machine, shows the warning marker and
/// applies the speed upgrade. The zones find the player through this component on the object of the collider
/// that enters them, so the root carries the character mover too.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    private GameManager? _gameManager;
    public PlayerMovement? playerMovement;
    public PlayerModel? playerModel;
    public PAnimationController? pAnimationController;
    public CharacterController? characterController;
    public SceneObject? warningLevel;
    public Animator? animator;
    public MachineActor? machineActor;
    public ParticleSystem? upgradeParticle;
    public bool canMove;
    /// <summary>Layer mask naming the layer the player moves to 3 seconds into the level.</summary>
    public int delayLayer;

    protected override void Awake() => _windDownStep = DOMoveAnimation;

    protected override void Start()
    {
        _gameManager = Objects.FindFirst<GameManager>();
        characterController = GetComponent<CharacterController>();
        if (playerMovement.Alive()) playerMovement.Initialized(animator);
        UpgradeSpeed(_gameManager.Alive() ? _gameManager.SpeedValue : 0, false);
        if (_gameManager.Alive()) _gameManager.onSpeedEvent.AddListener(UpgradeSpeed);
        StartGame();
        canMove = true;
        StartRoutine(DelayLayer());
    }

    protected override void Update()
    {
        // Outside play the player stands quite still, without even the constant downward move.
        if (!_gameManager.Alive() || !_gameManager.IsGameStarted || _gameManager.IsGameOver || !canMove) return;
        if (playerMovement.Alive()) playerMovement.HandleUpdate();
    }

    public void StartGame()
    {
        if (pAnimationController.Alive()) pAnimationController.StartGame();
        SetWarningLevel(true, true);
    }

    /// <summary>The walking speed of a speed level; on a purchase (<paramref name="particle"/> true) the upgrade effect plays.</summary>
    public void UpgradeSpeed(int level, bool particle)
    {
        if (playerMovement.Alive()) playerMovement.UpgradeSpeed(level);
        if (particle && upgradeParticle.Alive()) upgradeParticle.Play();
    }

    /// <summary>The store's selected shoe level.</summary>
    public void UpgradeShoes(int level)
    {
        if (playerModel.Alive()) playerModel.UpgradeShoes(level, false);
    }

    /// <summary>
    /// Shows or hides the warning marker. Shown with <paramref name="delay"/> it hides itself after its
    /// countdown; shown without, it stays until hidden and gives one medium haptic pulse.
    /// </summary>
    public void SetWarningLevel(bool active, bool delay)
    {
        if (!warningLevel.Alive()) return;
        if (!active)
        {
            warningLevel.SetActive(false);
            return;
        }
        warningLevel.SetActive(true);
        if (!delay)
        {
            var vibration = VibrationManager.Instance;
            if (vibration.Alive()) vibration.Vibrate_WrongToolFeedback();
        }
        else if (warningLevel.GetComponent<PlayerWarningLevel>() is { } marker && marker.Alive())
        {
            marker.SetDelay();
        }
    }

    private IEnumerator<Wait> DelayLayer()
    {
        yield return Wait.Seconds(3f);
        // An empty mask asks for nothing; a mask of several layers cannot be one object's layer.
        if (delayLayer == 0) yield break;
        int layer = LayerOfMask(delayLayer);
        if (layer >= 0) sceneObject.layer = layer;
        else Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
            $"{sceneObject.path}: delayLayer {delayLayer} names no single layer; the player keeps layer {sceneObject.layer}."));
    }

    /// <summary>The layer a one-layer mask names, or -1 for an empty mask or one of several layers.</summary>
    internal static int LayerOfMask(int mask)
    {
        uint m = (uint)mask;
        if (m == 0 || (m & (m - 1)) != 0) return -1;
        return System.Numerics.BitOperations.TrailingZeroCount(m);
    }
}
