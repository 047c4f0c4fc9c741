using Spotless.Desktop.Showcase;
using Spotless.Engine;

namespace Spotless.Desktop;

/// <summary>What the window opens: the levels of the content folder, one scene file, the showcase or the benchmark.</summary>
internal sealed class GameContent
{
    public required IContentSource Source { get; init; }
    /// <summary>The content folder (fonts, textures), or null when none was found.</summary>
    public string? Root { get; init; }
    public ContentLibrary? Library { get; init; }

    public static GameContent Choose(LaunchOptions o, Action<string> log)
    {
        bool axes = string.Equals(o.ScenePath, "axes", StringComparison.OrdinalIgnoreCase);
        bool builtIn = o.Bench || axes || string.Equals(o.ScenePath, "showcase", StringComparison.OrdinalIgnoreCase);
        if (builtIn)
        {
            // Built-in scenes still use the content folder's fonts when there is one.
            string? root = null;
            try { root = ContentLibrary.FindRoot(o.ContentPath); } catch (ContentException) when (o.ContentPath is null) { }
            var source = o.Bench ? BenchScene.Content() : axes ? AxesScene.Content() : ShowcaseScene.Content();
            return new GameContent { Source = source, Root = root };
        }
        var library = new ContentLibrary(o.ContentPath, [typeof(Spotless.Game.Flow.GameManager).Assembly]);
        if (o.ScenePath is not null)
        {
            string rel = SceneRelativePath(library.Root, o.ScenePath);
            return new GameContent { Source = library.SingleScene(rel), Root = library.Root, Library = library };
        }
        if (library.SceneCount == 0)
        {
            log($"The build list in {Path.Combine(library.Root, ContentLibrary.BuildFile)} has no scenes yet; opening the renderer showcase.");
            return new GameContent { Source = ShowcaseScene.Content(), Root = library.Root };
        }
        return new GameContent { Source = library, Root = library.Root, Library = library };
    }

    /// <summary>A scene file named on the command line, as a path inside the content folder.</summary>
    private static string SceneRelativePath(string root, string scenePath)
    {
        string full = Path.GetFullPath(Path.IsPathRooted(scenePath) || File.Exists(scenePath) ? scenePath : Path.Combine(root, scenePath));
        if (!File.Exists(full) && File.Exists(full + ".json")) full += ".json";
        if (!File.Exists(full)) throw new ArgumentException($"--scene: the scene file '{scenePath}' does not exist (looked at {full}).");
        string rel = Path.GetRelativePath(root, full);
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel))
            throw new ArgumentException($"--scene: '{full}' is outside the content folder {root}.");
        return rel.Replace('\\', '/');
    }
}
