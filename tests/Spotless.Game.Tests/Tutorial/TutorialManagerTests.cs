/*
 * Tests the manager that sequences the four tutorial steps: cleaning, selling, upgrading and
 * finishing. A first touch or move starts the cleaning step, and the tests call the later ones
 * directly. A step shows the view and hint of the part held in tutorialPart, then moves that part
 * on, so the order of calls decides what appears. The stored key "CompletedTutorail" turns off the
 * first three steps when it is 1. Results are read as four-digit strings from the fixture, one
 * digit per step.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Tutorial;

public class TutorialManagerTests
{
    /// <summary>
    /// Only the exact value 1 counts as completed: a missing key, 0 and 2 all still run the
    /// tutorial.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Until_the_key_holds_1_the_first_touch_shows_the_cleaning_step_for_3_seconds_once(int? key)
    {
        using var f = new TutorialFixture(key);
        Assert.False(f.ZoneOpen);
        f.Touch();
        Assert.Equal(("1000", "1000"), (f.Views, f.Shown));
        // The part held is already the next step while the cleaning hint is still on screen.
        Assert.Equal(TutorialPart.SellTutorial, f.Manager!.tutorialPart);
        // Just past the 3 seconds, so the view and hint have ended.
        f.World.Run(3.05f);
        Assert.Equal(("0000", "0000"), (f.Views, f.Shown));
        f.Touch();
        Assert.Equal(("0000", "0000"), (f.Views, f.Shown));
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("keys")]
    public void A_first_click_or_a_first_keyboard_move_counts_as_the_first_touch(string how)
    {
        using var f = new TutorialFixture();
        // Five frames without input show that time alone does not start the first step.
        f.World.Tick(5);
        Assert.Equal("0000", f.Shown);
        if (how == "pointer") f.Touch();
        else
        {
            f.World.Host.World.Input.SetMoveAxes(new Vector2(0, 1));
            f.World.Tick();
        }
        Assert.Equal("1000", f.Shown);
    }

    [Fact]
    public void The_four_steps_show_their_views_and_hints_and_point_the_arrow_at_each_place()
    {
        using var f = new TutorialFixture();
        var m = f.Manager!;
        f.Touch();
        Assert.Null(f.Arrow.lookTarget);

        m.SellTutorial();
        Assert.Equal(("1100", "1100"), (f.Views, f.Shown)); // the first step's 3 s are not over yet
        Assert.Same(f.Selling.transform, f.Arrow.lookTarget);
        f.World.Run(3.05f);

        m.UpgradeTutorial();
        Assert.True(f.ZoneOpen);
        // The first two steps have run out, so only the third digit is set.
        Assert.Equal(("0010", "0010"), (f.Views, f.Shown));
        Assert.Same(f.Upgrade.transform, f.Arrow.lookTarget);
        Assert.Equal(TutorialPart.CompletedTutorial, m.tutorialPart);

        m.CompletedTutorial();
        // No time has passed since the upgrade step, so its view and hint overlap the finish
        // step's.
        Assert.Equal(("0011", "0011"), (f.Views, f.Shown));
        Assert.Same(f.Finish.transform, f.Arrow.lookTarget);
        Assert.True(f.ArrowModel.activeSelf);
        f.World.Run(3.05f);
        Assert.Equal(("0000", "0000"), (f.Views, f.Shown));
        // Finishing the steps is not completing the tutorial: only the next-level button stores that.
        Assert.False(f.World.Prefs.HasKey("CompletedTutorail"));
    }

    [Fact]
    public void Each_step_runs_once_so_a_second_sale_does_not_repeat_the_upgrade_step()
    {
        using var f = new TutorialFixture();
        var m = f.Manager!;
        m.SellTutorial();
        m.SellTutorial();
        m.UpgradeTutorial();
        f.World.Run(3.05f);
        f.Arrow.LookRefresh();
        m.UpgradeTutorial();
        m.SellTutorial();
        m.CompletedTutorial();
        f.World.Run(3.05f);
        m.CompletedTutorial();
        // Had the last call repeated its step, the fourth digits would still be 1, as no time has
        // run since.
        Assert.Equal(("0000", "0000"), (f.Views, f.Shown));
        Assert.Same(f.Finish.transform, f.Arrow.lookTarget);
    }

    [Fact]
    public void Steps_out_of_order_show_the_part_held_and_then_move_it_to_their_own_successor()
    {
        using var f = new TutorialFixture();
        f.Manager!.SellTutorial(); // before any touch: shows the cleaning view and hint
        Assert.Equal(("1000", "1000"), (f.Views, f.Shown));
        // The successor belongs to the method, not to the part shown: the cleaning part was shown,
        // yet the selling step is passed over.
        Assert.Equal(TutorialPart.UpgradeTutorial, f.Manager.tutorialPart);
    }

    [Fact]
    public void A_completed_tutorial_skips_the_first_three_steps_leaves_the_zone_open_and_still_shows_the_finish_step()
    {
        using var f = new TutorialFixture(storedKey: 1);
        var m = f.Manager!;
        // With the key at 1 the manager is disabled, and the touch below shows nothing.
        Assert.False(m.enabled);
        Assert.True(f.ZoneOpen);
        f.Touch();
        m.SellTutorial();
        m.UpgradeTutorial();
        f.World.Tick();
        Assert.Equal(("0000", "0000"), (f.Views, f.Shown));
        Assert.Null(f.Arrow.lookTarget);

        // The finish step does not depend on the stored key, so it still shows its view and hint
        // and aims the arrow.
        m.CompletedTutorial();
        Assert.Equal(("0001", "0001"), (f.Views, f.Shown));
        Assert.Same(f.Finish.transform, f.Arrow.lookTarget);
    }

    /// <summary>
    /// Two calls give one write when the key is missing or 2, and none when it is already 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void SetCompleted_writes_1_once_and_never_rewrites_a_completed_tutorial(int? key, int writes)
    {
        using var f = new TutorialFixture(key);
        // Drops writes recorded during setup, so only those of SetCompleted are counted.
        f.World.Writes.Clear();
        f.Manager!.SetCompleted();
        f.Manager.SetCompleted();
        Assert.Equal(writes, f.World.Writes.Count(k => k == "CompletedTutorail"));
        Assert.Equal(1, f.World.Prefs.GetInt("CompletedTutorail"));
        Assert.True(f.Manager.isCompletedTutorail);
    }

    [Fact]
    public void Writing_the_completion_flag_always_stores_1()
    {
        using var f = new TutorialFixture();
        // The setter ignores the value given: assigning false stores 1 too, so this property
        // cannot reset the tutorial.
        f.Manager!.isCompletedTutorail = false;
        Assert.Equal(1, f.World.Prefs.GetInt("CompletedTutorail"));
    }
}
