/*
 * Tests the IK solver, which moves a chain of points in place so that the last one meets a target
 * while point 0 and the segment lengths hold. Line builds the starting chain and AssertSegments
 * checks its lengths afterwards. The cases cover a target met by repeated passes, one out of reach
 * that lays the chain straight without a pass, and one that cannot be met before the iteration
 * limit. A solver keeps the lengths and point count of its first Solve, so tests use a fresh IK
 * unless that memory is what they check.
 */
using System.Numerics;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Game.Tests.Hose;

public class IKTests
{
    /// <summary>
    /// dir must have length 1 for spacing to be the real segment length. Five points spaced 1 apart
    /// make four segments, a chain of length 4.
    /// </summary>
    private static Vector3[] Line(int count, float spacing, Vector3 start, Vector3 dir)
    {
        var p = new Vector3[count];
        for (int i = 0; i < count; i++) p[i] = start + dir * (spacing * i);
        return p;
    }

    private static void AssertSegments(Vector3[] p, float expected, float tolerance)
    {
        for (int i = 0; i < p.Length - 1; i++)
            Assert.True(MathF.Abs(Vector3.Distance(p[i], p[i + 1]) - expected) <= tolerance,
                $"segment {i} is {Vector3.Distance(p[i], p[i + 1])} long, expected {expected}");
    }

    [Fact]
    public void A_reachable_target_is_met_with_point_0_in_place_and_lengths_kept()
    {
        var ik = new IK();
        var p = Line(5, 1f, Vector3.Zero, Vector3.UnitX);

        ik.Solve(p, new Vector3(2, 0, 0));

        Assert.Equal(Vector3.Zero, p[0]);
        Assert.True(Vector3.Distance(p[4], new Vector3(2, 0, 0)) <= 0.01f, $"end at {p[4]}");
        AssertSegments(p, 1f, 1e-4f);
        // Stopping short of 102 shows that the solver ended because it was close enough, not
        // because it ran out of passes.
        Assert.True(ik.lastPassCount < 102, $"{ik.lastPassCount} passes");
        Assert.Equal(0, ik.lastPassCount % 2); // always ends on a backward pass, array in its own order
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(4f, 0f, 0f)]    // exactly the chain's length counts as out of reach
    [InlineData(0f, -6f, 8f)]   // straight line ignores the floor
    public void An_unreachable_target_lays_the_chain_straight_toward_it(float x, float y, float z)
    {
        // The bias is switched on with sizeable weights to show that it has no effect on a chain
        // laid straight.
        var ik = new IK { useDirBias = true, startBiasDir = Vector3.UnitY, endBiasDir = Vector3.UnitY, w1 = 1f, w2 = 5f };
        var p = Line(5, 1f, Vector3.Zero, Vector3.UnitX);
        var target = new Vector3(x, y, z);
        // For (0, -6, 8) the distance is 10 and the direction (0, -0.6, 0.8), so point 4 belongs
        // at (0, -2.4, 3.2), below the floor.
        var u = Vector3.Normalize(target);

        ik.Solve(p, target);

        for (int i = 0; i < 5; i++)
            Assert.True(Vector3.Distance(u * i, p[i]) < 1e-5f, $"point {i} at {p[i]}, expected {u * i}");
        Assert.Equal(0, ik.lastPassCount);
    }

    [Fact]
    public void A_target_below_the_floor_runs_the_passes_to_the_iteration_limit()
    {
        var ik = new IK();
        var start = new Vector3(0, 2, 0);
        var p = Line(5, 1f, start, Vector3.UnitX);

        // The target is 3 from the start and the chain 4 long, so the passes do run. The floor at
        // y = 0 keeps the end at least 1 away from it, so the tolerance is never met.
        ik.Solve(p, new Vector3(0, -1, 0));

        Assert.Equal(102, ik.lastPassCount);
        Assert.Equal(start, p[0]);
        foreach (var q in p) Assert.True(q.Y >= 0f, $"point {q} below the floor");
        Assert.Equal(0f, p[4].Y);
    }

