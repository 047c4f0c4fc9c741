using System.Globalization;
using System.Text.Json;

namespace Spotless.Engine;

internal sealed partial class JsonStoreFile
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>True when what was loaded differs from the main file on disk (recovered, or bad entries dropped).</summary>
    public bool NeedsRewrite { get; private set; }

    /// <summary>
    /// Opens the store file at <paramref name="path"/>. A damaged main file is set aside under a new name and
    /// the backup is used when it reads; otherwise the store starts empty. Entries that do not read are dropped
    /// one by one, keeping the rest, and the file holding them is copied aside first so nothing is lost.
    /// Everything that happens is logged with the file name and the reason.
    /// </summary>
    public static JsonStoreFile Load(string path, DebugLog log)
    {
        var file = new JsonStoreFile(path, log);
        file.LoadWithRecovery();
        return file;
    }

    private void LoadWithRecovery()
    {
        var main = Read(FilePath);
        if (main.Outcome == ReadOutcome.Ok)
        {
            Adopt(main, FilePath);
            return;
        }
        if (main.Outcome == ReadOutcome.Corrupt)
        {
            var aside = SetAside(FilePath, move: true);
            _log.Error($"{FileName}: {main.Reason}; the file was set aside as {aside}");
        }

        var backup = Read(BackupPath);
        var bakName = Path.GetFileName(BackupPath);
        switch (backup.Outcome)
        {
            case ReadOutcome.Ok:
                _log.Warning(main.Outcome == ReadOutcome.Missing
                    ? $"{FileName}: missing; restored {backup.Values.Count} values from the backup {bakName}"
                    : $"{FileName}: restored {backup.Values.Count} values from the backup {bakName}");
                Adopt(backup, BackupPath);
                NeedsRewrite = true;
                break;
            case ReadOutcome.Corrupt:
                var aside = SetAside(BackupPath, move: true);
                _log.Error($"{bakName}: {backup.Reason}; the backup was set aside as {aside}; {FileName} starts empty");
                break;
            default:
                if (main.Outcome == ReadOutcome.Corrupt) _log.Warning($"{FileName}: no backup to restore; the store starts empty");
                break;
        }
    }

    private void Adopt(Parsed parsed, string source)
    {
        Values = parsed.Values;
        _extras = parsed.Extras;
        if (parsed.BadEntries.Count == 0) return;
        var aside = SetAside(source, move: false);
        foreach (var bad in parsed.BadEntries)
            _log.Warning($"{Path.GetFileName(source)}: dropped the entry {bad}; the original file was copied to {aside}");
        NeedsRewrite = true;
    }

    private enum ReadOutcome { Missing, Ok, Corrupt }

    private sealed class Parsed
    {
        public ReadOutcome Outcome;
        public string Reason = "";
        public Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);
        public List<KeyValuePair<string, string>> Extras = new();
        public List<string> BadEntries = new();
    }

    private static Parsed Read(string path)
    {
        var p = new Parsed();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { p.Outcome = ReadOutcome.Missing; return p; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Corrupt(p, $"could not be read ({e.Message})");
        }
        if (bytes.Length == 0) return Corrupt(p, "is empty");
        if (Array.TrueForAll(bytes, b => b == 0)) return Corrupt(p, $"holds only zero bytes ({bytes.Length})");

        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Corrupt(p, $"the top level is {FloatText.Describe(root.ValueKind)}, not an object");
            foreach (var prop in root.EnumerateObject())
            {
                if (prop.NameEquals("version")) continue; // rewritten on every save
                if (!prop.NameEquals("values"))
                {
                    p.Extras.Add(new(prop.Name, prop.Value.GetRawText()));
                    continue;
                }
                if (prop.Value.ValueKind != JsonValueKind.Object)
                    return Corrupt(p, $"\"values\" is {FloatText.Describe(prop.Value.ValueKind)}, not an object");
                foreach (var entry in prop.Value.EnumerateObject())
                {
                    if (TryReadEntry(entry.Value, out var value, out var reason)) p.Values[entry.Name] = value;
                    else p.BadEntries.Add($"\"{entry.Name}\" ({reason})");
                }
            }
        }
        catch (JsonException e)
        {
            return Corrupt(p, $"is not valid JSON ({e.Message})");
        }
        p.Outcome = ReadOutcome.Ok;
        return p;
    }

    private static Parsed Corrupt(Parsed p, string reason)
    {
        p.Outcome = ReadOutcome.Corrupt;
        p.Reason = reason;
        p.Values.Clear();
        p.Extras.Clear();
        p.BadEntries.Clear();
        return p;
    }

    private static bool TryReadEntry(JsonElement e, out StoredValue value, out string reason)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            reason = $"expected an object such as {{\"int\": 1}}, found {FloatText.Describe(e.ValueKind)}";
            return false;
        }
        int fields = 0;
        JsonProperty tag = default;
        foreach (var f in e.EnumerateObject()) { tag = f; fields++; }
        if (fields != 1)
        {
            reason = $"expected exactly one of \"int\" or \"float\", found {fields} fields";
            return false;
        }
        if (tag.NameEquals("int"))
        {
            if (tag.Value.ValueKind == JsonValueKind.Number && tag.Value.TryGetInt32(out int i))
            {
                value = StoredValue.OfInt(i);
                reason = "";
                return true;
            }
            reason = tag.Value.ValueKind == JsonValueKind.Number
                ? $"{tag.Value.GetRawText()} is not a 32-bit integer"
                : $"an int must be a number, found {FloatText.Describe(tag.Value.ValueKind)}";
            return false;
        }
        if (tag.NameEquals("float"))
        {
            if (!FloatText.TryRead(tag.Value, out float f, out reason)) return false;
            value = StoredValue.OfFloat(f);
            return true;
        }
        reason = $"unknown value type \"{tag.Name}\"";
        return false;
    }

    /// <summary>Moves or copies a damaged file to a fresh "name.corrupt-timestamp"; returns the new name.</summary>
    private string SetAside(string path, bool move)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (move) File.Move(path, target);
            else File.Copy(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{Path.GetFileName(path)}: could not set the damaged file aside ({e.Message})");
            return "(not set aside)";
        }
    }
}
