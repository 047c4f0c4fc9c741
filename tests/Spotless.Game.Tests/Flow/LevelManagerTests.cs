/*
 * Checks level progression in LevelManager: which scene plays at start-up, where a completion or
 * restart leads, how a level ends and what gets stored. Most tests build a FlowWorld over a list
 * of scenes and a key-value store, load a scene and tick before reading results. A requested load
 * is carried out at the end of a frame, so a tick must follow the call before the active scene
 * changes, and a manager found earlier is dead afterwards. The payout test uses an EconomyWorld
 * without scenes instead.
 */
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Tests.Economy;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Flow;

public class LevelManagerTests
{
    /// <summary>
    /// Looks the HUD up afresh on each call, so after a load it reads the label of the level now
    /// active and not one held from before.
    /// </summary>
    private static string LevelText() => Objects.FindFirst<UIActor>()!.txtLevelCount!.text;

    [Fact]
    public void A_fresh_install_plays_the_first_scene_as_level_1_and_creates_only_the_two_level_keys()
    {
        using var w = new FlowWorld(FlowWorld.Build(4));
        w.Host.LoadScene(0);
        Assert.False(w.Host.World.Scenes.HasPendingLoad);
        w.Tick();
        Assert.Equal(0, Scenes.ActiveIndex);
        Assert.Equal((1, 1), (w.Prefs.GetInt("PlayerLevel"), w.Prefs.GetInt("LevelCount")));
        // The missing key is meaningful: it says that no level was completed yet, and start-up
        // then keeps the scene it began with.
        Assert.False(w.Prefs.HasKey("LevelLoadCount"));
        Assert.Equal("Level 1", LevelText());
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void Completions_walk_the_build_from_index_2_and_wrap_while_the_shown_number_keeps_counting()
    {
        using var w = new FlowWorld(FlowWorld.Build(3, tutorial: true));
        w.Host.LoadScene(0);
        w.Tick();
        var seen = new List<(int Index, string Text)>();
        for (int i = 0; i < 5; i++)
        {
            Objects.FindFirst<LevelManager>()!.CompletedBtn();
            // Acts as a flag and not as a counter: it is still 1 after the fifth completion.
            Assert.Equal(1, w.Prefs.GetInt("LevelLoadCount"));
            w.Tick(); // the load happens at the end of this frame
            w.Tick(); // the new level's first frame
            seen.Add((Scenes.ActiveIndex, LevelText()));
        }
        // The index is PlayerLevel modulo the 3 scenes: levels 2, 3, 4, 5 and 6 give 2, 0, 1, 2
        // and 0. Scene 1 is therefore first reached after a wrap, while the label shows the number
        // unwrapped.
        Assert.Equal([(2, "Level 2"), (0, "Level 3"), (1, "Level 4"), (2, "Level 5"), (0, "Level 6")], seen);
        Assert.Equal((6, 6), (w.Prefs.GetInt("PlayerLevel"), w.Prefs.GetInt("LevelCount")));
        Assert.Equal(1, w.Prefs.GetInt("CompletedTutorail"));
    }

    [Theory]
    [InlineData(5, 1, 0, 1)]    // 5 mod 4
    [InlineData(5, 1, 1, 1)]    // already playing it: no load
    [InlineData(5, 0, 0, 0)]    // nothing completed yet: the scene the app started with
    [InlineData(4, 1, 3, 0)]
    [InlineData(-3, 1, 0, 1)]   // a damaged store still names a scene that exists
    public void At_start_up_the_stored_level_is_loaded_once_a_level_was_completed(int playerLevel, int loadCount, int startIndex, int expectedIndex)
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt("PlayerLevel", playerLevel);
        // Differs from all the PlayerLevel values used, so the label "Level 9" can come from
        // LevelCount alone.
        prefs.SetInt("LevelCount", 9);
        // A count of 0 leaves the key out altogether, as in a store where nothing was completed.
        if (loadCount > 0) prefs.SetInt("LevelLoadCount", loadCount);
        using var w = new FlowWorld(FlowWorld.Build(4), prefs);
        w.Host.LoadScene(startIndex);
        // Read before any tick, so the choice of scene is already made while the first one loads.
        // For -3 with 4 scenes the index has to wrap to 1; the % operator alone would give -3.
        Assert.Equal(expectedIndex != startIndex, w.Host.World.Scenes.HasPendingLoad);
        w.Tick();
        w.Tick();
        Assert.Equal(expectedIndex, Scenes.ActiveIndex);
        Assert.False(w.Host.World.Scenes.HasPendingLoad);
        Assert.Equal("Level 9", LevelText());
        Assert.Equal(playerLevel, prefs.GetInt("PlayerLevel"));
    }

