namespace Spotless.Engine;

/// <summary>
/// When to tell the player that progress cannot be saved: a notice for <see cref="NoticeSeconds"/> the first
/// time a problem appears (again only if it clears and comes back, or changes), and from a quit request with
/// unsaved progress on, a notice that stays until saving works or the player quits anyway. The desktop draws it.
/// </summary>
public sealed class SaveWarning
{
    public const string Prefix = "Progress can't be saved: ";
    public const double NoticeSeconds = 8;

    private string? _told;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>The notice to show now, or null. A new string only when the problem changes.</summary>
    public string? Showing { get; private set; }

    /// <summary>True from the first quit request that found progress unsaved.</summary>
    public bool Quitting { get; private set; }

    /// <summary>Once a frame with the stores' problem (null while saving works) and unscaled time.</summary>
    public void Update(string? problem, double now)
    {
        if (problem is null)
        {
            _told = null;
            Showing = null;
            return;
        }
        if (problem != _told)
        {
            _told = problem;
            _shownAt = now;
            Showing = Prefix + problem;
        }
        else if (!Quitting && now - _shownAt > NoticeSeconds) Showing = null;
    }

    /// <summary>Asked to quit with <paramref name="problem"/> keeping progress unsaved: the notice comes back and stays.</summary>
    public void BeginQuit(string? problem, double now)
    {
        Quitting = true;
        _told = null;
        Update(problem ?? "the last changes were not written", now);
    }
}
