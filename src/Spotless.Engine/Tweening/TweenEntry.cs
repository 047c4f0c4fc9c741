using System.Numerics;

namespace Spotless.Engine;

internal enum TweenKind : byte
{
    Float, Position, LocalPosition, Rotation, LocalRotation, LookAt, Scale, PunchScale, LocalJump, Sequence,
}

/// <summary>
/// One pooled tween. Its state is a pure function of the time since it began: every frame the service hands it
/// the elapsed time on its clock and it writes the value for that moment, so nothing drifts by accumulation.
/// Start values are read when the delay has passed, from wherever the target then is. Main thread only.
/// </summary>
[MainThreadOnly]
internal sealed partial class TweenEntry
{
    public readonly TweenService owner;
    public int generation;     // bumped when the tween ends: handles from before are then inert
    public bool active;
    public bool pooled;
    public TweenKind kind;
    public Transform? transform;
    public object? target;     // what Kill(target) matches besides the transform
    public TweenEntry? parent; // the sequence that drives this tween, if any

    public Ease ease;
    public float delay;
    public float duration;
    public int loops;          // -1: endless
    public LoopType loopType;
    public bool unscaled;
    public bool late;
    public bool relative;
    public bool paused;

    public double startTime;   // on the tween's own clock (scaled or unscaled)
    public double pausedElapsed;
    internal bool suspendedPause; // paused with its level's suspension, played again when the level comes back
    public bool started;       // start values captured
    public bool finishedInParent;

    public Vector3 v0, v1;
    public Quaternion q0, q1;
    public float f0, f1;
    public Vector3 lookPoint, lookUp;
    public float power;        // jump height, punch elasticity
    public int count;          // number of jumps, punch vibrato

    public Action<float>? onValue;
    public Action? onUpdate;
    public Action? onComplete;

    public TweenEntry(TweenService owner) { this.owner = owner; }

    public double LoopDuration => kind == TweenKind.Sequence ? seqDuration : duration;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double Span => loops < 0 ? double.PositiveInfinity : delay + LoopDuration * loops;

    public bool TargetsAlive
        => (transform is null || transform.IsAlive) && (target is not EngineObject o || o.IsAlive);

    /// <summary>
    /// Puts the tween at <paramref name="t"/> seconds since it began (delay included) and returns true
    /// once it has reached its end. Callbacks may end the tween; callers check the generation after.
    /// </summary>
    public bool Evaluate(double t)
    {
        t -= delay;
        if (t < 0)
        {
            if (!started) return false;
            t = 0; // a sequence rewinding into this tween's delay: show its start
        }
        if (!started)
        {
            started = true;
            Capture();
        }
        double d = LoopDuration;
        int n = loops < 0 ? -1 : loops;
        bool done;
        long loop;
        double u;
        if (d <= 0) { done = true; loop = n < 0 ? 0 : n - 1; u = 1; }
        else if (n > 0 && t >= d * n) { done = true; loop = n - 1; u = 1; }
        else
        {
            done = false;
            loop = (long)(t / d);
            u = Math.Clamp((t - loop * d) / d, 0, 1);
        }
        bool back = loopType == LoopType.Yoyo && (loop & 1) == 1;
        Apply(loop, back ? 1 - u : u);
        return done;
    }

