/*
 * Loads a shipped street level and a bonus level and checks that the marker's label shows the text
 * belonging to that kind of level.
 */
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Player;

public class WarningLabelTests
{
    private static readonly ContentLibrary Library = new(null, [typeof(MeshManager).Assembly]);

    // The marker at the level's start says what the level asks, never a bare sign.
    [Theory]
    [InlineData("scenes/level1.json", false)]
    [InlineData("scenes/bonus1.json", true)]
    public void The_warning_marker_says_what_opens_the_finish_on_a_street_and_on_a_bonus_level(string scene, bool bonus)
    {
        using var host = new GameHost(Library.SingleScene(scene));
        host.LoadScene(0);
        // About 0.17 s, enough for the starts to run and well within the marker's 3.5 s countdown.
        host.Tick(10, 1f / 60f);
        var label = Objects.FindFirst<WarningLabel>()!;
        Assert.True(label.sceneObject.activeInHierarchy, "the marker shows as the level starts");
        Assert.Equal(bonus ? label.bonusText : label.streetText, label.label!.text);
    }
}
