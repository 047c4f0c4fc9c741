namespace Spotless.Engine;

/// <summary>The persistent key-value store: 32-bit integers and floats under case-sensitive keys.</summary>
public interface IKeyValueStore
{
    /// <summary>True when a value of any type was ever written under the key.</summary>
    bool HasKey(string key);
    /// <summary>The stored integer, or <paramref name="fallback"/> when the key is absent or holds a float.</summary>
    int GetInt(string key, int fallback = 0);
    /// <summary>The stored float, or <paramref name="fallback"/> when the key is absent or holds an integer.</summary>
    float GetFloat(string key, float fallback = 0f);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    /// <summary>Writes what changed to durable storage now.</summary>
    void Flush();
}

/// <summary>The keyed save-file store: 32-bit integers.</summary>
public interface ISaveFileStore
{
    bool KeyExists(string key);
    /// <summary>The integer saved under the key, 0 when absent.</summary>
    int LoadInt(string key);
    void SaveInt(string key, int value);
    void Flush();
}

/// <summary>The two stores of a world; ticked each frame so delayed writes reach the disk.</summary>
public sealed partial class StoreSet(IKeyValueStore prefs, ISaveFileStore saves)
{
    public IKeyValueStore Prefs { get; } = prefs;
    public ISaveFileStore Saves { get; } = saves;

    public void Flush()
    {
        Prefs.Flush();
        Saves.Flush();
    }

    /// <summary>Appends both stores' entries, each in key order; false when a store cannot be listed.</summary>
    public bool TryCopyEntries(List<StoredEntry> prefs, List<StoredEntry> saves)
    {
        if (Prefs is not IStoreEntries p || Saves is not IStoreEntries s) return false;
        p.CopyEntries(prefs);
        s.CopyEntries(saves);
        return true;
    }

    /// <summary>In-memory stores holding <paramref name="prefs"/> and <paramref name="saves"/>: a throwaway copy that never touches a disk.</summary>
    public static StoreSet InMemory(IEnumerable<StoredEntry> prefs, IEnumerable<StoredEntry> saves)
    {
        var kv = new MemoryKeyValueStore();
        foreach (var e in prefs)
            if (e.IsFloat) kv.SetFloat(e.Key, e.Float); else kv.SetInt(e.Key, e.Bits);
        var sf = new MemorySaveFileStore();
        foreach (var e in saves)
            if (!e.IsFloat) sf.SaveInt(e.Key, e.Bits); // the save file reads floats as absent
        return new StoreSet(kv, sf);
    }

    /// <summary>Called once a frame with unscaled time; file-backed stores write when their delay has passed.</summary>
    public void Tick(double unscaledTime)
    {
        (Prefs as IDelayedFlush)?.Tick(unscaledTime);
        (Saves as IDelayedFlush)?.Tick(unscaledTime);
    }
}

/// <summary>One stored value as a copy of a store carries it: an integer as itself, a float as its bits.</summary>
public readonly record struct StoredEntry(string Key, bool IsFloat, int Bits)
{
    public float Float => BitConverter.Int32BitsToSingle(Bits);
    public override string ToString() => IsFloat ? $"{Key} = {Float.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"{Key} = {Bits}";
}

/// <summary>A store whose whole contents can be listed (for recordings and replays).</summary>
public interface IStoreEntries
{
    /// <summary>Appends every entry, in ordinal key order.</summary>
    void CopyEntries(List<StoredEntry> into);
}

/// <summary>A store that batches writes and wants a clock to flush them after a short delay.</summary>
public interface IDelayedFlush { void Tick(double unscaledTime); }

/// <summary>
/// In-memory key-value store for tests and throwaway worlds. Values are kept unboxed, so a world that writes
/// its money on every coin allocates nothing; <see cref="Values"/> is a snapshot made when asked for.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore, IStoreEntries
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, object> Values
    {
        get
        {
            var copy = new Dictionary<string, object>(_values.Count, StringComparer.Ordinal);
            foreach (var (k, v) in _values) copy[k] = v.Kind == StoredKind.Float ? v.Float : (object)v.Bits;
            return copy;
        }
    }
    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Bits : fallback;
    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : fallback;
    public void SetInt(string key, int value) => _values[key] = StoredValue.OfInt(value);
    public void SetFloat(string key, float value) => _values[key] = StoredValue.OfFloat(value);
    public void Flush() { }

    public void CopyEntries(List<StoredEntry> into)
    {
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            var v = _values[key];
            into.Add(new StoredEntry(key, v.Kind == StoredKind.Float, v.Bits));
        }
    }
}

/// <summary>In-memory save-file store for tests and throwaway worlds.</summary>
public sealed class MemorySaveFileStore : ISaveFileStore, IStoreEntries
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, int> Values => _values;
    public bool KeyExists(string key) => _values.ContainsKey(key);
    public int LoadInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public void SaveInt(string key, int value) => _values[key] = value;
    public void Flush() { }

    public void CopyEntries(List<StoredEntry> into)
    {
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) into.Add(new StoredEntry(key, false, _values[key]));
    }
}
