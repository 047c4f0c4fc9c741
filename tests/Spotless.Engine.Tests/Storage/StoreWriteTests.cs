/*
 * Checks how the file-backed stores save and what they do when saving fails. A WatchedDisk handed
 * to a store notes each operation, throws if told to, and otherwise runs the real one, so tests
 * can check both the order of calls and the real files. After a fault the value stays in memory,
 * IsDirty and SaveProblem report the state, and a later Flush or Tick tries again. Further tests
 * cover folders standing in the way, memory allocated per write and refused floats.
 */
namespace Spotless.Engine.Tests.Storage;

/// <summary>
/// The write path seen through the file layer: which operations run in which order, and what is left on
/// disk when any one of them fails.
/// </summary>
public class StoreWriteTests
{
    /// <summary>Records every file operation and throws at the one named in <see cref="FailAt"/>.</summary>
    private sealed class WatchedDisk : StoreDisk
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Matched as a prefix of the call text, so "sync prefs" faults the file sync but not "sync
        /// folder". Null lets every call through.
        /// </summary>
        public string? FailAt;
        public Func<Exception> Error = () => new IOException("injected fault");

        private void Step(string call)
        {
            // Recorded before the throw, so failed attempts are counted too; the retry test
            // depends on that.
            Calls.Add(call);
            if (FailAt is not null && call.StartsWith(FailAt, StringComparison.Ordinal)) throw Error();
        }

        private static string N(string path) => Path.GetFileName(path);

        public override StoreFile CreateNew(string path)
        {
            Step("create " + N(path));
            return base.CreateNew(path);
        }

        public override void Write(StoreFile file, ReadOnlySpan<byte> bytes)
        {
            // A disk that fills up half way: part of the bytes land, then the write fails.
            if (FailAt == "write") base.Write(file, bytes[..(bytes.Length / 2)]);
            // Throws when FailAt is "write", so the full write below never follows the half that
            // already landed.
            Step("write " + N(file.Name));
            base.Write(file, bytes);
        }

        public override void Sync(StoreFile file)
        {
            Step("sync " + N(file.Name));
            base.Sync(file);
        }

        public override void Replace(string source, string target, string backup)
        {
            // A "replace" fault needs a main file to exist already, since a first save goes
            // through Move.
            Step($"replace {N(target)} by {N(source)} keeping {N(backup)}");
            base.Replace(source, target, backup);
        }

        public override void Move(string source, string target)
        {
            Step($"move {N(source)} to {N(target)}");
            base.Move(source, target);
        }

