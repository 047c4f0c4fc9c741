namespace Spotless.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Spotless desktop shell is not built yet.");
        return 0;
    }
}
