namespace Spotless.Engine.Tests.Storage;

public class StoreRecoveryTests
{
    private const string Good = """{ "version": 1, "values": { "PlayerLevel": { "int": 5 }, "Money": { "float": 12.5 } } }""";
    private const string Older = """{ "version": 1, "values": { "PlayerLevel": { "int": 4 }, "Money": { "float": 3 } } }""";

    /// <summary>Damaged main files, each with a word the log line must contain.</summary>
    public static TheoryData<string, byte[], string> DamagedFiles() => new()
    {
        { "garbage", "this is not json"u8.ToArray(), "not valid JSON" },
        { "truncated", System.Text.Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]), "not valid JSON" },
        { "zero-filled", new byte[4096], "only zero bytes" },
        { "empty", [], "is empty" },
        { "top level array", "[1, 2]"u8.ToArray(), "top level is an array" },
        { "values is a string", """{ "values": "PlayerLevel=5" }"""u8.ToArray(), "\"values\" is a string" },
        { "values is null", """{ "values": null }"""u8.ToArray(), "\"values\" is null" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_backup_used(string name, byte[] bytes, string reason)
    {
        using var dir = new TempStoreFolder();
        File.WriteAllBytes(dir.Prefs, bytes);
        File.WriteAllText(dir.Prefs + ".bak", Older);

        var store = dir.OpenPrefs();

        Assert.Equal(4, store.GetInt("PlayerLevel"));
        Assert.Equal(3f, store.GetFloat("Money"));
        var aside = Assert.Single(dir.SetAside("prefs.json"));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(aside)));
        Assert.Contains(dir.Log.Recent, l => l.Level == LogLevel.Error && l.Text.StartsWith("prefs.json: ") && l.Text.Contains(reason) && l.Text.Contains(aside));
        Assert.True(dir.Logged("restored 2 values from the backup prefs.json.bak"), name);

        // The restored values are written back to the main file soon, without waiting for a game write.
        store.Tick(0);
        store.Tick(1);
        Assert.Equal(4, new FileKeyValueStore(dir.Prefs, new DebugLog()).GetInt("PlayerLevel"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_without_a_backup_gives_an_empty_store(string name, byte[] bytes, string reason)
    {
        using var dir = new TempStoreFolder();
        File.WriteAllBytes(dir.Saves, bytes);

        var store = dir.OpenSaves();

        Assert.False(store.KeyExists("PlayerLevel"), name);
        Assert.Single(dir.SetAside("save.json"));
        Assert.True(dir.Logged(reason));
        Assert.True(dir.Logged("save.json: no backup to restore; the store starts empty"));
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
        Assert.True(dir.Logged("prefs.json.bak: is not valid JSON"));
        Assert.True(dir.Logged("the backup was set aside"));
    }

    [Fact]
    public void A_missing_main_file_is_restored_from_the_backup()
    {
        using var dir = new TempStoreFolder();
        File.WriteAllText(dir.Prefs + ".bak", Older);
        var store = dir.OpenPrefs();
        Assert.Equal(4, store.GetInt("PlayerLevel"));
        Assert.True(dir.Logged("prefs.json: missing; restored 2 values from the backup prefs.json.bak"));
        Assert.Empty(dir.SetAside("prefs.json"));
    }

    [Fact]
    public void A_fresh_install_opens_empty_and_quietly()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        Assert.False(store.HasKey("PlayerLevel"));
        Assert.False(store.IsDirty);
        Assert.Empty(dir.Log.Recent);
    }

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
        var text = $$"""{ "values": { "Before": { "int": 1 }, {{entry}}, "After": { "float": -0.0 } } }""";
        File.WriteAllText(dir.Prefs, text);

        var store = dir.OpenPrefs();

        var key = entry[1..entry.IndexOf('"', 1)];
        Assert.False(store.HasKey(key));
        Assert.Equal(1, store.GetInt("Before"));
        Assert.Equal(0x80000000u, BitConverter.SingleToUInt32Bits(store.GetFloat("After", 1f)));
        var aside = Assert.Single(dir.SetAside("prefs.json"));
        Assert.Equal(text, File.ReadAllText(dir.File(aside)));
        Assert.Contains(dir.Log.Recent, l => l.Level == LogLevel.Warning
            && l.Text.Contains($"prefs.json: dropped the entry \"{key}\"") && l.Text.Contains(reason));

        store.Flush(); // the file on disk no longer holds the bad entry, the copy set aside still does
        Assert.DoesNotContain($"\"{key}\"", File.ReadAllText(dir.Prefs));
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_accepted()
    {
        using var dir = new TempStoreFolder();
        File.WriteAllBytes(dir.Prefs, [0xEF, 0xBB, 0xBF, .. """
            // edited by hand
            { "values": { "Lvl": { "int": 2 }, "Money": { "float": "NaN" }, }, }
            """u8.ToArray()]);
        var store = dir.OpenPrefs();
        Assert.Equal(2, store.GetInt("Lvl"));
        Assert.True(float.IsNaN(store.GetFloat("Money")));
        Assert.Empty(dir.Log.Recent);
    }
}
