/*
 * Puts damaged, missing or partly readable files in place, opens a store on them and checks what
 * it recovers, what it sets aside and what it logs. The Damage table pairs each way to break a
 * main file with the phrase its log line must contain, and two theories run it, one with a backup
 * beside the file and one without. Damage to the whole file makes the store take the backup or
 * start empty, while a single bad entry costs only that entry. Files must be in place before the
 * store is constructed, and each recovery leaves the damaged file under a new name found by
 * SetAside.
 */
namespace Spotless.Engine.Tests.Storage;

public class StoreRecoveryTests
{
    private const string Good = """{ "version": 1, "values": { "PlayerLevel": { "int": 5 }, "Money": { "float": 12.5 } } }""";
    /// <summary>
    /// Serves as the backup. Its level 4 and money 3 differ from the 5 and 12.5 in the main files,
    /// so the value read shows which file it came from, and its two entries account for "restored 2
    /// values" in the log.
    /// </summary>
    private const string Older = """{ "version": 1, "values": { "PlayerLevel": { "int": 4 }, "Money": { "float": 3 } } }""";

    /// <summary>
    /// With this rule a NaN or infinite value makes the file count as damaged, which the two money
    /// entries in the table rely on.
    /// </summary>
    private static readonly StoreRules GameRules = new() { FiniteFloats = true };

