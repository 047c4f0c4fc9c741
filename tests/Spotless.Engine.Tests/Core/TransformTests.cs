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
        AssertClose(new Vector3(1, 0, 0), o.transform.forward);
        AssertClose(new Vector3(0, 0, -1), o.transform.right);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
