using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Horology;
using Spotless.Engine;
using Spotless.Game.Tests.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Bench;

/// <summary>
/// A 40,000-vertex dirt mesh (200 × 200 grid, 0.05 apart) under the nozzle, shared by the two deform
/// benchmarks: the indexed deformer and the plain full scan (every vertex, linear collection search, whole
/// list pushed back to the mesh) on meshes of their own, with the same contacts. Made in the current world
/// when <c>ownHost</c> is false, so that several pairs can share one.
/// </summary>
internal sealed class DirtPair : IDisposable
{
    public const float Radius = 0.75f, StepRadius = 0.05f, Strength = -0.75f, StepStrength = -0.05f;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Offset = new(3f, 0f, -2f);

    private readonly GameHost? _host;
    public readonly MeshDeformer Fast;
    public readonly PlainDeform Plain;
    private readonly Mesh _plainMesh;

    public DirtPair(bool ownHost = true)
    {
        if (ownHost) _host = new GameHost();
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

    public void Dispose() => _host?.Dispose();
}

/// <summary>Contacts anywhere on fully collected dirt: the cost of cleaning a street already clean.</summary>
[MemoryDiagnoser]
[ThreadCpuClock]
[Config(typeof(ScanRatioConfig))]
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

/// <summary>
/// 49 contacts on each of 4 fresh dirt meshes, each contact taking vertices never touched before: new meshes
/// per iteration, in one world made for them. Several meshes per timed call and 15 timed calls, so that a
/// single preemption on a busy machine moves neither side's median much.
/// </summary>
[MemoryDiagnoser]
[ThreadCpuClock]
[InvocationCount(1, 1)]
[WarmupCount(3)]
[IterationCount(15)]
[Config(typeof(ScanRatioConfig))]
public class DeformFreshBench
{
    private const int Meshes = 4, Contacts = 49;
    private readonly Random _rng = new(11);
    private GameHost? _host;
    private readonly DirtPair[] _pairs = new DirtPair[Meshes];
    private readonly Vector3[][] _points = new Vector3[Meshes][];

    [IterationSetup]
    public void NewDirt()
    {
        _host?.Dispose();
        _host = new GameHost();
        for (int m = 0; m < Meshes; m++)
        {
            _pairs[m] = new DirtPair(ownHost: false);
            _points[m] = DirtPair.FreshContacts(_rng);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Meshes * Contacts)]
    public int FullScan_Fresh()
    {
        int n = 0;
        for (int m = 0; m < Meshes; m++)
            foreach (var p in _points[m]) n += _pairs[m].RunPlain(p);
        return n;
    }

    [Benchmark(OperationsPerInvoke = Meshes * Contacts)]
    public int Indexed_Fresh()
    {
        int n = 0;
        for (int m = 0; m < Meshes; m++)
            foreach (var p in _points[m]) n += _pairs[m].RunFast(p);
        return n;
    }
}

/// <summary>Adds the speed-up over the full scan: the baseline's median time over each row's, from the same run.</summary>
internal sealed class ScanRatioConfig : ManualConfig
{
    public ScanRatioConfig() => AddColumn(new ScanRatioColumn());

    private sealed class ScanRatioColumn : IColumn
    {
        public string Id => nameof(ScanRatioColumn);
        public string ColumnName => "Scan/this (median)";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "How many times faster than the full scan: its median time over this row's, same run, same contacts";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
            var mine = summary[benchmarkCase]?.ResultStatistics;
            var scan = baseline is null ? null : summary[baseline]?.ResultStatistics;
            if (mine is null || scan is null || !(mine.Median > 0)) return "NA";
            return (scan.Median / mine.Median).ToString("0.0", CultureInfo.InvariantCulture) + "×";
        }
    }
}

/// <summary>
/// Times the benchmark thread's own CPU time instead of the wall clock. On a shared machine the wall clock of
/// a single-threaded loop also counts the slices another process ran on the same core, which split one run's
/// iterations into a fast and a twice-as-slow group at random; CPU time leaves those out and nothing else.
/// Where the clock is not there (not Linux), the job keeps the wall clock.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class ThreadCpuClockAttribute() : JobMutatorConfigBaseAttribute(ThreadCpuClock.Instance.IsAvailable ? new Job().WithClock(ThreadCpuClock.Instance) : new Job());

internal sealed class ThreadCpuClock : IClock
{
    public static readonly ThreadCpuClock Instance = new();

