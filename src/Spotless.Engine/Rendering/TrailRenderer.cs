using System.Numerics;

namespace Spotless.Engine;

/// <summary>One point of a trail: where its object was, and when (scaled time).</summary>
public struct TrailPoint
{
    public Vector3 position;
    public float time;
}

/// <summary>
/// A ribbon behind a moving object. While <see cref="emitting"/>, a point is added after each move of at
/// least <see cref="minVertexDistance"/>; a point disappears <see cref="time"/> seconds after it was added,
/// so shortening <see cref="time"/> shortens the trail at once. Width and colour go from the head (newest,
/// "start") to the tail ("end"). Points sit in a fixed ring buffer, so recording allocates nothing.
/// Recorded after Update (LateUpdate), so it follows where the object ended the frame.
/// </summary>
public sealed class TrailRenderer : Behaviour, IRenderListItem
{
    private int _renderSlot = -1;

    /// <summary>Seconds a point lasts.</summary>
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    [AtLeast(0), AtMost(100_000)] public int maxPoints = 128;
    public Material? material;

    [NotCopied] private TrailPoint[]? _ring;
    [NotCopied] private int _head;   // index of the oldest point
    [NotCopied] private int _count;

    public int positionCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _ring![(_head + index) % _ring.Length];
    }

    public Vector3 GetPosition(int index) => GetPoint(index).position;

    public void Clear() { _count = 0; _head = 0; }

    /// <summary>Drops expired points and records the object's position, at scaled time <paramref name="now"/>.</summary>
    public void Record(float now)
    {
        EnsureRing();
        Expire(now);
        if (!emitting) return;
        var p = transform.position;
        if (_count > 0)
        {
            var last = _ring![(_head + _count - 1) % _ring.Length];
            // The renderer joins the newest point to the object's current position, so nothing is lost in between.
            if (Vector3.DistanceSquared(last.position, p) < minVertexDistance * minVertexDistance) return;
        }
        Push(p, now);
    }

    /// <summary>Removes points older than <see cref="time"/> at scaled time <paramref name="now"/>.</summary>
    public void Expire(float now)
    {
        if (_ring is null) return;
        while (_count > 0 && now - _ring[_head].time >= time)
        {
            _head = (_head + 1) % _ring.Length;
            _count--;
        }
        if (_count == 0) _head = 0;
    }

    /// <summary>Width at <paramref name="t"/> along the trail, 0 at the head (newest) to 1 at the tail.</summary>
    public float WidthAt(float t) => MathUtil.Lerp(startWidth, endWidth, t);
    public Color ColorAt(float t)
    {
        var c = Color.Lerp(startColor, endColor, t);
        return material is not null ? c * material.color : c;
    }

    protected override void LateUpdate() => Record(GameWorld.Require().Time.time);

    protected override void OnDisable() => Clear();

    private void Push(Vector3 p, float now)
    {
        var ring = _ring!;
        if (_count == ring.Length)
        {
            _head = (_head + 1) % ring.Length;
            _count--;
        }
        ring[(_head + _count) % ring.Length] = new TrailPoint { position = p, time = now };
        _count++;
    }

    private void EnsureRing()
    {
        int cap = Math.Max(2, maxPoints);
        if (_ring is not null && _ring.Length == cap) return;
        var fresh = new TrailPoint[cap];
        int keep = Math.Min(_count, cap);
        for (int i = 0; i < keep; i++) fresh[i] = _ring![(_head + _count - keep + i) % _ring.Length];
        _ring = fresh;
        _head = 0;
        _count = keep;
    }

    int IRenderListItem.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    internal override void Activate() { base.Activate(); RenderScene.Of(this).Trails.Add(this); }
    internal override void Deactivate() { RenderScene.Of(this).Trails.Remove(this); base.Deactivate(); }
    internal override void ResetForClone(SceneObject newOwner) { base.ResetForClone(newOwner); _renderSlot = -1; }
}
