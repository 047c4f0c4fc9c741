using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Bench;

/// <summary>One hose update as the driver runs it: 40 points carried with the head, solved with the bias on, tube rebuilt.</summary>
internal sealed class HoseBench : IBenchmark
{
    private const int Points = 40;

    public string Name => "hose";
    public string Description => "one hose update (40 points: conversions, biased solve, tube rebuild)";

    public void Run()
    {
        var head = new SceneObject("head").transform;
        head.position = new Vector3(2.5f, 1.5f, 0f);
        var basePoint = new Vector3(0f, 0.6f, 0f);
        var local = new Vector3[Points];
        var world = new Vector3[Points];
        // A slack rest shape, 7 long between ends 2.7 apart, so every solve runs its passes.
        for (int i = 0; i < Points; i++)
        {
            float t = 1f - i / (float)(Points - 1);
            var p = Vector3.Lerp(basePoint, head.position, t) + new Vector3(0f, 0f, MathF.Sin(t * MathF.PI) * 3f);
            local[i] = head.InverseTransformPoint(p);
        }
        var ik = new IK { useDirBias = true, w1 = 2f, w2 = 3f };
        Mesh? mesh = null;
        int frame = 0;

        void Update()
        {
            // The head walks a small circle, as when the player steers around.
            float a = frame++ * 0.05f;
            head.position = new Vector3(2.5f + MathF.Cos(a) * 0.5f, 1.5f, MathF.Sin(a) * 0.5f);
            for (int i = 0; i < Points; i++) world[i] = head.TransformPoint(local[i]);
            ik.endBiasDir = head.up;
            ik.startBiasDir = Vector3.UnitY;
            ik.Solve(world, basePoint);
            for (int i = 0; i < Points; i++) local[i] = head.InverseTransformPoint(world[i]);
            CylinderGenerator.CreateMesh(ref mesh, world, 10, 0.1f);
        }

        // Long enough for the tiered JIT to finish optimising the loops before the samples start.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) Update();
        double ms = Measure.MedianMs(warmup: 100, samples: 3000, Update);
        double bytes = Measure.AllocatedBytesPerRun(1000, Update);
        Console.WriteLine($"median {ms * 1000:F1} µs per update, {bytes:F1} bytes allocated per update, last solve {ik.lastPassCount} passes");
    }
}
