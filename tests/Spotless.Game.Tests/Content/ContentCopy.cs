/*
 * Copies the content folder into a temporary directory so that tests can damage files without
 * touching the repository. The constructor copies and may shorten the build list, Edit then
 * changes single files, and Dispose deletes the copy.
 */
using Spotless.Engine;

namespace Spotless.Game.Tests.Content;

/// <summary>A throwaway copy of the repository's content, optionally with a build list of the given scenes only.</summary>
public sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// The random part keeps copies made at the same time apart.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "spotless-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy(params string[] scenes)
    {
        var source = ContentLibrary.FindRoot();
        Directory.CreateDirectory(Root);
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(source, file)));
        if (scenes.Length == 0) return;
        var build = File.ReadAllText(Path.Combine(Root, "build.json"));
        // Takes the first closing bracket after the opening one, so the list must not contain
        // brackets itself.
        int open = build.IndexOf('[', build.IndexOf("\"scenes\"", StringComparison.Ordinal)), close = build.IndexOf(']', open);
        File.WriteAllText(Path.Combine(Root, "build.json"), build[..(open + 1)] + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + build[close..]);
    }

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>Replaces <paramref name="from"/> (which must be there) with <paramref name="to"/> in <paramref name="file"/>.</summary>
    public void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(PathOf(file));
        // Replace would silently leave the text unchanged if nothing matched.
        Assert.Contains(from, text);
        File.WriteAllText(PathOf(file), text.Replace(from, to));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
