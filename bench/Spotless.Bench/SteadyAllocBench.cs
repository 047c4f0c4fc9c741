using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// Managed bytes of steady play: every level of the build list played by the autopilot for a fixed number
/// of frames (sales and upgrades included), headless. Frames within two seconds after a level load are not
/// steady and are left out; the rest report bytes per frame, how many frames allocated and the largest.
/// <c>--level N</c> plays only level N; <c>--frames</c> also lists every steady frame that allocated (frame,
/// game time, bytes), to line up with a trace of the same run.
/// </summary>
internal sealed class SteadyAllocBench : IBenchmark
{
    private const float Dt = 1f / 60f;
    private const int Frames = 5000, Settle = 120;

    public string Name => "steady";
    public string Description => "bytes per steady frame over 5,000 autopilot frames of every level (headless)";

    public void Run()
    {
        var library = new ContentLibrary(null, [typeof(Spotless.Game.Flow.GameManager).Assembly]);
        int levels = library.SceneCount;
        var args = Environment.GetCommandLineArgs();
        int only = Array.IndexOf(args, "--level") is int at && at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) ? n : -1;
        bool listFrames = args.Contains("--frames");
        for (int level = 0; level < levels; level++)
        {
            if (only >= 0 && level != only) continue;
            using var host = new GameHost(library, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
            host.World.Services.Set(new LaunchSettings { autopilot = true, fixedStep = true });
            host.LoadScene(level);
            Spotless.Game.Autopilot.Autopilot.Attach();
            long total = 0, max = 0;
            int steady = 0, allocating = 0, sinceLoad = 0, loads = 0;
            var scene = host.World.Scenes.ActiveScene;
            for (int i = 0; i < Frames + Settle; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.Tick(Dt);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (host.World.Scenes.ActiveScene != scene) { scene = host.World.Scenes.ActiveScene; sinceLoad = 0; loads++; continue; }
                if (++sinceLoad <= Settle) continue;
                steady++;
                total += b;
                if (b > 0) allocating++;
                if (b > 0 && listFrames) Console.WriteLine($"    frame {i}, {host.World.Time.timeAsDouble:F2} s: {b} B");
                max = Math.Max(max, b);
            }
            Console.WriteLine($"  level {level} ({library.GetSceneName(level)}): {total / (double)Math.Max(1, steady):F1} bytes per steady frame, " +
                $"{allocating} of {steady} frames allocate, largest {max} B, {loads} level loads on the way");
        }
    }
}
