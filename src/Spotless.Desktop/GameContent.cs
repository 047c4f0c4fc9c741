using Spotless.Desktop.Showcase;
using Spotless.Engine;

namespace Spotless.Desktop;

/// <summary>Picks what the window opens (the levels, one scene, the showcase or the benchmark) and the stores.</summary>
internal static class GameContent
{
    public static IContentSource Choose(LaunchOptions o, FileLog log)
    {
        if (o.Bench) return BenchScene.Content();
        if (o.ScenePath is null || string.Equals(o.ScenePath, "showcase", StringComparison.OrdinalIgnoreCase))
        {
            // The levels' content loader is not wired in yet: the showcase stands in for them.
            if (o.ScenePath is null) log.Write(LogLevel.Info, "No level content loader yet; opening the renderer showcase.");
            return ShowcaseScene.Content();
        }
        throw new ArgumentException($"--scene '{o.ScenePath}': loading scene files is not available yet; use --scene showcase.");
    }

    /// <summary>In-memory stores until the file-backed ones are available to the desktop.</summary>
    public static StoreSet OpenStores(string dataDir) => new(new MemoryKeyValueStore(), new MemorySaveFileStore());
}
