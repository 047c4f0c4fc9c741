using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Hud;

namespace Spotless.Game.Economy;

/// <summary>
/// One coin of a sale: it pops up, shrinks while it flies into the money counter facing the camera, pays 1
/// money on arrival and leaves the scene: the HUD parks it (inactive) for the next sale, so a sale allocates
/// nothing once the park holds enough coins. Runs by itself each time it is activated. The flight is a
/// small state machine driven by Update rather than a routine, so starting a coin allocates nothing.
/// </summary>
public sealed class DOMoney : Behaviour
{
    /// <summary>The money counter (the HUD's <c>moneyMoveTarget</c>), taken before the first frame.</summary>
    public UiRect? moneyTarget;
    /// <summary>Seconds of the flight.</summary>
    public float duration = 0.5f;
    /// <summary>Easing of the pop-up and of the flight.</summary>
    public Ease deltaEase = Ease.OutBack;
    /// <summary>The part that moves and faces the camera; the coin's own object is the part that is scaled.</summary>
    public Transform? parent;

    /// <summary>Share of the popped-up size a coin keeps when it reaches the counter.</summary>
    public const float ArrivalScale = 0.023767f;
    private const float PopTime = 0.2f, PopHold = 0.25f;

    private enum Phase { Starting, Popping, Flying, Paid }

    [NotCopied] private Vector3 _flightStart;
    [NotCopied] private float _flightDepth;
    [NotCopied] private Phase _phase;
    [NotCopied] private double _until;
    [NotCopied] private TweenHandle _move;
    [NotCopied] private Action<float>? _moveAlong;
    [NotCopied] private Vector3 _startScale;
    [NotCopied] private bool _scaleTaken;

    /// <summary>The object a paid coin parks: its root when the scaled part sits under a moving parent.</summary>
    public SceneObject Root => parent.Alive() && transform.IsChildOf(parent) ? parent.sceneObject : sceneObject;

    protected override void Awake()
    {
        _startScale = transform.localScale;
        _scaleTaken = true;
        _moveAlong = MoveAlong; // made with the coin, at load when it is parked ahead, not on its first flight
    }

    protected override void OnEnable()
    {
        // A parked coin comes back from where its last flight ended: start over from the template's pose.
        if (_scaleTaken) transform.localScale = _startScale;
        _phase = Phase.Starting;
    }

    protected override void Start()
    {
        var hud = UIActor.Instance;
        if (hud.Alive()) moneyTarget = hud.moneyMoveTarget;
    }

    protected override void Update()
    {
        switch (_phase)
        {
            case Phase.Starting:
                transform.TweenScale(new Vector3(1f, 1f, 0f), PopTime).SetEase(deltaEase);
                _until = Clock + PopHold;
                _phase = Phase.Popping;
                break;
            case Phase.Popping:
                if (Clock >= _until) BeginFlight();
                break;
        }
    }

    protected override void LateUpdate()
    {
        // Paid after every Update of the frame has run, so no reader sees the money a frame early.
        if (_phase == Phase.Flying && Clock >= _until) Arrive();
        var cam = Camera.main;
        if (parent.Alive() && cam.Alive()) parent.LookAt(cam.transform.position, Vector3.UnitY);
    }

    // The scaled game clock of this frame, the one timed waits use.
    private static double Clock => Time.timeAsDouble;

    private void BeginFlight()
    {
        transform.TweenScale(new Vector3(ArrivalScale, ArrivalScale, 0f), duration).SetEase(Ease.OutQuad);
        if (parent.Alive())
        {
            _flightStart = parent.position;
            var cam = Camera.main;
            _flightDepth = cam.Alive() ? Vector3.Dot(_flightStart - cam.transform.position, cam.transform.forward) : 0f;
            // Unscaled: the coin reaches the counter at the same pace whatever the game's time scale.
            _move = Tween.Float(0f, 1f, duration, _moveAlong!).SetEase(deltaEase).SetUnscaledTime().SetTarget(this);
        }
        _until = Clock + duration;
        _phase = Phase.Flying;
    }

    private void Arrive()
    {
        _phase = Phase.Paid;
        _move.Kill();
        transform.KillTweens();
        var hud = UIActor.Instance;
        if (hud.Alive()) hud.AddMoney(1f);
        SoundManager.CoinArrived();
        if (hud.Alive()) hud.ParkCoin(this);
        else Objects.Destroy(Root);
    }

    // Re-aims every step, so the coin reaches the counter even while the camera moves.
    private void MoveAlong(float k)
    {
        if (!parent.Alive()) return;
        var end = TargetPoint();
        parent.position = k == 1f ? end : _flightStart + (end - _flightStart) * k;
    }

    /// <summary>The counter's world point at the coin's depth in front of the main camera.</summary>
    private Vector3 TargetPoint()
    {
        if (!moneyTarget.Alive()) return _flightStart;
        var cam = Camera.main;
        if (!cam.Alive() || !UiLayout.TryResolve(moneyTarget.transform, out var rect, out _)) return moneyTarget.transform.position;
        var c = rect.center;
        return cam.ScreenToWorldPoint(new Vector3(c.X, c.Y, _flightDepth));
    }
}
