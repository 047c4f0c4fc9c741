namespace Spotless.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/Spotless.Bench -- <name>");
        return 0;
    }
}
