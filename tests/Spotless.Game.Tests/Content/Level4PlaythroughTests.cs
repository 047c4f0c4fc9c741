using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Xunit.Abstractions;

namespace Spotless.Game.Tests.Content;

/// <summary>The autopilot plays the harbour quay on its own from a fresh save to the next-level button, so the
/// layout leaves every patch, zone and the way between them open to a player who walks straight at things.</summary>
public class Level4PlaythroughTests(ITestOutputHelper output)
{
    // A fresh save (the tutorial and the privacy note show), and the returning player the build list brings
    // here after a full round of the other streets.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Autopilot_finishes_the_harbour_quay_within_ten_minutes(bool returning)
    {
        var prefs = new MemoryKeyValueStore();
        if (returning)
        {
            prefs.SetInt(SavedProgress.CompletedTutorail, 1);
            prefs.SetInt(SavedProgress.Policy, 1);
            prefs.SetInt(SavedProgress.LevelCount, 4);
        }
        var library = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        using var host = new GameHost(library.SingleScene("scenes/level4.json"), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(0);
        var pilot = Spotless.Game.Autopilot.Autopilot.Attach();
        var player = Objects.FindFirst<Spotless.Game.Player.PlayerController>()!;
        var goals = new List<string>();
        var last = (Spotless.Game.Autopilot.Autopilot.Goal)(-1);
        int frame = 0;
        for (; frame < 30 * 60 * 10 && prefs.GetInt("LevelLoadCount") == 0; frame++)
        {
            host.Tick(1f / 30f);
            if (!player.Alive()) continue;
            if (pilot.CurrentGoal != last || frame % 900 == 0)
            {
                last = pilot.CurrentGoal;
                goals.Add($"t={frame / 30f:0.0} {last} target={pilot.CurrentTarget} at={player.transform.position} money={prefs.GetFloat("Money")} canMove={player.canMove} axes={host.World.Input.moveAxes}");
            }
        }
        output.WriteLine($"{(returning ? "returning" : "fresh")}: finished after {frame / 30f:0} s of play");
        Assert.True(prefs.GetInt("LevelLoadCount") == 1, $"not finished in ten minutes; goals\n{string.Join("\n", goals.TakeLast(40))}");
    }
}
