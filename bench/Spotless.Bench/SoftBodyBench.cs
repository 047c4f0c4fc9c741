using System.Diagnostics;
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Effects;
using Spotless.Game.Flow;
using Spotless.Game.Player;

namespace Spotless.Bench;

/// <summary>
/// A rope of 40 particles with its travelling bulge and a 20×20 cloth pinned along its top with three colliders
/// (two spheres, one of them swinging through the cloth, and a capsule), alone in a world. Prints the time and
/// managed bytes of one physics step, and of one whole frame (the step, the wave and both mesh rebuilds).
/// Then the first street's whole set (the tanker's cable and pennant, the finish zone's two flags, all fed the
/// hose's spheres and the cleaner's capsule) with the cleaner at the finish, so every one of them is awake: the
/// street's physics step with the set and without it (its objects switched off), in alternating blocks, and
/// the bytes per step; and the same with the cleaner back at the start, where the flags sleep.
/// </summary>
internal sealed class SoftBodyBench : IBenchmark
{
    private const float Dt = 0.02f;

    public string Name => "softbody";
    public string Description => "rope of 40 particles + 20x20 cloth with three colliders, then a street's whole rope and cloth set: time and bytes per physics step";

    public void Run()
    {
        using var host = new GameHost();
        host.World.Time.fixedDeltaTime = Dt;
        var a = SceneObject.Create("A"); a.transform.position = new Vector3(-3, 3, 0);
        var b = SceneObject.Create("B"); b.transform.position = new Vector3(3, 3, 0);
        var ropeObj = SceneObject.Create("Rope");
        ropeObj.AddComponent<MeshFilter>();
        ropeObj.AddComponent<MeshRenderer>();
        var rope = ropeObj.AddComponent<RopeActor>();
        rope.startAttachment = a.transform;
        rope.endAttachment = b.transform;
        rope.particleCount = 40;
        ropeObj.AddComponent<Rope>();

        var clothObj = SceneObject.Create("Cloth");
        clothObj.transform.position = new Vector3(-1.2f, 2.5f, 1);
        clothObj.AddComponent<MeshFilter>();
        clothObj.AddComponent<MeshRenderer>();
        var cloth = clothObj.AddComponent<ClothActor>();
        cloth.columns = 20;
        cloth.rows = 20;
        cloth.spacing = 0.12f;
        cloth.wind = new Vector3(0, 0, 1);
        SphereCollider Ball(Vector3 p, float r)
        {
            var o = SceneObject.Create("Ball");
            o.transform.position = p;
            var s = o.AddComponent<SphereCollider>();
            s.radius = r;
            s.enabled = false;
            return s;
        }
        var swing = Ball(new Vector3(0, 1.5f, 1.3f), 0.3f);
        var still = Ball(new Vector3(-0.6f, 1.2f, 0.8f), 0.25f);
        var capA = Ball(new Vector3(0.6f, 0.5f, 0.9f), 0.2f);
        var capB = Ball(new Vector3(0.6f, 1.6f, 0.9f), 0.2f);
        cloth.SetSphereColliderPairs(new[] { new ClothSpherePair(swing), new ClothSpherePair(still), new ClothSpherePair(capA, capB) });

        host.Tick(100, Dt);
        var physics = host.World.Physics;
        for (int i = 0; i < 2000; i++) physics.Step(Dt); // let the JIT settle on its optimised code
        const int steps = 3000;
        // Swings one sphere through the cloth each step; only the advance itself is timed and counted.
        (double ms, double bytes) Run(Action advance)
        {
            long bytes = 0;
            var sw = new Stopwatch();
            for (int i = 0; i < steps; i++)
            {
                swing.transform.position = new Vector3(0, 1.5f, 1f + 0.5f * MathF.Sin(i * 0.05f));
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                advance();
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return (sw.Elapsed.TotalMilliseconds / steps, bytes / (double)steps);
        }
        var (stepMs, stepBytes) = Run(() => physics.Step(Dt));
        var (frameMs, frameBytes) = Run(() => host.Tick(Dt));
        Console.WriteLine($"particles:        {rope.particleTotal} rope + {cloth.particleTotal} cloth");
        Console.WriteLine($"physics step:     {stepMs * 1000:F1} us, {stepBytes:F1} B per step over {steps} steps");
        Console.WriteLine($"whole frame:      {frameMs * 1000:F1} us, {frameBytes:F1} B per frame (step, wave, both meshes)");
        Street();
    }

    private static void Street()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt(SavedProgress.Policy, 1);
        prefs.SetInt(SavedProgress.CompletedTutorail, 1);
        using var host = new GameHost(new ContentLibrary().SingleScene("scenes/level1.json"), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(0);
        host.Tick(60, 1f / 60f);
        var soft = new List<SoftActor>();
        host.World.FindAll(soft);
        var player = Objects.FindFirst<PlayerController>()!.transform;
        var start = player.position;
        var finish = Objects.FindFirst<LevelActor>()!.transform.position;
        var physics = host.World.Physics;

        Console.WriteLine($"street set:       {string.Join(", ", soft.Select(a => $"{a.sceneObject.name} {a.particleTotal}"))} particles");
        foreach (var (where, at) in new[] { ("at the finish", finish + new Vector3(0, 0, -1.5f)), ("at the start", start) })
        {
            foreach (var a in soft) a.sceneObject.SetActive(true);
            player.position = at;
            host.Tick(30, 1f / 60f); // the hookups lay their spheres, the flags wake or fall asleep
            int awake = soft.Count(a => a.isLoaded);
            var with = new List<double>();
            var without = new List<double>();
            long bytes = 0;
            int timed = 0;
            for (int round = 0; round < 3; round++)
            {
                foreach (bool on in new[] { true, false })
                {
                    foreach (var a in soft) a.sceneObject.SetActive(on);
                    for (int i = 0; i < 50; i++) physics.Step(Dt); // rebuilt after switching on; the JIT settles
                    const int n = 1000;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < n; i++) physics.Step(Dt);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / n;
                    if (on) { with.Add(ms); bytes += GC.GetAllocatedBytesForCurrentThread() - before; timed += n; }
                    else without.Add(ms);
                }
            }
            with.Sort();
            without.Sort();
            double w = with[1], wo = without[1];
            Console.WriteLine($"street {where,-14} {awake} of {soft.Count} awake: step {w * 1000:F1} us with the set, {wo * 1000:F1} us without: " +
                $"the set costs {(w - wo) * 1000:F1} us, {bytes / (double)timed:F1} B per step");
        }
    }
}
