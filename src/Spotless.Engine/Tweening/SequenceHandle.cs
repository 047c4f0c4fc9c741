namespace Spotless.Engine;

/// <summary>
/// A tween made of other tweens and callbacks placed on one timeline. Build it right after
/// <see cref="Tween.Sequence"/>, before its first frame; the tweens placed in it stop running on their own and
/// are driven by the sequence. Converts to <see cref="TweenHandle"/> for everything else.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    public readonly TweenHandle handle;

    internal SequenceHandle(TweenHandle handle) { this.handle = handle; }

    public static implicit operator TweenHandle(SequenceHandle s) => s.handle;

    private TweenEntry? Building
    {
        get
        {
            if (!handle.IsActive) return null;
            var e = handle.entry!;
            if (e.started) throw new InvalidOperationException("A sequence cannot change once it has started.");
            return e;
        }
    }

    // A placed tween's span is read when it is placed: set its delay and loops first.

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public SequenceHandle Append(TweenHandle tween) => Insert(handle.IsActive ? handle.entry!.seqDuration : 0, tween);

    /// <summary>Places <paramref name="tween"/> to start with the tween placed last.</summary>
    public SequenceHandle Join(TweenHandle tween) => Insert(handle.IsActive ? handle.entry!.lastInsertAt : 0, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds on the timeline.</summary>
    public SequenceHandle Insert(double time, TweenHandle tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        var seq = Building;
        if (seq is null) return this;
        var child = tween.IsActive ? tween.entry! : throw new ArgumentException("The tween has already ended.", nameof(tween));
        if (child.parent is not null || child.started || ReferenceEquals(child, seq) || !ReferenceEquals(child.owner, seq.owner))
            throw new ArgumentException("Only a fresh top-level tween of the same world can be placed in a sequence.", nameof(tween));
        if (child.loops < 0) throw new ArgumentException("A tween with endless loops cannot be placed in a sequence.", nameof(tween));
        child.parent = seq;
        seq.Place(time, child);
        seq.owner.RequestCompact(); // the tween leaves the top-level list
        return this;
    }

    public SequenceHandle AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (Building is { } seq) seq.seqDuration += seconds;
        return this;
    }

    public SequenceHandle AppendCallback(Action callback) => InsertCallback(handle.IsActive ? handle.entry!.seqDuration : 0, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="time"/> going forward.</summary>
    public SequenceHandle InsertCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        if (Building is { } seq) seq.PlaceCallback(time, callback);
        return this;
    }

    public bool IsActive => handle.IsActive;
    public bool IsPlaying => handle.IsPlaying;
    public float Duration => handle.Duration;
    public SequenceHandle SetEase(Ease ease) { handle.SetEase(ease); return this; }
    public SequenceHandle SetDelay(float seconds) { handle.SetDelay(seconds); return this; }
    public SequenceHandle SetLoops(int loops, LoopType type = LoopType.Restart) { handle.SetLoops(loops, type); return this; }
    public SequenceHandle SetUnscaledTime(bool unscaled = true) { handle.SetUnscaledTime(unscaled); return this; }
    public SequenceHandle SetLatePhase(bool late = true) { handle.SetLatePhase(late); return this; }
    public SequenceHandle SetTarget(object target) { handle.SetTarget(target); return this; }
    public SequenceHandle OnComplete(Action callback) { handle.OnComplete(callback); return this; }
    public SequenceHandle OnUpdate(Action callback) { handle.OnUpdate(callback); return this; }
    public SequenceHandle Pause() { handle.Pause(); return this; }
    public SequenceHandle Play() { handle.Play(); return this; }
    public void Kill(bool complete = false) => handle.Kill(complete);
    public void Complete() => handle.Complete();

    public bool Equals(SequenceHandle other) => handle.Equals(other.handle);
    public override bool Equals(object? obj) => obj is SequenceHandle s && Equals(s);
    public override int GetHashCode() => handle.GetHashCode();
    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);
    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}
