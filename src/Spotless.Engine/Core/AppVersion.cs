using System.Reflection;

namespace Spotless.Engine;

/// <summary>
/// The game's version. Every assembly of the game is stamped with the one version number kept in the build
/// properties, so the engine's stamp is the game's, whichever program (the game, a test) is running.
/// </summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>"Spotless 1.2.3", as the log's first line and the pause panel show it.</summary>
    public static string Title => "Spotless " + Text;
}
