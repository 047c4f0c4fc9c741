namespace Spotless.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return CommandLine.Run(args, DesktopApp.Run);
        }
        catch (Exception e)
        {
            // Last resort: anything that escaped the app's own handler (which also writes the log file).
            Console.Error.WriteLine($"spotless: the game stopped because of an unexpected error: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
