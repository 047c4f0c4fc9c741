using System.Collections.Concurrent;
using System.Text.Json;

namespace Spotless.Engine;

/// <summary>Reads and caches the JSON files under one content root; paths are relative, with '/'.</summary>
internal sealed class ContentFiles
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private readonly ConcurrentDictionary<string, JsonElement> _parsed = new(StringComparer.Ordinal);

    // The files one build on this thread read, cached or not (see ContentLibrary.BuildSceneFile).
    [ThreadStatic] private static HashSet<string>? t_trace;

    /// <summary>Collects the files read on this thread into <paramref name="into"/> (null stops); returns the previous collector.</summary>
    public static HashSet<string>? Trace(HashSet<string>? into)
    {
        var old = t_trace;
        t_trace = into;
        return old;
    }

    /// <summary>Drops the parsed copy of each file, so the next build reads it from disk again.</summary>
    public void Forget(IEnumerable<string> relativePaths)
    {
        foreach (var p in relativePaths) _parsed.TryRemove(Normalize(p), out _);
    }

    public ContentFiles(string root) { Root = root; }

    public string Root { get; }

    /// <summary>"prefabs/tanker" and "prefabs\tanker.json" both become "prefabs/tanker.json".</summary>
    public static string Normalize(string relative)
    {
        var p = relative.Replace('\\', '/').TrimStart('/');
        while (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        return p.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? p : p + ".json";
    }

    public bool Exists(string relative) => File.Exists(FullPath(relative));

    public string FullPath(string relative) => Path.Combine(Root, Normalize(relative));

    /// <summary>The parsed file; <paramref name="requiredBy"/> says who asked, for the "missing file" message.</summary>
    public JsonElement Read(string relative, string? requiredBy = null)
    {
        string rel = Normalize(relative);
        t_trace?.Add(rel);
        if (_parsed.TryGetValue(rel, out var cached)) return cached;
        string full = Path.Combine(Root, rel);
        if (rel.Split('/').Contains(".."))
            throw new ContentException(requiredBy ?? rel, null, null, null, $"the path '{relative}' leaves the content folder");
        if (!File.Exists(full))
            throw new ContentException(requiredBy ?? rel, null, null, null, requiredBy is null ? $"missing file '{rel}' under {Root}" : $"missing file '{rel}'");
        byte[] bytes = File.ReadAllBytes(full);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(rel, null, null, null, $"malformed JSON at line {line}, column {column}: {FirstSentence(e.Message)}", e);
        }
        _parsed[rel] = root;
        return root;
    }

    public IEnumerable<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, f).Replace('\\', '/');
    }

    // The reader's message repeats the position in its own words; keep only what went wrong.
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
