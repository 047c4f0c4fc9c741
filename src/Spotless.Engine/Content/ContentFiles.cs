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

    /// <summary>No content file comes near this; a bigger one is a mistake, and reading it would only cost memory.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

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
        long size = new FileInfo(full).Length;
        if (size > MaxFileBytes)
            throw new ContentException(rel, null, null, null, $"the file is {size / (1024 * 1024)} MB; a content file may be at most {MaxFileBytes / (1024 * 1024)} MB");
        byte[] bytes = File.ReadAllBytes(full);
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (System.Text.Unicode.Utf8.IsValid(text) is false)
        {
            var (line, column) = FirstInvalidByte(text);
            throw new ContentException(rel, null, null, null, $"not valid UTF-8 text at line {line}, column {column}: save the file as UTF-8");
        }
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            root = doc.RootElement.Clone();
            CheckText(root, "", rel);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(rel, null, null, null, $"malformed JSON at line {line}, column {column}: {FirstSentence(e.Message)}", e);
        }
        _parsed[rel] = root;
        return root;
    }

    /// <summary>
    /// Every name and string must decode: an escaped lone surrogate ("\ud800") is valid JSON but no text, and
    /// would otherwise fail deep inside the loader with no file named. Throws with the JSON path of the first.
    /// </summary>
    private static void CheckText(JsonElement e, string path, string file)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    _ = e.GetString();
                    break;
                case JsonValueKind.Array:
                    int i = 0;
                    foreach (var item in e.EnumerateArray()) CheckText(item, $"{path}[{i++}]", file);
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        string name = p.Name;
                        CheckText(p.Value, path.Length == 0 ? name : $"{path}.{name}", file);
                    }
                    break;
            }
        }
        catch (InvalidOperationException ex)
        {
            throw new ContentException(file, null, null, null, $"a string or name under '{(path.Length == 0 ? "the top level" : path)}' is not valid text ({ex.Message})");
        }
    }

    private static (int Line, int Column) FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        int valid = 0;
        while (valid < text.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(text[valid..], out _, out int used);
            if (status != System.Buffers.OperationStatus.Done) break;
            valid += used;
        }
        int line = 1, lineStart = 0;
        for (int i = 0; i < valid; i++) if (text[i] == '\n') { line++; lineStart = i + 1; }
        return (line, valid - lineStart + 1);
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
