using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Hud;

/// <summary>
/// The rig's view graph: reads the rig animator's view bools and poses the camera in the view they ask for,
/// blending from wherever the camera is to the new view over <see cref="blendTime"/> with an eased curve.
/// Which view wins: the first view in <see cref="views"/> whose bool is raised, so the authored order is
/// the priority (the rig prefab lists Stock, SellCar, Upgrade, then the tutorial views). With no bool raised
/// the in-play <see cref="gameView"/> holds. A disabled animator holds the current view.
/// Posed by <see cref="CameraController"/> after it has moved the follow point, so the follow views never lag
/// a frame behind the player.
/// </summary>
public sealed class CameraViews : Behaviour
{
    public Animator? animator;
    /// <summary>The camera that is posed (the rig's camera object).</summary>
    public Transform? cameraTransform;
    /// <summary>The follow point; follow views sit at an offset from it.</summary>
    public Transform? target;
    public CameraView gameView = new() { position = new Vector3(0f, 10f, -7.5f), rotation = new Vector3(53f, 0f, 0f) };
    /// <summary>The other views, highest priority first.</summary>
    public List<CameraView> views = new();
    /// <summary>Seconds a change of view takes.</summary>
    public float blendTime = 0.8f;
    public Ease blendEase = Ease.InOutSine;

    [NotCopied] private Camera? _camera;
    [NotCopied] private int _current = -2; // nothing shown yet: the first pose snaps
    [NotCopied] private float _elapsed;
    [NotCopied] private Vector3 _fromPosition;
    [NotCopied] private bool _fromFollows;
    [NotCopied] private Quaternion _fromRotation = Quaternion.Identity;
    [NotCopied] private float _fromFov;
    [NotCopied] private float _ownFov;
    [NotCopied] private float _fromFog;
    // The framing view's pose, placed when it began, fixed in the world: the player walks toward the target
    // through a frame that holds both, where a camera riding along would overshoot a near target.
    [NotCopied] private Vector3 _framedPosition;
    [NotCopied] private Quaternion _framedRotation = Quaternion.Identity;
    [NotCopied] private bool _framed;
    // How high the current blend arcs over the scenery in its way (0: straight).
    [NotCopied] private float _lift;
    [NotCopied] private Bounds _framedTarget;
    [NotCopied] private Transform? _framedRoot;

    /// <summary>Index in <see cref="views"/> of the view shown or blended to, −1 for the in-play view.</summary>
    public int ActiveIndex => _current < -1 ? -1 : _current;
    public CameraView ActiveView => ActiveIndex < 0 ? gameView : views[ActiveIndex];
    public bool IsBlending => _current >= -1 && _elapsed < blendTime;
    /// <summary>While a framing view shows: its target's box and object (the fader keeps it in sight), else null.</summary>
    public Bounds? FramedTarget => _framed ? _framedTarget : null;
    public Transform? FramedRoot => _framed ? _framedRoot : null;

    protected override void Awake()
    {
        if (!animator.Alive()) animator = GetComponent<Animator>();
        ViewFraming.Prepare();
    }

    protected override void Start()
    {
        if (cameraTransform.Alive()) _camera = cameraTransform.GetComponent<Camera>();
        if (_camera.Alive()) _ownFov = _camera.fieldOfView;
    }

    /// <summary>Chooses the view and poses the camera for this frame.</summary>
    public void Step(float dt)
    {
        if (!cameraTransform.Alive()) return;
        int wanted = animator.Alive() && !animator.enabled && _current >= -1 ? _current : Choose();
        if (wanted != _current)
        {
            bool first = _current < -1;
            BeginBlend();
            _current = wanted;
            _elapsed = first ? blendTime : 0f;
            PlaceFraming();
            _lift = 0f;
            if (!first && GameWorld.Current is { } w)
                _lift = SightLines.ArcLift(w.Rendering.Renderers.Items, cameraTransform.position, Destination());
        }
        else if (_elapsed < blendTime) _elapsed += dt;
        Pose();
    }

