/*
 * Tests AnimationUI_Level, the HUD bar that turns a cleaned share into a slider position, a
 * percent label and star badges. The nested Bar assembles the HUD objects over a
 * SellCarController; a test sets Share, advances the world and reads the slider, label or badges.
 * Slider and label are animated and need running time, whereas stars are awarded frame by frame,
 * so some tests count seconds and others count ticks. The stored tutorial flag decides whether
 * stars may show, and a BonusLevelManager in the scene replaces the share as the source.
 */
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Flow;

public class ProgressBarTests
{
    /// <summary>The HUD's bar with label and three badges, over a selling point whose share the test sets.</summary>
    private sealed class Bar : IDisposable
    {
        public readonly FlowWorld World;
        public readonly SellCarController Selling;
        public readonly TutorialManager? Tutorial;
        public readonly AnimationUI_Level Level;
        public readonly Slider Slider;
        public readonly Text Label;
        public readonly SceneObject[] Stars = new SceneObject[3];

        /// <summary>
        /// The saved flag goes into the store before the world is built on it, and the bar
        /// component is added last, when the selling point, the tutorial and the child objects
        /// already exist. Label and badges are assigned before the first tick.
        /// </summary>
        public Bar(bool tutorialCompleted, bool withTutorial = true, bool withSelling = true)
        {
            var prefs = new MemoryKeyValueStore();
            if (tutorialCompleted) prefs.SetInt("CompletedTutorail", 1);
            World = new FlowWorld(prefs: prefs);
            Selling = SceneObject.Create("Selling point").AddComponent<SellCarController>();
            // Deactivated instead of left out: Selling stays non-null, so Share can still be set,
            // yet the bar does not pick it up.
            if (!withSelling) Selling.sceneObject.SetActive(false);
            if (withTutorial) Tutorial = SceneObject.Create("Tutorial").AddComponent<TutorialManager>();
            var o = SceneObject.Create("Level bar");
            Slider = o.AddComponent<Slider>();
            Label = SceneObject.Create("Percent", o.transform).AddComponent<Text>();
            for (int i = 0; i < 3; i++)
            {
                Stars[i] = SceneObject.Create("Star " + (i + 1), o.transform);
                Stars[i].SetActive(false);
            }
            Level = o.AddComponent<AnimationUI_Level>();
            Level.textPercent = Label;
            (Level.firstStar, Level.secondStar, Level.thirdStar) = (Stars[0], Stars[1], Stars[2]);
        }

        /// <summary>
        /// Writes the controller's field directly as a fraction from 0 to 1, so no dirt has to be
        /// cleaned or sold.
        /// </summary>
        public float Share { set => Selling._tankerTotalValue = value; }
        /// <summary>
        /// One character for each star in order, so ".*." means that the second badge alone is
        /// visible.
        /// </summary>
        public string Badges => string.Concat(Stars.Select(s => s.activeSelf ? "*" : "."));
        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(0.985f, "%98", 0.985f)]
    [InlineData(0.99f, "%100", 1f)]     // from 99 % the bar counts as full
    [InlineData(0.5f, "%50", 0.5f)]
    public void The_bar_glides_to_the_share_and_the_label_follows_it(float share, string label, float sliderTarget)
    {
        using var b = new Bar(tutorialCompleted: true);
        b.Share = share;
        b.World.Run(6f);
        // The percentage is cut and not rounded: 0.985 gives 98, and 0.6999 further down gives 69.
        Assert.Equal(label, b.Label.text);
        Assert.Equal(sliderTarget, b.Slider.value, 0.001f);
    }

    [Fact]
    public void The_label_trails_the_share_by_about_half_a_second()
    {
        using var b = new Bar(tutorialCompleted: true);
        // A frame at share 0 starts the bar first, so the "%0" read later is a trailing label and
        // not one that was never written.
        b.World.Tick();
        b.Share = 0.5f;
        b.World.Run(0.3f);
        Assert.Equal("%0", b.Label.text);
        b.World.Run(0.3f);
        Assert.Equal("%50", b.Label.text);
        Assert.Equal(50, b.Level.levelBarCount);
    }