    [Fact]
    public void Later_solves_keep_the_segment_lengths_of_the_first()
    {
        var ik = new IK();
        var first = Line(5, 1f, Vector3.Zero, Vector3.UnitX);
        ik.Solve(first, new Vector3(3, 0, 0));
        Assert.Equal(4f, ik.TotalLength);

        var wider = Line(5, 2f, Vector3.Zero, Vector3.UnitX);
        ik.Solve(wider, new Vector3(1, 0, 2));
        // The points went in 2 apart and come out 1 apart, since the lengths measured in the first
        // solve win over the array's own spacing.
        AssertSegments(wider, 1f, 1e-4f);
        Assert.True(Vector3.Distance(wider[4], new Vector3(1, 0, 2)) <= 0.01f);

        // Out of reach for the kept lengths (4), though the wider chain would reach 8.
        var again = Line(5, 2f, Vector3.Zero, Vector3.UnitX);
        ik.Solve(again, new Vector3(6, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), again[4]);
    }

    [Fact]
    public void A_large_downward_pull_sags_the_hose_yet_still_reaches()
    {
        // A slack hose between two raised ends: head at (0, 3, 0), base reached at (6, 3, 0), 20 segments of 0.5.
        var head = new Vector3(0, 3, 0);
        var target = new Vector3(6, 3, 0);
        Vector3[] Solve(float w2)
        {
            // A new solver for each weight, so neither run starts from what the other left. The
            // chain is 10 long for a gap of 6, which leaves slack to sag.
            var ik = new IK { useDirBias = true, startBiasDir = Vector3.UnitY, endBiasDir = Vector3.UnitY, w1 = 2f, w2 = w2 };
            var p = Line(21, 0.5f, head, Vector3.UnitX);
            ik.Solve(p, target);
            Assert.True(Vector3.Distance(p[^1], target) <= 0.01f, $"w2 {w2}: end at {p[^1]}");
            Assert.Equal(head, p[0]);
            AssertSegments(p, 0.5f, 1e-4f);
            return p;
        }

        var flat = Solve(0f);
        var sagging = Solve(50f);

        float Lowest(Vector3[] p) => p.Min(q => q.Y);
        Assert.True(Lowest(sagging) < Lowest(flat) - 0.5f, $"lowest {Lowest(sagging)} with pull, {Lowest(flat)} without");
        // Point 10 is the middle of the 21 points, and it must hang more than 1 below the ends at
        // height 3.
        Assert.True(sagging[10].Y < 3f - 1f, $"middle at {sagging[10]}");
        foreach (var q in sagging) Assert.True(q.Y >= 0f);
    }

    [Fact]
    public void A_two_point_chain_with_the_bias_on_stays_finite()
    {
        var ik = new IK { useDirBias = true, startBiasDir = Vector3.UnitY, endBiasDir = Vector3.UnitY, w1 = 1f, w2 = 1f };
        var p = new[] { new Vector3(0, 1, 0), new Vector3(2, 1, 0) };

        ik.Solve(p, new Vector3(1, 1, 1));

        Assert.True(float.IsFinite(p[1].X) && float.IsFinite(p[1].Y) && float.IsFinite(p[1].Z), $"{p[1]}");
        // The target is about 1.41 from point 0, but the only segment is 2 long. The end therefore
        // misses by at least 0.59, which the 0.6 allows for.
        Assert.True(Vector3.Distance(p[1], new Vector3(1, 1, 1)) <= 0.01f + 0.6f);
        Assert.Equal(2f, Vector3.Distance(p[0], p[1]), 4);
    }

    [Fact]
    public void A_chain_of_another_point_count_is_refused()
    {
        var ik = new IK();
        ik.Solve(Line(5, 1f, Vector3.Zero, Vector3.UnitX), new Vector3(2, 0, 0));
        var ex = Assert.Throws<ArgumentException>(() => ik.Solve(Line(4, 1f, Vector3.Zero, Vector3.UnitX), new Vector3(2, 0, 0)));
        Assert.Contains("5 points", ex.Message);
        // A single point has no segment to solve.
        Assert.Throws<ArgumentException>(() => new IK().Solve([Vector3.Zero], Vector3.One));
    }
}
