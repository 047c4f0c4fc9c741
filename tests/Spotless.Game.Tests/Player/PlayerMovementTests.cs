/*
 * Checks the walking rules one frame at a time: the speed for a level, the slowdown in dirt, the
 * descent, the turn toward the stick and the run blend. Speeds follow from the fixture's base of 4
 * and step of 0.5. A test sets the stick, steps the host and compares the displacement with speed
 * × time along the facing. The fixture has no floor, so the descent is never stopped and shows up
 * in Y.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Tests.Player;

public class PlayerMovementTests
{
    private const float Dt = 0.1f;

    [Theory]
    [InlineData(0, 4f)]
    [InlineData(1, 4.5f)]
    [InlineData(2, 5f)]
    [InlineData(3, 5.5f)]
    [InlineData(4, 6f)]
    [InlineData(5, 6f)]     // capped at base + 2
    [InlineData(40, 6f)]
    [InlineData(-7, 1f)]    // 4 − 3.5 = 0.5: raised to 1
    public void Walking_speed_of_a_level_is_base_plus_steps_between_1_and_base_plus_2(int level, float expected)
    {
        using var f = new PlayerFixture();
        // The result is both returned and stored, so the next assertion checks the field that the
        // walk uses.
        Assert.Equal(expected, f.Movement.UpgradeSpeed(level));
        Assert.Equal(expected, f.Movement.movementSpeed);
    }

    [Fact]
    public void The_lower_bound_wins_when_the_base_is_so_low_that_base_plus_2_is_below_1()
    {
        using var f = new PlayerFixture();
        // The cap becomes −3 + 2 = −1, below the floor of 1, so the two bounds conflict and the
        // floor has to be applied last.
        f.Movement.currentSpeed = -3f;
        Assert.Equal(1f, f.Movement.UpgradeSpeed(0));
    }

    [Fact]
    public void Dirt_slows_to_a_quarter_of_the_base_at_any_level_and_leaving_it_restores_the_stored_level()
    {
        using var f = new PlayerFixture(storedSpeed: 4);
        Assert.Equal(6f, f.Movement.movementSpeed);
        // A quarter of the base, 4 / 4 = 1; a quarter of the current speed would be 1.5.
        f.Movement.DirtSpeed(true);
        Assert.Equal(1f, f.Movement.movementSpeed);
        f.Prefs.SetInt("SpeedValue", 2); // bought meanwhile: the stored value is read when leaving the dirt
        f.Movement.DirtSpeed(false);
        Assert.Equal(5f, f.Movement.movementSpeed);
    }

    [Fact]
    public void Released_stick_only_descends_keeps_the_facing_and_lets_the_run_blend_decay()
    {
        using var f = new PlayerFixture();
        // Turned away from the default +z, so a facing that was reset would be noticed.
        f.Player.transform.rotation = MathUtil.Euler(new Vector3(0, 90, 0));
        f.Animator.SetFloat("Speed", 1f);
        var start = f.Position;
        f.Frames(1, Dt);
        var d = f.Position - start;
        Assert.Equal(0f, d.X, 5);
        Assert.Equal(0f, d.Z, 5);
        // The full 9.81 units per second apply from the first frame, so one step drops 0.981.
        Assert.Equal(-9.81f * Dt, d.Y, 4);
        Assert.Equal(0.5f, f.Animator.GetFloat("Speed"), 5); // 1 + (0 − 1) × 5 × 0.1
        Assert.Equal(1f, Vector3.Dot(f.Player.transform.forward, Vector3.UnitX), 4);
        f.Frames(1, Dt);
        Assert.Equal(0.25f, f.Animator.GetFloat("Speed"), 5);
    }

    [Fact]
    public void A_disabled_stick_moves_nothing_not_even_down_and_keeps_the_run_blend()
    {
        using var f = new PlayerFixture();
        f.Animator.SetFloat("Speed", 0.7f);
        f.Hold(1, 0);
        // The axes are still held over, so only the disabled stick can explain a blend that
        // neither rises toward 1 nor decays.
        f.Stick.enabled = false;
        var start = f.Position;
        f.Frames(5, Dt);
        Assert.Equal(start, f.Position);
        Assert.Equal(0.7f, f.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void Half_stick_walks_at_half_speed_along_the_facing_not_along_the_stick()
    {
        using var f = new PlayerFixture(rotationSpeed: 0f);
        f.Hold(0.5f, 0f); // stick right, character facing +z
        var start = f.Position;
        f.Frames(1, Dt);
        var d = f.Position - start;
        Assert.Equal(0f, d.X, 5);
        Assert.Equal(0.5f * 4f * Dt, d.Z, 4);
        Assert.Equal(-9.81f * Dt, d.Y, 4);
        // The stick's horizontal axis maps to x, and the vector keeps its length of 0.5 instead of
        // being normalised.
        Assert.Equal(new Vector3(0.5f, 0, 0), f.Movement.TargetRotation);
    }

    [Fact]
    public void Run_blend_follows_the_deflection_at_five_per_second()
    {
        using var f = new PlayerFixture();
        // (0.6, 0.8) has length 1, so a diagonal stick counts as full deflection.
        f.Hold(0.6f, 0.8f);
        f.Frames(1, 0.05f);
        Assert.Equal(0.25f, f.Animator.GetFloat("Speed"), 5); // 0 + (1 − 0) × 0.25
        f.Frames(1, 0.5f);                                   // k clamps to 1
        Assert.Equal(1f, f.Animator.GetFloat("Speed"), 5);
    }

    [Fact]
    public void The_facing_blends_toward_the_stick_and_the_walk_follows_it()
    {
        using var f = new PlayerFixture(rotationSpeed: 3f);
        f.Hold(1f, 0f);
        f.Frames(1, Dt);
        // (0,0,1) + ((1,0,0) − (0,0,1)) × 0.3, normalised
        var expected = Vector3.Normalize(new Vector3(0.3f, 0, 0.7f));
        Assert.Equal(1f, Vector3.Dot(f.Player.transform.forward, expected), 4);
        // Each frame closes part of the remaining angle, so the facing nears +x without a fixed
        // arrival time; 4 s is ample at this rate.
        f.Frames(40, Dt);
        Assert.Equal(1f, Vector3.Dot(f.Player.transform.forward, Vector3.UnitX), 3);
        var start = f.Position;
        f.Frames(1, Dt);
        Assert.Equal(4f * Dt, f.Position.X - start.X, 3);
    }

    [Theory]
    [InlineData(2f)]   // blend 0.2: still forward
    [InlineData(4.9f)] // blend 0.49: still forward
    [InlineData(5f)]   // blend 0.5: the blend cancels out; the facing stays rather than jumping to +z
    public void Stick_exactly_opposite_walks_on_in_the_old_direction_without_turning(float rotationSpeed)
    {
        using var f = new PlayerFixture(rotationSpeed: rotationSpeed);
        f.Player.transform.rotation = MathUtil.Euler(new Vector3(0, 90, 0)); // facing +x
        f.Hold(-1f, 0f);
        var start = f.Position;
        // At 4.9 the blend is 1 − 2 × 0.49 = 0.02 along +x, which normalises back to +x. Every
        // frame thus starts from the same facing, and ten of them never add up to a turn.
        f.Frames(10, Dt);
        Assert.Equal(1f, Vector3.Dot(f.Player.transform.forward, Vector3.UnitX), 4);
        Assert.Equal(10 * 4f * Dt, f.Position.X - start.X, 3);
    }

    [Fact]
    public void A_sideways_part_of_an_opposite_stick_starts_the_turn()
    {
        using var f = new PlayerFixture(rotationSpeed: 2f);
        // The first blend is about (0.01, 0, 0.6). That small x survives normalising and grows
        // frame by frame, which an exactly opposite stick cannot achieve.
        f.Hold(0.05f, -1f); // facing +z, stick almost straight back
        f.Frames(30, Dt);
        Assert.True(Vector3.Dot(f.Player.transform.forward, -Vector3.UnitZ) > 0.9f);
    }

    [Fact]
    public void Rotation_speed_0_never_turns()
    {
        using var f = new PlayerFixture(rotationSpeed: 0f);
        f.Hold(1f, 0f);
        f.Frames(50, Dt);
        Assert.Equal(1f, Vector3.Dot(f.Player.transform.forward, Vector3.UnitZ), 5);
        // 50 frames of 0.4 units make 20 along +z, although the stick points to +x.
        Assert.Equal(50 * 4f * Dt, f.Position.Z, 2);
    }
}
