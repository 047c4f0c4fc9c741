namespace Spotless.Engine;

/// <summary>
/// The write policy shared by both file-backed stores: a write changes memory at once and marks the store
/// dirty; <see cref="Tick"/> writes the file once <see cref="FlushDelay"/> seconds of unscaled time have
/// passed since the first unwritten change (so a value changed every frame is written at most twice a
/// second, never starved), and <see cref="Flush"/> writes it now. Main thread only.
/// </summary>
public abstract class FileStore : IDelayedFlush, IStoreEntries
{
    private readonly JsonStoreFile _file;
    private bool _dirty;
    private double _dirtySince = double.NaN;

    private protected FileStore(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        _file = JsonStoreFile.Load(path, log);
        // A store restored from its backup or stripped of bad entries rewrites its main file soon.
        _dirty = _file.NeedsRewrite;
    }

    public double FlushDelay { get; set; } = 0.5;
    public string FilePath => _file.FilePath;
    /// <summary>True while a change has not reached the disk yet.</summary>
    public bool IsDirty => _dirty;

    internal JsonStoreFile Document => _file;
    private protected Dictionary<string, StoredValue> Values => _file.Values;

    public void CopyEntries(List<StoredEntry> into)
    {
        foreach (var key in Values.Keys.Order(StringComparer.Ordinal))
        {
            var v = Values[key];
            into.Add(new StoredEntry(key, v.Kind == StoredKind.Float, v.Bits));
        }
    }

    private protected void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        _dirty = true;
    }

    public void Tick(double unscaledTime)
    {
        if (!_dirty) return;
        if (double.IsNaN(_dirtySince)) _dirtySince = unscaledTime;
        if (unscaledTime - _dirtySince < FlushDelay) return;
        // After a failed write, wait another delay before trying again rather than retrying every frame.
        _dirtySince = Write() ? double.NaN : unscaledTime;
    }

    public void Flush()
    {
        if (_dirty && Write()) _dirtySince = double.NaN;
    }

    private bool Write()
    {
        if (!_file.Save()) return false;
        _dirty = false;
        return true;
    }
}

/// <summary>The persistent key-value store kept in one JSON file.</summary>
public sealed class FileKeyValueStore(string path, DebugLog log) : FileStore(path, log), IKeyValueStore
{
    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
        => Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Bits : fallback;

    public float GetFloat(string key, float fallback = 0f)
        => Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : fallback;

    public void SetInt(string key, int value) => Put(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Put(key, StoredValue.OfFloat(value));
}

/// <summary>
/// The save-file store kept in one JSON file. It holds integers only; a float found in the file (hand edits,
/// a future version) is kept and written back, and reads as 0.
/// </summary>
public sealed class FileSaveFileStore(string path, DebugLog log) : FileStore(path, log), ISaveFileStore
{
    public bool KeyExists(string key) => Values.ContainsKey(key);
    public int LoadInt(string key) => Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Bits : 0;
    public void SaveInt(string key, int value) => Put(key, StoredValue.OfInt(value));
}
