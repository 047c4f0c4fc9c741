namespace Spotless.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Lines go to every attached sink (the desktop adds a file and the console); the most
/// recent lines are kept in memory so tests and the debug overlay can read them.
/// </summary>
public sealed class DebugLog
{
    // Sized for the kept lines at once: a world that logs every frame never grows it mid-play.
    private readonly Queue<(LogLevel Level, string Text)> _recent = new(DefaultRecentCapacity + 1);
    private const int DefaultRecentCapacity = 512;
    private readonly List<Action<LogLevel, string>> _sinks = new();

    public int RecentCapacity { get; set; } = DefaultRecentCapacity;
    public IEnumerable<(LogLevel Level, string Text)> Recent => _recent;

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        _recent.Enqueue((level, text));
        while (_recent.Count > RecentCapacity) _recent.Dequeue();
        foreach (var s in _sinks) s(level, text);
    }

    public bool Contains(string text)
    {
        foreach (var (_, t) in _recent) if (t == text) return true;
        return false;
    }
}
