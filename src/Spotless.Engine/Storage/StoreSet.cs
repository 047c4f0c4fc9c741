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

    /// <summary>Called once a frame with unscaled time; file-backed stores write when their delay has passed.</summary>
    public void Tick(double unscaledTime)
    {
        (Prefs as IDelayedFlush)?.Tick(unscaledTime);
        (Saves as IDelayedFlush)?.Tick(unscaledTime);
    }
}

/// <summary>A store that batches writes and wants a clock to flush them after a short delay.</summary>
public interface IDelayedFlush { void Tick(double unscaledTime); }

/// <summary>In-memory key-value store for tests and throwaway worlds.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, object> Values => _values;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void Flush() { }
}

/// <summary>In-memory save-file store for tests and throwaway worlds.</summary>
public sealed class MemorySaveFileStore : ISaveFileStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, int> Values => _values;
    public bool KeyExists(string key) => _values.ContainsKey(key);
    public int LoadInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public void SaveInt(string key, int value) => _values[key] = value;
    public void Flush() { }
}
