/*
 * Runs a whole street under the autopilot, frame by frame, while watching the key-value store from
 * outside. For each pay-to-open point it copies the store when payment is first seen, notes the
 * frame of opening, and compares the store with the copy 90 frames later. Points whose window
 * overlaps a sale are left out, because a sale also moves money. The loop ends when the level load
 * is stored or time runs out, and the totals are checked after that.
 */
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Template;
using Spotless.Game.Tutorial;
using Xunit.Abstractions;

namespace Spotless.Game.Tests.Content;

/// <summary>
/// The autopilot plays the streets with pay-to-open points from a returning player's save: the litter tip
/// opens once and is stored, litter goes onto the stack, every point is paid and opens, and while a point
/// takes its litter and opens nothing stored changes but the money its opened object pays.
/// </summary>
public class CarryStreetTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData("scenes/level3.json", 25)]
    [InlineData("scenes/level5.json", 0)]
    public void Autopilot_carries_litter_to_every_point_and_only_the_bonus_changes_the_store(string scene, int bonusPerPoint)
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt(SavedProgress.CompletedTutorail, 1);
        prefs.SetInt(SavedProgress.Policy, 1);
        var library = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        using var host = new GameHost(library.SingleScene(scene), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(0);
        var pilot = Spotless.Game.Autopilot.Autopilot.Attach();
        // One frame runs before the lookups, which are made once and kept for the whole run.
        // Objects may be destroyed later, hence the Alive checks below.
        host.Tick(Frame);
        var points = Objects.FindAll<OpenableItem>().ToList();
        var litter = Objects.FindAll<StackableObject>().ToList();
        var sell = Objects.FindFirst<SellCarController>()!;
        var tip = Objects.FindFirst<LitterTutorial>()!;
        Assert.NotEmpty(points);
        int owed = points.Sum(p => p.costItems.Sum(e => e.cost));
        bool tipShown = false;
        var windows = new List<string>();
        var trace = new List<string>();

        // One window per point: from its first hand-over to 3 s after it opened.
        var start = new Dictionary<OpenableItem, Dictionary<string, object>>();
        // The frame at which a point was first seen open. It is written once and fixes the end of
        // that point's window.
        var openedAt = new Dictionary<OpenableItem, int>();
        var saleIn = new HashSet<OpenableItem>();
        int frame = 0;
        // 18,000 frames of 1/30 s are ten minutes of play. A stored LevelLoadCount ends the run
        // earlier.
        for (; frame < 30 * 60 * 10 && prefs.GetInt("LevelLoadCount") == 0; frame++)
        {
            host.Tick(Frame);
            // Latched, because the tip may be closed again by the time the loop ends.
            tipShown |= tip.isShowing;
            if (frame % 60 == 0)
                trace.Add($"t={frame * Frame:0} {pilot.CurrentGoal} target={pilot.CurrentTarget} share={(sell.Alive() ? sell.tankerTotalValue : 0):0.00} money={prefs.GetFloat("Money"):0} at={Objects.FindFirst<Spotless.Game.Player.PlayerController>()!.transform.position} move={Objects.FindFirst<Spotless.Game.Player.PlayerController>()!.canMove} axes={host.World.Input.moveAxes}");
            foreach (var p in points)
            {
                // A tempCost below cost means part of the price was handed over. The copy is taken
                // after the tick, so whatever that tick stored is already in it.
                if (!start.ContainsKey(p) && p.Alive() && p.costItems.Any(e => e.tempCost < e.cost))
                    start[p] = new Dictionary<string, object>(prefs.Values);
                // A point that has been destroyed counts as opened, so its window still closes.
                if (start.ContainsKey(p) && !openedAt.ContainsKey(p) && (!p.Alive() || p.isOpened)) openedAt[p] = frame;
                bool open = start.ContainsKey(p) && (!openedAt.TryGetValue(p, out int at) || frame <= at + 90);
                if (open && sell.Alive() && sell.isTrigger) saleIn.Add(p);
                // Equality makes the comparison happen once: a point opened at frame 1000 is
                // compared at 1090. If the street ends sooner, that window goes unchecked.
                if (openedAt.TryGetValue(p, out int end) && frame == end + 90 && !saleIn.Contains(p))
                {
                    var before = start[p];
                    // The union of both key sets also reveals keys that were added or removed,
                    // besides changed values.
                    var changed = prefs.Values.Keys.Union(before.Keys)
                        .Where(k => !before.TryGetValue(k, out var v) || !prefs.Values.TryGetValue(k, out var w) || !Equals(v, w)).ToList();
                    Assert.All(changed, k => Assert.Equal(SavedProgress.Money, k));
                    // Values are boxed, so the cast needs money stored as a float; a missing entry
                    // counts as 0. With a bonus of 0 the amount must be the same as before.
                    Assert.Equal((float)before.GetValueOrDefault(SavedProgress.Money, 0f) + bonusPerPoint, prefs.GetFloat(SavedProgress.Money));
                    windows.Add($"{p.name}: opened at {end * Frame:0.0} s, store changed only by {bonusPerPoint} money");
                }
            }
        }
        foreach (var w in windows) output.WriteLine(w);
        output.WriteLine($"finished after {frame * Frame:0} s; {pilot.PointsOpened} points opened");

        Assert.True(prefs.GetInt("LevelLoadCount") == 1, $"the street was not finished in ten minutes:\n{string.Join("\n", trace.Take(25))}");
        Assert.True(tipShown, "the litter tip never opened");
        Assert.Equal(1, prefs.GetInt(SavedProgress.LitterTutorial));
        Assert.Equal(points.Count, pilot.PointsOpened);
        // Litter that is gone counts like litter marked collected, since paying a point may use it
        // up.
        Assert.True(litter.Count(i => !i.Alive() || i.isCollect) >= owed);
        // Without this the test could pass with no store comparison made at all.
        Assert.True(windows.Count > 0, $"every point's window had a sale in it: {string.Join(", ", saleIn.Select(p => p.name))}");
    }
}
