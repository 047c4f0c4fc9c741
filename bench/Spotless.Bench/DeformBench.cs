using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spotless.Engine;
using Spotless.Game.Tests.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Bench;

/// <summary>
/// A 40,000-vertex dirt mesh (200 × 200 grid, 0.05 apart) under the nozzle, shared by the two deform
/// benchmarks: the indexed deformer and the plain full scan (every vertex, linear collection search, whole
/// list pushed back to the mesh) on meshes of their own, with the same contacts.
/// </summary>
internal sealed class DirtPair : IDisposable
{
    public const float Radius = 0.75f, StepRadius = 0.05f, Strength = -0.75f, StepStrength = -0.05f;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Offset = new(3f, 0f, -2f);

    private readonly GameHost _host = new();
    public readonly MeshDeformer Fast;
    public readonly PlainDeform Plain;
    private readonly Mesh _plainMesh;

    public DirtPair()
    {
        var o = SceneObject.Create("Dirt");
        o.transform.position = Offset;
        var grid = DirtMeshes.Grid(200, 200, 0.05f);
        o.AddComponent<MeshFilter>().sharedMesh = grid;
        Fast = o.AddComponent<MeshDeformer>();
        _plainMesh = DirtMeshes.Grid(200, 200, 0.05f);
        Plain = new PlainDeform(_plainMesh.Vertices.ToArray());
    }

    public int RunFast(Vector3 p) => Fast.Deform(p, Radius, StepRadius, Strength, StepStrength, Up);

    public int RunPlain(Vector3 p)
    {
        int n = Plain.Deform(Fast.transform, p, Radius, StepRadius, Strength, StepStrength, Up);
        _plainMesh.SetVertices(Plain.vertices); // the plain loop pushes the whole list every call
        return n;
    }

    /// <summary>Both sides hold the same vertices and the same collected set, bit for bit.</summary>
    public bool Same()
    {
        if (!Plain.collectableVert.SequenceEqual(Fast.collectableVert)) return false;
        var a = Fast.vertices;
        var b = Plain.vertices;
        for (int i = 0; i < b.Length; i++)
            if (BitConverter.SingleToInt32Bits(a[i].X) != BitConverter.SingleToInt32Bits(b[i].X)
                || BitConverter.SingleToInt32Bits(a[i].Y) != BitConverter.SingleToInt32Bits(b[i].Y)
                || BitConverter.SingleToInt32Bits(a[i].Z) != BitConverter.SingleToInt32Bits(b[i].Z)) return false;
        return true;
    }

    /// <summary>On the dirt's surface (offset by its placement), a little above or below it.</summary>
    public static Vector3 RandomPoint(Random rng)
        => Offset + new Vector3((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() * 0.2f - 0.1f, (float)rng.NextDouble() * 10f - 5f);

    /// <summary>7 × 7 contacts 1.5 apart: none overlaps another, so each meets only untouched vertices.</summary>
    public static Vector3[] FreshContacts(Random rng)
    {
        var points = new List<Vector3>();
        for (int gz = 0; gz < 7; gz++)
            for (int gx = 0; gx < 7; gx++)
                points.Add(Offset + new Vector3(-4.5f + gx * 1.5f + (float)rng.NextDouble() * 0.1f - 0.05f, 0f, -4.5f + gz * 1.5f + (float)rng.NextDouble() * 0.1f - 0.05f));
        return points.ToArray();
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>Contacts anywhere on fully collected dirt: the cost of cleaning a street already clean.</summary>
[MemoryDiagnoser]
public class DeformBench
{
    private DirtPair _pair = null!;
    private readonly Vector3[] _points = new Vector3[256];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        _pair = new DirtPair();
        // The two paths agree on the same contacts before either is timed.
        foreach (var p in DirtPair.FreshContacts(rng))
            if (_pair.RunFast(p) != _pair.RunPlain(p)) throw new InvalidOperationException("the indexed deformer counts differently from the full scan");
        if (!_pair.Same()) throw new InvalidOperationException("the indexed deformer moves vertices differently from the full scan");
        _pair.Fast.Deform(DirtPair.Offset, 20f, 0.05f, 0f, 0f, DirtPair.Up);
        _pair.Plain.Deform(_pair.Fast.transform, DirtPair.Offset, 20f, 0.05f, 0f, 0f, DirtPair.Up);
        for (int i = 0; i < _points.Length; i++) _points[i] = DirtPair.RandomPoint(rng);
    }

    [GlobalCleanup]
    public void Cleanup() => _pair.Dispose();

    [Benchmark(Baseline = true)]
    public int FullScan_Collected() => _pair.RunPlain(_points[_next++ & 255]);

    [Benchmark]
    public int Indexed_Collected() => _pair.RunFast(_points[_next++ & 255]);
}

/// <summary>49 contacts on fresh dirt, each taking vertices never touched before: a new mesh per iteration.</summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class DeformFreshBench
{
    private const int Contacts = 49;
    private readonly Random _rng = new(11);
    private DirtPair? _pair;
    private Vector3[] _points = [];

    [IterationSetup]
    public void NewDirt()
    {
        _pair?.Dispose();
        _pair = new DirtPair();
        _points = DirtPair.FreshContacts(_rng);
    }

    [GlobalCleanup]
    public void Cleanup() => _pair?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Contacts)]
    public int FullScan_Fresh()
    {
        int n = 0;
        foreach (var p in _points) n += _pair!.RunPlain(p);
        return n;
    }

    [Benchmark(OperationsPerInvoke = Contacts)]
    public int Indexed_Fresh()
    {
        int n = 0;
        foreach (var p in _points) n += _pair!.RunFast(p);
        return n;
    }
}
