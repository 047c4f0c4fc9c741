using System.Globalization;
using System.Runtime.InteropServices;
using Spotless.Engine;

namespace Spotless.Desktop;

/// <summary>
/// The log file in the data folder, attached to the world's debug log as a sink. Warnings and errors also go
/// to stderr. Each start moves the previous run's log to <c>spotless.log.1</c> first, so the log of a run
/// that crashed is still there after the next launch. The first line names the version and the platform.
/// </summary>
internal sealed class FileLog : IDisposable
{
    public const string FileName = "spotless.log";
    private const int RecentLines = 40;
    private readonly StreamWriter _writer;
    // The lines' parts, put together only for a crash report: a line logged every frame (the bonus level's
    // share) then makes no string of its own.
    private readonly Queue<(DateTime At, LogLevel Level, string Text)> _recent = new(RecentLines + 1);
    private readonly char[] _stamp = new char[16];

    public FileLog(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Rotate(path);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        LogPath = path;
        Write(LogLevel.Info, $"{AppVersion.Title} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {RuntimeInformation.OSDescription})", echo: false);
    }

    public string LogPath { get; }

    /// <summary>The last lines written, oldest first (for a crash report).</summary>
    public IEnumerable<string> Recent { get { lock (_writer) return _recent.Select(r => Line(r.At, r.Level, r.Text)).ToArray(); } }

    private static string Line(DateTime at, LogLevel level, string text)
        => $"{at.ToString(StampFormat, CultureInfo.InvariantCulture)} {LevelText(level)} {text}";

    private const string StampFormat = "HH:mm:ss.fff";

    // The level as the line shows it, padded to seven characters.
    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Info => "Info   ",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error  ",
        _ => level.ToString().PadRight(7),
    };

    /// <summary>Keeps one previous log: <paramref name="path"/> becomes <c>path.1</c>, replacing an older one.</summary>
    public static void Rotate(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An old log that cannot be moved is overwritten rather than stopping the game.
            Console.Error.WriteLine($"spotless: could not keep the previous log ({e.Message}).");
        }
    }

    public void Write(LogLevel level, string text) => Write(level, text, echo: level != LogLevel.Info);

    public void Write(LogLevel level, string text, bool echo)
    {
        var at = DateTime.UtcNow;
        lock (_writer)
        {
            // A full or read-only disk must not stop the game through its log; the line still reaches stderr.
            try
            {
                at.TryFormat(_stamp, out int n, StampFormat, CultureInfo.InvariantCulture);
                _writer.Write(_stamp.AsSpan(0, n));
                _writer.Write(' ');
                _writer.Write(LevelText(level));
                _writer.Write(' ');
                _writer.WriteLine(text);
                _writer.Flush(); // each line reaches the file at once, for the log of a run that crashes
            }
            catch (IOException) { echo = true; }
            _recent.Enqueue((at, level, text));
            if (_recent.Count > RecentLines) _recent.Dequeue();
        }
        if (echo) Console.Error.WriteLine($"spotless: {level}: {text}");
    }

    public void Dispose()
    {
        lock (_writer)
        {
            try { _writer.Dispose(); }
            catch (IOException) { } // the last lines could not be written; they went to stderr
        }
    }
}