    public string Title => "Thread CPU time";
    public bool IsAvailable => OperatingSystem.IsLinux();
    public Frequency Frequency => Frequency.FromHz(1e9);

    public long GetTimestamp()
    {
        if (clock_gettime(ThreadCpuTimeId, out var ts) != 0) throw new InvalidOperationException("the thread CPU clock cannot be read");
        return ts.Seconds * 1_000_000_000L + ts.Nanoseconds;
    }

    private const int ThreadCpuTimeId = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clockId, out TimeSpec ts);
}

/// <summary>
/// The fresh-dirt comparison made pairwise: each round makes new dirt, then times the full scan and the indexed
/// deformer on the same contacts one right after the other, so the ratio of each round is taken at one moment
/// of a shared machine; the medians of the rounds and of their ratios are printed, with the spread. Times are
/// the thread's CPU time per contact (wall clock beside them). Also counts the bytes the indexed calls
/// allocate on their own thread, which BenchmarkDotNet's figure mixes with other threads' for one-call iterations.
/// </summary>
internal sealed class DeformPairedBench : IBenchmark
{
    private const int Rounds = 25, Meshes = 2;

    public string Name => "deform-paired";
    public string Description => "fresh-dirt Deform, full scan and indexed timed in turn on the same contacts, round by round, with their ratio";

    public void Run()
    {
        var rng = new Random(11);
        var scan = new List<double>();
        var fast = new List<double>();
        var scanWall = new List<double>();
        var fastWall = new List<double>();
        var ratio = new List<double>();
        long bytes = 0, calls = 0;
        for (int round = -2; round < Rounds; round++) // two rounds to warm up
        {
            using var host = new GameHost();
            var pairs = new DirtPair[Meshes];
            var points = new Vector3[Meshes][];
            for (int m = 0; m < Meshes; m++)
            {
                pairs[m] = new DirtPair(ownHost: false);
                points[m] = DirtPair.FreshContacts(rng);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Action runScan = () => { for (int m = 0; m < Meshes; m++) foreach (var q in points[m]) pairs[m].RunPlain(q); };
            Action runFast = () => { for (int m = 0; m < Meshes; m++) foreach (var q in points[m]) pairs[m].RunFast(q); };
            var (scanCpu, scanTime) = Time(runScan);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (fastCpu, fastTime) = Time(runFast);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var p in pairs)
                if (!p.Same()) throw new InvalidOperationException("the indexed deformer moved vertices differently from the full scan");
            if (round < 0) continue;
            int contacts = points.Sum(p => p.Length);
            scan.Add(scanCpu / contacts);
            fast.Add(fastCpu / contacts);
            scanWall.Add(scanTime / contacts);
            fastWall.Add(fastTime / contacts);
            ratio.Add(scanCpu / fastCpu);
            bytes += allocated;
            calls += contacts;
        }
        Console.WriteLine($"fresh dirt, {Rounds} rounds x {Meshes} meshes x 49 contacts; per contact, thread CPU time (wall clock):");
        Console.WriteLine($"  full scan  median {Median(scan),9:F1} us  ({Median(scanWall):F1})   quartiles {Quartile(scan, 1):F1} .. {Quartile(scan, 3):F1}");
        Console.WriteLine($"  indexed    median {Median(fast),9:F2} us  ({Median(fastWall):F2})   quartiles {Quartile(fast, 1):F2} .. {Quartile(fast, 3):F2}");
        Console.WriteLine($"  full scan / indexed, per round: median {Median(ratio):F1}x, lowest {ratio.Min():F1}x, highest {ratio.Max():F1}x");
        Console.WriteLine($"  indexed: {bytes / (double)calls:F1} B allocated per call on its own thread");
    }

    private static (double CpuUs, double WallUs) Time(Action body)
    {
        long cpu0 = ThreadCpuClock.Instance.GetTimestamp();
        long wall0 = System.Diagnostics.Stopwatch.GetTimestamp();
        body();
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(wall0).TotalMicroseconds;
        return ((ThreadCpuClock.Instance.GetTimestamp() - cpu0) / 1000.0, wall);
    }

    private static double Median(List<double> v) => Quartile(v, 2);

    private static double Quartile(List<double> v, int q)
    {
        var s = v.Order().ToArray();
        return s[Math.Min(s.Length - 1, s.Length * q / 4)];
    }
}