    /// <summary>Ways a main file can be damaged: how to make it, and a phrase the one log line must contain.</summary>
    private static readonly Dictionary<string, (Action<string> Make, string Reason)> Damage = new()
    {
        ["garbage"] = (Bytes("this is not json"u8), "not valid JSON"),
        ["truncated"] = (Bytes(System.Text.Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)])), "not valid JSON"),
        ["zero-filled"] = (Bytes(new byte[4096]), "only zero bytes"),
        ["empty"] = (Bytes([]), "is empty"),
        ["top level array"] = (Bytes("[1, 2]"u8), "top level is an array"),
        ["values is a string"] = (Bytes("""{ "version": 1, "values": "PlayerLevel=5" }"""u8), "\"values\" is a string"),
        ["values is null"] = (Bytes("""{ "version": 1, "values": null }"""u8), "\"values\" is null"),
        ["invalid UTF-8 byte"] = (Bytes([.. """{ "version": 1, "values": {}, "note": " """u8, 0xFF, .. "\" }"u8]), "not valid UTF-8"),
        ["lone surrogate in a name"] = (Bytes("""{ "version": 1, "values": { "\ud800": { "int": 1 } } }"""u8), "not valid text"),
        ["lone surrogate in a value"] = (Bytes("""{ "version": 1, "values": { "Money": { "float": "\udc00" } } }"""u8), "not valid text"),
        ["no version, no values"] = (Bytes("{}"u8), "no \"version\""),
        ["no version, empty values"] = (Bytes("""{ "values": {} }"""u8), "no \"version\""),
        ["version is a string"] = (Bytes("""{ "version": "1", "values": {} }"""u8), "\"version\" is \"1\""),
        ["versioned but empty beside a full backup"] = (Bytes("""{ "version": 1, "values": {} }"""u8), "holds no values while its backup holds 2"),
        ["NaN money"] = (Bytes("""{ "version": 1, "values": { "PlayerLevel": { "int": 5 }, "Money": { "float": "NaN" } } }"""u8), "\"Money\" holds NaN"),
        ["infinite money"] = (Bytes("""{ "version": 1, "values": { "Money": { "float": "-Infinity" } } }"""u8), "\"Money\" holds -Infinity"),
        ["a folder"] = (path => Directory.CreateDirectory(Path.Combine(path, "inside")), "is a folder"),
        ["a named pipe"] = (MakeFifo, "not a regular file"),
    };

    private static Action<string> Bytes(ReadOnlySpan<byte> bytes)
    {
        // A span can't be captured by a lambda, so the bytes are copied into an array that the
        // returned action can keep.
        var copy = bytes.ToArray();
        return path => File.WriteAllBytes(path, copy);
    }

    private static void MakeFifo(string path)
    {
        // Opening a pipe for reading waits for a writer: the loader must notice without opening it.
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        // ExitCode throws while the process is still running, and the pipe has to exist before a
        // store is opened on the path.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The theory gets only names and each test looks up the action itself, because a delegate
    /// can't be serialized as test data. The pipe is left out on Windows, which has no mkfifo.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new(Damage.Keys.Where(k => k != "a named pipe" || !OperatingSystem.IsWindows()));

    /// <summary>
    /// On Unix File.Exists is true for a named pipe as well, but its length is 0, so the length
    /// check keeps ReadAllBytes from waiting on it. The empty file and the folder give false too.
    /// </summary>
    private static bool IsFile(string path) => File.Exists(path) && new FileInfo(path).Length > 0;

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_backup_used(string name)
    {
        using var dir = new TempStoreFolder();
        var (make, reason) = Damage[name];
        make(dir.Prefs);
        // Read before the store opens, since opening moves the file away. Null means there are no
        // contents to compare: a folder, a pipe or an empty file.
        byte[]? bytes = IsFile(dir.Prefs) ? File.ReadAllBytes(dir.Prefs) : null;
        File.WriteAllText(dir.Prefs + ".bak", Older);

        var store = new FileKeyValueStore(dir.Prefs, dir.Log, GameRules);

        Assert.Equal(4, store.GetInt("PlayerLevel"));
        Assert.Equal(3f, store.GetFloat("Money"));
        // Single also returns the one name found, which is then used to compare the bytes and to
        // check that the log names the same file.
        var aside = Assert.Single(dir.SetAside("prefs.json"));
        if (bytes is not null) Assert.Equal(bytes, File.ReadAllBytes(dir.File(aside)));
        // One line tells the whole story: what was wrong, where the file went, what was restored.
        var line = Assert.Single(dir.Log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("prefs.json: ", line.Text);
        Assert.Contains(reason, line.Text);
        Assert.Contains(aside, line.Text);
        Assert.Contains("restored 2 values from the backup prefs.json.bak", line.Text);

        // The restored values are written back to the main file soon, without waiting for a game write:
        // the main file itself holds them, so reopening needs no recovery.
        store.Tick(0);
        // Ticks are in seconds, and one second is enough for the store to write by itself. No
        // Flush is called, so the clean state below can only come from Tick.
        store.Tick(1);
        Assert.False(store.IsDirty);
        // A separate log, because dir.Log already holds the recovery line.
        var reopenLog = new DebugLog();
        Assert.Equal(4, new FileKeyValueStore(dir.Prefs, reopenLog, GameRules).GetInt("PlayerLevel"));
        Assert.Empty(reopenLog.Recent);
        Assert.Contains("\"PlayerLevel\"", File.ReadAllText(dir.Prefs));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_without_a_backup_gives_an_empty_store(string name)
    {
        using var dir = new TempStoreFolder();
        var (make, reason) = Damage[name];
        make(dir.Saves);

        var store = new FileSaveFileStore(dir.Saves, dir.Log, GameRules);

        if (name == "versioned but empty beside a full backup")
        {
            // Without a backup an empty store is just an empty store.
            Assert.Empty(dir.Log.Recent);
            return;
        }
        Assert.False(store.KeyExists("PlayerLevel"), name);
        Assert.Single(dir.SetAside("save.json"));
        var line = Assert.Single(dir.Log.Recent);
        Assert.Contains(reason, line.Text);
        Assert.Contains("no backup to restore; the store starts empty", line.Text);
        // The store must stay usable after starting empty. Where a folder or a pipe stood, this
        // write also shows that the path was freed for a regular file.
        store.SaveInt("SelectedHoseCount", 2);
        store.Flush();
        Assert.Equal(2, dir.OpenSaves().LoadInt("SelectedHoseCount"));
    }

    [Fact]
    public void When_both_files_are_damaged_both_are_set_aside_and_the_store_starts_empty()
    {
        using var dir = new TempStoreFolder();
        File.WriteAllBytes(dir.Prefs, new byte[100]);
        File.WriteAllText(dir.Prefs + ".bak", "{ \"values\": { ");

        var store = dir.OpenPrefs();

        Assert.False(store.HasKey("PlayerLevel"));
        Assert.Single(dir.SetAside("prefs.json"));
        Assert.Single(dir.SetAside("prefs.json.bak"));
        // Both failures share one log line, so the checks on the backup's fate read the same text.
        var line = Assert.Single(dir.Log.Recent);
        Assert.Contains("the backup prefs.json.bak is not valid JSON", line.Text);
        Assert.Contains("was set aside as prefs.json.bak.corrupt-", line.Text);
    }

    [Fact]
    public void A_missing_main_file_is_restored_from_the_backup()
    {
        using var dir = new TempStoreFolder();
        File.WriteAllText(dir.Prefs + ".bak", Older);
        var store = dir.OpenPrefs();
        Assert.Equal(4, store.GetInt("PlayerLevel"));
        Assert.True(dir.Logged("prefs.json: missing; restored 2 values from the backup prefs.json.bak"));
        // A missing file is no damaged file: there is nothing to set aside, although the backup is
        // still used.
        Assert.Empty(dir.SetAside("prefs.json"));
    }

    [Fact]
    public void A_fresh_install_opens_empty_and_quietly()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        Assert.False(store.HasKey("PlayerLevel"));
        // Finding no files must not mark the store dirty, or merely opening it would lead to a
        // write.
        Assert.False(store.IsDirty);
        Assert.Empty(dir.Log.Recent);
    }

    /// <summary>
    /// Each entry is a fragment to be spliced between two good ones. The numbers lie just outside
    /// what the type can hold: 3000000000 is above int.MaxValue, 2147483647, and 1e39 is above
    /// float.MaxValue, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadEntries() => new()
    {
        { "\"A\": 5", "expected an object" },
        { "\"B\": { \"int\": 1.5 }", "1.5 is not a 32-bit integer" },
        { "\"C\": { \"int\": 3000000000 }", "3000000000 is not a 32-bit integer" },
        { "\"D\": { \"int\": \"7\" }", "an int must be a number, found a string" },
        { "\"E\": { \"float\": true }", "a float must be a number, found a boolean" },
        { "\"F\": { \"float\": 1e39 }", "outside the float range" },
        { "\"G\": { \"float\": \"lots\" }", "\"lots\" is not a float" },
        { "\"H\": { \"int\": 1, \"float\": 2 }", "found 2 fields" },
        { "\"I\": { \"text\": \"hi\" }", "unknown value type \"text\"" },
        { "\"J\": { }", "found 0 fields" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_dropped_and_logged_and_every_other_value_kept(string entry, string reason)
    {
        using var dir = new TempStoreFolder();
        // With two dollar signs only double braces interpolate, so the single braces stay JSON.
        var text = $$"""{ "version": 1, "values": { "Before": { "int": 1 }, {{entry}}, "After": { "float": -0.0 } } }""";
        File.WriteAllText(dir.Prefs, text);

        var store = dir.OpenPrefs();

        // Takes the text between the first two quotes: for "A": 5 the second quote is at index 2,
        // and the slice from 1 to 2 is A.
        var key = entry[1..entry.IndexOf('"', 1)];
        Assert.False(store.HasKey(key));
        Assert.Equal(1, store.GetInt("Before"));
        // Compared by bits because -0.0 equals 0 as a float; the fallback 1f would show a lost
        // entry.
        Assert.Equal(0x80000000u, BitConverter.SingleToUInt32Bits(store.GetFloat("After", 1f)));
        var aside = Assert.Single(dir.SetAside("prefs.json"));
        // The copy is the whole file as it was, though just one entry was dropped.
        Assert.Equal(text, File.ReadAllText(dir.File(aside)));
        Assert.Contains(dir.Log.Recent, l => l.Level == LogLevel.Warning
            && l.Text.Contains($"prefs.json: dropped the entry \"{key}\"") && l.Text.Contains(reason));

        store.Flush(); // the file on disk no longer holds the bad entry, the copy set aside still does
        Assert.DoesNotContain($"\"{key}\"", File.ReadAllText(dir.Prefs));
    }

    [Fact]
    public void An_entry_that_does_not_read_takes_the_backups_value()
    {
        using var dir = new TempStoreFolder();
        // The file parses as JSON and only one entry fails, so recovery goes entry by entry and
        // does not swap in the whole backup.
        File.WriteAllText(dir.Prefs, """{ "version": 1, "values": { "PlayerLevel": { "int": "five" }, "Money": { "float": 12.5 } } }""");
        File.WriteAllText(dir.Prefs + ".bak", Older);

        var store = dir.OpenPrefs();

        Assert.Equal(4, store.GetInt("PlayerLevel"));
        Assert.Equal(12.5f, store.GetFloat("Money")); // the main file's readable values win over the older backup
        Assert.True(dir.Logged("prefs.json: restored \"PlayerLevel\" from the backup prefs.json.bak"));
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_accepted()
    {
        using var dir = new TempStoreFolder();
        File.WriteAllBytes(dir.Prefs, [0xEF, 0xBB, 0xBF, .. """
            // edited by hand
            { "version": 1, "values": { "Lvl": { "int": 2 }, "Money": { "float": "NaN" }, }, }
            """u8.ToArray()]);
        var store = dir.OpenPrefs();
        Assert.Equal(2, store.GetInt("Lvl"));
        // Opened without GameRules, so NaN is an ordinary value here and leaves no log line.
        Assert.True(float.IsNaN(store.GetFloat("Money")));
        Assert.Empty(dir.Log.Recent);
    }
}
