using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

/// <summary>A mover authored standing exactly on the ground (its capsule's foot on the top face) must walk.</summary>
public class MoverTouchingStartTests
{
    [Theory]
    [InlineData(0.5f, 2f, -0.1635f, 0.0667f)]  // a walk step with the constant fall of a 60 Hz frame
    [InlineData(0.35f, 1.9f, -0.1635f, 0.0667f)]
    [InlineData(0.5f, 2f, 0f, 0.1f)]           // flat move, no downward part
    public void A_mover_placed_touching_the_ground_walks_and_keeps_the_skin_gap(float radius, float height, float down, float forward)
    {
        using var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var cc = f.Mover("player", new Vector3(0, height * 0.5f, 0), radius, height).GetComponent<CharacterController>()!;
        for (int i = 0; i < 10; i++) { cc.Move(new Vector3(0, down, forward)); f.Frames(1); }
        var p = cc.transform.position;
        Assert.Equal(10 * forward, p.Z, 3);
        Assert.InRange(p.Y - height * 0.5f, 0f, cc.skinWidth + 0.005f);
        Assert.Equal(0f, p.X, 4);
    }
}
