using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spotless.Desktop.Rendering;
using Spotless.Desktop.Ui;
using Spotless.Engine;
using Spotless.Game.Hud;

namespace Spotless.ViewBench;

/// <summary>
/// Plays every level in a real window at a fixed step and holds the camera in each of the rig's views for a
/// fixed number of frames, then prints per view: CPU milliseconds per frame (user + system time of the whole
/// process, the rasteriser's threads included, divided by frames), median and 95th-percentile frame time,
/// triangles drawn and managed bytes allocated per frame. The game runs as it would (the autopilot plays,
/// the HUD is drawn); only the camera pose is set from the view just before each frame is drawn, and put
/// back afterwards, so the game's own camera logic is untouched. Also measures the first frame of each
/// level and, with --loads, memory after repeated level loads.
/// </summary>
internal static class Program
{
    private const float Step = 1f / 60f;

    private static readonly (string name, string? parameter)[] AllViews =
    [
        ("play", null), ("sale", "SellCar"), ("upgrade", "Upgrade"), ("store", "Stock"), ("cleaner", "Cleaner"),
        ("overview", "CompletedTutorial"), ("paused", null),
    ];

    private static int Main(string[] args)
    {
        var o = Options.Parse(args);
        if (o is null) return 2;
        string data = Directory.CreateTempSubdirectory("spotless-views-").FullName;
        try { return Run(o, data); }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    private static int Run(Options o, string dataDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(o.width, o.height, "Spotless views");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("views: no window (run under xvfb-run)"); return 1; }
        Raylib.SetTargetFPS(0);

        var library = new ContentLibrary(o.content, [typeof(Spotless.Game.Flow.GameManager).Assembly]);
        using var host = new GameHost(library);
        var world = host.World;
        world.Stores = StoreSet.OpenFiles(dataDir, world.Log);
        library.Configure(world);
        world.Services.Set(new LaunchSettings { autopilot = !o.still, fixedStep = true });
        // A returning player: the consent panel, which would cover the screen until answered, is already answered.
        world.MakeCurrent();
        Prefs.SetInt("Policy", 1);
        foreach (var (key, value) in o.settings) RenderSettingsHook.Apply(world, key, value);

        var renderer = new SceneRenderer();
        RenderSettingsHook.ApplyToRenderer(world, renderer);
        var ui = new UiPainter(library.Root);
        RenderSettingsHook.PrepareOnLoad(world, renderer, ui);
        var captures = CaptureHook.Install(world, renderer, ui);
        Pose? pose = null;
        string? shot = null;
        var passes = o.passes ? new PassTimes() : null;
        if (passes is not null) PassTimes.Hook(renderer, passes);
        else if (o.alloc) PassTimes.Hook(renderer, Phases.PassDone);
        // A build whose UI can hide the scene (a kept full-window backdrop) leaves it undrawn as the game does;
        // an earlier build has no such calls and always draws it.
        var hidesScene = typeof(UiPainter).GetMethod("HidesScene")?.CreateDelegate<Func<GameWorld, bool>>(ui);
        var skipScene = renderer.GetType().GetMethod("SkipFrame")?.CreateDelegate<Action>(renderer);
        if (skipScene is null) hidesScene = null;
        host.Render = w =>
        {
            Phases.Mark(0);
            Raylib.BeginDrawing();
            captures?.Invoke(w, renderer);
            var restore = pose is { } p ? p.Apply(w) : default;
            passes?.Mark("start");
            if (hidesScene is not null && hidesScene(w)) skipScene!();
            else renderer.Draw(w);
            Phases.Mark(1);
            ui.Draw(w);
            passes?.Mark("ui");
            Phases.Mark(2);
            if (shot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
                shot = null;
            }
            if (pose is not null) restore.Undo();
            Raylib.EndDrawing();
            passes?.Mark("present");
            Phases.Mark(3);
        };

        var ci = CultureInfo.InvariantCulture;
        int levels = world.Content.SceneCount;
        var chosen = o.levels ?? Enumerable.Range(0, levels).ToList();
        Console.WriteLine(string.Create(ci, $"views: {o.width}x{o.height}, {o.frames} frames per view after {o.warmup} warm-up, autopilot {(o.still ? "off" : "on")}, {Environment.ProcessorCount} cores"));
        Console.WriteLine($"{"level",-5} {"view",-9} {"cpu ms/f",9} {"median",8} {"p95",8} {"tris",8} {"B/frame",8}");
        long warm0 = Stopwatch.GetTimestamp();
        RenderSettingsHook.WarmUpPhysics(); // as the desktop does before its first level, where this build can
        double physicsWarmMs = Stopwatch.GetElapsedTime(warm0).TotalMilliseconds;
        double gameWarmMs = RenderSettingsHook.WarmUpGame(library, chosen.Count > 0 ? Math.Clamp(chosen[0], 0, Math.Max(0, levels - 1)) : 0, world);
        Console.WriteLine(string.Create(ci, $"warmup physics_ms={physicsWarmMs:F1} game_ms={gameWarmMs:F1}"));
        bool attached = false;
        var times = new double[o.frames];
        foreach (int level in chosen)
        {
            if (level < 0 || level >= levels) { Console.Error.WriteLine($"views: no level {level}"); return 2; }
            var (loadMs, firstMs) = Load(host, level);
            if (!attached && !o.still) { Spotless.Game.Autopilot.Autopilot.Attach(); attached = true; }
            float ownFov = world.Rendering.mainCamera.Alive() ? world.Rendering.mainCamera.fieldOfView : 50f;
            Console.WriteLine(string.Create(ci, $"first level={level} load_ms={loadMs:F1} first_frame_ms={firstMs:F1} {Phases.Describe(firstMs)}"));
            if (o.opening > 1) Opening(host, level, o.opening);
            foreach (var (name, parameter) in AllViews)
            {
                if (o.views is not null && !o.views.Contains(name)) continue;
                if (world.Scenes.ActiveIndex != level) Load(host, level); // the autopilot finished it: play it again
                var rig = Objects.FindFirst<CameraViews>();
                if (!rig.Alive()) break;
                var view = parameter is null ? rig.gameView : rig.views.Find(v => v.parameter == parameter);
                if (view is null) continue;
                pose = new Pose(rig, view, ownFov);
                // The pause panel over the in-play view: the clock stopped, the frosted backdrop behind the panel.
                var pause = name == "paused" ? Objects.FindFirst<Spotless.Game.Hud.PauseMenu>() : null;
                if (name == "paused" && !pause.Alive()) continue;
                pause?.Pause();
                for (int i = 0; i < o.warmup; i++) host.Tick(Step);
                var trisSum = 0L;
                // Set up before the count starts: the first view's zeroing of the pass table would count as the game's.
                passes?.Reset();
                Phases.CountBytes(o.alloc);
                double cpu0 = CpuMs();
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < o.frames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Phases.FrameBegin();
                    host.Tick(Step);
                    Phases.FrameEnd();
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    trisSum += renderer.Stats.totalTriangles;
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                if (o.alloc) Console.WriteLine($"alloc level={level} view={name} {Phases.DescribeBytes(o.frames)} {Phases.DescribePasses(o.frames)}");
                Phases.CountBytes(false);
                double cpu = CpuMs() - cpu0;
                if (o.shots is not null)
                {
                    shot = Path.GetFullPath(Path.Combine(o.shots, $"level{level}-{name}.png"));
                    host.Tick(Step);
                }
                pose = null;
                pause?.Resume();
                Array.Sort(times);
                double median = times[o.frames / 2], p95 = times[Math.Min(o.frames - 1, o.frames * 95 / 100)];
                Console.WriteLine(string.Create(ci,
                    $"{level,-5} {name,-9} {cpu / o.frames,9:F2} {median,8:F2} {p95,8:F2} {trisSum / o.frames,8} {bytes / (double)o.frames,8:F0}"));
                if (passes is not null) Console.WriteLine($"passes level={level} view={name} {passes.Report(o.frames)} {PassTimes.Bakes(renderer)}");
                Console.WriteLine(string.Create(ci,
                    $"row level={level} view={name} cpu_ms={cpu / o.frames:F3} median_ms={median:F3} p95_ms={p95:F3} tris={trisSum / o.frames} bytes={bytes / (double)o.frames:F1}"));
            }
        }
        if (o.loads > 0) Loads(host, o.loads, levels, chosen);
        (captures?.Target as IDisposable)?.Dispose();
        ui.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Loads a level and runs its first frame; returns both times in milliseconds.</summary>
    private static (double load, double first) Load(GameHost host, int level)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.LoadScene(level);
        double load = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        Phases.Begin(t0);
        host.Tick(Step);
        double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Phases.End();
        return (load, first);
    }

