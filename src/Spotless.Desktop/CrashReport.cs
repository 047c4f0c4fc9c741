using System.Globalization;
using System.Runtime.InteropServices;
using Spotless.Engine;

namespace Spotless.Desktop;

/// <summary>
/// A short text beside the log when the game stops on an unhandled exception: what, where, on which version
/// and platform, and the log's last lines, so a player can attach one file to a bug report.
/// </summary>
internal static class CrashReport
{
    /// <summary>Writes the report and returns its path, or null when the folder cannot take it.</summary>
    public static string? Write(string folder, Exception e, IEnumerable<string> recentLog)
    {
        var now = DateTime.UtcNow;
        string path = Path.Combine(folder, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
        try
        {
            using var w = new StreamWriter(path);
            w.WriteLine($"{AppVersion.Title} stopped on an error at {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC.");
            w.WriteLine($"Platform: {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {RuntimeInformation.OSDescription}");
            w.WriteLine();
            w.WriteLine(e.ToString());
            w.WriteLine();
            w.WriteLine("The log's last lines:");
            foreach (var line in recentLog) w.WriteLine(line);
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
