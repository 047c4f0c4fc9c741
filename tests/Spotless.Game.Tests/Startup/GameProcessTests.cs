/*
 * Launches the built game as a child process and checks its version output and how it ends when no
 * display is available. RunGame is the shared launcher, used by the command line tests as well: it
 * finds the dotnet host and the game's path, sets the display variables, and returns the exit code
 * with both output streams. The version test also ties three places together: the build properties
 * file, AppVersion and what the program prints.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Spotless.Engine;

namespace Spotless.Game.Tests.Startup;

/// <summary>The built game started as a player starts it: its version, and a start with no display.</summary>
public class GameProcessTests
{
    [Fact]
    public void Version_option_prints_the_one_version_number_of_the_build()
    {
        var props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Group 1 is the text between the tags. If nothing matches it is empty, and the pattern
        // check on the next line fails.
        var declared = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", declared);
        Assert.Equal(declared, AppVersion.Text);

        var (code, stdout, _) = RunGame(["--version"], display: ":0");
        Assert.Equal(0, code);
        Assert.Equal(declared, stdout.Trim());
    }

    [Fact]
    public void Without_a_display_it_says_so_exits_non_zero_and_keeps_the_previous_log()
    {
        var dir = Path.Combine(Path.GetTempPath(), "spotless-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = Stopwatch.StartNew();
            var (code, _, stderr) = RunGame(["--data-dir", dir], display: null);
            // The limit covers the whole launch, so a game that hangs while waiting for a display
            // fails here.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
            Assert.Equal(3, code); // a plain exit code, never a signal (which shows as 128 + n)
            Assert.Contains("no display", stderr);
            Assert.Contains("DISPLAY", stderr);
            var log = File.ReadAllLines(Path.Combine(dir, "spotless.log"));
            Assert.Contains(AppVersion.Title, log[0]);
            Assert.Contains(log, l => l.Contains("no display"));

            // The next start keeps this run's log as spotless.log.1.
            File.AppendAllText(Path.Combine(dir, "spotless.log"), "marker of the first run\n");
            RunGame(["--data-dir", dir], display: null);
            Assert.Contains("marker of the first run", File.ReadAllText(Path.Combine(dir, "spotless.log.1")));
            Assert.DoesNotContain("marker of the first run", File.ReadAllText(Path.Combine(dir, "spotless.log")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the game to its end and returns its exit code and output. A null display removes
    /// DISPLAY from the child's environment, while other values are set as given.
    /// </summary>
    internal static (int code, string stdout, string stderr) RunGame(string[] args, string? display)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GamePath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Removed in both cases, so that a Wayland session on the test machine cannot provide a
        // display the test did not ask for.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; a child that fills an unread pipe would block
        // on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); Assert.Fail("the game did not exit within 30 s"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The path is stored in the test assembly as metadata under the key GamePath. Single throws
    /// unless exactly one such entry exists.
    /// </summary>
    private static string GamePath()
    {
        var path = typeof(GameProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value;
        Assert.True(File.Exists(path), $"the game was not built at {path}");
        return path!;
    }

    /// <summary>
    /// Climbs from the test output folder to the nearest parent that holds Directory.Build.props.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return d.FullName;
        throw new DirectoryNotFoundException("no Directory.Build.props above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Prefers the host named by the dotnet command line if that file exists, then the current
    /// process if it is dotnet itself, and finally leaves "dotnet" to be found on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