    /// <summary>
    /// Times the frames after a level's first, up to its <paramref name="count"/>th, and prints each with the
    /// slowest and the median: set-up a level does a few frames in shows as one frame far above the rest.
    /// </summary>
    private static void Opening(GameHost host, int level, int count)
    {
        var times = new double[count - 1];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Tick(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        int slowest = Array.IndexOf(times, times.Max());
        var sorted = times.Order().ToArray();
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci,
            $"opening level={level} slowest_frame={slowest + 2} slowest_ms={times[slowest]:F1} median_ms={sorted[sorted.Length / 2]:F1} frames_ms={string.Join(',', times.Select(t => t.ToString("F1", ci)))}"));
    }

    /// <summary>
    /// Where a level's first frame went: the game's update before drawing, the 3D scene, the UI, the buffer
    /// swap, and what follows the drawing (deferred destroys, the store clock). Only that one frame is timed.
    /// </summary>
    private static class Phases
    {
        private static readonly long[] At = new long[4];
        private static long _start, _methods0, _methods;
        private static TimeSpan _jit0, _jit;
        private static bool _on;

        public static void Begin(long start)
        {
            _start = start;
            Array.Fill(At, start);
            _methods0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            _jit0 = System.Runtime.JitInfo.GetCompilationTime();
            _on = true;
        }

        public static void End()
        {
            _on = false;
            _methods = System.Runtime.JitInfo.GetCompiledMethodCount() - _methods0;
            _jit = System.Runtime.JitInfo.GetCompilationTime() - _jit0;
        }

        public static void Mark(int phase)
        {
            if (_on) At[phase] = Stopwatch.GetTimestamp();
            if (_bytesOn) Marks[phase] = GC.GetAllocatedBytesForCurrentThread();
        }

        // Managed bytes per phase of the measured frames (--alloc): update, scene, ui, present, after.
        private static readonly long[] Marks = new long[4];
        private static readonly long[] Bytes = new long[5];
        private static long _frameStart;
        private static bool _bytesOn;

        public static void FrameBegin() { if (_bytesOn) _frameStart = GC.GetAllocatedBytesForCurrentThread(); }

        public static void FrameEnd()
        {
            if (!_bytesOn) return;
            long end = GC.GetAllocatedBytesForCurrentThread();
            Bytes[0] += Marks[0] - _frameStart;
            for (int i = 1; i < 4; i++) Bytes[i] += Marks[i] - Marks[i - 1];
            Bytes[4] += end - Marks[3];
        }

        public static void CountBytes(bool on)
        {
            _bytesOn = on;
            Array.Clear(Bytes);
            foreach (var k in PassNames) PassBytes[k] = 0;
        }

        // The scene's share split by the renderer's passes, keyed by the names it reports.
        private static readonly string[] PassNames = ["shadow", "clear", "opaque", "transparent", "particles", "screen"];
        private static readonly Dictionary<string, long> PassBytes = new();
        private static long _passMark;

        public static void PassDone(string pass)
        {
            if (!_bytesOn) return;
            long now = GC.GetAllocatedBytesForCurrentThread();
            long since = pass == "shadow" ? Marks[0] : _passMark;
            if (PassBytes.ContainsKey(pass)) PassBytes[pass] += now - since;
            _passMark = GC.GetAllocatedBytesForCurrentThread();
        }

        public static string DescribePasses(int frames)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var k in PassNames) sb.Append(CultureInfo.InvariantCulture, $"{k}_B={PassBytes[k] / (double)frames:F1} ");
            return sb.ToString().TrimEnd();
        }

        public static string DescribeBytes(int frames) => string.Create(CultureInfo.InvariantCulture,
            $"update_B={Bytes[0] / (double)frames:F1} scene_B={Bytes[1] / (double)frames:F1} ui_B={Bytes[2] / (double)frames:F1} present_B={Bytes[3] / (double)frames:F1} after_B={Bytes[4] / (double)frames:F1}");

        public static string Describe(double total)
        {
            double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
            double update = Ms(_start, At[0]), scene = Ms(At[0], At[1]), ui = Ms(At[1], At[2]), swap = Ms(At[2], At[3]);
            return string.Create(CultureInfo.InvariantCulture,
                $"update_ms={update:F1} scene_ms={scene:F1} ui_ms={ui:F1} swap_ms={swap:F1} after_ms={total - update - scene - ui - swap:F1} jit_ms={_jit.TotalMilliseconds:F1} jitted={_methods}");
        }
    }

    /// <summary>
    /// Loads levels in turn and prints the memory held after the 3rd load and after the last. Both of those
    /// loads are of the first chosen level, the loads between go round all of them: levels differ in size, so
    /// only the same level at both points shows what loading left behind.
    /// </summary>
    private static void Loads(GameHost host, int count, int levels, List<int> chosen)
    {
        var ci = CultureInfo.InvariantCulture;
        (long heap, long rss) at3 = default;
        int measured = Math.Min(3, count);
        for (int i = 1; i <= count; i++)
        {
            bool measure = i == measured || i == count;
            Load(host, (measure ? chosen[0] : chosen[(i - 1) % chosen.Count]) % levels);
            for (int k = 0; k < 30; k++) host.Tick(Step);
            if (measure)
            {
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                long heap = GC.GetTotalMemory(true);
                long rss = Process.GetCurrentProcess().WorkingSet64;
                Console.WriteLine(string.Create(ci, $"memory loads={i} level={chosen[0] % levels} heap_mb={heap / 1048576.0:F1} rss_mb={rss / 1048576.0:F1}"));
                if (i == measured) at3 = (heap, rss);
                else Console.WriteLine(string.Create(ci, $"memory growth heap {(heap - at3.heap) * 100.0 / Math.Max(1, at3.heap):F1} %, rss {(rss - at3.rss) * 100.0 / Math.Max(1, at3.rss):F1} %"));
            }
        }
    }

    private static double CpuMs()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>The camera held in one of the rig's views while a frame is drawn.</summary>
    private sealed class Pose(CameraViews rig, CameraView view, float ownFov)
    {
        public Restore Apply(GameWorld w)
        {
            var cam = w.Rendering.mainCamera;
            if (!cam.Alive()) return default;
            var t = cam.transform;
            var saved = new Restore(cam, t.position, t.rotation, cam.fieldOfView, cam.fogDistance);
            var at = view.followTarget && rig.target.Alive() ? rig.target.position + view.position : view.position;
            t.SetPositionAndRotation(at, MathUtil.Euler(view.rotation));
            if (view.fieldOfView > 0f) cam.fieldOfView = view.fieldOfView;
            else cam.fieldOfView = ownFov;
            cam.fogDistance = view.fogDistance;
            return saved;
        }
    }

    private readonly record struct Restore(Camera? cam, Vector3 position, Quaternion rotation, float fov, float fog)
    {
        public void Undo()
        {
            if (!cam.Alive()) return;
            cam.transform.SetPositionAndRotation(position, rotation);
            cam.fieldOfView = fov;
            cam.fogDistance = fog;
        }
    }
}
