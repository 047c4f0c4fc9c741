/*
 * Walks the player into the upgrade zone with stick input and checks the whole chain that follows:
 * zone active, camera view switched, player parked, panel open, and view and panel undone on
 * closing. A second test starts with empty prefs and expects the pad to be shut. The two differ in
 * the tutorial key, which has to be seeded before the scene loads.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>The shipped player walking into the shipped upgrade zone of the HUD dev scene.</summary>
public class ZonePrefabTests
{
    [Fact]
    public void Walking_onto_the_upgrade_pad_parks_the_player_shows_the_upgrade_view_and_opens_the_panel()
    {
        // Marks the tutorial as done; without this key the pad's collider stays disabled and the
        // walk could not trigger it.
        using var stage = new HudStage(prefs: p => p.SetInt(SavedProgress.CompletedTutorail, 1));
        var zone = Objects.FindFirst<UpgradeActor>()!;
        var player = Objects.FindFirst<PlayerController>()!;
        var rig = Objects.FindFirst<CameraController>()!;
        var toZone = zone.transform.position - player.transform.position;
        // Stick up walks along +z and right along +x, the in-play camera's forward and right.
        stage.Host.World.Input.SetMoveAxes(Vector2.Normalize(new Vector2(toZone.X, toZone.Z)));
        // Stops walking on the frame the zone turns active, or gives up after 600 frames, which is
        // 10 s.
        for (int i = 0; i < 600 && !zone.isActive; i++) stage.Host.Tick(HudStage.Frame);
        Assert.True(zone.isActive, $"the player at {player.transform.position} never entered the zone at {zone.transform.position}");
        stage.Host.World.Input.SetMoveAxes(Vector2.Zero);
        Assert.True(rig.animator!.GetBool(nameof(CameraState.Upgrade)));

        stage.Host.RunFor(0.9f);
        Assert.True(stage.Hud.pnl_Upgrade!.activeSelf);
        Assert.False(stage.Hud.joystick!.sceneObject.activeSelf);
        // Only X and Z are compared, so a height difference between the player and the target does
        // not count.
        var spot = zone.playerMoveTarget!.position;
        var p = player.transform.position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spot.X, spot.Z)) < 0.1f, $"parked at {p}, spot {spot}");

        stage.Press("Upgrade Panel/Card/Close");
        Assert.False(stage.Hud.pnl_Upgrade.activeSelf);
        Assert.False(rig.animator.GetBool(nameof(CameraState.Upgrade)));
    }

    [Fact]
    public void On_the_first_play_the_tutorial_keeps_the_pad_shut_and_its_sign_hidden()
    {
        using var stage = new HudStage();
        var zone = Objects.FindFirst<UpgradeActor>()!;
        Assert.False(zone._canvas!.activeSelf);
        Assert.False(zone._collider!.enabled);
    }
}
