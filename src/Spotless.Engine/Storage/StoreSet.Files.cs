namespace Spotless.Engine;

public sealed partial class StoreSet
{
    public const string PrefsFileName = "prefs.json";
    public const string SavesFileName = "save.json";

    /// <summary>While the file-backed stores cannot write, what is in the way (for the player); null when saving works.</summary>
    public string? SaveProblem => (Prefs as FileStore)?.SaveProblem ?? (Saves as FileStore)?.SaveProblem;

    /// <summary>True while some change has not reached the disk.</summary>
    public bool HasUnsavedChanges => (Prefs as FileStore)?.IsDirty == true || (Saves as FileStore)?.IsDirty == true;

    /// <summary>
    /// Opens (creating the folder if needed) the two file-backed stores in <paramref name="folder"/>, usually
    /// <see cref="DataFolder.Resolve"/>'s answer. Damaged files are recovered and reported to <paramref name="log"/>.
    /// </summary>
    public static StoreSet OpenFiles(string folder, DebugLog log, StoreRules? rules = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(folder);
        return new StoreSet(
            new FileKeyValueStore(Path.Combine(folder, PrefsFileName), log, rules),
            new FileSaveFileStore(Path.Combine(folder, SavesFileName), log, rules));
    }
}
