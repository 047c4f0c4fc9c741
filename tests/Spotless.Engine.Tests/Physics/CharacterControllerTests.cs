/*
 * Pushes a CharacterController through small scenes of boxes or a mesh and checks where it ends
 * up. Move resolves collisions during the call, so most tests read the position straight
 * afterwards without stepping frames. The expected positions come from the capsule's size, with a
 * radius of 0.5 and a foot 1 below the centre, and allow for the skin width as a small gap. The
 * fixture owns the physics world and must outlive the mover.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Mover(PhysicsFixture f, Vector3 at)
    {
        var o = f.Mover("player", at);
        return o.GetComponent<CharacterController>()!;
    }

    [Fact]
    public void A_constant_downward_move_comes_to_rest_on_the_ground_and_is_grounded()
    {
        using var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var cc = Mover(f, new Vector3(0, 3, 0));
        // The speed is constant, with no build-up as in a real fall. The centre starts at 3 and
        // has 2 to drop before the foot touches, and the remaining steps press against the ground.
        for (int i = 0; i < 60; i++) { cc.Move(new Vector3(0, -9.81f * PhysicsFixture.Dt, 0)); f.Frames(1); }
        // The capsule's foot (centre − 1) rests within the skin of the ground's top.
        Assert.InRange(cc.transform.position.Y, 1f, 1f + cc.skinWidth + 0.005f);
        Assert.True(cc.isGrounded);
        float y = cc.transform.position.Y;
        cc.Move(new Vector3(0, -0.2f, 0));
        // A further push of 0.2 into the ground must not sink or lift a mover already at rest.
        Assert.Equal(y, cc.transform.position.Y, 4);
    }

    [Fact]
    public void Hitting_a_wall_at_45_degrees_slides_along_it_keeping_the_tangential_part()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 1, 2), new Vector3(20, 4, 1)); // face at z = 1.5
        var cc = Mover(f, new Vector3(0, 1, 0.5f));
        // The centre may advance only from z = 0.5 to about 1, while the move asks for 1.5. The
        // blocked part of z must be dropped without shortening x.
        cc.Move(new Vector3(1, 0, 1)); // 45° into the wall
        var p = cc.transform.position;
        // It stops in front of the face (radius 0.5 + skin) and keeps the whole x part of the motion.
        Assert.InRange(p.Z, 1f - cc.skinWidth - 0.005f, 1f);
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(1f, p.Y, 4);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    public void A_fast_move_does_not_pass_through_a_thin_wall(float distance)
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 1, 3), new Vector3(10, 4, 0.1f));
        var cc = Mover(f, new Vector3(0, 1, 0));
        cc.Move(new Vector3(0, 0, distance));
        // The near face is at z = 2.95, so the centre must stop by 2.95 - 0.5 = 2.45. Both
        // distances end far beyond the wall, where a test of the end position alone would find no
        // overlap.
        Assert.InRange(cc.transform.position.Z, 2.3f, 2.45f);
    }

    [Fact]
    public void Starting_inside_a_box_pushes_the_mover_out()
    {
        using var f = new PhysicsFixture();
        f.Box("crate", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var cc = Mover(f, new Vector3(1.2f, 1, 0)); // capsule reaches 0.3 into the crate
        // A zero move still has to resolve the overlap: the crate's face is at x = 1, so the
        // centre belongs at 1.5 or beyond.
        cc.Move(Vector3.Zero);
        Assert.True(cc.transform.position.X >= 1.5f - 1e-3f, $"at {cc.transform.position}");
    }

    [Fact]
    public void Triggers_and_ignored_layers_do_not_block_and_a_disabled_mover_does_not_move()
    {
        using var f = new PhysicsFixture();
        f.Box("zone", new Vector3(0, 1, 2), new Vector3(4, 4, 1), trigger: true);
        f.Box("ghost", new Vector3(0, 1, 4), new Vector3(4, 4, 1), layer: 9);
        // Ignoring layers 0 and 9 lets the mover through the ghost, while the zone is passable
        // because it is a trigger. A full 6 units of travel shows that neither shortened the move.
        f.physics.Layers.IgnoreLayerCollision(0, 9);
        var cc = Mover(f, new Vector3(0, 1, 0));
        cc.Move(new Vector3(0, 0, 6));
        Assert.Equal(6f, cc.transform.position.Z, 4);
        cc.enabled = false;
        cc.Move(new Vector3(0, 0, 1));
        Assert.Equal(6f, cc.transform.position.Z, 4);
    }

    [Fact]
    public void Climbs_a_step_lower_than_the_step_offset_but_not_a_higher_one()
    {
        using var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        f.Box("kerb", new Vector3(0, 0.1f, 3), new Vector3(10, 0.2f, 2));   // 0.2 high
        f.Box("wall", new Vector3(0, 0.5f, -3), new Vector3(10, 1f, 2));    // 1.0 high
        var cc = Mover(f, new Vector3(0, 1.02f, 0));
        cc.stepOffset = 0.3f;
        // The downward part keeps the mover on the surface as it advances. Forty steps of 0.1
        // reach z = 4 only if the kerb, which begins at z = 2, is climbed; on top of it the centre
        // stands at 0.2 + 1 = 1.2.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.True(cc.transform.position.Z > 3f, $"stopped at {cc.transform.position}");
        Assert.InRange(cc.transform.position.Y, 1.19f, 1.25f);
        // Eighty steps would carry it 8 units back and past the wall. The wall's face is at z =
        // -2, so the centre has to stop near -1.5.
        for (int i = 0; i < 80; i++) cc.Move(new Vector3(0, -0.05f, -0.1f));
        Assert.InRange(cc.transform.position.Z, -1.6f, -1.45f);
    }

    [Fact]
    public void Comes_to_rest_on_a_mesh_collider()
    {
        using var f = new PhysicsFixture();
        var o = SceneObject.Create("dirt");
        var mesh = MeshFixtures.Grid(20, 20, 0.5f);
        o.AddComponent<MeshCollider>().sharedMesh = mesh;
        var cc = Mover(f, new Vector3(0, 1.5f, 0));
        // Only 0.5 separates the foot from the mesh, so most of the 3 units of downward motion
        // test that the surface holds.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0, -0.1f, 0));
        Assert.InRange(cc.transform.position.Y, 1f, 1f + cc.skinWidth + 0.01f);
        Assert.True(cc.isGrounded);
    }
}