    /// <summary>For endless loops: the end of the current forward pass, which stands for "complete".</summary>
    public void GotoLoopEnd(double elapsed)
    {
        if (!started) { started = true; Capture(); }
        double d = LoopDuration;
        long loop = d > 0 ? (long)(Math.Max(0, elapsed - delay) / d) : 0;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) loop++;
        Apply(loop, 1);
    }

    private void Capture()
    {
        var t = transform;
        if (t is null || !t.IsAlive) return;
        switch (kind)
        {
            case TweenKind.Position: v0 = t.position; if (relative) v1 += v0; break;
            case TweenKind.LocalPosition: v0 = t.localPosition; if (relative) v1 += v0; break;
            case TweenKind.LocalJump: v0 = t.localPosition; if (relative) v1 += v0; break;
            case TweenKind.Scale: v0 = t.localScale; if (relative) v1 += v0; break;
            case TweenKind.PunchScale: v0 = t.localScale; break;
            case TweenKind.Rotation: q0 = t.rotation; if (relative) q1 = q0 * q1; break;
            case TweenKind.LocalRotation: q0 = t.localRotation; if (relative) q1 = q0 * q1; break;
            case TweenKind.LookAt:
                q0 = t.rotation;
                var dir = lookPoint - t.position;
                q1 = dir.LengthSquared() > 1e-12f ? MathUtil.LookRotation(dir, lookUp) : q0;
                break;
        }
    }

    /// <summary>Writes the value at position <paramref name="pos"/> (0 start, 1 end) of loop <paramref name="loop"/>.</summary>
    private void Apply(long loop, double pos)
    {
        float p = (float)pos;
        bool atEnd = p >= 1f, atStart = p <= 0f;
        // The ends are written exactly: a finished tween leaves its target on the end value, not near it.
        float k = atEnd ? 1f : atStart ? 0f : Easing.Evaluate(ease, p);
        var t = transform;
        if (kind == TweenKind.Sequence)
        {
            MoveSequence(loop, atEnd ? seqDuration : k * seqDuration);
            return;
        }
        if (kind == TweenKind.Float)
        {
            onValue?.Invoke(atEnd ? f1 : atStart ? f0 : f0 + (f1 - f0) * k);
        }
        else if (t is not null && t.IsAlive)
        {
            switch (kind)
            {
                case TweenKind.Position: t.position = Lerp(k); break;
                case TweenKind.LocalPosition: t.localPosition = Lerp(k); break;
                case TweenKind.Scale: t.localScale = Lerp(k); break;
                case TweenKind.Rotation:
                case TweenKind.LookAt: t.rotation = Slerp(k); break;
                case TweenKind.LocalRotation: t.localRotation = Slerp(k); break;
                case TweenKind.PunchScale: t.localScale = atEnd || atStart ? v0 : v0 + v1 * Punch(k); break;
                case TweenKind.LocalJump: t.localPosition = atEnd ? v1 : Jump(k); break;
            }
        }
        onUpdate?.Invoke();
    }

    private Vector3 Lerp(float k) => k == 1f ? v1 : k == 0f ? v0 : v0 + (v1 - v0) * k;

    // System.Numerics slerp flips to the nearer hemisphere, so rotations take the shortest way.
    private Quaternion Slerp(float k) => k == 1f ? q1 : k == 0f ? q0 : Quaternion.Slerp(q0, q1, k);

    /// <summary>
    /// Damped swings: <c>count</c> swings per second (at least one), each a half sine, the forward ones full,
    /// the backward ones scaled by the elasticity in [0, 1], all fading linearly to nothing at the end.
    /// </summary>
    private float Punch(float k)
    {
        int lobes = Math.Max(1, (int)(count * duration));
        float x = k * lobes;
        int i = Math.Clamp((int)MathF.Floor(x), 0, lobes - 1);
        float f = x - i;
        float amp = (lobes - i) / (float)lobes;
        float side = (i & 1) == 0 ? 1f : -Math.Clamp(power, 0f, 1f);
        return side * amp * MathF.Sin(MathF.PI * f);
    }

    /// <summary>Straight line to the end plus <c>count</c> parabolic hops of height <c>power</c> on local y.</summary>
    private Vector3 Jump(float k)
    {
        var v = v0 + (v1 - v0) * k;
        int jumps = Math.Max(1, count);
        float x = k * jumps;
        float f = x - MathF.Floor(x);
        v.Y += power * 4f * f * (1f - f);
        return v;
    }

    /// <summary>Clears what a finished tween held so the pool keeps nothing of it alive.</summary>
    public void Reset()
    {
        kind = TweenKind.Float;
        transform = null;
        target = null;
        parent = null;
        onValue = null;
        onUpdate = null;
        onComplete = null;
        ease = Ease.Linear;
        delay = 0;
        duration = 0;
        loops = 1;
        loopType = LoopType.Restart;
        unscaled = late = relative = paused = suspendedPause = false;
        started = finishedInParent = false;
        startTime = pausedElapsed = 0;
        v0 = v1 = lookPoint = default;
        lookUp = Vector3.UnitY;
        q0 = q1 = Quaternion.Identity;
        f0 = f1 = power = 0;
        count = 0;
        items.Clear();
        seqDuration = 0;
        lastInsertAt = 0;
        playhead = -1;
        lastLoop = 0;
    }
}
