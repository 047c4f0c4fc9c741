namespace Spotless.Engine;

/// <summary>What a routine waits for before its next step. A struct, so yielding does not box.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, RealtimeSeconds, Until, Routine }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Func<bool>? condition;
    internal readonly RoutineHandle routine;

    private Wait(Kind kind, float seconds = 0, Func<bool>? condition = null, RoutineHandle routine = default)
    { this.kind = kind; this.seconds = seconds; this.condition = condition; this.routine = routine; }

    /// <summary>Resume in the next frame (also what <c>yield return default</c> means).</summary>
    public static Wait NextFrame => default;
    /// <summary>Resume in the first frame at least this many seconds of scaled time later.</summary>
    public static Wait Seconds(float s) => new(Kind.Seconds, s);
    /// <summary>As <see cref="Seconds"/>, in unscaled time.</summary>
    public static Wait RealtimeSeconds(float s) => new(Kind.RealtimeSeconds, s);
    /// <summary>Resume in the first frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);
    /// <summary>Resume once the other routine has ended.</summary>
    public static Wait For(RoutineHandle other) => new(Kind.Routine, routine: other);
}

/// <summary>
/// Names one started routine. Entries are pooled; the generation makes a handle to an ended routine
/// inert, so it can never stop a later routine that reuses the entry.
/// </summary>
public readonly struct RoutineHandle
{
    internal readonly RoutineScheduler.Entry? entry;
    internal readonly int generation;
    internal RoutineHandle(RoutineScheduler.Entry entry) { this.entry = entry; generation = entry.generation; }

    public bool IsRunning => entry is not null && entry.generation == generation && entry.active;
}

/// <summary>Runs routines once per frame after Update, in the order they were started. Main thread only.</summary>
[MainThreadOnly]
public sealed class RoutineScheduler
{
    internal sealed class Entry
    {
        public Behaviour? owner;
        public IEnumerator<Wait>? body;
        public Wait wait;
        public double resumeAt;
        public int generation;
        public bool active;
        public bool stepping;
        public bool suspended;   // its level is suspended: not stepped, kept, its wait shifted when it comes back
    }

    private readonly GameWorld _world;
    private readonly List<Entry> _running = new();
    private readonly Stack<Entry> _free = new();
    private bool _needsCompact;

    // Entries a world starts with: the most routines a level runs at once in play (sale, coins, hints, views,
    // dust), so a new high in play takes a made entry. Bursts beyond it are reserved by what makes them.
    private const int ReadyEntries = 64;

    internal RoutineScheduler(GameWorld world)
    {
        _world = world;
        Reserve(ReadyEntries);
    }

    public int Count { get { int n = 0; foreach (var e in _running) if (e.active) n++; return n; } }

    /// <summary>
    /// Makes sure <paramref name="count"/> more routines can run at once without allocating, for bursts known
    /// ahead (one per dust cloud in the air): the entries are made now, at load, instead of mid-play.
    /// </summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (_free.Count < count) _free.Push(new Entry());
        _running.EnsureCapacity(_running.Count + count);
    }

    internal RoutineHandle Start(Behaviour owner, IEnumerator<Wait> body)
    {
        _world.AssertOwnerThread();
        if (!owner.IsAlive || owner.owner is null || !owner.owner.activeInHierarchyFlag)
            throw new InvalidOperationException($"Routine cannot start: '{owner.name}' ({owner.GetType().Name}) is inactive or destroyed.");
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.owner = owner;
        e.body = body;
        e.active = true;
        _running.Add(e);
        var handle = new RoutineHandle(e);
        Step(e); // runs to the first wait now
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.IsRunning) End(h.entry!);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var e in _running)
            if (e.active && ReferenceEquals(e.owner, owner)) End(e);
    }

    /// <summary>Holds the routines of behaviours in a suspended level, with what is left of their waits.</summary>
    internal void Suspend()
    {
        foreach (var e in _running)
        {
            if (!e.active || e.owner?.owner is not { suspended: true }) continue;
            e.suspended = true;
            e.resumeAt -= e.wait.kind == Wait.Kind.RealtimeSeconds ? _world.Time.unscaledTimeAsDouble : _world.Time.frameTimeAsDouble;
        }
    }

    /// <summary>Lets the held routines run on, each with the rest of its wait; those whose behaviour went are ended.</summary>
    internal void EndSuspension()
    {
        foreach (var e in _running)
        {
            if (!e.active || !e.suspended) continue;
            e.suspended = false;
            if (!e.owner!.IsAlive || !e.owner.owner!.activeInHierarchyFlag) { End(e); continue; }
            e.resumeAt += e.wait.kind == Wait.Kind.RealtimeSeconds ? _world.Time.unscaledTimeAsDouble : _world.Time.frameTimeAsDouble;
        }
    }

    internal void Tick()
    {
        int count = _running.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var e = _running[i];
            if (!e.active || e.suspended) continue;
            var o = e.owner!;
            if (!o.IsAlive || !o.owner!.activeInHierarchyFlag) { End(e); continue; }
            if (Ready(e)) Step(e);
        }
        if (_needsCompact)
        {
            int w = 0;
            for (int r = 0; r < _running.Count; r++)
            {
                var e = _running[r];
                if (e.active) _running[w++] = e;
                else Recycle(e);
            }
            _running.RemoveRange(w, _running.Count - w);
            _needsCompact = false;
        }
    }

    private bool Ready(Entry e) => e.wait.kind switch
    {
        Wait.Kind.NextFrame => true,
        Wait.Kind.Seconds => _world.Time.frameTimeAsDouble >= e.resumeAt,
        Wait.Kind.RealtimeSeconds => _world.Time.unscaledTimeAsDouble >= e.resumeAt,
        Wait.Kind.Until => e.wait.condition!(),
        Wait.Kind.Routine => !e.wait.routine.IsRunning,
        _ => true,
    };

    private void Step(Entry e)
    {
        int gen = e.generation;
        bool more;
        var body = e.body!;
        e.stepping = true;
        try { more = body.MoveNext(); }
        catch { if (e.generation == gen && e.active) End(e); throw; }
        finally { e.stepping = false; }
        if (e.generation != gen) { body.Dispose(); return; } // stopped from inside its own step
        if (e.generation != gen || !e.active) return; // the routine stopped itself
        if (!more) { End(e); return; }
        e.wait = e.body!.Current;
        e.resumeAt = e.wait.kind switch
        {
            Wait.Kind.Seconds => _world.Time.frameTimeAsDouble + e.wait.seconds,
            Wait.Kind.RealtimeSeconds => _world.Time.unscaledTimeAsDouble + e.wait.seconds,
            _ => 0,
        };
    }

    private void End(Entry e)
    {
        e.active = false;
        e.generation++;
        if (!e.stepping) e.body?.Dispose(); // a routine stopped from inside its own step is disposed after it
        e.body = null;
        e.owner = null;
        e.wait = default;
        e.suspended = false;
        _needsCompact = true;
    }

    private void Recycle(Entry e) => _free.Push(e);
}
