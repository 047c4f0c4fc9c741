/*
 * Drives a level's finish zone through FinishZoneFixture: a test sets the cleaned share, walks the
 * player in or out, and reads back the panel, the button and the warning. The zone starts hidden
 * with its collider off, so Arm has to come before a walk-in that should take effect at once. The
 * share is judged on entry, so a later change counts only after leaving and entering again. On a
 * bonus level the pickups held by BonusLevelManager replace the share.
 */
using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Tests.Flow;

public class LevelActorTests
{
    [Theory]
    [InlineData(0.70f, true)]    // 0.7f × 100 rounds to exactly 70
    [InlineData(0.699f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Entering_opens_the_panel_from_70_percent_and_shows_the_warning_below(float share, bool opens)
    {
        using var f = new FinishZoneFixture();
        f.Arm();
        f.Share = share;
        f.WalkIn();
        Assert.Equal(opens, f.PanelShown);
        Assert.Equal(opens, f.ButtonPressable);
        Assert.Equal(!opens, f.WarningShown);
        Assert.Equal(opens ? 0 : 1, f.WrongToolPulses);
    }

    [Fact]
    public void The_panel_keeps_its_state_while_inside_and_leaving_and_reentering_evaluates_again()
    {
        using var f = new FinishZoneFixture();
        f.Arm();
        f.Share = 0.5f;
        f.WalkIn();
        f.Share = 0.8f; // collected more while standing in the zone: nothing changes yet
        f.World.Tick(10);
        Assert.False(f.PanelShown);
        Assert.True(f.WarningShown);

        f.WalkOut();
        Assert.False(f.WarningShown);
        Assert.False(f.PanelShown);
        Assert.True(f.ButtonPressable); // refreshed on leaving

        f.WalkIn();
        Assert.True(f.PanelShown);
        Assert.False(f.WarningShown);
        f.WalkOut();
        Assert.False(f.PanelShown);
    }

    [Fact]
    public void For_the_first_half_second_the_zone_is_hidden_and_cannot_be_entered()
    {
        using var f = new FinishZoneFixture();
        f.Share = 1f;
        Assert.False(f.Zone.model!.activeSelf);
        Assert.False(f.ZoneCollider.enabled);
        f.WalkIn(); // standing in it before it is armed
        // The runs of 0.35 s and 0.2 s put one set of checks before the half-second mark and one
        // after it.
        f.World.Run(0.35f);
        Assert.False(f.PanelShown);
        Assert.False(f.Zone.model!.activeSelf);
        f.World.Run(0.2f);
        Assert.True(f.Zone.model!.activeSelf);
        Assert.True(f.ZoneCollider.enabled);
        f.World.Tick(4);
        Assert.True(f.PanelShown); // armed with the player already inside
    }

    [Theory]
    [InlineData(0.97f, true)]
    [InlineData(0.9699f, false)]
    public void From_97_percent_the_remaining_dirt_goes_within_a_quarter_second(float share, bool cleaned)
    {
        using var f = new FinishZoneFixture();
        f.Arm();
        f.World.Run(0.1f); // somewhere between two checks
        f.Share = share;
        // The wait is one whole check interval plus 0.02 s, so a check falls inside it whatever
        // the phase at which the share changed.
        f.World.Run(LevelActor.CleanCheckInterval + 0.02f);
        Assert.Equal(!cleaned, f.Dirt.sceneObject.activeSelf);
        // Another second covers several more checks, so 0.9699 staying dirty is down to the
        // threshold and not to a late check.
        f.World.Run(1f);
        Assert.Equal(!cleaned, f.Dirt.sceneObject.activeSelf);
    }

    [Fact]
    public void An_ignoring_zone_does_nothing_on_entry_but_still_closes_panel_and_warning_on_leaving()
    {
        using var f = new FinishZoneFixture(isTrigger: true);
        f.Arm();
        f.Share = 1f;
        // Panel and warning are opened by hand because this zone will not open them; otherwise the
        // closing on exit would prove nothing.
        f.Hud.SetNextLevelPanel(true, true);
        f.Player.SetWarningLevel(true, false);
        // Read after the two manual calls, so whatever they add to the count is left out of the
        // comparison.
        int pulses = f.WrongToolPulses;
        f.WalkIn();
        Assert.Equal(pulses, f.WrongToolPulses);
        Assert.True(f.PanelShown);
        f.WalkOut();
        Assert.False(f.PanelShown);
        Assert.False(f.WarningShown);
    }

    [Theory]
    [InlineData(3, true)]   // 1 − 3/10 = 0.7
    [InlineData(4, false)]
    public void On_a_bonus_level_the_share_of_pickups_taken_decides(int remaining, bool opens)
    {
        BonusLevelManager? bonus = null;
        using var f = new FinishZoneFixture(author: z => bonus = SceneObject.Create("Bonus").AddComponent<BonusLevelManager>());
        f.Share = 0f; // the dirt share plays no part
        var pickups = new List<BonusMoney>();
        for (int i = 0; i < 10; i++) pickups.Add(SceneObject.Create("Pickup " + i).AddComponent<BonusMoney>());
        f.World.Tick();
        Assert.Equal((10, 10), (bonus!.GetTotalMoney(), bonus.GetMoney()));
        // With 4 remaining, six pickups are removed, a share of 0.6 and so under the 70 percent
        // needed.
        for (int i = 0; i < 10 - remaining; i++) bonus.RemoveMoney(pickups[i]);
        bonus.RemoveMoney(pickups[0]); // already gone: no change
        Assert.Equal(remaining, bonus.GetMoney());
        f.Arm();
        f.WalkIn();
        Assert.Equal(opens, f.PanelShown);
        Assert.Equal(!opens, f.WarningShown);
    }
}
