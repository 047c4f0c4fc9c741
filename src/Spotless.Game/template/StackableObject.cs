using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>
/// An item lying in the world that a carrier picks up by walking into it (its collider carries the tag
/// "StackableObject"). Picked, it jumps onto the carrier's stack; handed over to a pay-to-open point, it flies
/// there, pays one unit of its kind and goes. The tween callbacks are made once, in Awake, so picking up and
/// paying allocate nothing.
/// </summary>
public sealed class StackableObject : Behaviour
{
    public const string Tag = "StackableObject";
    public const float JumpSeconds = 0.5f;
    public const float JumpHeight = 1f;
    public const float TrailFadeSeconds = 0.3f;
    public const float FlightSeconds = 0.5f;

    public StackableType stackableType;
    /// <summary>Units the item adds to its kind's counter when it lands.</summary>
    public int amounth = 1;
    [NotCopied] public TrailRenderer? trail;
    /// <summary>Step from this item's slot to the next one, in the stack's frame.</summary>
    public Vector3 stackOffset;
    /// <summary>The item's local rotation on the stack, Euler degrees.</summary>
    public Vector3 stackRotation;
    /// <summary>The point the item is flying to.</summary>
    [NotCopied] public OpenableItem? openable;

    [NotCopied] private bool _isCollect;
    [NotCopied] private PlayerStack? _player;
    [NotCopied] private Openable? _entry;
    [NotCopied] private Action? _landed, _trailFaded, _arrived;
    [NotCopied] private Action<float>? _trailStep;

    /// <summary>Picked up: it cannot be picked up again.</summary>
    public bool isCollect => _isCollect;

    protected override void Awake()
    {
        _landed = Landed;
        _trailFaded = TrailFaded;
        _arrived = Arrived;
        _trailStep = SetTrailTime;
    }

    protected override void Start() => trail = GetComponentInChildren<TrailRenderer>(includeInactive: true);

    [NotCopied] private readonly List<Collider> _colliders = new(4);

    /// <summary>Jumps onto <paramref name="player"/>'s stack, aiming at the slot its top points at now.</summary>
    public void Collect(PlayerStack player)
    {
        if (_isCollect || !player.tempRoot.Alive() || !player.topPos.Alive()) return;
        _isCollect = true;
        _player = player;
        // A carried item no longer takes part in the world's triggers (nor is it picked again).
        var colliders = _colliders;
        GetComponentsInChildren(colliders);
        foreach (var c in colliders) c.enabled = false;
        colliders.Clear();
        var t = transform;
        t.SetParent(player.tempRoot, worldPositionStays: true);
        t.TweenLocalJump(player.topPos.localPosition, JumpHeight, 1, JumpSeconds).SetEase(Ease.Linear).OnComplete(_landed!);
        t.TweenLocalRotate(stackRotation, JumpSeconds);
        // Advanced now, not on landing, so an item picked during this jump aims at the next slot.
        player.topPos.localPosition += stackOffset;
        Game.Audio.SoundManager.ItemPicked();
    }

    private void Landed()
    {
        var player = _player;
        if (!player.Alive()) return;
        player.list.Add(this);
        if (trail.Alive()) Tween.Float(trail.time, 0f, TrailFadeSeconds, _trailStep!).SetTarget(trail).OnComplete(_trailFaded!);
        if (UIMANAGER.ShowUi)
        {
            var resources = ResourcesManager.Instance;
            if (resources.Alive()) resources.AddResource(this);
        }
    }

    private void SetTrailTime(float v) { if (trail.Alive()) trail.time = v; }
    private void TrailFaded() { if (trail.Alive()) trail.enabled = false; }

    /// <summary>Flies to the point's counter icon of this kind and pays one unit of <paramref name="openableClass"/> there.</summary>
    public void SetTargetOpenable(OpenableItem openableObj, Openable openableClass)
    {
        openable = openableObj;
        _entry = openableClass;
        transform.TweenMove(openableObj.GetTargetPos(stackableType), FlightSeconds).OnComplete(_arrived!);
    }

    private void Arrived()
    {
        var entry = _entry;
        var point = openable;
        if (entry is not null)
        {
            entry.cost -= 1;
            var ui = entry.UiStacableItem;
            if (ui.Alive()) ui.Show(entry.cost);
            Game.Audio.SoundManager.ItemPaid();
            if (entry.cost <= 0)
            {
                if (ui.Alive()) ui.sceneObject.SetActive(false);
                if (point.Alive()) point.TotalCostControl();
            }
        }
        Objects.Destroy(sceneObject);
    }
}
