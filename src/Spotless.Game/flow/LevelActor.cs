using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Hud;
using Spotless.Game.Player;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Flow;

/// <summary>
/// The level's finish zone: a marker and a trigger volume. Hidden and closed for the first
/// <see cref="ArmDelay"/> seconds; then the player walking in opens the completion panel once at least
/// <see cref="FinishPercent"/> % is collected, and shows the warning marker otherwise. Leaving closes the panel.
/// It also clears the remaining dirt once <see cref="CleanPercent"/> % is collected.
/// </summary>
public sealed class LevelActor : Behaviour
{
    public const float ArmDelay = 0.5f;
    public const float CleanCheckInterval = 0.25f;
    public const float FinishPercent = 70f;
    public const float CleanPercent = 97f;

    public TutorialManager? tutorialManager;
    public SellCarController? sellCarController;
    public PlayerController? playerController;
    public BonusLevelManager? bonusLevelManager;
    public SceneObject? model;
    [Authored] private Collider? _collider;
    /// <summary>While true the zone ignores the player walking in (leaving still closes the panel).</summary>
    public bool isTrigger;
    public bool isBonusLevel;

    protected override void Start()
    {
        SetModel(false);
        if (!_collider.Alive()) _collider = GetComponent<Collider>();
        tutorialManager = TutorialManager.Instance;
        sellCarController = Objects.FindFirst<SellCarController>();
        playerController = Objects.FindFirst<PlayerController>();
        if (_collider.Alive()) _collider.enabled = false;
        _ = Watches;
        StartRoutine(StartUp());
    }

    public void UpdateBonusLevel(bool active, BonusLevelManager? bonusLevel)
    {
        bonusLevelManager = bonusLevel;
        isBonusLevel = active;
    }

    public void SetTrigger(bool active) => CanvasActive(active);

    /// <summary>Runs the start-up again: the zone shows and arms half a second later.</summary>
    public void StartGame() => StartRoutine(StartUp());

    private IEnumerator<Wait> StartUp()
    {
        yield return Wait.Seconds(ArmDelay);
        SetModel(true);
        if (_collider.Alive()) _collider.enabled = true;
        StartRoutine(Watches.Take());
    }

    // Made at the start, so arming the zone in play makes no routine.
    [NotCopied] private KeptRoutines<CleanUpWatch>? _watches;
    private KeptRoutines<CleanUpWatch> Watches => _watches ??= new(() => new CleanUpWatch(this), ready: 1);

    // Always the dirt share, also on a bonus level.
    private sealed class CleanUpWatch(LevelActor owner) : KeptRoutine
    {
        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.Seconds(CleanCheckInterval);
            if (step == 0) return true;
            var sale = owner.sellCarController;
            if (!sale.Alive() || sale.tankerTotalValue * 100f < CleanPercent) return true;
            var meshes = MeshManager.Instance;
            if (meshes.Alive()) meshes.CleanLevel();
            return false;
        }
    }

    /// <summary>The share collected so far (pickups taken on a bonus level) is at least the finish percentage.</summary>
    public bool CanNextLevel()
    {
        float share;
        if (isBonusLevel)
        {
            if (!bonusLevelManager.Alive()) return false;
            share = 1f - (float)bonusLevelManager.sceneMoney / bonusLevelManager.totalMoney;
        }
        else
        {
            if (!sellCarController.Alive()) return false;
            share = sellCarController.tankerTotalValue;
        }
        return share * 100f >= FinishPercent;
    }

    private void CanvasActive(bool active)
    {
        var hud = UIActor.Instance;
        if (hud.Alive()) hud.SetNextLevelPanel(active, CanNextLevel());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrigger) return;
        var player = other.GetComponent<PlayerController>();
        if (!player.Alive()) return;
        if (CanNextLevel())
        {
            CanvasActive(true);
            player.SetWarningLevel(false, false);
        }
        else
        {
            player.SetWarningLevel(true, false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var player = other.GetComponent<PlayerController>();
        if (!player.Alive()) return;
        player.SetWarningLevel(false, false);
        CanvasActive(false);
    }

    private void SetModel(bool shown)
    {
        if (model.Alive()) model.SetActive(shown);
    }
}
