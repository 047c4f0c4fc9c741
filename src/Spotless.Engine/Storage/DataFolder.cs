namespace Spotless.Engine;

/// <summary>Where the stores live: the user's data folder for this game, or the folder given on the command line.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Spotless";

    /// <summary>
    /// <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given, else the platform's per-user data
    /// folder: %APPDATA%\Spotless on Windows, ~/Library/Application Support/Spotless on macOS,
    /// $XDG_DATA_HOME/Spotless or ~/.local/share/Spotless elsewhere. The folder is not created here.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        if (OperatingSystem.IsWindows())
            return Resolve(overrideDir, DataFolderPlatform.Windows, Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Resolve(overrideDir, OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS : DataFolderPlatform.Unix,
            Environment.GetEnvironmentVariable, home);
    }

    /// <param name="home">The user's home folder, or on Windows the roaming application-data folder.</param>
    internal static string Resolve(string? overrideDir, DataFolderPlatform platform, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        switch (platform)
        {
            case DataFolderPlatform.Windows:
                return Path.Combine(home, AppFolderName);
            case DataFolderPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, AppFolderName);
        }
    }
}

internal enum DataFolderPlatform { Unix, MacOS, Windows }
