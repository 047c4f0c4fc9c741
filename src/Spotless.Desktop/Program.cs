using Spotless.Engine;
using Spotless.Game.ContentChecks;

namespace Spotless.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return CommandLine.Run(args, o => o.Check ? CheckContent(o) : o.ExportSounds is { } dir ? ExportSounds(dir) : DesktopApp.Run(o));
        }
        catch (Exception e)
        {
            // Last resort: anything that escaped the app's own handler (which also writes the log file).
            Console.Error.WriteLine($"spotless: the game stopped because of an unexpected error: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    private static int ExportSounds(string folder)
    {
        Spotless.Game.Audio.WavFile.ExportAll(folder, Console.Out);
        return 0;
    }

    /// <summary>The content checker: no window, one line per problem, exit 0 when clean and 1 when not.</summary>
    private static int CheckContent(LaunchOptions o)
    {
        string root;
        try { root = ContentLibrary.FindRoot(o.ContentPath); }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"spotless: {e.Message}");
            return 1;
        }
        return ContentChecker.Print(ContentChecker.Run(root), root, Console.Out);
    }
}
