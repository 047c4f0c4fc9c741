using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>
/// What a recording belongs to: the build (the version and a hash of the engine's and the game's code, the same
/// for the same source wherever it was built) and the content (a hash of every file under the content folder). A replay on anything else would drift, so it is refused with the reason.
/// </summary>
public static partial class ReplayIdentity
{
    /// <summary>This build: "1.0.0 code 1a2b3c4d…", the version and a hash of the engine's and the game's code.</summary>
    public static string Build() => LazyBuild.Value;

    private static readonly Lazy<string> LazyBuild = new(() =>
    {
        var game = typeof(ReplayIdentity).Assembly;
        string version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? game.GetName().Version?.ToString() ?? "?";
        return $"{version} code {CodeHash(typeof(GameHost).Assembly, game)}";
    });

    /// <summary>
    /// A hash of every method body and field of the assemblies, in metadata order. Unlike the module's id it does
    /// not change with the folder the build ran in (the debug directory holds that path), so a recording from a
    /// CI machine replays on a developer's build of the same source; a change to the code changes it.
    /// </summary>
    private static string CodeHash(params Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes().OrderBy(t => t.MetadataToken))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(PathFree(type.FullName ?? type.Name)));
                foreach (var field in type.GetFields(all).OrderBy(f => f.MetadataToken))
                    sha.AppendData(Encoding.UTF8.GetBytes(PathFree($"{field.FieldType.FullName} {field.Name};")));
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)).OrderBy(m => m.MetadataToken))
                {
                    sha.AppendData(Encoding.UTF8.GetBytes(PathFree(method.ToString() ?? method.Name)));
                    if (method.GetMethodBody()?.GetILAsByteArray() is { } il) sha.AppendData(il);
                }
            }
        return Convert.ToHexString(sha.GetHashAndReset())[..32];
    }

    // File-local types (the regex generator's) are named after a hash of their source file's path: drop it.
    private static string PathFree(string name) => FileLocalHash().Replace(name, "F__");

    [GeneratedRegex("F[0-9A-F]{64}__")]
    private static partial Regex FileLocalHash();

    // What the game reads from the content folder; notes and scripts beside them (which the build does not
    // copy next to the executable) are not part of the content.
    private static readonly HashSet<string> Loaded = new(StringComparer.OrdinalIgnoreCase) { ".json", ".png", ".ttf", ".otf", ".wav", ".ogg" };

    /// <summary>Every file the game can load under <paramref name="root"/> as (relative path, SHA-256 in hex), in ordinal path order.</summary>
    public static List<(string Path, string Hash)> ContentFiles(string root)
    {
        var list = new List<(string, string)>();
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            if (!Loaded.Contains(Path.GetExtension(full))) continue;
            string rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            list.Add((rel, Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(full)))));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>One hash over the list of files and their hashes.</summary>
    public static string ContentHash(List<(string Path, string Hash)> files)
    {
        var text = new StringBuilder();
        foreach (var (p, h) in files) text.Append(p).Append('\n').Append(h).Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>Why <paramref name="recording"/> cannot be replayed with this build and the content at <paramref name="root"/>; null when it can.</summary>
    public static string? Mismatch(Recording recording, string root)
    {
        string build = Build();
        if (recording.build != build)
            return $"the recording was made by another build ({recording.build}); this is {build}";
        var files = ContentFiles(root);
        if (ContentHash(files) == recording.contentHash) return null;
        var mine = files.ToDictionary(f => f.Path, f => f.Hash);
        var changes = new List<string>();
        foreach (var (p, h) in recording.contentFiles)
        {
            if (!mine.Remove(p, out var now)) changes.Add($"{p} is gone");
            else if (now != h) changes.Add($"{p} changed");
        }
        foreach (var p in mine.Keys) changes.Add($"{p} is new");
        string list = changes.Count == 0 ? "the file list differs" : string.Join(", ", changes.Take(6)) + (changes.Count > 6 ? $" and {changes.Count - 6} more" : "");
        return $"the recording was made with other content than {root}: {list}";
    }
}
