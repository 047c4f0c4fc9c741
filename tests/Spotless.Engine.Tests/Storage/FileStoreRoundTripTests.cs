/*
 * Writes values through the file-backed stores, then opens second store objects on the same paths
 * and checks that they give back what was written. Each test owns a TempStoreFolder, whose
 * OpenPrefs and OpenSaves hand out the stores and whose Log collects what they report. Tests set
 * values, call Flush and only then reopen, so that the later reads come from the file and not from
 * the first object's memory. Where a test ends by asserting an empty Log.Recent, it also demands
 * that the load raised no complaint.
 */
namespace Spotless.Engine.Tests.Storage;

public class FileStoreRoundTripTests
{
    /// <summary>
    /// The patterns are held as uint because comparing floats would hide differences: 0f equals
    /// -0f, and float.NaN.Equals gives true for a NaN with another payload.
    /// </summary>
    public static TheoryData<uint> FloatBits() => new()
    {
        0x00000000u, // 0
        0x80000000u, // -0
        0x3F800000u, // 1
        0x3DCCCCCDu, // 0.1
        0x3EAAAAABu, // 1/3
        0x00000001u, // smallest subnormal
        0x807FFFFFu, // largest negative subnormal
        0x00800000u, // smallest normal
        0x7F7FFFFFu, // float.MaxValue
        0xFF7FFFFFu, // float.MinValue
        0x7F800000u, // +infinity
        0xFF800000u, // -infinity
        0xFFC00000u, // the runtime's NaN
        0x7FC00001u, // a NaN with a payload
        0x4B3C614Eu, // 12345678
    };

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void Floats_come_back_bit_for_bit_after_reopening(uint bits)
    {
        using var dir = new TempStoreFolder();
        // Reinterprets the bits and does not convert the number: 0x3F800000 becomes 1f, not
        // 1065353216f.
        float value = BitConverter.UInt32BitsToSingle(bits);
        var store = dir.OpenPrefs();
        store.SetFloat("Money", value);
        store.Flush();

        // The fallback 99f is none of the listed values, so a lost key fails in each case, the 0
        // pattern included.
        float back = dir.OpenPrefs().GetFloat("Money", 99f);
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(back));
        Assert.Empty(dir.Log.Recent);
    }

    [Fact]
    public void Many_random_bit_patterns_survive_one_file()
    {
        using var dir = new TempStoreFolder();
        var rng = new SeededRandom(5);
        var store = dir.OpenPrefs();
        var written = new Dictionary<string, uint>();
        for (int i = 0; i < 5000; i++)
        {
            // One pattern in 256 has its eight exponent bits all set, so about 20 of the 5000
            // values are NaN or infinite.
            uint bits = rng.NextUInt();
            written["k" + i] = bits;
            store.SetFloat("k" + i, BitConverter.UInt32BitsToSingle(bits));
        }
        store.Flush();

        var back = dir.OpenPrefs();
        // Compared and reported in hex, since two NaNs with different payloads would print alike.
        foreach (var (key, bits) in written)
            Assert.True(bits == BitConverter.SingleToUInt32Bits(back.GetFloat(key)), $"{key}: wrote {bits:x8}, read {BitConverter.SingleToUInt32Bits(back.GetFloat(key)):x8}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Ints_come_back_in_both_stores(int value)
    {
        using var dir = new TempStoreFolder();
        var prefs = dir.OpenPrefs();
        var saves = dir.OpenSaves();
        prefs.SetInt("PlayerLevel", value);
        saves.SaveInt("SelectedHoseCount", value);
        prefs.Flush();
        saves.Flush();

        // 12345 is not a tested value, so a key that went missing can't pass as a match.
        Assert.Equal(value, dir.OpenPrefs().GetInt("PlayerLevel", 12345));
        Assert.Equal(value, dir.OpenSaves().LoadInt("SelectedHoseCount"));
    }

    [Fact]
    public void A_read_of_the_other_type_gives_the_fallback_but_the_key_exists()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        store.SetInt("Policy", 1);
        store.SetFloat("Money", 2.5f);
        store.Flush();
        store = dir.OpenPrefs();

        // The fallbacks differ from the stored 1 and 2.5 and from either one converted, so a store
        // that quietly converted between types would fail.
        Assert.Equal(-7f, store.GetFloat("Policy", -7f));
        Assert.Equal(-7, store.GetInt("Money", -7));
        Assert.True(store.HasKey("Policy") && store.HasKey("Money"));
        Assert.False(store.HasKey("policy")); // keys are case-sensitive
        Assert.Equal(0, store.GetInt("Absent"));
        Assert.Equal(0f, store.GetFloat("Absent"));
    }

    [Fact]
    public void A_write_of_the_other_type_replaces_the_value_and_its_type()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        store.SetInt("Money", 3);
        store.SetFloat("Money", 4.5f);
        store.Flush();
        store = dir.OpenPrefs();
        // A key holds one value of one type: after the float write the int 3 is gone, and GetInt
        // gives its default 0, neither 3 nor 4.
        Assert.Equal(4.5f, store.GetFloat("Money"));
        Assert.Equal(0, store.GetInt("Money"));
    }

    [Fact]
    public void Unknown_fields_and_foreign_entries_are_written_back_untouched()
    {
        using var dir = new TempStoreFolder();
        File.WriteAllText(dir.Prefs, """
            {
              "version": 1,
              "note": { "by": "a later version", "list": [1, 2, 3] },
              "values": { "Old": { "int": 7 } }
            }
            """);
        File.WriteAllText(dir.Saves, """{ "version": 1, "values": { "Ratio": { "float": 0.25 }, "A": { "int": 2 } } }""");
        var prefs = dir.OpenPrefs();
        var saves = dir.OpenSaves();
        // One new key in each store makes Flush rewrite both files. With nothing changed, the
        // foreign text could survive just because nothing was written.
        prefs.SetInt("New", 1);
        saves.SaveInt("B", 3);
        prefs.Flush();
        saves.Flush();

        var text = File.ReadAllText(dir.Prefs);
        Assert.Contains("\"a later version\"", text);
        Assert.Equal(7, dir.OpenPrefs().GetInt("Old"));
        var saves2 = dir.OpenSaves();
        Assert.True(saves2.KeyExists("Ratio"));
        // Reading the float as an int gives 0, so only the raw file text can show that 0.25 was
        // kept.
        Assert.Equal(0, saves2.LoadInt("Ratio"));
        Assert.Contains("0.25", File.ReadAllText(dir.Saves));
        Assert.Equal((2, 3), (saves2.LoadInt("A"), saves2.LoadInt("B")));
        Assert.Empty(dir.Log.Recent);
    }

    [Fact]
    public void Keys_with_quotes_slashes_and_other_scripts_survive()
    {
        using var dir = new TempStoreFolder();
        string[] keys = ["a\"b", "back\\slash", "Münze", "日本", "tab\there", "", "Shoes 1Pressed"];
        var store = dir.OpenSaves();
        // Values start at 1 and differ per key, so two keys folded into one, or a 0 read back,
        // would show.
        for (int i = 0; i < keys.Length; i++) store.SaveInt(keys[i], i + 1);
        store.Flush();
        var back = dir.OpenSaves();
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, back.LoadInt(keys[i]));
    }

    [Fact]
    public void Open_files_creates_the_folder_and_both_stores()
    {
        using var dir = new TempStoreFolder();
        var folder = Path.Combine(dir.Path, "nested", "Spotless");
        var set = StoreSet.OpenFiles(folder, dir.Log);
        set.Prefs.SetInt("LevelCount", 4);
        set.Saves.SaveInt("SelectedTankerCount", 2);
        set.Flush();

        var again = StoreSet.OpenFiles(folder, dir.Log);
        Assert.Equal(4, again.Prefs.GetInt("LevelCount"));
        Assert.Equal(2, again.Saves.LoadInt("SelectedTankerCount"));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")) && File.Exists(Path.Combine(folder, "save.json")));
    }
}
