namespace Spotless.Engine;

/// <summary>
/// The write policy shared by both file-backed stores: a write changes memory at once and marks the store
/// dirty; <see cref="Tick"/> writes the file once <see cref="FlushDelay"/> seconds of unscaled time have
/// passed since the first unwritten change (so a value changed every frame is written at most twice a
/// second, never starved), and <see cref="Flush"/> writes it now. Main thread only.
/// </summary>
[MainThreadOnly]
public abstract class FileStore : IDelayedFlush, IStoreEntries
{
    private readonly JsonStoreFile _file;
    private readonly DebugLog _log;
    private bool _dirty;
    private double _dirtySince = double.NaN;

    private protected FileStore(string path, DebugLog log, StoreRules? rules, StoreDisk? disk)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _file = JsonStoreFile.Load(path, log, rules, disk);
        // A store restored from its backup or stripped of bad entries rewrites its main file soon.
        _dirty = _file.NeedsRewrite;
    }

    public double FlushDelay { get; set; } = 0.5;
    public string FilePath => _file.FilePath;
    /// <summary>True while a change has not reached the disk yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>
    /// While writes keep failing, what stands in the way, in words for the player ("/home/ann/.local/share/Spotless
    /// is read-only"); null once a write succeeds.
    /// </summary>
    public string? SaveProblem { get; private set; }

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
        if (!_file.Save())
        {
            SaveProblem = Describe(_file.WriteFailure);
            return false;
        }
        _dirty = false;
        SaveProblem = null;
        return true;
    }

    private string Describe(Exception? e)
    {
        // Windows gives ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL in the HResult; Unix gives the errno
        // (ENOSPC 28, EROFS 30).
        string folder = _file.FolderPath;
        bool unix = !OperatingSystem.IsWindows();
        // Checked first: the system reports a folder in the way as a refused access.
        if (Directory.Exists(_file.FilePath) || Directory.Exists(_file.BackupPath) || Directory.Exists(_file.TempPath))
            return $"a folder stands in the way of {_file.FileName} in {folder}";
        if (e is UnauthorizedAccessException || (unix && e?.HResult == 30) || (e?.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) ?? false))
            return $"{folder} is read-only";
        if (e is IOException && ((unix ? e.HResult == 28 : (e.HResult & 0xFFFF) is 0x70 or 0x27) || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)))
            return $"{folder} is full";
        return $"{_file.FileName} in {folder} could not be written ({e?.Message})";
    }

    /// <summary>A value the store's rules refuse is logged and not stored, so it never reaches the disk.</summary>
    private protected bool Allowed(string key, float value)
    {
        if (_file.Rules.Check(key, value) is not { } reason) return true;
        _log.Error($"{_file.FileName}: refused to store {reason}; the old value is kept");
        return false;
    }
}

/// <summary>The persistent key-value store kept in one JSON file.</summary>
public sealed class FileKeyValueStore : FileStore, IKeyValueStore
{
    public FileKeyValueStore(string path, DebugLog log, StoreRules? rules = null) : base(path, log, rules, null) { }
    internal FileKeyValueStore(string path, DebugLog log, StoreRules? rules, StoreDisk disk) : base(path, log, rules, disk) { }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
        => Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Bits : fallback;

    public float GetFloat(string key, float fallback = 0f)
        => Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : fallback;

    public void SetInt(string key, int value) => Put(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value)
    {
        if (Allowed(key, value)) Put(key, StoredValue.OfFloat(value));
    }
}

/// <summary>
/// The save-file store kept in one JSON file. It holds integers only; a float found in the file (hand edits,
/// a future version) is kept and written back, and reads as 0.
/// </summary>
public sealed class FileSaveFileStore : FileStore, ISaveFileStore
{
    public FileSaveFileStore(string path, DebugLog log, StoreRules? rules = null) : base(path, log, rules, null) { }
    internal FileSaveFileStore(string path, DebugLog log, StoreRules? rules, StoreDisk disk) : base(path, log, rules, disk) { }

    public bool KeyExists(string key) => Values.ContainsKey(key);
    public int LoadInt(string key) => Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Bits : 0;
    public void SaveInt(string key, int value) => Put(key, StoredValue.OfInt(value));
}
