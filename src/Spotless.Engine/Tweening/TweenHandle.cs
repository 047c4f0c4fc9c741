namespace Spotless.Engine;

/// <summary>
/// Names one started tween. The tween object behind it is pooled; the generation makes a handle to a tween
/// that has ended inert (every call does nothing, <see cref="IsActive"/> reads false), so it can never touch a
/// later tween that reuses the object. Settings return the handle for chaining and belong right after the
/// start, before the tween's first frame. A tween placed in a sequence is driven by it: kill or pause the sequence.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly TweenEntry? entry;
    internal readonly int generation;

    internal TweenHandle(TweenEntry entry) { this.entry = entry; generation = entry.generation; }

    private TweenEntry? Live => entry is not null && entry.generation == generation && entry.active ? entry : null;
    private TweenEntry? TopLevel => Live is { parent: null } e ? e : null;

    /// <summary>The tween has not ended (finished or killed).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused (a nested tween plays while its sequence does).</summary>
    public bool IsPlaying
    {
        get
        {
            var e = Live;
            while (e is not null && !e.paused && e.parent is not null) e = e.parent;
            return e is not null && !e.paused;
        }
    }

    /// <summary>Easing curve; tweens start with <see cref="TweenService.DefaultEase"/>, sequences with Linear.</summary>
    public TweenHandle SetEase(Ease ease) { if (Live is { } e) e.ease = ease; return this; }

    /// <summary>Seconds to wait before starting; start values are read when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (Live is { } e) e.delay = seconds;
        return this;
    }

    /// <summary>Number of loops (-1 for endless) and how each next loop starts.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        if (Live is { } e)
        {
            if (loops < 0 && e.parent is not null) throw new InvalidOperationException("A tween inside a sequence cannot loop endlessly.");
            e.loops = loops == 0 ? 1 : loops;
            e.loopType = type;
        }
        return this;
    }

    /// <summary>Run on unscaled time, unaffected by <see cref="GameTime.timeScale"/> (a pause menu, a coin fly-in).</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true) { if (TopLevel is { } e) e.owner.SetClock(e, unscaled); return this; }

    /// <summary>Update after LateUpdate instead of after the routines.</summary>
    public TweenHandle SetLatePhase(bool late = true) { if (Live is { } e) e.late = late; return this; }

    /// <summary>The end value is an offset from the start value (for rotations: a rotation applied after the start).</summary>
    public TweenHandle SetRelative(bool relative = true) { if (Live is { } e && !e.started) e.relative = relative; return this; }

    /// <summary>An extra object that <see cref="TweenService.Kill"/> matches; a destroyed one ends the tween silently.</summary>
    public TweenHandle SetTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } e) e.target = target is SceneObject so ? so.transform : target;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (also when killed with completing), not when killed otherwise.</summary>
    public TweenHandle OnComplete(Action callback) { if (Live is { } e) e.onComplete = callback; return this; }

    /// <summary>Called after every step that wrote a value.</summary>
    public TweenHandle OnUpdate(Action callback) { if (Live is { } e) e.onUpdate = callback; return this; }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end state and calls its completion.</summary>
    public void Kill(bool complete = false) { if (TopLevel is { } e) e.owner.Stop(e, complete); }

    /// <summary>Jumps to the end state, calls the completion and ends.</summary>
    public void Complete() => Kill(complete: true);

    public TweenHandle Pause() { if (TopLevel is { } e) e.owner.Pause(e); return this; }
    public TweenHandle Play() { if (TopLevel is { } e) e.owner.Play(e); return this; }

    /// <summary>Length of one loop in seconds (a sequence's timeline so far), 0 for an inert handle.</summary>
    public float Duration => Live is { } e ? (float)e.LoopDuration : 0f;

    public bool Equals(TweenHandle other) => ReferenceEquals(entry, other.entry) && generation == other.generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(entry, generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
