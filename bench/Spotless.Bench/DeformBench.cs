using System.Diagnostics;
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Tests.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Bench;

/// <summary>
/// The nozzle's deformation on a 40,000-vertex dirt mesh (200 × 200 grid, 0.05 apart): the indexed deformer
/// against the plain full scan (every vertex, linear collection search, whole list pushed back to the mesh),
/// on fresh dirt and on fully collected dirt, with the results compared bit for bit.
/// </summary>
internal sealed class DeformBench : IBenchmark
{
    private const float Radius = 0.75f, StepRadius = 0.05f, Strength = -0.75f, StepStrength = -0.05f;
    private static readonly Vector3 Up = Vector3.UnitY;

    public string Name => "deform";
    public string Description => "nozzle Deform on a 40,000-vertex dirt mesh, indexed vs full scan, fresh and collected";

    private sealed class Pair
    {
        public required MeshDeformer Fast;
        public required PlainDeform Plain;
        public required Mesh PlainMesh;
        public bool Same = true;

        public int RunPlain(Vector3 p)
        {
            int n = Plain.Deform(Fast.transform, p, Radius, StepRadius, Strength, StepStrength, Up);
            PlainMesh.SetVertices(Plain.vertices); // the plain loop pushes the whole list every call
            return n;
        }
    }

    public void Run()
    {
        using var host = new GameHost();
        var rng = new Random(7);

        // Warm both paths up on a throwaway mesh so the samples see optimised code.
        var warm = MakePair(host);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.5)
        {
            RunBoth(warm, [RandomPoint(rng)], [], []);
        }

        // Fresh dirt: 7 × 7 contacts that never overlap, so every call meets vertices never touched before.
        // Each side runs its calls in a row on its own mesh, so neither evicts the other's data from the caches.
        var fastFresh = new List<double>();
        var plainFresh = new List<double>();
        bool freshSame = true;
        long collectedFresh = 0;
        for (int round = 0; round < 3; round++)
        {
            var points = new List<Vector3>();
            for (int gz = 0; gz < 7; gz++)
                for (int gx = 0; gx < 7; gx++)
                    points.Add(Offset + new Vector3(-4.5f + gx * 1.5f, 0f, -4.5f + gz * 1.5f) + Jitter(rng, 0.05f));
            var pair = MakePair(host);
            collectedFresh += RunBoth(pair, points, fastFresh, plainFresh);
            freshSame &= Compare(pair);
        }

        // Fully collected dirt: every vertex already taken, contacts anywhere.
        var done = MakePair(host);
        done.Fast.Deform(Offset, 20f, 0.05f, 0f, 0f, Up);
        done.Plain.Deform(done.Fast.transform, Offset, 20f, 0.05f, 0f, 0f, Up);
        var fastDone = new List<double>();
        var plainDone = new List<double>();
        var anywhere = new List<Vector3>();
        for (int i = 0; i < 300; i++) anywhere.Add(RandomPoint(rng));
        RunBoth(done, anywhere, fastDone, plainDone);
        bool doneSame = Compare(done);

        // Allocation per call in steady cleaning.
        var alloc = MakePair(host);
        double bytes = Measure.AllocatedBytesPerRun(2000, () => alloc.Fast.Deform(RandomPoint(rng), Radius, StepRadius, Strength, StepStrength, Up));

        Report("fresh", fastFresh, plainFresh, freshSame);
        Console.WriteLine($"  fresh: {collectedFresh / (double)fastFresh.Count:F0} vertices collected per call on average");
        Report("collected", fastDone, plainDone, doneSame);
        Console.WriteLine($"  allocated per indexed call: {bytes:F1} bytes");
    }

    private static long RunBoth(Pair pair, List<Vector3> points, List<double> fast, List<double> plain)
    {
        var counts = new int[points.Count];
        long total = 0;
        for (int k = 0; k < points.Count; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            counts[k] = pair.Fast.Deform(points[k], Radius, StepRadius, Strength, StepStrength, Up);
            fast.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            total += counts[k];
        }
        for (int k = 0; k < points.Count; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            int b = pair.RunPlain(points[k]);
            plain.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (b != counts[k]) pair.Same = false;
        }
        return total;
    }

    private static bool Compare(Pair pair)
    {
        if (!pair.Same || !pair.Plain.collectableVert.SequenceEqual(pair.Fast.collectableVert)) return false;
        var mesh = pair.Fast.GetComponent<MeshFilter>()!.sharedMesh!.Vertices;
        var plain = pair.Plain.vertices;
        for (int i = 0; i < plain.Length; i++)
            if (!BitEqual(plain[i], mesh[i]) || !BitEqual(plain[i], pair.Fast.vertices[i])) return false;
        return true;
    }

    private static bool BitEqual(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static Pair MakePair(GameHost host)
    {
        var o = SceneObject.Create("Dirt");
        o.transform.position = Offset;
        var grid = DirtMeshes.Grid(200, 200, 0.05f);
        o.AddComponent<MeshFilter>().sharedMesh = grid;
        var fast = o.AddComponent<MeshDeformer>();
        return new Pair { Fast = fast, Plain = new PlainDeform(grid.Vertices.ToArray()), PlainMesh = grid };
    }

    private static readonly Vector3 Offset = new(3f, 0f, -2f);

    // On the dirt's surface (offset by its placement), a little above or below it.
    private static Vector3 RandomPoint(Random rng)
        => Offset + new Vector3((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() * 0.2f - 0.1f, (float)rng.NextDouble() * 10f - 5f);

    private static Vector3 Jitter(Random rng, float r)
        => new Vector3((float)rng.NextDouble() * 2 * r - r, 0f, (float)rng.NextDouble() * 2 * r - r);

    private static void Report(string phase, List<double> fast, List<double> plain, bool same)
    {
        double f = Median(fast), p = Median(plain);
        Console.WriteLine($"  {phase}: indexed {f * 1000:F1} µs, full scan {p * 1000:F1} µs per call (median of {fast.Count}), {p / f:F0}× faster, results {(same ? "identical" : "DIFFERENT")}");
    }

    private static double Median(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
