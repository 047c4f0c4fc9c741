/*
 * Checks a SceneObject's transform and the MathUtil rotation helpers it goes with. The tests set
 * position, Euler angles or scale on fresh objects, then read back directions, world placement or
 * converted points and compare them within a small tolerance. They fix the conventions other code
 * relies on: forward is +z, right is +x, angles are in degrees, and roll is applied before pitch
 * and yaw.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Yaw_of_ninety_degrees_turns_forward_to_the_right()
    {
        var o = new SceneObject("o");
        o.transform.localEulerAngles = new Vector3(0, 90, 0);
        // A positive yaw carries +z to +x, and so carries +x to -z, which the next assertion
        // checks.
        AssertClose(new Vector3(1, 0, 0), o.transform.forward);
        AssertClose(new Vector3(0, 0, -1), o.transform.right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 350f)]
    [InlineData(300f, 120f, 15f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The two rotations are compared, not the angles, because different triples can describe
        // one rotation: yaw 270 and yaw -90 are the same turn.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // Roll 90 takes up (0,1,0) to -x; pitch then leaves x alone; yaw 90 takes -x to +z.
        var q = MathUtil.Euler(90, 90, 90);
        AssertClose(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.transform.position = new Vector3(4, 0, 0);
        child.transform.eulerAngles = new Vector3(0, 45, 0);
        child.transform.SetParent(parent.transform, worldPositionStays: true);
        AssertClose(new Vector3(4, 0, 0), child.transform.position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 45, 0), child.transform.rotation) < 0.01f);
        // The child's world scale was 1, so under a parent scaled by 2 its local scale must become
        // 1 / 2 = 0.5.
        AssertClose(new Vector3(0.5f, 0.5f, 0.5f), child.transform.localScale);

        child.transform.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(4, 0, 0), child.transform.position);
    }

    [Fact]
    public void Point_and_direction_conversions_invert_each_other()
    {
        var o = new SceneObject("o");
        o.transform.position = new Vector3(3, -1, 2);
        o.transform.eulerAngles = new Vector3(20, 70, 10);
        o.transform.localScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.3f, 4, -2);
        AssertClose(p, o.transform.InverseTransformPoint(o.transform.TransformPoint(p)), 1e-4f);
        AssertClose(p, o.transform.InverseTransformDirection(o.transform.TransformDirection(p)), 1e-4f);
        // The scale (1, 2, 3) affects points but must not stretch directions, so the length stays
        // at about 4.482.
        Assert.Equal(p.Length(), o.transform.TransformDirection(p).Length(), 3);
    }

    [Fact]
    public void Look_at_turns_forward_toward_the_point()
    {
        var o = new SceneObject("o");
        o.transform.position = new Vector3(1, 1, 1);
        o.transform.LookAt(new Vector3(1, 1, -5));
        // The target differs only in z, by -6, so the normalized direction is (0, 0, -1), and up
        // has no reason to tilt.
        AssertClose(new Vector3(0, 0, -1), o.transform.forward);
        AssertClose(new Vector3(0, 1, 0), o.transform.up);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.transform.SetParent(a.transform);
        // b already hangs under a, so this call would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
