/*
 * Checks how the player controller drives its parts when the game calls it: speed upgrades, the
 * freeze while selling, the start marker, shoes, parking glides, the delayed layer change and the
 * tanker queries. Each test builds a PlayerFixture, whose constructor has already run the start,
 * then calls the controller or the game manager and steps time with Frames. Anything the start has
 * to see, such as the stored speed or the layer mask, therefore goes in through the constructor's
 * arguments or its author callback.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Player;
using Spotless.Game.Tests.Cleaning;

namespace Spotless.Game.Tests.Player;

public class PlayerControllerTests
{
    /// <summary>
    /// At this step the run blend, which moves at 5 per second, closes half of its remaining gap
    /// each frame (5 × 0.1).
    /// </summary>
    private const float Dt = 0.1f;

    [Fact]
    public void The_start_applies_the_stored_speed_without_the_effect_and_a_purchase_plays_it_once()
    {
        // Base 4 plus 3 steps of 0.5 gives 5.5.
        using var f = new PlayerFixture(storedSpeed: 3);
        Assert.Equal(5.5f, f.Movement.movementSpeed);
        Assert.False(f.UpgradeParticle.isPlaying);
        Assert.True(f.Animator.GetBool("Game"));
        Assert.True(f.Player.canMove);

        // The value is the new level itself, not an increment: level 2 brings the speed down to 4
        // + 2 × 0.5 = 5.
        f.Game.UpdateSpeedValue(2);
        Assert.Equal(5f, f.Movement.movementSpeed);
        Assert.True(f.UpgradeParticle.isPlaying);
    }

    [Fact]
    public void Trigger_sell_stops_the_player_at_once_and_winds_the_run_blend_down_over_half_a_second()
    {
        using var f = new PlayerFixture();
        f.Hold(0f, 1f);
        // Ten halvings of the gap leave the blend at 1 − 0.5^10, about 0.999, which counts as 1 at
        // two decimals.
        f.Frames(10, Dt);
        Assert.Equal(1f, f.Animator.GetFloat("Speed"), 2);

        f.Player.TriggerSell(true);
        var parked = f.Position;
        f.Frames(1, 0.25f);
        Assert.Equal(parked, f.Position);      // no walk and no descent while frozen
        Assert.Equal(0.25f, f.Animator.GetFloat("Speed"), 2); // OutQuad at half time: 1 − 0.75
        f.Frames(1, 0.25f);
        Assert.Equal(0f, f.Animator.GetFloat("Speed"));

        f.Player.TriggerSell(false);
        f.Frames(1, Dt);
        Assert.True(f.Position.Z > parked.Z);
    }

    [Fact]
    public void Releasing_early_ends_the_wind_down_so_the_walk_drives_the_run_blend_alone()
    {
        // The earliest release in play: the upgrade panel opens as the zone takes the player and is closed at
        // once; the zone lets go one panel delay later, while the half-second wind-down still runs. Left
        // running, the wind-down would overwrite the walk's blend after every step and hold the legs near
        // idle while the player already walks at full speed.
        using var f = new PlayerFixture();
        f.Hold(0f, 1f);
        f.Frames(10, Dt);
        f.Player.TriggerSell(true);
        // Seven steps that add up to one panel delay, so the wind-down advances frame by frame
        // before it is cut off.
        f.Frames(7, UpgradeActor.PanelDelay / 7);
        f.Player.TriggerSell(false);
        float before = f.Animator.GetFloat("Speed");
        f.Frames(1, Dt);
        // The walk's own blend: a + (1 − a) × 5 dt.
        Assert.Equal(before + (1f - before) * 5f * Dt, f.Animator.GetFloat("Speed"), 3);
    }

    [Fact]
    public void The_authored_run_rate_ramp_is_linear_and_disabling_the_animator_keeps_its_values()
    {
        using var f = new PlayerFixture();
        var anim = f.Player.pAnimationController!;
        f.Animator.SetFloat("Speed", 0.2f);
        anim.IncreaseRunAnimationRate(1f, 1f);
        // The stick is idle, so the walk pulls the blend toward 0 in this same frame; reading 0.4
        // shows that the ramp writes last. An OutQuad ease would give 0.55 here instead of 0.2 +
        // 0.8 × 0.25.
        f.Frames(1, 0.25f);
        Assert.Equal(0.4f, f.Animator.GetFloat("Speed"), 3); // a quarter of the way, not eased
        f.Frames(3, 0.25f);
        Assert.Equal(1f, f.Animator.GetFloat("Speed"), 4);
        anim.DisableAnimator();
        Assert.False(f.Animator.enabled);
        Assert.True(f.Animator.GetBool("Game"));
    }

    [Fact]
    public void The_start_marker_shows_for_3_5_seconds_then_hides_itself_without_a_pulse()
    {
        using var f = new PlayerFixture();
        Assert.True(f.Marker.sceneObject.activeSelf);
        // 3.4 s here and 3.6 s below lie on either side of the limit, so rounding in the summed
        // frame times cannot decide the result.
        f.Frames(34, Dt);
        Assert.True(f.Marker.sceneObject.activeSelf);
        f.Frames(2, Dt);
        Assert.False(f.Marker.sceneObject.activeSelf);
        Assert.Empty(f.Haptics.Pulses);
    }

    [Fact]
    public void A_second_countdown_restarts_at_the_full_length()
    {
        using var f = new PlayerFixture();
        f.Frames(20, Dt);
        // 1.5 s of the first countdown are left; the restart replaces them instead of adding to
        // them.
        f.Player.SetWarningLevel(true, true);
        Assert.Equal(3.5f, f.Marker.time);
        f.Frames(34, Dt); // 5.4 s after the start
        Assert.True(f.Marker.sceneObject.activeSelf);
        f.Frames(2, Dt);
        Assert.False(f.Marker.sceneObject.activeSelf);
    }

    [Fact]
    public void Shown_without_delay_the_marker_stays_gives_one_medium_pulse_and_drops_an_old_countdown()
    {
        using var f = new PlayerFixture();
        f.Frames(10, Dt);
        f.Player.SetWarningLevel(false, false); // hidden mid-countdown
        Assert.False(f.Marker.isActive);
        f.Player.SetWarningLevel(true, false);
        // 6 s outlast the 2.5 s that were left on the hidden countdown, so a leftover one would
        // have switched the marker off by now.
        f.Frames(60, Dt);
        Assert.True(f.Marker.sceneObject.activeSelf);
        Assert.Equal([HapticPulse.Medium], f.Haptics.Pulses);
        f.Player.SetWarningLevel(false, false);
        Assert.False(f.Marker.sceneObject.activeSelf);
    }

    [Fact]
    public void The_marker_turns_its_front_to_the_camera()
    {
        using var f = new PlayerFixture();
        f.Frames(1, Dt);
        var m = f.Marker.transform;
        var toCamera = Vector3.Normalize(f.Camera.transform.position - m.position);
        // −1 means that forward points away from the camera: the front is the marker's −z side.
        Assert.Equal(-1f, Vector3.Dot(m.forward, toCamera), 4);
        // Facing the camera alone would also hold for a marker rolled on its side or upside down.
        Assert.True(m.up.Y > 0.5f);
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, -1)]  // beyond the list
    [InlineData(0, -1)]
    [InlineData(-3, -1)]
    public void A_shoe_level_shows_its_model_or_none(int level, int shown)
    {
        using var f = new PlayerFixture();
        // Level n wears the model at index n − 2, so level 2 is the first one. A shown value of −1
        // matches no index and asks for all models to be off.
        f.Player.UpgradeShoes(level);
        for (int i = 0; i < f.Shoes.Count; i++) Assert.Equal(i == shown, f.Shoes[i].activeSelf);
    }

    [Theory]
    [InlineData(0, 3, -1)]  // 0 mod 3 = 0: no model
    [InlineData(7, 4, 1)]   // 7 mod 4 = 3: the second model
    [InlineData(4, 3, -1)]  // 4 mod 3 = 1: level 1 wears none
    [InlineData(5, 3, 0)]   // 5 mod 3 = 2: the first model
    [InlineData(3, 0, -1)]  // no models at all
    public void The_start_wraps_the_stored_speed_level_over_the_models(int stored, int models, int shown)
    {
        // The remainder is itself a level, to which the rule of level minus 2 applies. With 0
        // models the loop compares nothing, so that row asks only that the start completes despite
        // an empty list.
        using var f = new PlayerFixture(storedSpeed: stored, shoes: models);
        for (int i = 0; i < f.Shoes.Count; i++) Assert.Equal(i == shown, f.Shoes[i].activeSelf);
    }

    [Fact]
    public void A_speed_purchase_shows_the_shoes_of_that_level_without_wrapping()
    {
        using var f = new PlayerFixture(storedSpeed: 4);
        f.Game.UpdateSpeedValue(3);
        Assert.True(f.Shoes[1].activeSelf);
        // Wrapped as at the start, 5 mod 3 = 2 would show the first model; a purchase takes 5 as
        // it is, which lies past the last model.
        f.Game.UpdateSpeedValue(5);
        Assert.DoesNotContain(f.Shoes, s => s.activeSelf);
    }

    [Fact]
    public void Parking_at_a_spot_glides_there_in_0_45_seconds_facing_the_camera_at_its_own_height()
    {
        using var f = new PlayerFixture();
        // Freezing first keeps the walk and the descent from shifting the player, so the final
        // position can match the spot exactly.
        f.Player.TriggerSell(true);
        var spot = new Vector3(6, 0, 0);
        f.Player.MoveTarget(spot);
        f.Frames(1, 0.2f);
        Assert.NotEqual(spot, f.Position);
        // 0.2 + 0.25 s completes the 0.45 s glide.
        f.Frames(1, 0.25f);
        Assert.Equal(spot, f.Position);
        var look = Vector3.Normalize(new Vector3(0 - 6, 0, -10 - 0)); // from the spot, level
        Assert.Equal(1f, Vector3.Dot(f.Player.transform.forward, look), 4);
    }

    [Fact]
    public void Store_parking_switches_the_mover_off_faces_right_of_the_camera_and_the_release_only_switches_it_on()
    {
        using var f = new PlayerFixture();
        var cam = f.Camera.transform.position;
        var spot = new Vector3(2, 0, 3);
        f.Player.MoveTarget(spot, cam, active: false, isEnabled: true);
        Assert.False(f.Mover.enabled);
        f.Frames(5, Dt);
        Assert.Equal(spot, f.Position);
        // With the camera at (0, 10, −10) this is the direction (18, 0, −13): toward a point 20
        // units to the camera's right, levelled so that the player does not tilt.
        var look = Vector3.Normalize(new Vector3(cam.X + 20f - spot.X, 0, cam.Z - spot.Z)); // camera right is +x
        Assert.Equal(1f, Vector3.Dot(f.Player.transform.forward, look), 4);

        // A different, distant target, so that a release which still glided would show up in X or
        // Z.
        f.Player.MoveTarget(new Vector3(9, 0, 9), cam, active: true, isEnabled: true);
        Assert.True(f.Mover.enabled);
        f.Frames(5, Dt);
        // Height is left out because the mover is on again and the descent resumes.
        Assert.Equal(spot.X, f.Position.X, 4);
        Assert.Equal(spot.Z, f.Position.Z, 4);
    }

    [Fact]
    public void Upgrade_zone_parking_leaves_the_mover_on()
    {
        using var f = new PlayerFixture();
        // The same parking call as the store's except for isEnabled: false here leaves the mover
        // alone, true there switches it off.
        f.Player.MoveTarget(new Vector3(1, 0, 1), f.Camera.transform.position, active: false, isEnabled: false);
        Assert.True(f.Mover.enabled);
    }

    [Theory]
    [InlineData(1 << 8, 8)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]              // no layer named: stays
    [InlineData((1 << 3) | (1 << 5), -1)] // several: stays
    public void Three_seconds_in_the_player_moves_to_the_layer_its_mask_names(int mask, int layer)
    {
        // Set before the first tick. Layer 2 is a useful starting point because no row names it,
        // so even a move to layer 0 is visible.
        using var f = new PlayerFixture(author: p => { p.Player.delayLayer = mask; p.Player.sceneObject.layer = 2; });
        // 2.9 s, then 3.1 s: one frame clear of the 3 s mark on both sides.
        f.Frames(29, Dt);
        Assert.Equal(2, f.Player.sceneObject.layer);
        f.Frames(2, Dt);
        Assert.Equal(layer < 0 ? 2 : layer, f.Player.sceneObject.layer);
    }

    [Fact]
    public void Tanker_questions_go_through_the_machine_to_its_tanker()
    {
        MachineActor? machine = null;
        TankerController? tanker = null;
        using var f = new PlayerFixture(author: p =>
        {
            // Built inside the callback, so the links from player to machine and from tanker to
            // machine are in place before any Start runs.
            machine = MachineFixture.Machine(1);
            tanker = SceneObject.Create("Tanker").AddComponent<TankerController>();
            tanker.machineActor = machine;
            tanker._tankerAddCapacity = -100f; // no dirt in this level: level 0 holds 0 − (−100) = 100
            p.Player.machineActor = machine;
        });
        Assert.False(f.Player.TankerFull());
        tanker!.SetTanker(12f);
        // Already true at 12 of 100, so the answer does not wait for the tank to reach its
        // capacity. That capacity also makes the percentage equal the amount.
        Assert.True(f.Player.TankerFull());
        Assert.Equal(12f, f.Player.GetPercentValue());
        Assert.Equal(tanker.GetTankerFullValue(), f.Player.GetTankerFullValue());
        Assert.Equal(12f, f.Player.GetTankerValue());
    }

    [Fact]
    public void Without_a_machine_the_tanker_questions_read_empty()
    {
        // The fixture gives the player no machine, so the queries have to answer without one.
        using var f = new PlayerFixture();
        Assert.False(f.Player.TankerFull());
        Assert.Equal(0f, f.Player.GetTankerValue());
    }
}
