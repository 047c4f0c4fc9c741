using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// What the file store costs a frame: a write that is not yet due (every frame while money changes), the
/// serialisation alone, and a full durable write (temporary file, fsync, replace), which happens at most
/// every half second and on Flush.
/// </summary>
internal sealed class StoreBench : IBenchmark
{
    public string Name => "stores";
    public string Description => "file store: steady-frame set+tick, serialise, durable write";

    public void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "spotless-store-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = new FileKeyValueStore(Path.Combine(folder, "prefs.json"), new DebugLog());
            // Roughly a late game's key count: progress, money, four upgrades with prices, flags.
            for (int i = 0; i < 40; i++) store.SetInt("Key" + i, i);
            store.Flush();

            float money = 0;
            double t = 0;
            store.FlushDelay = 1e9; // keep the write from coming due while measuring the steady frame
            Action frame = () => { store.SetFloat("Money", money += 1f); store.Tick(t += 1.0 / 60); };
            double frameMs = Measure.MedianMs(1000, 20000, frame);
            double frameBytes = Measure.AllocatedBytesPerRun(20000, frame);

            Action serialize = () => store.Document.Serialize();
            double serMs = Measure.MedianMs(100, 2000, serialize);
            double serBytes = Measure.AllocatedBytesPerRun(2000, serialize);

            Action write = () => { store.SetFloat("Money", money += 1f); store.Flush(); };
            double writeMs = Measure.MedianMs(10, 200, write);
            double writeBytes = Measure.AllocatedBytesPerRun(200, write);

            Console.WriteLine($"  steady frame (set + tick, not due): {frameMs * 1000:F3} us, {frameBytes:F1} B allocated");
            Console.WriteLine($"  serialise 41 values:                {serMs * 1000:F1} us, {serBytes:F1} B allocated");
            Console.WriteLine($"  durable write (tmp, fsync, replace): {writeMs:F3} ms, {writeBytes:F0} B allocated");
            Console.WriteLine($"  file size: {new FileInfo(Path.Combine(folder, "prefs.json")).Length} B");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
