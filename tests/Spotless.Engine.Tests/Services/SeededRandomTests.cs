/*
 * Checks that the seeded generator is repeatable and that its float and int ranges respect their
 * bounds. Fixed seeds make the sampled tests give the same result on every run.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Services;

public class SeededRandomTests
{
    [Fact]
    public void The_same_seed_repeats_the_sequence_and_another_seed_does_not()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        var sa = Enumerable.Range(0, 16).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 16).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 16).Select(_ => c.NextUInt()).ToArray());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 5f)]
    [InlineData(5f, -3f)]
    [InlineData(2f, 2f)]
    public void Float_range_stays_between_the_bounds_and_covers_them(float min, float max)
    {
        var r = new SeededRandom(7);
        // The bounds may come in either order, so they are sorted here before checking.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float seenLo = float.MaxValue, seenHi = float.MinValue;
        for (int i = 0; i < 10_000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, lo, hi);
            seenLo = MathF.Min(seenLo, v);
            seenHi = MathF.Max(seenHi, v);
        }
        // Extremes must come within 1% of the span at both ends: 0.08 for -3 to 5. Equal bounds
        // allow no slack and must return 2 exactly.
        Assert.True(seenLo - lo <= (hi - lo) * 0.01f && hi - seenHi <= (hi - lo) * 0.01f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_excludes_the_upper_bound_and_reaches_every_small_value(int min, int max)
    {
        var r = new SeededRandom(9);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5_000; i++)
        {
            int v = r.Range(min, max);
            Assert.True(v >= min && v < max, $"{v} outside [{min}, {max})");
            seen.Add(v);
        }
        // The subtraction is done in long because int.MaxValue - int.MinValue wraps to -1 in int,
        // which would wrongly pass the test for a small range. For -2 to 2 the four values -2 to 1
        // must all appear.
        if ((long)max - min <= 8) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 1)]
    public void Empty_int_range_returns_min(int min, int max) => Assert.Equal(min, new SeededRandom(1).Range(min, max));
}
