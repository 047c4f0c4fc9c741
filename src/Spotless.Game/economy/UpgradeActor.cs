using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Economy;

/// <summary>
/// The upgrade zone: walking in parks the player and the tanker in front of the camera, switches to the
/// upgrade view and opens the HUD's upgrade panel 0.35 s later; closing the panel releases the player. It
/// re-opens only on a new entry, so a player who stays inside has to walk out and in again.
/// </summary>
public sealed class UpgradeActor : Behaviour
{
    public TankerController? tankerController;
    public PlayerController? playerController;
    /// <summary>The rig whose upgrade view is raised on entry and cleared when the panel closes.</summary>
    public CameraController? cameraController;
    /// <summary>The tutorial's guide arrow, cleared when the panel opens: the upgrade step has been followed.</summary>
    public ArrowTutorail? arrowTutorail;
    /// <summary>Where the player stands while the panel is open.</summary>
    public Transform? playerMoveTarget;
    /// <summary>Where the tanker stands while the panel is open.</summary>
    public Transform? tankerMoveTarget;
    /// <summary>Open: from the first step of an opening until the first step of the closing.</summary>
    public bool isActive;
    /// <summary>The zone's canvas, shown while the zone is available.</summary>
    public SceneObject? _canvas;
    /// <summary>The zone's trigger volume.</summary>
    public Collider? _collider;

    /// <summary>Seconds from entry (or close) to the player being taken (or released).</summary>
    public const float PanelDelay = 0.35f;

    protected override void Start()
    {
        tankerController = Objects.FindFirst<TankerController>();
        playerController = Objects.FindFirst<PlayerController>();
        cameraController = Objects.FindFirst<CameraController>();
    }

    // Made when the zone wakes, so the level's first entry allocates nothing (an entry can come before Start).
    protected override void Awake() => _ = Zone;

    /// <summary>Only a player opens the zone, and only while it is closed; the tanker's content plays no part.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isActive || !other.GetComponent<PlayerController>().Alive()) return;
        SetTrigger(true);
    }

    /// <summary>Opens (true) or closes (false) the zone; each call runs its own routine.</summary>
    public void SetTrigger(bool active)
    {
        // Kept bodies: one still running (a quick in and out) makes this start take another.
        var run = Zone.Take();
        run.active = active;
        StartRoutine(run);
    }

    [NotCopied] private KeptRoutines<ZoneRun>? _zone;
    private KeptRoutines<ZoneRun> Zone => _zone ??= new(() => new ZoneRun(this));

    private sealed class ZoneRun(UpgradeActor owner) : KeptRoutine
    {
        public bool active;
        protected override bool Step(int step, out Wait wait) => owner.ZoneStep(active, step, out wait);
    }

    /// <summary>Shows or hides the zone's canvas and switches its trigger volume; the tutorial keeps it off until its upgrade step.</summary>
    public void SetActiveModel(bool active)
    {
        if (_canvas.Alive()) _canvas.SetActive(active);
        if (_collider.Alive()) _collider.enabled = active;
    }

    private bool ZoneStep(bool active, int step, out Wait wait)
    {
        wait = default;
        if (step == 0)
        {
            isActive = active;
            if (cameraController.Alive()) cameraController.CameraAnimation(CameraState.Upgrade, active);
            var v = VibrationManager.Instance;
            if (v.Alive()) v.Vibrate_GoodJobFeedback();
            wait = Wait.Seconds(PanelDelay);
            return true;
        }
        ParkOrRelease(active);
        if (!active) return false;
        ClearArrow();
        var hud = UIActor.Instance;
        if (hud.Alive()) hud.SetUpgradePnl(true);
        return false;
    }

    // Opening stops the player and glides both to their spots; closing lets the player walk and only
    // returns the tanker to physics where it stands.
    private void ParkOrRelease(bool active)
    {
        var cam = Camera.main;
        var look = cam.Alive() ? cam.transform.position : transform.position;
        if (playerController.Alive()) playerController.TriggerSell(active);
        if (tankerController.Alive()) tankerController.MoveTarget(ParkingSpot.Of(tankerMoveTarget, tankerController.transform), look, active);
        if (playerController.Alive()) playerController.MoveTarget(ParkingSpot.Of(playerMoveTarget, playerController.transform), look, !active, false);
    }

    private void ClearArrow()
    {
        if (!arrowTutorail.Alive()) arrowTutorail = Objects.FindFirst<ArrowTutorail>();
        if (arrowTutorail.Alive()) arrowTutorail.LookRefresh();
    }
}
