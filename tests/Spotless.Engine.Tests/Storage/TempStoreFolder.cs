/*
 * Gives a storage test its own directory, with preference and save stores opened on files inside
 * it. Both stores write to the one Log, so Logged searches the messages of the two together. The
 * GUID in the directory name keeps tests that run side by side apart.
 */
namespace Spotless.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, deleted again when the test ends.</summary>
internal sealed class TempStoreFolder : IDisposable
{
    public TempStoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spotless-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public DebugLog Log { get; } = new();
    public string Prefs => File(StoreSet.PrefsFileName);
    public string Saves => File(StoreSet.SavesFileName);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public FileKeyValueStore OpenPrefs() => new(Prefs, Log);
    public FileSaveFileStore OpenSaves() => new(Saves, Log);

    /// <summary>Files set aside as damaged, by name.</summary>
    public string[] SetAside(string baseName)
        => Directory.GetFileSystemEntries(Path, baseName + ".corrupt-*").Select(System.IO.Path.GetFileName).ToArray()!;

    public bool Logged(string part) => Log.Recent.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        // A file still held open raises IOException; it is swallowed so that failed clean-up does
        // not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
