using System.Diagnostics;
using System.Reflection;

namespace Spotless.Engine.Tests.Storage;

/// <summary>
/// Kills a child process (tests/Spotless.StoreProbe) that writes and flushes the stores in a loop, at a
/// moment chosen by a seeded generator, and checks what it left behind. Each round continues the counter
/// of the round before, so reopening after a kill is exercised too.
/// </summary>
public class StoreCrashTests
{
    private const int Rounds = 12;

    [Fact]
    public void A_process_killed_while_writing_leaves_readable_stores_holding_a_value_it_wrote()
    {
        var rng = new SeededRandom(2026);
        RunRounds(() => new Kill(DelayMs: rng.Range(20, 300)));
    }

    /// <summary>
    /// Kills land right after a flush returned, when the next write has just begun: the moment a store that
    /// truncated its main file, or replaced it before the new bytes were whole, would be caught out.
    /// </summary>
    [Fact]
    public void A_process_killed_right_after_a_write_leaves_that_write_on_disk()
    {
        var rng = new SeededRandom(77);
        RunRounds(() => new Kill(AfterFlushes: rng.Range(1, 40)));
    }

    private readonly record struct Kill(int DelayMs = 0, int AfterFlushes = 0);

    private static void RunRounds(Func<Kill> nextKill)
    {
        using var dir = new TempStoreFolder();
        int previous = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int lastFlushed = RunAndKill(dir.Path, nextKill());
            Assert.True(lastFlushed > previous, $"round {round}: the probe did not continue the stored counter {previous} (printed {lastFlushed})");

            // The lock went with the process.
            Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(dir.Path, out var folderLock, out var problem));
            folderLock!.Dispose();

            var log = new DebugLog();
            var prefs = new FileKeyValueStore(dir.Prefs, log);
            var saves = new FileSaveFileStore(dir.Saves, log);
            int counter = prefs.GetInt("Counter", -1);
            int saved = saves.LoadInt("Counter");

            // A flush that returned is on disk; the one under way when the kill came may or may not be.
            Assert.InRange(counter, lastFlushed, lastFlushed + 1);
            Assert.InRange(saved, counter - 1, counter);
            Assert.Equal(counter * 0.5f, prefs.GetFloat("CounterHalf"));
            Assert.Equal(299 * 0.37f, prefs.GetFloat("Padding299"));
            // The main files themselves were whole: nothing had to be recovered.
            Assert.Empty(log.Recent);
            Assert.Empty(dir.SetAside("prefs.json"));
            previous = counter;
        }
    }

    /// <summary>Starts the probe, waits for its first flush, kills it as asked; returns the last value it reported flushed.</summary>
    private static int RunAndKill(string folder, Kill kill)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProbePath());
        psi.ArgumentList.Add(folder);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var first = p.StandardOutput.ReadLineAsync();
            if (!first.Wait(TimeSpan.FromSeconds(60)) || first.Result is null)
                Assert.Fail($"the probe never flushed: {(p.HasExited ? stderr.Result : "still starting after 60 s")}");
            // While it runs, the folder is taken.
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(folder, out _, out _));
            var lines = new List<string> { first.Result! };
            if (kill.AfterFlushes > 0)
            {
                while (lines.Count < kill.AfterFlushes && p.StandardOutput.ReadLine() is { } line) lines.Add(line);
                if (p.HasExited) Assert.Fail($"the probe stopped by itself: {stderr.Result}");
                p.Kill(); // SIGKILL on Unix: no finalisers, no flushes
                p.WaitForExit();
            }
            else
            {
                var rest = p.StandardOutput.ReadToEndAsync();
                Thread.Sleep(kill.DelayMs);
                if (p.HasExited) Assert.Fail($"the probe stopped by itself: {stderr.Result}");
                p.Kill();
                p.WaitForExit();
                lines.AddRange(rest.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
            // Lines printed after the last one read were flushed too; the kill may have cut the very last one short.
            if (kill.AfterFlushes > 0) lines.AddRange(p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var last = lines.FindLast(l => l.StartsWith("flushed ", StringComparison.Ordinal) && int.TryParse(l["flushed ".Length..], out _))!;
            return int.Parse(last["flushed ".Length..]);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
    }

    private static string ProbePath()
    {
        var path = typeof(StoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreProbePath").Value;
        Assert.True(File.Exists(path), $"the store probe was not built at {path}");
        return path!;
    }

    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
