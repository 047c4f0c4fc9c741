/*
 * Starts the built game as a separate process with bad arguments or a data folder already in use,
 * and checks the exit code and the text on stderr. GameProcessTests.RunGame does the launching,
 * with no display set, so these errors have to be reported before a display is needed. Bad values
 * must exit with 2 and a folder in use with 1.
 */
using Spotless.Engine;

namespace Spotless.Game.Tests.Startup;

/// <summary>A player's own mistakes on the command line get a message naming the option and exit 2, never a stack trace.</summary>
public class CommandLineProcessTests
{
    public static TheoryData<string[], string> BadArguments() => new()
    {
        { ["--frames", "abc"], "--frames 'abc' is not a whole number from 0 to 2147483647." },
        { ["--frames", "99999999999"], "--frames '99999999999' is not a whole number" },
        { ["--frames", "-5"], "--frames '-5' is not a whole number" },
        { ["--level", "0x10"], "--level '0x10' is not a whole number" },
        { ["--level", "1e3"], "--level '1e3' is not a whole number" },
        { ["--level", ""], "--level '' is not a whole number" },
        { ["--size", "10x10"], "--size '10x10' is not WxH" },
        { ["--msaa", "sometimes"], "--msaa 'sometimes' is not one of auto, on, off." },
        { ["--data-dir", ""], "--data-dir needs a folder name, found an empty one." },
        { ["--data-dir", "   "], "--data-dir needs a folder name" },
        { ["--screenshot", ""], "--screenshot needs a file name" },
        { ["--data-dir", "/proc/self"], "the data folder /proc/self is not writable" },
        { ["--data-dir", "/etc/hostname/saves"], "cannot use the data folder '/etc/hostname/saves'" },
        { ["--no-such-option"], "Unrecognized command or argument '--no-such-option'" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_value_gets_the_usage_message_and_exit_2(string[] args, string message)
    {
        // On Windows these rows return early and count as passed.
        if (OperatingSystem.IsWindows() && args.Any(a => a.StartsWith('/'))) return; // the folder cases are Unix paths
        var (code, _, stderr) = GameProcessTests.RunGame(args, display: null);
        Assert.Equal(2, code);
        Assert.Contains("spotless: " + message, stderr);
        Assert.Contains("see --help", stderr);
        // .NET starts each stack trace line with this indented "at", so its absence shows that no
        // trace was printed.
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Exception", stderr);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_leaves_the_first_ones_log_alone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "spotless-second-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // Stands in for the first game's log; the second start must neither rotate nor append
            // to it, so the exact text is compared at the end.
            File.WriteAllText(Path.Combine(dir, "spotless.log"), "the first game's log\n");
            // The first game holds the folder's lock as the running game does.
            Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(dir, out var held, out _));
            // The lock has to stay held while the second process runs, and is released before the
            // folder is deleted.
            using (held)
            {
                var (code, _, stderr) = GameProcessTests.RunGame(["--data-dir", dir], display: null);
                Assert.Equal(1, code);
                Assert.Contains($"spotless: another copy of the game is already using the data folder {dir}", stderr);
                Assert.Equal("the first game's log\n", File.ReadAllText(Path.Combine(dir, "spotless.log")));
            }
        }
        finally
        {
            // A failed delete is ignored, so that cleaning up does not hide the result of the
            // test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
