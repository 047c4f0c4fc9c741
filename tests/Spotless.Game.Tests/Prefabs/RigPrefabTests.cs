/*
 * Checks where the shipped camera puts the player on a 1280 by 720 screen, both in play and in the
 * views beside a panel. The tests move the player or switch a view on the rig's animator, let the
 * camera settle, and then project points of the player with WorldToScreenPoint. Those points are
 * compared with screen limits or with the drawn rectangles of HUD elements.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Hud;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>The shipped camera rig in the HUD dev scene, with the shipped player.</summary>
public class RigPrefabTests
{
    [Fact]
    public void The_in_play_camera_looks_along_plus_z_from_high_behind_and_keeps_the_walking_player_in_the_middle()
    {
        using var stage = new HudStage();
        var player = Objects.FindFirst<PlayerController>()!;
        var cam = Camera.main!;
        stage.Host.World.Input.SetMoveAxes(new Vector2(1, 0));
        stage.Host.RunFor(1.5f);
        stage.Host.World.Input.SetMoveAxes(Vector2.Zero);
        // A second without input lets the player and the following camera come to rest before
        // measuring.
        stage.Host.RunFor(1f);
        Assert.True(player.transform.position.X > 1f, $"the player did not walk: {player.transform.position}");

        var f = cam.transform.forward;
        Assert.Equal(0f, f.X, 3);
        // Forward has length 1, so its downward part is the sine of the pitch: a Y of -0.766 gives
        // about 50 degrees.
        float pitch = MathF.Asin(-f.Y) * 180f / MathF.PI;
        Assert.InRange(pitch, 45f, 55f);
        Assert.True(f.Z > 0f);
        // Aims one unit above the feet, and the point must fall within 512 to 768 across and 180
        // to 540 down.
        var onScreen = cam.WorldToScreenPoint(player.transform.position + new Vector3(0, 1, 0));
        Assert.InRange(onScreen.X, 1280 * 0.4f, 1280 * 0.6f);
        Assert.InRange(onScreen.Y, 720 * 0.25f, 720 * 0.75f);
    }

    [Theory]
    [InlineData(nameof(CameraState.Stock), "Store Panel/Card/Title")]
    [InlineData(nameof(CameraState.Upgrade), "Upgrade Panel/Card/Title")]
    [InlineData(nameof(CameraState.SellCar), null)]
    public void The_panel_views_show_the_whole_player_below_the_top_bar_and_above_their_panel(string view, string? panelTop)
    {
        using var stage = new HudStage();
        var player = Objects.FindFirst<PlayerController>()!;
        var rig = Objects.FindFirst<CameraController>()!;
        // Sets the animator flag directly, so no zone has to be entered; the enum member's name
        // doubles as the parameter name.
        rig.animator!.SetBool(view, true);
        stage.Host.RunFor(1.2f); // past the blend
        var cam = Camera.main!;
        var feet = cam.WorldToScreenPoint(player.transform.position);
        var head = cam.WorldToScreenPoint(player.transform.position + new Vector3(0, 1.9f, 0));
        float bar = stage.Find<UiRect>("Header/Progress").screenRect.max.Y;
        // Screen Y grows downwards, so the head must have the smaller value. SellCar has no panel
        // here, and the screen's lower edge at 720 is its limit.
        float panel = panelTop is null ? 720f : stage.Find<UiRect>(panelTop).screenRect.y;
        Assert.InRange(head.Y, bar, feet.Y);
        Assert.InRange(feet.Y, head.Y, panel);
        Assert.InRange(head.X, 0f, 1280f);
    }
}
