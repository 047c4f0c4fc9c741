using System.Reflection;

namespace Spotless.Bench;

/// <summary>
/// Plain benchmark harness: every <see cref="IBenchmark"/> in this assembly is a named benchmark that prints
/// its own figures (median time, allocated bytes, ratios against reference code measured in the same run).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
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
