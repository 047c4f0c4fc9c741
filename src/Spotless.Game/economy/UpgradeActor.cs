using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Hud;

namespace Spotless.Game.Economy;

/// <summary>
/// The upgrade zone: walking in parks the player and the tanker in front of the camera, switches to the
/// upgrade view and opens the HUD's upgrade panel 0.35 s later; closing the panel releases the player. It
/// re-opens only on a new entry, so a player who stays inside has to walk out and in again.
/// </summary>
public sealed partial class UpgradeActor : Behaviour
{
    public TankerController? tankerController;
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
        FindPlayer();
        FindCamera();
    }

    /// <summary>Opens (true) or closes (false) the zone; each call runs its own routine.</summary>
    public void SetTrigger(bool active) => StartRoutine(Zone(active));

    /// <summary>Shows or hides the zone's canvas and switches its trigger volume; the tutorial keeps it off until its upgrade step.</summary>
    public void SetActiveModel(bool active)
    {
        if (_canvas.Alive()) _canvas.SetActive(active);
        if (_collider.Alive()) _collider.enabled = active;
    }

    private IEnumerator<Wait> Zone(bool active)
    {
        isActive = active;
        ShowView(active);
        var v = VibrationManager.Instance;
        if (v.Alive()) v.Vibrate_GoodJobFeedback();
        yield return Wait.Seconds(PanelDelay);

        ParkOrRelease(active);
        if (!active) yield break;
        ClearArrow();
        var hud = UIActor.Instance;
        if (hud.Alive()) hud.SetUpgradePnl(true);
    }

    partial void FindPlayer();
    partial void FindCamera();
    partial void ShowView(bool active);
    partial void ParkOrRelease(bool active);
    partial void ClearArrow();
}