    [Fact]
    public void Restart_reloads_the_stored_level_and_leaves_every_key_as_it_was()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt("PlayerLevel", 6);
        prefs.SetInt("LevelCount", 6);
        prefs.SetInt("LevelLoadCount", 1);
        using var w = new FlowWorld(FlowWorld.Build(4), prefs);
        // 6 mod 4 is 2, so start-up finds the right scene playing and requests no load. The
        // restart then ends on the same index, which leaves the death of the first manager as the
        // sign that a reload took place.
        w.Host.LoadScene(2);
        w.Tick();
        var first = Objects.FindFirst<LevelManager>()!;
        first.RestartBtn();
        w.Tick();
        Assert.False(first.Alive());
        Assert.Equal(2, Scenes.ActiveIndex);
        Assert.Equal((6, 6, 1), (prefs.GetInt("PlayerLevel"), prefs.GetInt("LevelCount"), prefs.GetInt("LevelLoadCount")));
    }

    [Theory]
    [InlineData(true, "GAME COMPLETED", "GAME OVER")]
    [InlineData(false, "GAME OVER", "GAME COMPLETED")]
    public void FinalLevel_logs_raises_the_completed_event_once_and_blocks_later_calls(bool success, string logged, string notLogged)
    {
        using var w = new FlowWorld(FlowWorld.Build(1));
        w.Host.LoadScene(0);
        w.Tick();
        var manager = Objects.FindFirst<LevelManager>()!;
        var hud = Objects.FindFirst<UIActor>()!;
        int raised = 0;
        manager.CompletedEvent.AddListener(() => raised++);
        manager.FinalLevel(success);
        // The opposite result is tried as well, so a second call that got through would show in
        // the log as well as in the event count.
        manager.FinalLevel(!success);
        manager.FinalLevel(success);
        w.Run(1f);
        Assert.Equal(1, raised);
        Assert.True(w.Logged(logged));
        Assert.False(w.Logged(notLogged));
        // Only a success presents the completion panel (header gone, panel 0.7 s later).
        Assert.Equal(success, hud.pnl_Completed!.activeSelf);
        Assert.Equal(!success, hud.headerPnl!.activeSelf);
    }

    [Fact]
    public void A_second_manager_in_the_scene_sets_the_level_text_and_then_destroys_its_own_object()
    {
        using var w = new FlowWorld(FlowWorld.Build(2, extra: (root, _) =>
            FlowWorld.Child(root, "Second manager").AddComponent<LevelManager>()));
        w.Host.LoadScene(0);
        w.Tick();
        Assert.Single(Objects.FindAll<LevelManager>());
        Assert.Equal("Level 1", LevelText());
        // The name tells which of the two survived: the scene's own manager keeps the instance,
        // and the added one is gone.
        Assert.Equal("Level manager", LevelManager.instance!.name);
    }

    [Fact]
    public void The_next_level_button_pays_the_tanker_at_the_base_rate_and_then_records_the_progress()
    {
        using var w = new EconomyWorld(money: 5f);
        var sale = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 100);
        SceneObject.Create("Tutorial").AddComponent<TutorialManager>();
        var manager = SceneObject.Create("Level manager").AddComponent<LevelManager>();
        w.Tick();
        sale.Tanker.SetTanker(35f); // fill 0.35 of the base capacity 100
        manager.CompletedBtn();
        // The fill of 0.35 times eachMoneyLevel 100 pays 35, on top of the opening 5.
        Assert.Equal(5f + 35f, w.Money);
        Assert.Equal((1, 2, 2, 1), (w.Prefs.GetInt("LevelLoadCount"), w.Prefs.GetInt("PlayerLevel"),
            w.Prefs.GetInt("LevelCount"), w.Prefs.GetInt("CompletedTutorail")));
        w.Tick(); // a build without scenes keeps playing: nothing to load
        Assert.True(manager.Alive());
    }
}
