/*
 * Runs one headless play of the single scene scenes/dev/loop.json against in-memory stores, with
 * the attached autopilot making the moves. The host is ticked until LevelLoadCount is written or
 * the time budget runs out. The stored keys alone then decide the result; the goal trace, best
 * share and log lines only explain a failure.
 */
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;

namespace Spotless.Game.Tests.Playthrough;

/// <summary>The autopilot plays the whole loop on the dev yard: clean, fill, sell, upgrade, finish.</summary>
public class LoopTests
{
    [Fact]
    public void Autopilot_cleans_sells_upgrades_and_finishes_the_yard()
    {
        var prefs = new MemoryKeyValueStore();
        var library = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        using var host = new GameHost(library.SingleScene("scenes/dev/loop.json"), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(0);
        var pilot = Spotless.Game.Autopilot.Autopilot.Attach();
        var sell = Objects.FindFirst<SellCarController>()!;
        float bestShare = 0;
        var goals = new List<string>();
        var last = (Spotless.Game.Autopilot.Autopilot.Goal)(-1);
        var player = Objects.FindFirst<Spotless.Game.Player.PlayerController>()!;
        // The budget is 14,400 ticks of 1/30 s, eight minutes of game time; a run that never
        // finishes leaves the loop and fails at the asserts.
        for (int i = 0; i < 30 * 60 * 8 && prefs.GetInt("LevelLoadCount") == 0; i++)
        {
            host.Tick(1f / 30f);
            // A goal that lasts is logged again every 900 ticks, or 30 s, so a stuck autopilot
            // still leaves a trail.
            if (pilot.CurrentGoal != last || i % 900 == 0)
            {
                last = pilot.CurrentGoal;
                goals.Add($"t={i / 30f:0.0} {last} target={pilot.CurrentTarget} at={player.transform.position} money={prefs.GetFloat("Money")} share={sell.tankerTotalValue:0.00} canMove={player.canMove}");
            }
            if (sell.Alive()) bestShare = Math.Max(bestShare, sell.tankerTotalValue);
        }
        var log = string.Join("\n", host.World.Log.Recent.Select(l => l.Text).TakeLast(20));
        int upgrades = prefs.GetInt("LevelIncome") + prefs.GetInt("LevelCashIncome") + prefs.GetInt("StartLevel") + prefs.GetInt("PowerLevel");
        Assert.True(upgrades >= 1, $"no upgrade bought; goals\n{string.Join("\n", goals)}");
        Assert.True(prefs.GetInt("LevelLoadCount") == 1, $"not finished: share {bestShare}, goals\n{string.Join("\n", goals)}, money {prefs.GetFloat("Money")}\n{log}");
    }
}