        public override void SyncFolder(string folder)
        {
            Step("sync folder");
            base.SyncFolder(folder);
        }
    }

    [Fact]
    public void A_write_goes_to_a_temporary_file_reaches_the_disk_and_only_then_replaces_the_main_file()
    {
        using var dir = new TempStoreFolder();
        var disk = new WatchedDisk();
        var store = new FileKeyValueStore(dir.Prefs, dir.Log, null, disk);

        store.SetInt("Lvl", 1);
        store.Flush();
        store.SetInt("Lvl", 2);
        store.Flush();

        // The first save finds no main file and moves the new one into place; the second replaces
        // it and keeps the old one as .bak. The file is synced before it takes the main name, so
        // that name never points to bytes still in flight, and the folder is synced last so that
        // the rename itself lasts.
        Assert.Equal(
        [
            "create prefs.json.tmp", "write prefs.json.tmp", "sync prefs.json.tmp", "move prefs.json.tmp to prefs.json", "sync folder",
            "create prefs.json.tmp", "write prefs.json.tmp", "sync prefs.json.tmp", "replace prefs.json by prefs.json.tmp keeping prefs.json.bak", "sync folder",
        ], disk.Calls);
        Assert.Equal(2, dir.OpenPrefs().GetInt("Lvl"));
        Assert.Equal(1, new FileKeyValueStore(dir.Prefs + ".bak", new DebugLog()).GetInt("Lvl"));
    }

    /// <summary>
    /// "sync folder" is not listed because it comes after the replacement, when the main file has
    /// already changed.
    /// </summary>
    public static TheoryData<string> Steps() => new() { "create", "write", "sync prefs", "replace" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_fault_at_any_step_leaves_the_main_file_and_its_backup_as_they_were(string step)
    {
        using var dir = new TempStoreFolder();
        var disk = new WatchedDisk();
        var store = new FileKeyValueStore(dir.Prefs, dir.Log, null, disk);
        store.SetInt("Lvl", 1);
        store.Flush();
        // A second save is needed so that a backup exists: the main file now holds 2 and the
        // backup 1.
        store.SetInt("Lvl", 2);
        store.Flush();
        byte[] main = File.ReadAllBytes(dir.Prefs), backup = File.ReadAllBytes(dir.Prefs + ".bak");

        disk.FailAt = step;
        store.SetInt("Lvl", 3);
        store.Flush();

        Assert.Equal(main, File.ReadAllBytes(dir.Prefs));
        Assert.Equal(backup, File.ReadAllBytes(dir.Prefs + ".bak"));
        Assert.True(store.IsDirty);
        Assert.NotNull(store.SaveProblem);
        // A fresh log, since dir.Log already holds the failed save.
        var reopened = new DebugLog();
        Assert.Equal(2, new FileKeyValueStore(dir.Prefs, reopened).GetInt("Lvl"));
        Assert.Empty(reopened.Recent);

        // The fault clears: the next try writes what memory kept.
        disk.FailAt = null;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(3, dir.OpenPrefs().GetInt("Lvl"));
        Assert.True(dir.Logged("prefs.json: written again after an earlier failure"));
    }

    public static TheoryData<string, string> Problems() => new()
    {
        { "read-only", "{0} is read-only" },
        { "read-only file system", "{0} is read-only" },
        { "disk full", "{0} is full" },
    };

    /// <summary>
    /// The read-only file system case differs from other IOExceptions only in its message. Disk
    /// full also carries the platform's code as HResult: 0x80070070 on Windows, which needs
    /// unchecked because it exceeds int.MaxValue, and errno 28 elsewhere.
    /// </summary>
    private static Exception Fault(string kind) => kind switch
    {
        "read-only" => new UnauthorizedAccessException("Access to the path is denied."),
        "read-only file system" => new IOException("Read-only file system : '/x/prefs.json.tmp'"),
        _ => new IOException("No space left on device : '/x/prefs.json.tmp'", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28),
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void Saving_that_keeps_failing_says_why_once_and_keeps_retrying(string kind, string expected)
    {
        using var dir = new TempStoreFolder();
        var disk = new WatchedDisk { FailAt = "create", Error = () => Fault(kind) };
        var stores = new StoreSet(new FileKeyValueStore(dir.Prefs, dir.Log, null, disk), new MemorySaveFileStore());

        stores.Prefs.SetInt("Lvl", 1);
        // 600 frames at 60 a second run from 0 to about 9.98 s, so a try each half second gives
        // about 20.
        for (int frame = 0; frame < 600; frame++) stores.Tick(frame / 60.0); // ten seconds of play

        Assert.Equal(string.Format(null, expected, dir.Path), stores.SaveProblem);
        Assert.True(stores.HasUnsavedChanges);
        // Retried about every half second, told in the log once.
        Assert.InRange(disk.Calls.Count(c => c.StartsWith("create", StringComparison.Ordinal)), 9, 21);
        Assert.Single(dir.Log.Recent, l => l.Level == LogLevel.Error);

        disk.FailAt = null;
        // More than a second after the last frame, so a retry is due and a single Tick must write.
        stores.Tick(11);
        Assert.Null(stores.SaveProblem);
        Assert.False(stores.HasUnsavedChanges);
        Assert.Equal(1, dir.OpenPrefs().GetInt("Lvl"));
    }

    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    public void A_folder_where_the_backup_or_the_temporary_file_goes_is_moved_aside(string name)
    {
        using var dir = new TempStoreFolder();
        File.WriteAllText(dir.Prefs, """{ "version": 1, "values": { "Lvl": { "int": 4 } } }""");
        // The subfolder makes the folder non-empty, so a plain non-recursive delete could not
        // clear the path.
        Directory.CreateDirectory(Path.Combine(dir.File(name), "inside"));

        var store = dir.OpenPrefs();
        store.SetInt("Lvl", 5);
        store.Flush();

        Assert.Null(store.SaveProblem);
        Assert.Equal(5, dir.OpenPrefs().GetInt("Lvl"));
        Assert.Single(dir.SetAside(name));
        Assert.True(dir.Logged($"{name}: a folder stood where the store writes its file"));
    }

    [Fact]
    public void Writing_a_changed_value_allocates_nothing_outside_windows()
    {
        // Money changes all through play and the store writes it twice a second; on Windows the write keeps
        // its file stream.
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        for (int i = 0; i < 3; i++) { store.SetInt("Money", i); store.Flush(); } // the file, its backup and the writer's buffer

        // The fewest bytes of three rounds: a collection elsewhere in a parallel run can empty the runtime's
        // shared buffer pools mid-round, and refilling them is not the store's doing.
        long used = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counts this thread only, so tests running in parallel add nothing to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Each step changes the value, also from 500 back to 100 between rounds. The last two
            // writes are 400 and 500, which the backup and the main file must hold afterwards.
            for (int i = 1; i <= 5; i++) { store.SetInt("Money", 100 * i); store.Flush(); }
            used = Math.Min(used, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Null(store.SaveProblem);
        Assert.Equal(500, dir.OpenPrefs().GetInt("Money"));
        Assert.Equal(400, new FileKeyValueStore(dir.File("prefs.json.bak"), dir.Log).GetInt("Money"));
        // On Windows the rounds still run, but only their stored values are checked.
        if (!OperatingSystem.IsWindows()) Assert.Equal(0, used);
    }

    [Fact]
    public void A_non_finite_float_is_refused_when_the_rules_ask_for_finite_numbers()
    {
        using var dir = new TempStoreFolder();
        var store = new FileKeyValueStore(dir.Prefs, dir.Log, new StoreRules { FiniteFloats = true });
        // A finite value goes in first, to show that a refused write leaves the old value in
        // place.
        store.SetFloat("Money", 12f);
        store.SetFloat("Money", float.NaN);
        store.SetFloat("Money", float.PositiveInfinity);
        Assert.Equal(12f, store.GetFloat("Money"));
        // Each refusal logs its own line, one for NaN and one for infinity.
        Assert.Equal(2, dir.Log.Recent.Count(l => l.Text.Contains("refused to store \"Money\"")));
    }
}
