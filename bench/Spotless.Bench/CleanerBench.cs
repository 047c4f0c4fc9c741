using System.Diagnostics;
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Bench;

/// <summary>
/// The whole cleaner of the content (machine, nozzle, hose, tanker, bursts, two dirt patches) in the
/// bench scene: the carrier walks a serpentine over both patches, first over fresh dirt, then again over
/// the cleaned street. Reports the median frame time and the managed bytes per frame of each pass.
/// </summary>
internal sealed class CleanerBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const float Speed = 2.5f;

    public string Name => "cleaner";
    public string Description => "the content's cleaner and its machine walking over fresh then cleaned dirt (time, bytes per frame)";

    public void Run()
    {
        var library = new ContentLibrary();
        using var host = new GameHost(new OneScene(library, "scenes/dev/cleaning.json"));
        host.LoadScene(0);
        host.Tick(Frame);
        var carrier = Objects.Find("Carrier")!.transform;
        var body = carrier.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.isKinematic = true;
        var tanker = Objects.FindFirst<TankerController>()!;
        tanker._tankerAddCapacity = -1e6f; // level 0 sits one step below the base: a negative step makes it roomy
        tanker.UpgradeCapacity(0, false);

        // Lanes 1.2 m apart, up the mud and the sand and back down, with the nozzle a metre ahead of the carrier.
        var path = new List<Vector3> { new(-2.6f, 0f, -0.2f) };
        for (int lane = 0; lane < 4; lane++)
        {
            float x = -2.6f + lane * 1.2f;
            bool up = lane % 2 == 0;
            path.Add(new Vector3(x, 0f, up ? -0.2f : 8.8f));
            path.Add(new Vector3(x, 0f, up ? 8.8f : -0.2f));
        }
        var frames = Frames(path);
        carrier.position = frames[0];
        for (int i = 0; i < 120; i++) host.Tick(Frame); // the tanker settles behind, pools and buffers warm up

        foreach (var pass in new[] { "fresh dirt", "cleaned street" })
        {
            float before = tanker._amountTanker;
            var times = new double[frames.Count];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames.Count; i++)
            {
                carrier.position = frames[i];
                long t0 = Stopwatch.GetTimestamp();
                host.Tick(Frame);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            Array.Sort(times);
            Console.WriteLine($"  {pass}: {frames.Count} frames, {times[frames.Count / 2] * 1000:F0} µs median, {times[frames.Count * 95 / 100] * 1000:F0} µs 95th, " +
                $"{bytes / (double)frames.Count:F1} bytes per frame, {tanker._amountTanker - before:F0} units collected");
        }
    }

    private static List<Vector3> Frames(List<Vector3> path)
    {
        var frames = new List<Vector3>();
        for (int k = 1; k < path.Count; k++)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[k - 1], path[k]) / (Speed * Frame)));
            for (int i = 1; i <= n; i++) frames.Add(Vector3.Lerp(path[k - 1], path[k], i / (float)n));
        }
        return frames;
    }

    private sealed class OneScene(ContentLibrary library, string file) : IContentSource
    {
        public int SceneCount => 1;
        public string GetSceneName(int buildIndex) => Path.GetFileNameWithoutExtension(file);
        public IReadOnlyList<SceneObject> BuildScene(int buildIndex) => library.BuildSceneFile(file);
        public SceneObject? LoadResource(string name) => library.LoadResource(name);
        public void Configure(GameWorld world) => library.Configure(world);
    }
}
