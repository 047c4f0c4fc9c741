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
    /// Opens the store file at <paramref name="path"/>. A damaged main file (bad text, bad structure, not a
    /// regular file, no version, a value breaking <paramref name="rules"/>, or empty while its backup is not)
    /// is set aside under a new name and the backup is used when it reads; otherwise the store starts empty.
    /// Each recovery is one log line naming the files and the reason. Entries that do not read are dropped one
    /// by one, keeping the rest, and the file holding them is copied aside first so nothing is lost.
    /// </summary>
    public static JsonStoreFile Load(string path, DebugLog log, StoreRules? rules = null, StoreDisk? disk = null)
    {
        var file = new JsonStoreFile(path, log, rules ?? StoreRules.None, disk ?? StoreDisk.Real);
        file.ClearTheWay();
        file.LoadWithRecovery();
        return file;
    }

    /// <summary>
    /// A leftover temporary file is never needed (the write it belonged to never replaced anything) and is
    /// removed; a folder where the backup or the temporary file must go would fail every save, so it is moved aside.
    /// </summary>
    private void ClearTheWay()
    {
        foreach (var path in (ReadOnlySpan<string>)[BackupPath, TempPath])
        {
            try
            {
                if (Directory.Exists(path))
                {
                    var aside = SetAside(path, move: true);
                    _log.Error($"{Path.GetFileName(path)}: a folder stood where the store writes its file; it was moved aside as {aside}");
                }
                else if (path == TempPath && File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the save reports it
        }
    }

    private void LoadWithRecovery()
    {
        var main = Read(FilePath, _rules);
        var backup = main.Outcome == ReadOutcome.Ok && main.Values.Count > 0 ? null : Read(BackupPath, _rules);
        if (main.Outcome == ReadOutcome.Ok && backup is { Outcome: ReadOutcome.Ok, Values.Count: > 0 })
        {
            // Nothing the game writes empties a store, so an empty file beside a full backup is a reset, not progress.
            Corrupt(main, $"holds no values while its backup holds {backup.Values.Count}");
        }
        if (main.Outcome == ReadOutcome.Ok)
        {
            Adopt(main, FilePath);
            if (main.BadEntries.Count > 0) RestoreDroppedFromBackup(main, backup ?? Read(BackupPath, _rules));
            return;
        }

        var bakName = Path.GetFileName(BackupPath);
        string said = main.Outcome == ReadOutcome.Missing ? "missing" : $"{main.Reason}; the file was set aside as {SetAside(FilePath, move: true)}";
        switch (backup!.Outcome)
        {
            case ReadOutcome.Ok:
                Adopt(backup, BackupPath);
                NeedsRewrite = true;
                var restored = $"{FileName}: {said}; restored {backup.Values.Count} value{(backup.Values.Count == 1 ? "" : "s")} from the backup {bakName}";
                if (main.Outcome == ReadOutcome.Missing) _log.Warning(restored);
                else _log.Error(restored);
                break;
            case ReadOutcome.Corrupt:
                var bakAside = SetAside(BackupPath, move: true);
                _log.Error($"{FileName}: {said}; the backup {bakName} {backup.Reason} and was set aside as {bakAside}; the store starts empty");
                break;
            default:
                if (main.Outcome == ReadOutcome.Corrupt) _log.Error($"{FileName}: {said}; no backup to restore; the store starts empty");
                break;
        }
    }

    private void Adopt(Parsed parsed, string source)
    {
        Values = parsed.Values;
        _extras = parsed.Extras;
        if (parsed.BadEntries.Count == 0) return;
        var aside = SetAside(source, move: false);
        foreach (var (key, why) in parsed.BadEntries)
            _log.Warning($"{Path.GetFileName(source)}: dropped the entry \"{key}\" ({why}); the original file was copied to {aside}");
        NeedsRewrite = true;
    }

    /// <summary>An entry of the main file that does not read takes the backup's value for its key, when there is one.</summary>
    private void RestoreDroppedFromBackup(Parsed main, Parsed backup)
    {
        if (backup.Outcome != ReadOutcome.Ok) return;
        foreach (var (key, _) in main.BadEntries)
        {
            if (Values.ContainsKey(key) || !backup.Values.TryGetValue(key, out var value)) continue;
            Values[key] = value;
            _log.Warning($"{FileName}: restored \"{key}\" from the backup {Path.GetFileName(BackupPath)}");
        }
    }

    private enum ReadOutcome { Missing, Ok, Corrupt }

    private sealed class Parsed
    {
        public ReadOutcome Outcome;
        public string Reason = "";
        public Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);
        public List<KeyValuePair<string, string>> Extras = new();
        public List<(string Key, string Why)> BadEntries = new();
    }

    private static Parsed Read(string path, StoreRules rules)
    {
        var p = new Parsed();
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) return Corrupt(p, "is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) { p.Outcome = ReadOutcome.Missing; return p; }
            // Opening a named pipe waits for a writer and a device may never end; such names report no length
            // (as an empty file does), so nothing without bytes is opened at all.
            if (info.Length == 0) return Corrupt(p, "is empty or not a regular file");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Corrupt(p, $"could not be read ({e.Message})");
        }
        if (bytes.Length == 0) return Corrupt(p, "is empty or not a regular file");
        if (Array.TrueForAll(bytes, b => b == 0)) return Corrupt(p, $"holds only zero bytes ({bytes.Length})");

        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) return Corrupt(p, "is not valid UTF-8 text");
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Corrupt(p, $"the top level is {FloatText.Describe(root.ValueKind)}, not an object");
            bool versioned = false;
            foreach (var prop in root.EnumerateObject())
            {
                if (prop.NameEquals("version"))
                {
                    // Rewritten on every save; a later format's number is read as far as this one understands it.
                    if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out int v) || v < 1)
                        return Corrupt(p, $"\"version\" is {prop.Value.GetRawText()}, not a format number");
                    versioned = true;
                    continue;
                }
                if (!prop.NameEquals("values"))
                {
                    p.Extras.Add(new(prop.Name, prop.Value.GetRawText()));
                    continue;
                }
                if (prop.Value.ValueKind != JsonValueKind.Object)
                    return Corrupt(p, $"\"values\" is {FloatText.Describe(prop.Value.ValueKind)}, not an object");
                foreach (var entry in prop.Value.EnumerateObject())
                {
                    if (!TryReadEntry(entry.Value, out var value, out var reason)) p.BadEntries.Add((entry.Name, reason));
                    else if (value.Kind == StoredKind.Float && rules.Check(entry.Name, value.Float) is { } broken) return Corrupt(p, broken);
                    else p.Values[entry.Name] = value;
                }
            }
            if (!versioned) return Corrupt(p, "has no \"version\" (every save writes one)");
        }
        catch (JsonException e)
        {
            return Corrupt(p, $"is not valid JSON ({e.Message})");
        }
        catch (InvalidOperationException e)
        {
            // A name or string the reader cannot turn into text, such as an escaped lone surrogate.
            return Corrupt(p, $"is not valid text ({e.Message})");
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
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (move && Directory.Exists(path)) Directory.Move(path, target);
            else if (move) File.Move(path, target);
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
