using System.Reflection;

namespace Spotless.Bench;

/// <summary>
/// The benchmark runner. The micro-benchmarks (deform, hose, physics, stores, content) are BenchmarkDotNet
/// classes with its memory diagnoser (<see cref="MicroBenchmarks"/>); the frame-based ones are
/// <see cref="IBenchmark"/>s that run whole frames and print their own figures.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Concat(MicroBenchmarks.All)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Spotless.Bench -- <name>|all");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        var chosen = args[0] == "all" ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"unknown benchmark '{string.Join(' ', args)}'; --help lists them"); return 2; }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run();
        }
        return 0;
    }
}

internal interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run();
}
