namespace Spotless.Engine;

/// <summary>
/// A routine body its owner keeps and starts again, where an iterator method makes a new object at every
/// start: a routine that runs on every sale or upgrade then allocates nothing. A subclass writes its steps
/// in <see cref="Step"/>, numbered from 0 (the code up to the first wait is step 0). The body is free again
/// once it has ended or was stopped; <see cref="Prepare"/> readies it for the next start.
/// </summary>
public abstract class KeptRoutine : IEnumerator<Wait>
{
    private int _step;
    private Wait _wait;

    /// <summary>True from <see cref="Prepare"/> until the routine ends or is stopped.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Marks the body taken and back at its first step; pass it to StartRoutine next.</summary>
    public KeptRoutine Prepare()
    {
        if (IsBusy) throw new InvalidOperationException($"{GetType().Name} is still running; start another body instead.");
        _step = 0;
        IsBusy = true;
        return this;
    }

    /// <summary>Runs step <paramref name="step"/>: true with the wait before the next step, false when the routine is done.</summary>
    protected abstract bool Step(int step, out Wait wait);

    public Wait Current => _wait;
    object System.Collections.IEnumerator.Current => _wait;

    public bool MoveNext()
    {
        if (Step(_step++, out _wait)) return true;
        IsBusy = false;
        return false;
    }

    public void Reset() => _step = 0;

    /// <summary>Called by the scheduler when the routine ends or is stopped: the body is free again.</summary>
    public void Dispose()
    {
        _step = 0;
        IsBusy = false;
    }
}

/// <summary>
/// Kept bodies of one routine for an owner whose runs may overlap (a view shown again before the last
/// showing ended): <see cref="Take"/> prepares a free body, making another only when every one is running.
/// Made with a few bodies when its owner wakes, so the first runs in play allocate nothing.
/// </summary>
public sealed class KeptRoutines<T> where T : KeptRoutine
{
    private readonly List<T> _bodies;
    private readonly Func<T> _make;

    public KeptRoutines(Func<T> make, int ready = 2)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(ready);
        _make = make;
        _bodies = new List<T>(Math.Max(4, ready));
        for (int i = 0; i < ready; i++) _bodies.Add(make());
    }

    /// <summary>Bodies made so far.</summary>
    public int Count => _bodies.Count;

    /// <summary>A free body, prepared; pass it to StartRoutine.</summary>
    public T Take()
    {
        foreach (var b in _bodies)
            if (!b.IsBusy) { b.Prepare(); return b; }
        var made = _make();
        _bodies.Add(made);
        made.Prepare();
        return made;
    }
}
