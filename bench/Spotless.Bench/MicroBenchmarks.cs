using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Spotless.Bench;

/// <summary>
/// The BenchmarkDotNet benchmarks, each reachable by its short name. They run in this process (no generated
/// project to build, which central package versions and locked restores would get in the way of) with a short
/// job: the machine is shared, and the figures are for comparing changes, not for a leaderboard. Add
/// --long to the command line for BenchmarkDotNet's default job.
/// </summary>
internal static class MicroBenchmarks
{
    public static readonly IBenchmark[] All =
    [
        new Entry("deform", "nozzle Deform on a 40,000-vertex dirt mesh, indexed vs full scan, fresh and collected", typeof(DeformBench), typeof(DeformFreshBench)),
        new Entry("hose", "one hose update (40 points: conversions, biased solve, tube rebuild), usual and worst case", typeof(HoseBench)),
        new Entry("physics", "one physics step of a street scene; mesh collider refresh vs library rebuild", typeof(PhysicsBench)),
        new Entry("stores", "file store: steady-frame set+tick, serialise, durable write", typeof(StoreBench)),
        new Entry("content", "shape generators, tube rebuild into a kept mesh or a new one, loading a street-sized scene", typeof(ContentBench), typeof(SceneLoadBench)),
    ];

    private sealed class Entry(string name, string description, params Type[] types) : IBenchmark
    {
        public string Name => name;
        public string Description => description + " (BenchmarkDotNet)";

        public void Run()
        {
            bool longRun = Environment.GetCommandLineArgs().Contains("--long");
            var job = (longRun ? Job.Default : Job.ShortRun).WithToolchain(InProcessEmitToolchain.Instance);
            var config = ManualConfig.Create(DefaultConfig.Instance)
                .AddJob(job)
                .AddDiagnoser(MemoryDiagnoser.Default)
                .WithOptions(ConfigOptions.JoinSummary);
            BenchmarkRunner.Run(types, config);
        }
    }
}
