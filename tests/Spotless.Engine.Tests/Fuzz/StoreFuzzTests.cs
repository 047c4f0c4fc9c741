using CsCheck;
using Spotless.Engine.Tests.Storage;
using Xunit.Abstractions;

namespace Spotless.Engine.Tests.Fuzz;

/// <summary>
/// Damaged store files by the thousand: whatever the main file holds, opening never throws, the backup is
/// used when the main file is refused, nothing that was on disk is lost, and what the store then writes is
/// read back cleanly.
/// </summary>
public class StoreFuzzTests(ITestOutputHelper output)
{
    private const string Main = """
        { "version": 1, "note": { "by": "hand" },
          "values": { "PlayerLevel": { "int": 5 }, "Money": { "float": 12.5 }, "Odd \"key\"": { "float": "NaN:7fc00001" }, "Neg": { "float": -0.0 } } }
        """;
    private const string Backup = """{ "version": 1, "values": { "PlayerLevel": { "int": 4 }, "Money": { "float": 3 } } }""";
    private static readonly StoreRules Rules = new() { FiniteFloats = true };

    private readonly record struct Case(byte[] MainBytes, int BackupKind, byte[] BackupBytes, bool WithRules);

    [Fact]
    public void Any_damage_to_the_files_is_recovered_without_an_exception_and_without_losing_bytes()
    {
        var gen = Gen.Select(Mutation.Of(Main, Backup, "{}", """{ "version": 1, "values": {} }"""), Gen.Int[0, 2], Mutation.Of(Backup), Gen.Bool)
            .Select((m, k, b, r) => new Case(m, k, b, r));
        var (cases, took) = FuzzBudget.Run(gen, Check, cases: 3000,
            print: c => $"main: {Mutation.Show(c.MainBytes)}\nbackup kind {c.BackupKind}: {Mutation.Show(c.BackupBytes)}\nrules: {c.WithRules}");
        output.WriteLine($"store fuzz: {cases} cases in {took.TotalSeconds:0.0} s");
    }

    private static void Check(Case c)
    {
        using var dir = new TempStoreFolder();
        File.WriteAllBytes(dir.Prefs, c.MainBytes);
        byte[]? backup = c.BackupKind switch { 1 => System.Text.Encoding.UTF8.GetBytes(Backup), 2 => c.BackupBytes, _ => null };
        if (backup is not null) File.WriteAllBytes(dir.Prefs + ".bak", backup);
        var log = new DebugLog();

        var store = new FileKeyValueStore(dir.Prefs, log, c.WithRules ? Rules : null);

        // Nothing that was on disk is gone: each file's bytes are still under its name or in a copy set aside.
        var onDisk = Directory.GetFiles(dir.Path).Select(File.ReadAllBytes).ToList();
        Assert.Contains(onDisk, b => b.AsSpan().SequenceEqual(c.MainBytes));
        if (backup is not null) Assert.Contains(onDisk, b => b.AsSpan().SequenceEqual(backup));
        // A good backup is never passed over for an empty store, nor for an entry that does not read.
        if (c.BackupKind == 1)
        {
            Assert.True(store.HasKey("PlayerLevel") || store.HasKey("Money") || store.Document.Values.Count > 0, "the store came up empty beside a good backup");
            foreach (var l in log.Recent.Where(l => l.Text.Contains("dropped the entry \"PlayerLevel\"")))
                Assert.Equal(4, store.GetInt("PlayerLevel"));
        }
        // Whatever happened was said, naming the file.
        if (dir.SetAside("prefs.json").Length > 0 || dir.SetAside("prefs.json.bak").Length > 0)
            Assert.Contains(log.Recent, l => l.Text.StartsWith("prefs.json", StringComparison.Ordinal));

        // What the store writes reads back as it is, with nothing to recover.
        store.SetInt("Fuzz", 1);
        store.Flush();
        var again = new DebugLog();
        var reopened = new FileKeyValueStore(dir.Prefs, again, c.WithRules ? Rules : null);
        Assert.Equal(1, reopened.GetInt("Fuzz"));
        Assert.Empty(again.Recent);
        Assert.Equal(store.GetInt("PlayerLevel", -1), reopened.GetInt("PlayerLevel", -1));
        Assert.Equal(BitConverter.SingleToInt32Bits(store.GetFloat("Money", -1)), BitConverter.SingleToInt32Bits(reopened.GetFloat("Money", -1)));
    }
}
