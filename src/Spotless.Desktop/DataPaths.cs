namespace Spotless.Desktop;

/// <summary>
/// Where the desktop keeps its files (log, screenshots) when the stores' own data-folder rule is not in play:
/// the override, else the per-user data folder of the platform.
/// </summary>
internal static class DataPaths
{
    public static string Resolve(string? overridePath)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overridePath)) dir = Path.GetFullPath(overridePath);
        else if (OperatingSystem.IsWindows()) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Spotless");
        else if (OperatingSystem.IsMacOS()) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Spotless");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Spotless");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }
}
