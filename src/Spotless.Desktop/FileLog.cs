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
    private readonly Queue<string> _recent = new();

    public FileLog(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Rotate(path);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        LogPath = path;
        Write(LogLevel.Info, $"{AppVersion.Title} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {RuntimeInformation.OSDescription})", echo: false);
    }

    public string LogPath { get; }

    /// <summary>The last lines written, oldest first (for a crash report).</summary>
    public IEnumerable<string> Recent { get { lock (_writer) return _recent.ToArray(); } }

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
        string stamp = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string line = $"{stamp} {level,-7} {text}";
        lock (_writer)
        {
            // A full or read-only disk must not stop the game through its log; the line still reaches stderr.
            try { _writer.WriteLine(line); }
            catch (IOException) { echo = true; }
            _recent.Enqueue(line);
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
