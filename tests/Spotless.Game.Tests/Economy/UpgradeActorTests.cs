/*
 * Tests the upgrade zone, which opens the upgrade panel when triggered and parks the player and
 * tanker while it is open. Setup gives a bare zone with a HUD, and its tests call the zone's
 * methods directly; WithPlayer adds a full level and places the player inside the trigger volume
 * so that physics opens the zone. Opening has two stages: the active flag, the view and the pulse
 * come at once, the panel and the player's lock 0.35 s later. Closing hides the panel at once but
 * releases the player after the same delay.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Tests.Hud;

namespace Spotless.Game.Tests.Economy;

public class UpgradeActorTests
{
    /// <summary>
    /// No player or parking spots exist here, so opening can only affect the HUD. The caller
    /// disposes the returned world.
    /// </summary>
    private static (EconomyWorld World, HudFixture Hud, UpgradeActor Zone) Setup()
    {
        var w = new EconomyWorld(money: 0f);
        var zone = SceneObject.Create("Upgrade zone").AddComponent<UpgradeActor>();
        zone._canvas = SceneObject.Create("Zone canvas", zone.transform);
        zone._collider = zone.sceneObject.AddComponent<BoxCollider>();
        zone._collider.isTrigger = true;
        var hud = new HudFixture();
        // One frame initialises the zone and the HUD before a test triggers them.
        w.Tick();
        return (w, hud, zone);
    }

    [Fact]
    public void Opening_pulses_at_once_and_shows_the_panel_035_s_later()
    {
        var (w, hud, zone) = Setup();
        using var _ = w;
        zone.SetTrigger(true);
        Assert.True(zone.isActive);
        Assert.Equal([HapticPulse.Light], w.Haptics.Pulses);
        Assert.False(hud.Hud.pnl_Upgrade!.activeSelf);
        // 0.33 s is just short of the 0.35 s delay; the further 0.04 s makes 0.37 s and passes it.
        w.Run(0.33f);
        Assert.False(hud.Hud.pnl_Upgrade.activeSelf);
        w.Run(0.04f);
        Assert.True(hud.Hud.pnl_Upgrade.activeSelf);
        Assert.False(hud.Hud.joystick!.sceneObject.activeSelf);
        Assert.False(hud.Store.storeBtn!.interactable);
    }

    [Fact]
    public void The_close_button_hides_the_panel_and_closes_the_zone_at_once()
    {
        var (w, hud, zone) = Setup();
        using var _ = w;
        zone.SetTrigger(true);
        // Waits past the delay, so the panel is really open when the close button is pressed.
        w.Run(0.5f);
        hud.Hud.UpgradeBtn();
        Assert.False(zone.isActive);
        Assert.False(hud.Hud.pnl_Upgrade!.activeSelf);
        // One pulse for opening and one for closing.
        Assert.Equal(2, w.Haptics.Pulses.Count);
        w.Run(0.5f);
        Assert.False(hud.Hud.pnl_Upgrade.activeSelf); // closing never re-opens the panel
    }

    [Fact]
    public void SetActiveModel_hides_the_canvas_and_switches_the_trigger_volume()
    {
        var (w, _, zone) = Setup();
        using var __ = w;
        zone.SetActiveModel(false);
        Assert.False(zone._canvas!.activeSelf);
        Assert.False(zone._collider!.enabled);
        zone.SetActiveModel(true);
        Assert.True(zone._canvas.activeSelf);
        Assert.True(zone._collider.enabled);
    }

    /// <summary>
    /// The zone is a 3-unit cube with a player spot at its centre and a tanker spot 2 units along
    /// X, at (-8, 1, 0) in the world.
    /// </summary>
    private static (EconomyWorld World, SaleFixture Level, UpgradeActor Zone) WithPlayer()
    {
        var w = new EconomyWorld(money: 0f);
        var level = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 100f);
        var o = SceneObject.Create("Upgrade zone");
        o.transform.position = ZoneAt;
        var volume = o.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(3, 3, 3);
        var zone = o.AddComponent<UpgradeActor>();
        zone._collider = volume;
        zone.playerMoveTarget = SceneObject.Create("Player spot", o.transform).transform;
        zone.tankerMoveTarget = SceneObject.Create("Tanker spot", o.transform).transform;
        zone.tankerMoveTarget.localPosition = new Vector3(2, 0, 0);
        w.Tick();
        return (w, level, zone);
    }

    /// <summary>
    /// Away from the world's origin, so that a test enters the zone by moving the player there.
    /// </summary>
    private static readonly Vector3 ZoneAt = new(-10, 1, 0);

    [Fact]
    public void Walking_in_with_an_empty_tanker_takes_the_player_after_035_s_and_parks_both()
    {
        var (w, level, zone) = WithPlayer();
        using var _ = w;
        level.Player.transform.position = ZoneAt;
        // A single frame is enough for the trigger volume to report the player and open the zone.
        w.Tick();
        Assert.True(zone.isActive);
        Assert.True(level.Hud.Views.GetBool("Upgrade")); // the view and the pulse come at once
        Assert.Equal([HapticPulse.Light], w.Haptics.Pulses);
        // The player can still walk during the delay and is held only when the panel appears.
        Assert.True(level.Player.canMove);
        w.Run(0.35f);
        Assert.False(level.Player.canMove);
        Assert.True(level.Hud.Hud.pnl_Upgrade!.activeSelf);
        Assert.True(level.Tanker.GetComponent<Rigidbody>()!.isKinematic);
        // Gives both moves time to finish before the exact positions are compared.
        w.Run(0.5f);
        Assert.Equal(zone.playerMoveTarget!.position, level.Player.transform.position);
        Assert.Equal(zone.tankerMoveTarget!.position, level.Tanker.transform.position);
    }

    [Fact]
    public void After_the_close_button_the_player_walks_035_s_later_and_the_tanker_stays_where_it_was_parked()
    {
        var (w, level, zone) = WithPlayer();
        using var _ = w;
        level.Player.transform.position = ZoneAt;
        // Covers the opening delay and the parking, so closing starts from a settled state.
        w.Run(1f);
        level.Hud.Hud.UpgradeBtn();
        Assert.False(level.Hud.Views.GetBool("Upgrade"));
        // 0.3 s after closing the player is still held; the next 0.1 s passes the 0.35 s delay.
        w.Run(0.3f);
        Assert.False(level.Player.canMove);
        w.Run(0.1f);
        Assert.True(level.Player.canMove);
        Assert.False(level.Tanker.GetComponent<Rigidbody>()!.isKinematic);
        var parked = zone.tankerMoveTarget!.position;
        var now = level.Tanker.transform.position; // back to physics where it stands (falling, with no ground here)
        // Height is left out because the tanker is no longer kinematic and falls.
        Assert.Equal((parked.X, parked.Z), (now.X, now.Z));
        w.Run(1f);
        Assert.False(zone.isActive); // still inside: the zone re-opens only on a new entry
    }

    [Fact]
    public void With_its_trigger_volume_off_walking_over_the_zone_does_nothing()
    {
        var (w, level, zone) = WithPlayer();
        using var _ = w;
        zone.SetActiveModel(false);
        level.Player.transform.position = ZoneAt;
        // The same position opens the zone in the tests above, and one second would cover both the
        // entry and the opening delay.
        w.Run(1f);
        Assert.False(zone.isActive);
        Assert.True(level.Player.canMove);
    }
}
