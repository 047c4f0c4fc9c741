/*
 * Tests the tweens that act on a transform: punch, jump, rotation, look-at, world move and scale.
 * Each test spawns a transform through TweenFixture, starts one tween and ticks until a known
 * fraction of its duration has passed. Mid-way checks mostly use linear easing, so that time and
 * progress are the same number. End states that must match the start or target to the last bit are
 * compared exactly, and those that pass through rotations or a parent's space get a small
 * tolerance.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Tweening;

public class TransformTweenTests
{
    [Theory]
    [InlineData(0.15f, 0.2f, 10, 10f)]   // the money counter's shake
    [InlineData(0.1f, 0.2f, 1, 10f)]     // the shop's bounce
    [InlineData(0.5f, 1f, 10, 1f)]
    [InlineData(0.3f, 0.6f, 5, 0.5f)]
    public void Punch_scale_swings_then_returns_exactly_to_its_start(float punch, float duration, int vibrato, float elasticity)
    {
        using var f = new TweenFixture(1f / 120f);
        var t = f.Spawn();
        // Uneven components make leftover rounding visible in the exact comparison at the end.
        var start = new Vector3(0.023767f, 1.7f, 3f);
        t.localScale = start;
        // Z gets no punch, so the loop below can demand that it stays bit for bit the same in each
        // frame.
        var p = new Vector3(punch, punch, 0);
        var h = t.TweenPunchScale(p, duration, vibrato, elasticity).SetEase(Ease.Linear);
        float maxOut = 0;
        while (h.IsActive)
        {
            f.Tick();
            var d = t.localScale - start;
            maxOut = MathF.Max(maxOut, d.X);
            Assert.True(MathF.Abs(d.X) <= punch * 1.0001f && MathF.Abs(d.Y) <= punch * 1.0001f, $"swing {d} beyond the punch");
            Assert.Equal(start.Z, t.localScale.Z);
        }
        // Staying within the bound would also hold for a tween that does nothing, so the swing
        // must come within a tenth of the full punch.
        Assert.True(maxOut > punch * 0.9f, $"largest swing {maxOut} of {punch}");
        Assert.Equal(start, t.localScale);
    }

    [Fact]
    public void Punch_without_elasticity_never_swings_below_its_start()
    {
        using var f = new TweenFixture(1f / 120f);
        var t = f.Spawn();
        var h = t.TweenPunchScale(new Vector3(1, 0, 0), 1f, vibrato: 6, elasticity: 0f).SetEase(Ease.Linear);
        // The last frame returns to exactly 1, so the minimum can equal 1 only if no earlier frame
        // went lower.
        float min = float.MaxValue;
        while (h.IsActive) { f.Tick(); min = MathF.Min(min, t.localScale.X); }
        Assert.Equal(1f, min);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Local_jump_hops_to_the_power_and_lands_exactly(int jumps)
    {
        using var f = new TweenFixture(0.125f);
        var parent = f.Spawn("stack", new Vector3(0, 3, 0));
        var t = f.Spawn("item");
        t.SetParent(parent, false);
        var from = new Vector3(2, 0, 0);
        var to = new Vector3(0, 0.45f, 1f);
        t.localPosition = from;
        t.TweenLocalJump(to, 1f, jumps, 1f).SetEase(Ease.Linear);
        // Eight frames of 0.125 s put each peak and landing on a frame. With two jumps, frame 2
        // gives k * jumps = 0.5, a peak of height 1, and frame 4 gives 1, a landing.
        for (int frame = 1; frame <= 8; frame++)
        {
            f.Tick();
            float k = frame / 8f;
            var line = from + (to - from) * k;
            float hop = t.localPosition.Y - line.Y;
            float phase = k * jumps - MathF.Floor(k * jumps);
            // Exact comparison works because these fractions are eighths, which binary floats hold
            // without error. Frames between peak and landing get NaN and are checked only for not
            // dipping.
            float expected = phase == 0.5f ? 1f : phase == 0f ? 0f : float.NaN;
            if (!float.IsNaN(expected)) Assert.Equal(expected, hop, 1e-5f);
            Assert.True(hop >= -1e-5f, "a hop dips below the straight line");
        }
        Assert.Equal(to, t.localPosition);
    }

    [Fact]
    public void Local_rotation_takes_the_shortest_way()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        t.localEulerAngles = new Vector3(0, 10, 0);
        // From 10 to 350 the short way is 20 degrees back through zero, so half way is the
        // identity. The long way would be at 180 there.
        t.TweenLocalRotate(new Vector3(0, 350, 0), 0.5f).SetEase(Ease.Linear);
        f.Tick();
        Assert.True(MathUtil.Angle(t.localRotation, Quaternion.Identity) < 0.1f, $"half way at {t.localEulerAngles}");
        f.Tick();
        Assert.True(MathUtil.Angle(t.localRotation, MathUtil.Euler(0, 350, 0)) < 0.1f);
    }

    [Fact]
    public void Look_at_turns_to_face_the_point()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn(position: new Vector3(1, 2, 3));
        t.rotation = MathUtil.Euler(0, 200, 0);
        var start = t.rotation;
        // The point lies at the object's own height, so the turn needs no tilt.
        var point = new Vector3(-4, 2, 9);
        t.TweenLookAt(point, 0.5f).SetEase(Ease.Linear);
        f.Tick();
        var goal = MathUtil.LookRotation(point - t.position);
        float total = MathUtil.Angle(start, goal);
        // With linear easing, half the time must cover half of the whole angle.
        Assert.Equal(total / 2, MathUtil.Angle(start, t.rotation), 0.05f);
        f.Tick();
        Assert.True(Vector3.Distance(Vector3.Normalize(point - t.position), t.forward) < 1e-5f);
    }

    [Fact]
    public void Move_under_a_moved_parent_tweens_the_world_position()
    {
        using var f = new TweenFixture(0.25f);
        // The parent's offset and scale separate the two spaces: world (0, 0, 4) is local (-5, 0,
        // 2) here. A tween that wrote the target as a local position would end elsewhere.
        var parent = f.Spawn("parent", new Vector3(10, 0, 0));
        parent.localScale = new Vector3(2f);
        var t = f.Spawn("child");
        t.SetParent(parent, false);
        t.TweenMove(new Vector3(0, 0, 4), 0.5f);
        f.Tick(2);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), t.position) < 1e-5f);
    }

    [Fact]
    public void Relative_scale_is_an_offset_from_the_start()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        t.localScale = new Vector3(1, 2, 3);
        // The value is added to the start, giving z = 3 + 1. Taken as an absolute target it would
        // flatten x and y to 0.
        t.TweenScale(new Vector3(0, 0, 1), 0.25f).SetRelative();
        f.Tick();
        Assert.Equal(new Vector3(1, 2, 4), t.localScale);
    }
}
