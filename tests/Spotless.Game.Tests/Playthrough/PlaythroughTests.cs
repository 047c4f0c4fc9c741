using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Replays;
using Xunit.Abstractions;

namespace Spotless.Game.Tests.Playthrough;

/// <summary>
/// The autopilot plays the real levels from a fresh install, headless: level 1 with its tutorial, then the
/// next two; the stored keys must tell that story.
/// </summary>
public class PlaythroughTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void Autopilot_completes_the_first_three_levels_from_a_fresh_install()
    {
        var prefs = new MemoryKeyValueStore();
        var saves = new MemorySaveFileStore();
        var library = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        using var host = new GameHost(library, new StoreSet(prefs, saves));
        Assert.True(host.World.Content.SceneCount >= 3, "the build needs at least three levels");
        // The run is recorded, so a failure leaves a file that replays it (`--replay FILE`).
        using var recorder = new InputRecorder(host, library.Root);
        string recording = Path.Combine(AppContext.BaseDirectory, "recordings", "playthrough.rec");
        host.LoadScene(0);
        Spotless.Game.Autopilot.Autopilot.Attach();

        var visited = new List<int> { Scenes.ActiveIndex };
        var pilot = Objects.FindFirst<Spotless.Game.Autopilot.Autopilot>()!;
        var trace = new List<string>();
        var lastGoal = (Spotless.Game.Autopilot.Autopilot.Goal)(-1);
        var moneyAtCompletion = new List<float>();
        // Per finished level: the money that arrived (coins of sales and the last tanker's pay-out) and the
        // collected share last seen before the level was left.
        var finishes = new List<(float earned, float share, int sales)>();
        float earned = 0f, lastShare = 0f, lastMoney = prefs.GetFloat("Money");
        int sales = 0;
        bool selling = false;
        int lastCount = prefs.GetInt("LevelCount", 1);
        // Ten minutes of game time per level is far more than a level needs.
        int budget = (int)(3 * 600 / Frame);
        for (int frame = 0; frame < budget && prefs.GetInt("LevelCount", 1) < 4; frame++)
        {
            host.Tick(Frame);
            if (pilot.CurrentGoal != lastGoal || frame % 1800 == 0)
            {
                lastGoal = pilot.CurrentGoal;
                var p = Objects.FindFirst<Spotless.Game.Player.PlayerController>();
                var sp = Objects.FindFirst<Spotless.Game.Economy.SellCarController>();
                if (trace.Count < 400) trace.Add($"t={frame * Frame:0.0} lvl={Scenes.ActiveIndex} {lastGoal} target={pilot.CurrentTarget} at={(p.Alive() ? p.transform.position : default)} money={prefs.GetFloat("Money"):0} share={(sp.Alive() ? sp.tankerTotalValue : 0):0.00} canMove={(p.Alive() && p.canMove)} cc={(p.Alive() && p.GetComponent<CharacterController>()!.enabled)} fill={(p.Alive() ? p.GetTankerFullValue() : 0):0.00} axes={host.World.Input.moveAxes}");
            }
            float money = prefs.GetFloat("Money");
            if (money > lastMoney) earned += money - lastMoney;
            lastMoney = money;
            var seller = Objects.FindFirst<Spotless.Game.Economy.SellCarController>();
            if (seller.Alive())
            {
                if (seller.isTrigger && !selling) sales++;
                selling = seller.isTrigger;
                lastShare = MathF.Max(lastShare, seller.tankerTotalValue);
            }
            int count = prefs.GetInt("LevelCount", 1);
            if (count != lastCount)
            {
                finishes.Add((earned, lastShare, sales));
                earned = 0f; lastShare = 0f; sales = 0; selling = false;
                trace.Add($"t={frame * Frame:0.0} completed, LevelCount {count}");
                output.WriteLine($"level {count - 1} finished at {frame * Frame:0} s of game time with {prefs.GetFloat("Money"):0} money");
                lastCount = count;
                moneyAtCompletion.Add(prefs.GetFloat("Money"));
            }
            if (visited[^1] != Scenes.ActiveIndex) visited.Add(Scenes.ActiveIndex);
        }

        recorder.Whole().Save(recording);
        output.WriteLine($"recorded {recorder.FrameCount} frames to {recording}");
        Assert.True(prefs.GetInt("LevelCount") == 4, string.Join("\n", trace.TakeLast(60)) + $"\nthe run is recorded in {recording}");
        Assert.Equal(4, prefs.GetInt("PlayerLevel"));
        Assert.Equal(1, prefs.GetInt("LevelLoadCount"));
        Assert.Equal(1, prefs.GetInt("CompletedTutorail"));
        Assert.True(host.World.Log.Contains("GAME COMPLETED"), "the level end was not presented");
        // A fresh install plays index 0, then the stored level modulo the build: 2, then 3.
        int n = host.World.Content.SceneCount;
        Assert.Equal(new[] { 0, 2 % n, 3 % n }, visited.Take(3));
        Assert.Equal(["level1", "level2", "level3"], visited.Take(3).Select(host.World.Content.GetSceneName));
        // It earned money by selling and spent some of it on upgrades.
        Assert.Equal(3, moneyAtCompletion.Count);
        Assert.Equal(3, finishes.Count);
        foreach (var (levelEarned, share, levelSales) in finishes)
        {
            // A level opens its finish only at 70 % collected, and the tanker holds less than that, so every
            // finish follows at least one sale; a full tanker pays 100 coins at the starting capacity.
            Assert.True(share >= 0.7f, $"finished with a collected share of {share:0.000}");
            Assert.True(levelSales >= 1, "finished without a sale");
            Assert.True(levelEarned >= 100f, $"earned only {levelEarned} money in a level with {levelSales} sales");
        }
        int upgrades = prefs.GetInt("LevelIncome") + prefs.GetInt("LevelCashIncome") + prefs.GetInt("StartLevel") + prefs.GetInt("PowerLevel");
        Assert.True(upgrades >= 1, "the autopilot bought no upgrade");

        // The recording of level 1 replays, without the autopilot, to the same stored progress at its end.
        using var replay = Replayer.Create(Recording.Load(recording), library, out var refusal) ?? throw new Xunit.Sdk.XunitException(refusal);
        replay.Run(checkpoints: 1);
        var levelEnd = Assert.Single(replay.Results);
        output.WriteLine(levelEnd.ToString());
        Assert.True(levelEnd.Same, levelEnd.ToString());
        Assert.Equal("level end", levelEnd.Expected.kind);
        Assert.Equal("level1", levelEnd.Expected.scene);
        Assert.Equal(2, levelEnd.Expected.prefs.Single(e => e.Key == "LevelCount").Bits);
    }
}
