using System.Diagnostics;
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Bench;

/// <summary>
/// One hose update of the driver as it runs in play: 40 points carried with the head (80 conversions),
/// solved with the bias on, tube of 400 vertices rebuilt into the same mesh.
/// </summary>
internal sealed class HoseBench : IBenchmark
{
    public string Name => "hose";
    public string Description => "one hose update (40 points: conversions, biased solve, tube rebuild)";

    public void Run()
    {
        using var host = new GameHost();
        var tanker = SceneObject.Create("Tanker");
        tanker.transform.position = new Vector3(0f, 0.6f, 0f);
        tanker.AddComponent<Rigidbody>().isKinematic = true;
        var path = SceneObject.Create("HosePath", tanker.transform).AddComponent<BezierPath>();
        var head = SceneObject.Create("HoseHead").transform;
        head.position = new Vector3(2.5f, 1.5f, 0f);
        var headLocal = head.position - tanker.transform.position;
        // A slack rest shape bowing out sideways, so every solve runs its passes.
        path.controlPoints = [Vector3.Zero, new Vector3(0.5f, 1f, 2.5f), headLocal + new Vector3(-0.5f, 0f, 2.5f), headLocal];
        var view = SceneObject.Create("HoseView").AddComponent<MeshFilter>();
        var vacuum = new Vacuum
        {
            hoseHeadConnectionPoint = head, hosePath = path, hoseThickness = 0.12f, hoseMeshFilter = view,
            hoseCapeColliderHolder = SceneObject.Create("Cape").transform, w1 = 2f, w2 = 3f, hoseLength = 1f,
        };
        tanker.AddComponent(vacuum);
        host.Tick(1f / 60f);

        int frame = 0;
        void Update()
        {
            // The head walks a small circle, as when the player steers around the tanker.
            float a = frame++ * 0.05f;
            head.position = new Vector3(2.5f + MathF.Cos(a) * 0.5f, 1.5f, MathF.Sin(a) * 0.5f);
            vacuum.Hose();
        }

        // Long enough for the tiered JIT to finish optimising the loops before the samples start.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) Update();
        double ms = Measure.MedianMs(warmup: 100, samples: 3000, Update);
        double bytes = Measure.AllocatedBytesPerRun(1000, Update);
        Console.WriteLine($"median {ms * 1000:F1} µs per update (target under 200 µs), {bytes:F1} bytes allocated per update (target 0), last solve {vacuum.ikSolver!.lastPassCount} passes");

        // Whole frames with the driver in them (hose updates, pushes in the physics steps, the body moving).
        double frameBytes = Measure.AllocatedBytesPerRun(600, () =>
        {
            float a = frame++ * 0.05f;
            head.position = new Vector3(2.5f + MathF.Cos(a) * 0.5f, 1.5f, MathF.Sin(a) * 0.5f);
            host.Tick(1f / 60f);
        });
        Console.WriteLine($"{frameBytes:F1} bytes allocated per 1/60 s frame of the whole world with the hose running");

        // Worst case: a base end under the floor can never be met, so every solve runs all 102 passes.
        tanker.transform.position = new Vector3(0f, -1f, 0f);
        double worst = Measure.MedianMs(warmup: 200, samples: 1000, Update);
        Console.WriteLine($"worst case {worst * 1000:F1} µs per update ({vacuum.ikSolver.lastPassCount} passes)");
    }
}
