using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Tutorial;

public class TutorialHintsTests
{
    [Fact]
    public void A_hint_shows_at_once_and_goes_after_its_time_and_a_repeat_ends_with_the_first_call()
    {
        using var f = new TutorialFixture(manager: false);
        f.Hints.SetTutorial(TutorialPart.SellTutorial, 3f);
        Assert.Equal("0100", f.Shown);
        f.World.Run(1f);
        f.Hints.SetTutorial(TutorialPart.SellTutorial, 3f);
        f.Hints.SetTutorial(TutorialPart.UpgradeTutorial, 3f);
        f.World.Run(2.05f);
        Assert.Equal("0010", f.Shown); // the first call's wait is over; the upgrade hint keeps its own time
        f.World.Run(1f);
        Assert.Equal("0000", f.Shown); // the second sell call hides an already hidden panel
    }

    [Fact]
    public void Steps_shown_in_play_make_no_routine_for_their_hint_or_view()
    {
        // Two steps close together, as a sale's end and the upgrade step are: each hint and each view runs a
        // body of its own, made when the HUD and the rig woke.
        using var f = new TutorialFixture(manager: false);
        var rig = f.Rig.GetComponent<Spotless.Game.Hud.CameraController>()!;
        f.Hints.SetTutorial(TutorialPart.Cleaner, 0.5f); // each call's path once
        rig.TutorialCamera(TutorialPart.Cleaner, 0.5f);
        f.World.Run(1f);

        // The whole world ticks in each round, so a one-off of the runtime's shared pools on this thread can
        // land in any one of them; a step that makes a routine lands in all.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Hints.SetTutorial(TutorialPart.SellTutorial, 3f);
            rig.TutorialCamera(TutorialPart.SellTutorial, 3f);
            f.World.Run(1f);
            f.Hints.SetTutorial(TutorialPart.UpgradeTutorial, 3f);
            rig.TutorialCamera(TutorialPart.UpgradeTutorial, 3f);
            bool bothRaised = f.Rig.GetBool("SellTutorial") && f.Rig.GetBool("UpgradeTutorial");
            f.World.Run(3.05f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.True(bothRaised);
            Assert.Equal("0000", f.Shown);
            Assert.False(f.Rig.GetBool("UpgradeTutorial"));
        }
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(2.99f, false)]
    [InlineData(3f, true)]     // exactly 3 units still guides
    [InlineData(3.01f, true)]
    public void The_arrow_hides_only_when_closer_than_3_units_horizontally(float distance, bool shown)
    {
        using var f = new TutorialFixture(manager: false);
        f.Selling.transform.position = new Vector3(0, 5, distance); // the height plays no part
        f.Arrow.SetTutorail(TutorialPart.SellTutorial);
        f.World.Tick();
        Assert.Equal(shown, f.ArrowModel.activeSelf);
    }

    [Fact]
    public void The_arrow_turns_about_its_own_up_axis_toward_the_target_and_shows_again_when_moving_away()
    {
        using var f = new TutorialFixture(manager: false);
        f.Arrow.SetTutorail(TutorialPart.UpgradeTutorial); // the zone at (0, 0, 10)
        f.Arrow.transform.position = new Vector3(10, 2, 10);
        f.World.Tick();
        var forward = f.Arrow.transform.forward;
        Assert.Equal(-1f, forward.X, 1e-5f);
        Assert.Equal(0f, forward.Y, 1e-5f);
        Assert.True(f.ArrowModel.activeSelf);

        f.Arrow.transform.position = new Vector3(1, 2, 10);
        f.World.Tick();
        Assert.False(f.ArrowModel.activeSelf);
        f.Arrow.transform.position = new Vector3(5, 2, 10);
        f.World.Tick();
        Assert.True(f.ArrowModel.activeSelf);
    }

    [Fact]
    public void The_cleaning_step_keeps_the_target_and_the_finish_step_shows_the_model_before_the_frame()
    {
        using var f = new TutorialFixture(manager: false);
        Assert.False(f.ArrowModel.activeSelf);
        f.Arrow.SetTutorail(TutorialPart.SellTutorial);
        f.Arrow.SetTutorail(TutorialPart.Cleaner);
        Assert.Same(f.Selling.transform, f.Arrow.lookTarget);

        f.Arrow.transform.position = f.Finish.transform.position + new Vector3(1, 0, 0);
        f.Arrow.LookRefresh();
        f.Arrow.SetTutorail(TutorialPart.CompletedTutorial);
        Assert.True(f.ArrowModel.activeSelf);
        f.World.Tick();
        Assert.False(f.ArrowModel.activeSelf); // already there
    }

    [Fact]
    public void Opening_the_upgrade_panel_clears_the_arrow()
    {
        using var f = new TutorialFixture(manager: false);
        f.Arrow.SetTutorail(TutorialPart.UpgradeTutorial);
        f.World.Tick();
        Assert.True(f.ArrowModel.activeSelf);
        f.Upgrade.SetTrigger(true);
        f.World.Run(0.4f);
        Assert.Null(f.Arrow.lookTarget);
        Assert.False(f.ArrowModel.activeSelf);
    }
}
