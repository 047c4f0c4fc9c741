using Spotless.Engine;

// Usage: Spotless.StoreProbe <folder>
// Takes the folder's lock, then continues the counter found in the folder's stores: sets it in both stores (with a float that must always
// match it), flushes, and prints "flushed <n>" after each flush, until the parent kills the process.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Spotless.StoreProbe <folder>");
    return 2;
}

// Holds the data folder's lock like the game does, so the test can see the lock go with a killed process.
if (DataFolderLock.TryAcquire(args[0], out var folderLock, out var problem) != DataFolderLock.Outcome.Acquired)
{
    Console.Error.WriteLine("probe: " + problem);
    return 3;
}
using var held = folderLock;

var log = new DebugLog();
log.AddSink((level, text) => Console.Error.WriteLine($"{level}: {text}"));
var stores = StoreSet.OpenFiles(args[0], log);

// Padding makes each write long enough that a kill often lands in the middle of one.
for (int i = 0; i < 300; i++) stores.Prefs.SetFloat("Padding" + i, i * 0.37f);

int n = stores.Prefs.GetInt("Counter", 0);
while (true)
{
    n++;
    stores.Prefs.SetInt("Counter", n);
    stores.Prefs.SetFloat("CounterHalf", n * 0.5f);
    stores.Saves.SaveInt("Counter", n);
    stores.Flush();
    Console.Out.WriteLine("flushed " + n);
    Console.Out.Flush();
}