    [Fact]
    public void A_levels_opening_seconds_make_no_label_step()
    {
        // A label tween starts every frame, each with a step of its own until the first ends: all of them
        // are made when the bar wakes, not in the level's first half second of play. A fresh bar each round:
        // a one-off of the runtime's shared pools on this thread can land in any one, a made step in all.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            using var b = new Bar(tutorialCompleted: true);
            // Room for the tweens is made before the measurement, so growth of their storage does
            // not count against the bar.
            b.World.Host.World.Tweens.Reserve(64); // as a level's HUD does at load for the tweens it runs
            b.World.Tick();
            b.Share = 0.5f;
            b.World.Tick();                        // the first of the steps, and the first run of everything else

            long before = GC.GetAllocatedBytesForCurrentThread();
            b.World.Run(1f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            // Shows that the measured second did contain the change to %50; a bar that did nothing
            // would also allocate zero bytes. It stands after the second reading so that its own
            // cost is not counted.
            Assert.Equal("%50", b.Label.text);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void With_the_clock_stopped_no_label_tweens_pile_up_and_the_label_catches_up_after()
    {
        using var b = new Bar(tutorialCompleted: true);
        b.Share = 0.3f;
        b.World.Run(1f);
        var w = b.World.Host.World;
        // After a second of play, label tweens end as fast as new ones start, so the count is
        // steady enough to serve as a baseline.
        int running = w.Tweens.ActiveCount;
        b.Share = 0.6f;
        w.Time.timeScale = 0f;
        // With the time scale at 0 no running tween can end, so a bar that kept starting one a
        // frame would add 120 here.
        b.World.Tick(120);
        Assert.Equal(running, w.Tweens.ActiveCount);
        Assert.Equal("%30", b.Label.text);
        w.Time.timeScale = 1f;
        b.World.Run(1f);
        Assert.Equal("%60", b.Label.text);
    }

    [Fact]
    public void With_the_tutorial_completed_a_jump_to_full_awards_one_star_per_frame()
    {
        using var b = new Bar(tutorialCompleted: true);
        b.Share = 0.6f;
        b.World.Tick(3);
        Assert.Equal("...", b.Badges);
        b.Share = 1f;
        var frames = new List<string>();
        for (int i = 0; i < 4; i++) { b.World.Tick(); frames.Add(b.Badges); }
        // Full passes all the star thresholds at once, yet a frame awards one star and hides the
        // badge before it. The fourth frame shows that the sequence stops at the third star.
        Assert.Equal(["*..", ".*.", "..*", "..*"], frames);
        Assert.Equal(3, b.Level.starCount);
        Assert.True(b.Tutorial!.completedTutorial); // the finish step runs in every level, completed or not
    }

    [Fact]
    public void Before_the_tutorial_is_completed_no_star_shows_and_the_count_stops_at_one()
    {
        using var b = new Bar(tutorialCompleted: false);
        b.Share = 1f;
        b.World.Tick(5);
        Assert.Equal("...", b.Badges);
        Assert.Equal(1, b.Level.starCount);
        Assert.True(b.Tutorial!.completedTutorial); // 70 % still starts the finish step
    }

    [Fact]
    public void Just_below_70_percent_triggers_neither_the_first_star_nor_the_finish_step()
    {
        using var b = new Bar(tutorialCompleted: true);
        b.Share = 0.6999f; // val 69
        b.World.Run(1f);
        Assert.Equal(0, b.Level.starCount);
        Assert.Equal("...", b.Badges);
        // This property is not the stored key: the key is 1 here, but the property stays false
        // until the share reaches 70 percent.
        Assert.False(b.Tutorial!.completedTutorial);
        Assert.Equal("%69", b.Label.text);
    }

    [Fact]
    public void Without_a_tutorial_manager_the_stars_follow_the_stored_completion_flag()
    {
        using var b = new Bar(tutorialCompleted: true, withTutorial: false);
        b.Share = 0.9f;
        // Three frames would be enough for three stars, so stopping at the second is due to the
        // share of 0.9 and not to time.
        b.World.Tick(3);
        Assert.Equal(".*.", b.Badges);
    }

    [Fact]
    public void Without_a_selling_point_nothing_moves()
    {
        using var b = new Bar(tutorialCompleted: true, withSelling: false);
        b.Share = 1f;
        b.World.Run(1f);
        Assert.Equal(0f, b.Slider.value);
        // The label stays empty, without even the "%0" that a bar with a selling point writes at
        // share 0.
        Assert.Equal("", b.Label.text);
        Assert.Equal(0, b.Level.starCount);
    }

    [Fact]
    public void On_a_bonus_level_the_bar_follows_the_pickups_taken_and_logs_the_share_left()
    {
        using var b = new Bar(tutorialCompleted: true);
        // Added before the first tick, in time for the bar to recognise a bonus level when it
        // starts.
        var bonus = SceneObject.Create("Bonus").AddComponent<BonusLevelManager>();
        var pickups = Enumerable.Range(0, 10).Select(i => SceneObject.Create("Pickup " + i).AddComponent<BonusMoney>()).ToList();
        b.World.Tick();
        Assert.True(b.Level.isBonusLevel);
        for (int i = 0; i < 6; i++) bonus.RemoveMoney(pickups[i]);
        b.Share = 1f; // the dirt share plays no part
        b.World.Run(6f);
        // Six of ten pickups are taken: the log gives the 0.4 left, the bar the 0.6 taken.
        Assert.True(b.World.Logged("value : 0.4"));
        Assert.Equal("%60", b.Label.text);
        Assert.Equal(0.6f, b.Slider.value, 0.001f);
        // 0.6 is under the first star's 70 percent; a bar still following the dirt share of 1
        // would have reached three.
        Assert.Equal(0, b.Level.starCount);
    }
}
