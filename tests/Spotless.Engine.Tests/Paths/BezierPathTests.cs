/*
 * Evaluates a BezierPath at chosen parameters and compares the points with a separately written
 * cubic or with positions known in advance. GetLocalPoint works in the space of the control
 * points, and GetPoint gives the same point after the object's transform. Make builds the host and
 * the path together, and each test must dispose the host it gets back. Short lists of two, one or
 * no points and copied paths are covered too.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Paths;

public class BezierPathTests
{
    /// <summary>
    /// The points vary in x, y and z, so an error in a single axis shows up.
    /// </summary>
    private static readonly Vector3[] Cubic = [new(0, 0, 0), new(0, 2, 0), new(3, 2, 1), new(4, 0, 2)];

    /// <summary>
    /// The host is made first because SceneObject.Create is not told which world to use. It is
    /// returned with the path so that the caller can dispose it after the last check.
    /// </summary>
    private static (GameHost Host, BezierPath Path) Make(params Vector3[] points)
    {
        var host = new GameHost();
        var o = SceneObject.Create("hose path");
        var path = o.AddComponent<BezierPath>();
        path.controlPoints.AddRange(points);
        return (host, path);
    }

    // The cubic in Bernstein form, written out independently of the evaluation under test.
    private static Vector3 Bernstein(float t)
    {
        // At t = 0.5 the four weights are 1/8, 3/8, 3/8 and 1/8, which gives the point (1.625,
        // 1.5, 0.625).
        float u = 1 - t;
        return u * u * u * Cubic[0] + 3 * u * u * t * Cubic[1] + 3 * u * t * t * Cubic[2] + t * t * t * Cubic[3];
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.77f)]
    [InlineData(1f)]
    public void Four_points_give_the_cubic_Bezier(float t)
    {
        var (host, path) = Make(Cubic);
        using var _ = host;
        Assert.True(Vector3.Distance(Bernstein(t), path.GetLocalPoint(t)) < 1e-5f);
    }

    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1f, 3)]
    [InlineData(1.5f, 3)]
    public void Ends_are_the_end_control_points_and_the_parameter_is_clamped(float t, int expectedPoint)
    {
        var (host, path) = Make(Cubic);
        using var _ = host;
        // Equality is exact: at the ends the result must be the control point itself, and t = -0.5
        // must act as 0 rather than extend the curve.
        Assert.Equal(Cubic[expectedPoint], path.GetLocalPoint(t));
    }

    [Fact]
    public void World_points_follow_the_objects_placement()
    {
        var (host, path) = Make(Cubic);
        using var _ = host;
        var t = path.transform;
        t.position = new Vector3(5, 1, -2);
        t.rotation = MathUtil.Euler(0, 90, 30);
        t.localScale = new Vector3(2, 2, 2);
        // Moving, turning and scaling a Bezier curve equals doing so to its control points, so
        // transforming the local point is a valid reference. Rotation adds rounding, hence the
        // wider tolerance.
        Assert.True(Vector3.Distance(t.TransformPoint(Bernstein(0.3f)), path.GetPoint(0.3f)) < 1e-4f);
        // The first control point is the local origin, so rotation and scale drop out and only the
        // position remains.
        Assert.True(Vector3.Distance(new Vector3(5, 1, -2), path.GetPoint(0f)) < 1e-5f);
    }

    [Fact]
    public void Setting_control_points_in_local_or_world_space_moves_the_ends()
    {
        var (host, path) = Make(new(1, 1, 1), new(0, 3, 0), new(2, 4, 0));
        using var _ = host;
        path.transform.position = new Vector3(10, 0, 0);
        var head = new Vector3(12, 5, 1);
        path.SetControlPoint(0, Vector3.Zero);
        // With world: true the point is converted to local space before it is stored: (12, 5, 1)
        // less the object's (10, 0, 0) is (2, 5, 1), as read back below.
        path.SetControlPoint(path.controlPointCount - 1, head, world: true);
        Assert.Equal(3, path.controlPointCount);
        Assert.Equal(new Vector3(10, 0, 0), path.GetPoint(0f));
        Assert.True(Vector3.Distance(head, path.GetPoint(1f)) < 1e-5f);
        Assert.Equal(new Vector3(2, 5, 1), path.GetControlPoint(2));
        // Index 3 is one past the last point; setting it must throw, not append.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.SetControlPoint(3, head));
    }

    [Fact]
    public void Two_points_are_a_straight_line_and_one_point_is_that_point()
    {
        var (host, line) = Make(new(0, 0, 0), new(4, 0, 0));
        using var _ = host;
        Assert.Equal(new Vector3(1, 0, 0), line.GetLocalPoint(0.25f));
        line.controlPoints.RemoveAt(1);
        // With a single point t has no influence, and the empty list below must give zero instead
        // of failing.
        Assert.Equal(Vector3.Zero, line.GetLocalPoint(0.6f));
        line.controlPoints.Clear();
        Assert.Equal(Vector3.Zero, line.GetLocalPoint(0.6f));
    }

    [Fact]
    public void Copy_made_by_instantiate_has_its_own_points()
    {
        var (host, path) = Make(Cubic);
        using var _ = host;
        // Evaluating before the copy lets the path hold any state it computes, so state shared
        // with the copy would show in the checks below.
        path.GetLocalPoint(0.5f);
        var copy = Objects.Instantiate(path);
        copy.SetControlPoint(3, new Vector3(9, 9, 9));
        Assert.Equal(Cubic[3], path.GetLocalPoint(1f));
        Assert.True(Vector3.Distance(Bernstein(0.5f), path.GetLocalPoint(0.5f)) < 1e-5f);
        // The last point weighs 1/8 at t = 0.5, so moving it by (5, 9, 7) shifts the copy's middle
        // by (0.625, 1.125, 0.875).
        Assert.NotEqual(path.GetLocalPoint(0.5f), copy.GetLocalPoint(0.5f));
    }
}
