using System.Diagnostics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Xunit.Abstractions;

namespace Spotless.Game.Tests.Playthrough;

/// <summary>
/// The autopilot plays the whole build from a fresh install, headless, in the order a new player meets it: every
/// street and bonus level once, then round to the first street again and on to the one at build index 1. It must
/// finish every level, take the bonus levels' pickups, and buy POWER once heavy mud has held it up. A class of
/// its own, so it runs beside the rest of the suite.
/// </summary>
public class FullPlaythroughTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void Autopilot_finishes_every_street_and_bonus_level_from_a_fresh_install()
    {
        var prefs = new MemoryKeyValueStore();
        using var host = new GameHost(new ContentLibrary(null, [typeof(GameManager).Assembly]), new StoreSet(prefs, new MemorySaveFileStore()));
        var content = host.World.Content;
        int n = content.SceneCount;
        host.LoadScene(0);
        var pilot = Spotless.Game.Autopilot.Autopilot.Attach();
        var clock = Stopwatch.StartNew();

        // Index 0 first, then "PlayerLevel" modulo the count: 2, 3, …, n − 1, 0, 1.
        var expected = new List<int> { 0 };
        for (int level = 2; level <= n + 1; level++) expected.Add(level % n);
        var played = new List<int> { Scenes.ActiveIndex };
        var bonusPickups = new List<(string Level, int Taken, int Total, int Visit)>();
        var trace = new List<string>();
        int lastCount = 1, levelStart = 0;
        bool wasSlowed = false, boughtPowerAfterMud = false;
        int powerBefore = 0;
        // Ten minutes of game time per level is far more than a level needs.
        int budget = (int)(expected.Count * 600 / Frame);
        for (int frame = 0; frame < budget && prefs.GetInt("LevelCount", 1) <= expected.Count; frame++)
        {
            host.Tick(Frame);
            var bonus = Objects.FindFirst<BonusLevelManager>();
            var difficulty = Objects.FindFirst<Spotless.Game.Player.PlayerDifficulty>();
            if (bonus.Alive() && bonus.totalMoney > 0)
            {
                if (bonusPickups.Count == 0 || Scenes.ActiveScene.loadId != bonusPickups[^1].Visit)
                    bonusPickups.Add((content.GetSceneName(Scenes.ActiveIndex), 0, bonus.totalMoney, Scenes.ActiveScene.loadId));
                bonusPickups[^1] = bonusPickups[^1] with { Taken = bonus.totalMoney - bonus.sceneMoney };
            }
            if (difficulty.Alive() && difficulty.IsSlowed && !wasSlowed) { wasSlowed = true; powerBefore = prefs.GetInt("PowerLevel"); }
            if (wasSlowed && prefs.GetInt("PowerLevel") > powerBefore) boughtPowerAfterMud = true;
            if (frame % 900 == 0 && trace.Count < 300)
                trace.Add($"t={frame * Frame:0} level={content.GetSceneName(Scenes.ActiveIndex)} {pilot.CurrentGoal} target={pilot.CurrentTarget} money={prefs.GetFloat("Money"):0}");
            int count = prefs.GetInt("LevelCount", 1);
            if (count != lastCount)
            {
                output.WriteLine($"{content.GetSceneName(played[^1])} finished in {(frame - levelStart) * Frame:0} s of game time, {prefs.GetFloat("Money"):0} money, power {prefs.GetInt("PowerLevel")}");
                lastCount = count;
                levelStart = frame;
            }
            if (played[^1] != Scenes.ActiveIndex) played.Add(Scenes.ActiveIndex);
        }
        foreach (var b in bonusPickups) output.WriteLine($"{b.Level}: {b.Taken} of {b.Total} pickups taken");
        output.WriteLine($"wall time {clock.Elapsed.TotalSeconds:0.0} s for {played.Count} levels");
        output.WriteLine($"pay-to-open points opened: {pilot.PointsOpened}");

        Assert.True(prefs.GetInt("LevelCount") == expected.Count + 1, $"stuck on {content.GetSceneName(Scenes.ActiveIndex)}:\n{string.Join("\n", trace.TakeLast(30))}");
        Assert.Equal(expected, played.Take(expected.Count));
        Assert.Equal(Enumerable.Range(0, n), played.Distinct().Order());
        // Every bonus level of the build was met, and each was left with at least 70 % of its pickups taken.
        int bonusLevels = Enumerable.Range(0, n).Count(i => content.GetSceneName(i).StartsWith("bonus", StringComparison.Ordinal));
        Assert.True(bonusLevels >= 2, "the build has fewer than two bonus levels");
        Assert.Equal(bonusLevels, bonusPickups.Count);
        Assert.All(bonusPickups, b => Assert.True(b.Taken >= 0.7f * b.Total, $"{b.Level}: {b.Taken} of {b.Total} pickups"));
        Assert.True(boughtPowerAfterMud, "heavy mud slowed the autopilot, yet it never bought POWER afterwards");
        // Every street from the third on has a point (Willow Park two); the autopilot carries litter to each.
        Assert.Equal(7, pilot.PointsOpened);
    }
}
