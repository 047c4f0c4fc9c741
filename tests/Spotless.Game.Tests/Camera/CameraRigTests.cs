/*
 * Drives the camera rig through RigFixture and checks where the camera, the player and the tanker
 * end up. CameraController calls raise or clear bools on the rig's animator, and CameraViews picks
 * a view from those bools and blends the camera to it over later frames. A call therefore shows on
 * the animator at once but on the camera only after frames have run. Frames last 0.1 s unless a
 * test passes its own step, and the frame counts below are chosen from that.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Hud;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.CameraRig;

public class CameraRigTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together, not
    /// each one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Camera_animation_raises_and_clears_exactly_its_own_bool()
    {
        using var f = new RigFixture();
        f.Rig.CameraAnimation(CameraState.SellCar, true);
        Assert.True(f.RigAnimator.GetBool("SellCar"));
        Assert.False(f.RigAnimator.GetBool("Upgrade") || f.RigAnimator.GetBool("Stock") || f.RigAnimator.GetBool("Game"));
        f.Rig.CameraAnimation(CameraState.SellCar, false);
        Assert.False(f.RigAnimator.GetBool("SellCar"));
    }

    [Fact]
    public void With_no_bool_the_in_play_view_holds_follows_the_player_and_looks_along_plus_z()
    {
        using var f = new RigFixture();
        Near(f.GameViewPosition, f.CameraPosition); // the first pose snaps
        f.P.Hold(1, 1);
        f.Frames(20);
        var p = f.P.Position;
        Assert.Equal(new Vector3(p.X, 1f, p.Z), f.Target.position); // the follow point keeps its height
        Assert.True(p.Y < -10f);                                    // while the player's height changed a lot
        Near(f.GameViewPosition, f.CameraPosition);
        // An index of -1 means no listed view is raised and the in-play view holds.
        Assert.Equal(-1, f.Views.ActiveIndex);
        var fwd = f.P.Camera.transform.forward;
        Assert.Equal(0f, fwd.X, 5);
        Assert.True(fwd.Z > 0f && fwd.Y < 0f);
    }

    [Fact]
    public void A_raised_view_is_reached_with_an_eased_blend_of_0_8_seconds()
    {
        using var f = new RigFixture();
        var start = f.CameraPosition;
        // Can be worked out before the blend because the player, and with it the follow point,
        // stands still in this test.
        var end = f.Target.position + RigFixture.SellOffset;
        f.Rig.CameraAnimation(CameraState.SellCar, true);
        f.Frames(1); // the frame that notices the bool starts the blend
        Near(start, f.CameraPosition);
        f.Frames(1); // 0.1 of 0.8 s: InOutSine is slow at first
        const float k = 0.0380602f; // (1 - cos(pi / 8)) / 2, worked by hand
        Near(start + (end - start) * k, f.CameraPosition);
        // Five frames have run, but the first only started the blend, so 0.4 s of the 0.8 s have
        // passed.
        f.Frames(3); // half way: (1 - cos(pi / 2)) / 2
        Near(start + (end - start) * 0.5f, f.CameraPosition);
        Assert.True(f.Views.IsBlending);
        // The ninth frame brings the blend to its full 0.8 s, so the camera must be on the end
        // pose and no longer blending.
        f.Frames(4);
        Near(end, f.CameraPosition);
        Assert.False(f.Views.IsBlending);
        Assert.True(MathUtil.Angle(MathUtil.Euler(new Vector3(40, -45, 0)), f.P.Camera.transform.rotation) < 0.01f);
    }

    [Fact]
    public void A_view_with_its_own_fog_distance_blends_the_fog_in_and_hands_the_levels_back()
    {
        using var f = new RigFixture();
        var cam = f.P.Camera;
        f.Views.views.First(v => v.parameter == "SellCar").fogDistance = 35f;
        Assert.Equal(0f, cam.fogDistance);
        f.Rig.CameraAnimation(CameraState.SellCar, true);
        f.Frames(5); // part way: between the far plane and the view's own
        // A camera fog distance of 0 stands for the level's own fog. Blending from that 0 as a
        // plain number would give 17.5 half way to 35, nearer than the view's own fog, and the
        // lower bound rejects it.
        Assert.InRange(cam.fogDistance, 35.5f, cam.farClipPlane - 0.5f);
        f.Frames(5);
        Assert.Equal(35f, cam.fogDistance);
        f.Rig.CameraAnimation(CameraState.SellCar, false);
        f.Frames(12);
        Assert.Equal(0f, cam.fogDistance); // the level's own fog again, not a far distance that stands for it
    }

    /// <summary>
    /// The winner follows the order in which RigFixture lists the views: Stock, SellCar, Upgrade,
    /// UpgradeTutorial. The order of raising does not count: in the second case Upgrade is raised
    /// last and SellCar still wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Upgrade", "Stock" }, "Stock")]
    [InlineData(new[] { "SellCar", "Upgrade" }, "SellCar")]
    [InlineData(new[] { "UpgradeTutorial", "Upgrade" }, "Upgrade")]
    [InlineData(new[] { "UpgradeTutorial", "Stock", "SellCar", "Upgrade" }, "Stock")]
    [InlineData(new[] { "Cleaner" }, "")]   // a bool no view listens to: the in-play view holds
    public void The_first_listed_of_the_raised_views_wins(string[] raised, string winner)
    {
        using var f = new RigFixture();
        foreach (var r in raised) f.RigAnimator.SetBool(r, true);
        f.Frames(10);
        // ActiveView is read only when the index is valid; no active view is written as an empty
        // string.
        Assert.Equal(winner, f.Views.ActiveIndex < 0 ? "" : f.Views.ActiveView.parameter);
    }

    [Fact]
    public void Clearing_the_winner_falls_back_to_the_next_raised_view_then_to_the_in_play_view()
    {
        using var f = new RigFixture();
        f.Rig.CameraAnimation(CameraState.Upgrade, true);
        f.Rig.CameraAnimation(CameraState.Stock, true);
        f.Frames(10);
        // Stock does not follow the target, so its position is a world position, while Upgrade's
        // below is an offset from the follow point.
        Near(RigFixture.StockPosition, f.CameraPosition);
        Assert.Equal(40f, f.P.Camera.fieldOfView, 3);
        f.Rig.CameraAnimation(CameraState.Stock, false);
        f.Frames(10);
        Near(f.Target.position + RigFixture.UpgradeOffset, f.CameraPosition);
        Assert.Equal(60f, f.P.Camera.fieldOfView, 3); // the camera's own field of view comes back
        f.Rig.CameraAnimation(CameraState.Upgrade, false);
        f.Frames(10);
        Near(f.GameViewPosition, f.CameraPosition);
    }

    [Fact]
    public void Turning_back_mid_blend_continues_from_where_the_camera_is_without_a_jump()
    {
        using var f = new RigFixture();
        f.Rig.CameraAnimation(CameraState.SellCar, true);
        f.Frames(5);
        var mid = f.CameraPosition;
        f.Rig.CameraAnimation(CameraState.SellCar, false);
        // The frame that notices the cleared bool starts a new blend from the current pose, so the
        // camera has not moved yet.
        f.Frames(1);
        Near(mid, f.CameraPosition);
        // A hundredth of a second into an eased 0.8 s blend covers under a thousandth of the way;
        // a restart from either view's full pose would show as a jump.
        f.Frames(1, 0.01f);
        Assert.True(Vector3.Distance(mid, f.CameraPosition) < 0.05f);
        f.Frames(9);
        Near(f.GameViewPosition, f.CameraPosition);
    }

    [Fact]
    public void A_tutorial_view_is_raised_at_once_and_cleared_after_its_time_by_the_first_routine_to_end()
    {
        using var f = new RigFixture();
        f.Rig.TutorialCamera(TutorialPart.UpgradeTutorial, 3f);
        Assert.True(f.RigAnimator.GetBool("UpgradeTutorial"));
        f.Frames(10);
        f.Rig.TutorialCamera(TutorialPart.UpgradeTutorial, 3f); // overlapping: its own routine
        // 29 frames since the first call, 2.9 s, so its routine is still waiting. Two more pass 3
        // s and clear the bool, although the second call's own 3 s would run until 4 s.
        f.Frames(19);
        Assert.True(f.RigAnimator.GetBool("UpgradeTutorial"));
        f.Frames(2);
        Assert.False(f.RigAnimator.GetBool("UpgradeTutorial")); // the first ended at 3 s
        // The fixture lists no view for this part, so only the bool is checked.
        f.Rig.TutorialCamera(TutorialPart.CompletedTutorial, 3f);
        Assert.True(f.RigAnimator.GetBool("CompletedTutorial"));
    }

    [Fact]
    public void The_store_view_parks_player_and_tanker_from_0_1_seconds_until_it_closes()
    {
        using var f = new RigFixture();
        // World positions taken before opening, while the spots still hang from the player.
        var spot = f.PlayerSpot.position;
        var tankerSpot = f.TankerSpot.position;
        f.Rig.StoreCamera(true);
        Assert.True(f.RigAnimator.GetBool("Stock"));
        Assert.Equal([HapticPulse.Light], f.P.Haptics.Pulses);
        Assert.Null(f.PlayerSpot.parent);
        Assert.True(f.P.Mover.enabled);
        Assert.False(f.TankerBody.isKinematic);
        // Two steps of 0.05 s reach the 0.1 s delay; up to then the player can move and the
        // tanker's body is not kinematic.
        f.Frames(2, 0.05f);
        Assert.False(f.P.Mover.enabled);
        Assert.True(f.TankerBody.isKinematic);
        f.Frames(10);
        Assert.False(f.P.Mover.enabled);
        Assert.True(f.TankerBody.isKinematic);
        Assert.Equal(spot, f.P.Position);
        Near(tankerSpot, f.Tanker.transform.position);
        // Were the spot still a child of the player, parking would carry it along and it would end
        // up away from its starting place.
        Assert.Equal(spot, f.PlayerSpot.position); // detached: the spot stayed while its carrier moved

        f.Rig.StoreCamera(false);
        Assert.False(f.RigAnimator.GetBool("Stock"));
        Assert.True(f.P.Mover.enabled);
        Assert.False(f.TankerBody.isKinematic);
        // Closing hangs both spots back under their carrier, placed where the player and the
        // tanker now stand.
        Assert.Same(f.Spots, f.PlayerSpot.parent);
        Assert.Same(f.Spots, f.TankerSpot.parent);
        Assert.Equal(f.P.Position, f.PlayerSpot.position); // the next opening starts from here
        Near(f.Tanker.transform.position, f.TankerSpot.position);
    }

    [Fact]
    public void Closing_the_store_inside_its_first_0_1_seconds_never_parks_the_player()
    {
        using var f = new RigFixture();
        var before = f.P.Position;
        f.Rig.StoreCamera(true);
        f.Frames(1, 0.05f);
        f.Rig.StoreCamera(false);
        // A full second, long enough for a delayed parking step left over from the opening to show
        // itself.
        f.Frames(10);
        Assert.True(f.P.Mover.enabled);
        Assert.False(f.TankerBody.isKinematic);
        Assert.Equal(before.X, f.P.Position.X, 4);
        Assert.Equal(before.Z, f.P.Position.Z, 4);
    }
}