    private int Choose()
    {
        if (!animator.Alive()) return -1;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v is not null && v.parameter.Length > 0 && animator.GetBool(v.parameter)) return i;
        }
        return -1;
    }

    // The blend starts from the camera's pose now; it keeps following the player when the outgoing view did.
    private void BeginBlend()
    {
        var c = cameraTransform!;
        _fromFollows = _current >= -1 && ActiveView.followTarget && !_framed && target.Alive();
        _fromPosition = _fromFollows ? c.position - target!.position : c.position;
        _fromRotation = c.rotation;
        _fromFov = _camera.Alive() ? _camera.fieldOfView : 0f;
        _fromFog = _camera.Alive() ? FogOf(_camera.fogDistance) : 0f;
    }

    /// <summary>How near a follow view may come to the player when its spot lies inside scenery.</summary>
    public const float NearestPull = 3f;

    /// <summary>The point a follow view is pulled toward: the player's chest over the follow point.</summary>
    public static Vector3 Focus(Vector3 followPoint) => followPoint + new Vector3(0f, SightLines.BodyHeights[1], 0f);

    // A framing view is placed once, as it begins, from where the player stands then.
    private void PlaceFraming()
    {
        _framed = false;
        var view = ActiveView;
        if (view.frame == ViewFrame.None || !target.Alive() || GameWorld.Current is not { } w) return;
        var player = Objects.FindFirst<Player.PlayerController>();
        var feet = player.Alive() ? player.transform.position : target.position;
        if (!_camera.Alive()) return;
        var pose = ViewFraming.Frame(w, view, feet, _camera, _camera.aspect, out _framedTarget, out _framedRoot);
        if (pose is null) return;
        _framedPosition = pose.Value.position;
        _framedRotation = pose.Value.rotation;
        _framed = true;
    }

    // Where the wanted view puts the camera now (before any pull out of scenery).
    private Vector3 Destination()
    {
        var view = ActiveView;
        return _framed ? _framedPosition : view.followTarget && target.Alive() ? target.position + view.position : view.position;
    }

    private void Pose()
    {
        var view = ActiveView;
        var to = _framed ? _framedPosition
            : view.followTarget && target.Alive() ? target.position + view.position : view.position;
        var toRotation = _framed ? _framedRotation : MathUtil.Euler(view.rotation);
        // A follow view whose spot lies inside a building or a tree comes nearer the player until it is out.
        if (!_framed && view.followTarget && target.Alive() && GameWorld.Current is { } w)
            to = SightLines.PullIn(w.Rendering.Renderers.Items, to, Focus(target.position), NearestPull);
        float toFov = view.fieldOfView > 0f ? view.fieldOfView : _ownFov;
        var c = cameraTransform!;
        if (blendTime <= 0f || _elapsed >= blendTime)
        {
            c.SetPositionAndRotation(to, toRotation);
            if (_camera.Alive() && toFov > 0f) _camera.fieldOfView = toFov;
            if (_camera.Alive()) _camera.fogDistance = view.fogDistance;
            return;
        }
        float k = Easing.Evaluate(blendEase, _elapsed / blendTime);
        var from = _fromFollows && target.Alive() ? target.position + _fromPosition : _fromPosition;
        c.SetPositionAndRotation(SightLines.OnArc(from, to, _lift, k), Quaternion.Slerp(_fromRotation, toRotation, k));
        if (_camera.Alive() && toFov > 0f && _fromFov > 0f) _camera.fieldOfView = _fromFov + (toFov - _fromFov) * k;
        if (_camera.Alive()) _camera.fogDistance = _fromFog + (FogOf(view.fogDistance) - _fromFog) * k;
    }

    // The level's own fog (0) blends as the far plane: the camera clamps anything past the level's fog to it.
    private float FogOf(float fogDistance) => fogDistance > 0f ? fogDistance : _camera!.farClipPlane;
}
