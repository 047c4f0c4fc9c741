/*
 * Checks when the key-value store writes to disk, and what it does when writing fails. Setting a
 * value changes memory at once and marks the store dirty; Tick receives the current time in
 * seconds and writes after a 0.5 s delay, while Flush writes immediately. Tests compare the live
 * store with the file through OnDisk, and the last one drives the same path from GameHost.
 */
namespace Spotless.Engine.Tests.Storage;

public class DelayedFlushTests
{
    /// <summary>
    /// Opens a second store on the file, so the answer comes from disk and not from the live
    /// store's memory. A missing file and a missing key both give -1.
    /// </summary>
    private static int OnDisk(TempStoreFolder dir, string key)
        => File.Exists(dir.Prefs) ? new FileKeyValueStore(dir.Prefs, new DebugLog()).GetInt(key, -1) : -1;

    [Fact]
    public void A_write_reaches_the_disk_once_the_delay_has_passed_and_not_before()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        store.SetInt("Lvl", 1);
        // The first tick after the write starts the delay, so it ends at 10.5.
        store.Tick(10.0);
        store.Tick(10.49);
        Assert.Equal(-1, OnDisk(dir, "Lvl"));
        Assert.Equal(1, store.GetInt("Lvl")); // memory has it at once
        store.Tick(10.5);
        Assert.Equal(1, OnDisk(dir, "Lvl"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Flush_writes_at_once()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        store.SetInt("Lvl", 2);
        store.Flush();
        Assert.Equal(2, OnDisk(dir, "Lvl"));
    }

    [Fact]
    public void A_value_changed_every_frame_is_still_written_within_the_delay()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        double t = 0;
        int frame = 0;
        // Runs just past the delay at 60 frames a second. The delay must count from the first
        // unsaved change; if each new value restarted it, nothing would be on disk and OnDisk
        // would give -1.
        while (t < 0.52)
        {
            store.SetInt("Money", ++frame);
            store.Tick(t);
            t += 1.0 / 60;
        }
        Assert.InRange(OnDisk(dir, "Money"), 1, frame);
    }

    [Fact]
    public void Rewriting_an_unchanged_value_does_not_mark_the_store_dirty()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        store.SetFloat("Money", 5f);
        store.Flush();
        store.SetFloat("Money", 5f);
        Assert.False(store.IsDirty);
        store.SetFloat("Money", -0f);
        store.SetFloat("Money", 0f); // 0 and -0 are different values to the store
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void The_previous_file_is_kept_as_the_backup()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        store.SetInt("PlayerLevel", 1);
        store.Flush();
        store.SetInt("PlayerLevel", 2);
        store.Flush();
        // The backup is a complete store file of its own, holding the state before the last flush.
        Assert.Equal(1, new FileKeyValueStore(dir.Prefs + ".bak", new DebugLog()).GetInt("PlayerLevel"));
        Assert.Equal(2, OnDisk(dir, "PlayerLevel"));
        Assert.False(File.Exists(dir.Prefs + ".tmp"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_logs_once_and_succeeds_later()
    {
        using var dir = new TempStoreFolder();
        var store = dir.OpenPrefs();
        Directory.CreateDirectory(dir.Prefs + ".tmp"); // the temporary file cannot be created while this is a folder
        store.SetInt("Money", 9);
        store.Flush();
        // Ticks retry the failed write, yet the log must still hold a single error for it.
        store.Tick(0);
        store.Tick(1);
        store.Tick(2);
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("Money"));
        Assert.Single(dir.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("prefs.json: could not write"));

        Directory.Delete(dir.Prefs + ".tmp");
        // No new value is set: the store stayed dirty, so the next tick writes it and logs the
        // recovery.
        store.Tick(3);
        Assert.Equal(9, OnDisk(dir, "Money"));
        Assert.True(dir.Logged("prefs.json: written again"));
    }

    [Fact]
    public void The_host_writes_through_the_facades_after_the_delay_and_on_quit()
    {
        using var dir = new TempStoreFolder();
        // Variables declared with using are disposed in reverse order, so the host goes before the
        // folder its stores write to.
        using var host = new GameHost(stores: StoreSet.OpenFiles(dir.Path, dir.Log));
        Prefs.SetInt("PlayerLevel", 3);
        SaveFile.SaveInt("SelectedShoesCount", 2);
        host.Tick(0.1f);
        Assert.Equal(-1, OnDisk(dir, "PlayerLevel"));
        host.RunFor(0.6f);
        Assert.Equal(3, OnDisk(dir, "PlayerLevel"));
        Assert.Equal(2, new FileSaveFileStore(dir.Saves, new DebugLog()).LoadInt("SelectedShoesCount"));

        Prefs.SetInt("PlayerLevel", 4);
        // The using declaration disposes the host again at the end of the method, so Dispose must
        // tolerate a second call.
        host.Dispose(); // quitting flushes without waiting for the delay
        Assert.Equal(4, OnDisk(dir, "PlayerLevel"));
    }
}
