using System.Globalization;
using Spotless.Engine;

namespace Spotless.Desktop;

/// <summary>The log file in the data folder, attached to the world's debug log as a sink. Warnings and errors also go to stderr.</summary>
internal sealed class FileLog : IDisposable
{
    private readonly StreamWriter _writer;

    public FileLog(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        LogPath = path;
    }

    public string LogPath { get; }

    public void Write(LogLevel level, string text) => Write(level, text, echo: level != LogLevel.Info);

    public void Write(LogLevel level, string text, bool echo)
    {
        string stamp = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_writer) _writer.WriteLine($"{stamp} {level,-7} {text}");
        if (echo) Console.Error.WriteLine($"spotless: {level}: {text}");
    }

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
