/*
 * Checks how the data folder is chosen: an explicit override first, then the platform's
 * convention, with the game's name as the last part.
 */
namespace Spotless.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("Unix", null, "/home/ann", "/home/ann/.local/share/Spotless")]
    [InlineData("Unix", "/data/xdg", "/home/ann", "/data/xdg/Spotless")]
    [InlineData("Unix", "relative/xdg", "/home/ann", "/home/ann/.local/share/Spotless")]
    [InlineData("Unix", "", "/home/ann", "/home/ann/.local/share/Spotless")]
    [InlineData("MacOS", "/data/xdg", "/Users/ann", "/Users/ann/Library/Application Support/Spotless")]
    public void The_platform_folder_is_chosen_from_the_environment(string platform, string? xdg, string home, string expected)
    {
        // The environment is passed in as a function, so the cases need no real variables. On Unix
        // an empty or relative XDG_DATA_HOME is ignored in favour of the home folder, and MacOS
        // does not use it.
        var got = DataFolder.Resolve(null, Enum.Parse<DataFolderPlatform>(platform), name => name == "XDG_DATA_HOME" ? xdg : null, home);
        // Both sides get the same separator, so the cases also hold where it is a backslash.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void An_override_wins_and_is_made_absolute()
    {
        var got = DataFolder.Resolve("some/dir", DataFolderPlatform.Unix, _ => "/data/xdg", "/home/ann");
        Assert.Equal(Path.GetFullPath("some/dir"), got);
    }

    [Fact]
    public void The_real_environment_gives_a_rooted_folder_named_after_the_game()
    {
        var got = DataFolder.Resolve(null);
        Assert.True(Path.IsPathRooted(got));
        Assert.Equal("Spotless", Path.GetFileName(got));
    }
}
