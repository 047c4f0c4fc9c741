using BenchmarkDotNet.Attributes;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// What the file store costs a frame: a write that is not yet due (every frame while money changes), the
/// serialisation alone, and a full durable write (temporary file, fsync, replace), which happens at most
/// every half second and on Flush. About a late game's key count: 41 values.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string _folder = "";
    private FileKeyValueStore _store = null!;
    private float _money;
    private double _time;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "spotless-store-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new FileKeyValueStore(Path.Combine(_folder, "prefs.json"), new DebugLog());
        for (int i = 0; i < 40; i++) _store.SetInt("Key" + i, i);
        _store.Flush();
        _store.FlushDelay = 1e9; // the steady frame must never come due while it is measured
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SteadyFrame()
    {
        _store.SetFloat("Money", _money += 1f);
        _store.Tick(_time += 1.0 / 60);
    }

    [Benchmark]
    public int Serialize() => _store.Document.Serialize().Length;

    [Benchmark]
    public void DurableWrite()
    {
        _store.SetFloat("Money", _money += 1f);
        _store.Flush();
    }
}
