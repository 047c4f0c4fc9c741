using System.Diagnostics;
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Effects;

namespace Spotless.Bench;

/// <summary>
/// A rope of 40 particles with its travelling bulge and a 20×20 cloth pinned along its top with three colliders
/// (two spheres, one of them swinging through the cloth, and a capsule), alone in a world. Prints the time and
/// managed bytes of one physics step, and of one whole frame (the step, the wave and both mesh rebuilds).
/// </summary>
internal sealed class SoftBodyBench : IBenchmark
{
    private const float Dt = 0.02f;

    public string Name => "softbody";
    public string Description => "rope of 40 particles + 20x20 cloth with three colliders: time and bytes per physics step and per frame";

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
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            swing.transform.position = new Vector3(0, 1.5f, 1f + 0.5f * MathF.Sin(i * 0.05f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            physics.Step(Dt);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double stepMs = sw.Elapsed.TotalMilliseconds / steps;

        sw.Reset();
        long frameBytes = 0;
        for (int i = 0; i < steps; i++)
        {
            swing.transform.position = new Vector3(0, 1.5f, 1f + 0.5f * MathF.Sin(i * 0.05f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.Tick(Dt);
            sw.Stop();
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double frameMs = sw.Elapsed.TotalMilliseconds / steps;
        Console.WriteLine($"particles:        {rope.particleTotal} rope + {cloth.particleTotal} cloth");
        Console.WriteLine($"physics step:     {stepMs * 1000:F1} us, {bytes / (double)steps:F1} B per step over {steps} steps");
        Console.WriteLine($"whole frame:      {frameMs * 1000:F1} us, {frameBytes / (double)steps:F1} B per frame (step, wave, both meshes)");
    }
}
