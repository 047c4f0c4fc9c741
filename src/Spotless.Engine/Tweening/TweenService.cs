namespace Spotless.Engine;

/// <summary>
/// The world's tweens. Ticked by the host after routines (normal phase) and after LateUpdate (late phase);
/// each tween runs in one of the two phases, on scaled or unscaled time, in the order tweens were started.
/// Tween objects are pooled and named by <see cref="TweenHandle"/>s carrying a generation, so a handle to a
/// finished tween is inert. Main thread only; callbacks run inside <see cref="Tick"/>.
/// </summary>
[MainThreadOnly]
public sealed partial class TweenService
{
    private readonly GameWorld _world;
    private readonly List<TweenEntry> _running = new();
    private readonly Stack<TweenEntry> _free = new();
    private bool _needsCompact;
    private int _ticking;

    internal TweenService(GameWorld world) { _world = world; }

    /// <summary>Easing of tweens started without one (sequences run their timeline linearly).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens and sequences that have not ended (nested ones are not counted).</summary>
    public int ActiveCount
    {
        get { int n = 0; foreach (var e in _running) if (e.active && e.parent is null) n++; return n; }
    }

    /// <summary>
    /// Whether a top-level tween on unscaled time is running: something may still move while the clock is stopped
    /// (a pause panel opening, a coin flying to its counter).
    /// </summary>
    public bool AnyUnscaledRunning
    {
        get { foreach (var e in _running) if (e.active && e.parent is null && e.unscaled && !e.paused) return true; return false; }
    }

    /// <summary>
    /// Makes sure <paramref name="count"/> more tweens can run at once without allocating, for bursts known
    /// ahead (a sale's coins each run a few): entries are made now, at load, instead of mid-play.
    /// </summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (_free.Count < count) _free.Push(new TweenEntry(this) { pooled = true });
        _running.EnsureCapacity(_running.Count + count);
    }

    internal double Now(bool unscaled)
        => unscaled ? _world.Time.unscaledTimeAsDouble : _world.Time.frameTimeAsDouble;

    internal TweenEntry Create(TweenKind kind, Transform? transform, float duration)
    {
        _world.AssertOwnerThread();
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        var e = _free.Count > 0 ? _free.Pop() : new TweenEntry(this);
        e.Reset();
        e.pooled = false;
        e.active = true;
        e.kind = kind;
        e.transform = transform;
        e.duration = duration;
        e.ease = kind == TweenKind.Sequence ? Ease.Linear : DefaultEase;
        e.startTime = Now(false);
        _running.Add(e);
        return e;
    }

    internal void Tick(bool latePhase)
    {
        double scaled = Now(false), real = Now(true);
        _ticking++;
        try
        {
            int n = _running.Count; // tweens started by callbacks during this pass wait for the next one
            for (int i = 0; i < n; i++)
            {
                var e = _running[i];
                if (!e.active || e.parent is not null || e.late != latePhase || e.paused) continue;
                if (!e.TargetsAlive) { End(e); continue; } // its object was destroyed: end without a word
                int gen = e.generation;
                bool done = e.Evaluate((e.unscaled ? real : scaled) - e.startTime);
                if (done && e.generation == gen) Finish(e);
            }
        }
        finally { _ticking--; }
        if (_needsCompact && _ticking == 0) Compact();
    }

    /// <summary>
    /// Ends every top-level tween on <paramref name="target"/>: tweens of that transform (a scene object stands
    /// for its transform), tweens whose set target it is, and tweens targeted at a component on that object.
    /// </summary>
    /// <returns>How many tweens were ended.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is SceneObject so) target = so.transform;
        int killed = 0;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _running[i];
            if (!e.active || e.parent is not null || !Targets(e, target)) continue;
            Stop(e, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, without completing.</summary>
    public void KillTarget(object target) => Kill(target, complete: false);

    public void KillAll(bool complete = false)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _running[i];
            if (e.active && e.parent is null) Stop(e, complete);
        }
    }

    /// <summary>True while a top-level tween on <paramref name="target"/> is running.</summary>
    public bool IsTweening(object target)
    {
        if (target is SceneObject so) target = so.transform;
        foreach (var e in _running)
            if (e.active && e.parent is null && Targets(e, target)) return true;
        return false;
    }

    private static bool Targets(TweenEntry e, object target)
        => ReferenceEquals(e.transform, target) || ReferenceEquals(e.target, target)
           || (target is Transform t && e.target is Component c && ReferenceEquals(c.owner, t.owner));

    internal void Stop(TweenEntry e, bool complete)
    {
        if (!e.active) return;
        if (!complete || !e.TargetsAlive) { End(e); return; }
        int gen = e.generation;
        if (e.loops < 0) e.GotoLoopEnd(Elapsed(e));
        else e.Evaluate(double.MaxValue);
        if (e.generation == gen) Finish(e);
    }

    internal double Elapsed(TweenEntry e) => e.paused ? e.pausedElapsed : Now(e.unscaled) - e.startTime;

    internal void Pause(TweenEntry e)
    {
        if (e.paused) return;
        e.pausedElapsed = Now(e.unscaled) - e.startTime;
        e.paused = true;
    }

    internal void Play(TweenEntry e)
    {
        if (!e.paused) return;
        e.startTime = Now(e.unscaled) - e.pausedElapsed;
        e.paused = false;
    }

    /// <summary>Pauses the running top-level tweens whose targets lie in a suspended level.</summary>
    internal void Suspend()
    {
        foreach (var e in _running)
        {
            if (!e.active || e.parent is not null || e.paused || !OnSuspended(e)) continue;
            Pause(e);
            e.suspendedPause = true;
        }
    }

    /// <summary>Plays the tweens <see cref="Suspend"/> paused again from where they were, or ends them when the level went.</summary>
    internal void EndSuspension(bool resume)
    {
        foreach (var e in _running)
        {
            if (!e.active || !e.suspendedPause) continue;
            e.suspendedPause = false;
            if (resume && e.TargetsAlive) Play(e);
            else End(e);
        }
    }

    private static bool OnSuspended(TweenEntry e)
        => (e.transform is { } t && t.sceneObject.suspended) || (e.target is Component { owner: { suspended: true } });

    /// <summary>Moves a tween to the other clock without a jump in its progress.</summary>
    internal void SetClock(TweenEntry e, bool unscaled)
    {
        if (e.unscaled == unscaled) return;
        if (!e.paused) e.startTime = Now(unscaled) - (Now(e.unscaled) - e.startTime);
        e.unscaled = unscaled;
    }

    private void Finish(TweenEntry e)
    {
        var cb = e.onComplete;
        End(e);
        cb?.Invoke();
    }

    /// <summary>Ends the tween and everything nested in it; the entries go back to the pool at the next compaction.</summary>
    private void End(TweenEntry e)
    {
        e.active = false;
        e.generation++;
        foreach (var it in e.items)
            if (it.tween is { active: true } child) End(child);
        _needsCompact = true;
    }

    internal void RequestCompact() => _needsCompact = true;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var e = _running[r];
            if (e.pooled) continue;
            if (e.active && e.parent is null) _running[w++] = e;
            else if (!e.active && e.parent is null) Recycle(e);
            // an active nested tween now belongs to its sequence and leaves this list
        }
        _running.RemoveRange(w, _running.Count - w);
        _needsCompact = false;
    }

    private void Recycle(TweenEntry e)
    {
        if (e.pooled) return;
        e.pooled = true;
        foreach (var it in e.items)
            if (it.tween is { } child) { child.parent = null; Recycle(child); }
        e.Reset();
        _free.Push(e);
    }
}
