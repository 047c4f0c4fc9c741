namespace Spotless.Engine;

public sealed partial class StoreSet
{
    public const string PrefsFileName = "prefs.json";
    public const string SavesFileName = "save.json";

    /// <summary>
    /// Opens (creating the folder if needed) the two file-backed stores in <paramref name="folder"/>, usually
    /// <see cref="DataFolder.Resolve"/>'s answer. Damaged files are recovered and reported to <paramref name="log"/>.
    /// </summary>
    public static StoreSet OpenFiles(string folder, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(folder);
        return new StoreSet(
            new FileKeyValueStore(Path.Combine(folder, PrefsFileName), log),
            new FileSaveFileStore(Path.Combine(folder, SavesFileName), log));
    }
}
