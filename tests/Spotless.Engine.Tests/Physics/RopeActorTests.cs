/*
 * Hangs a rope between two scene objects and checks its simulated shape, the tube mesh drawn
 * around it, and its sleep, wake and teardown. Each test opens a PhysicsFixture, lets Hang place
 * the attachments and configure the rope, and then runs frames before reading anything back,
 * because loading, simulation and mesh updates happen as frames pass. Shape checks use tolerant
 * limits where the solver decides, and exact equality where an attachment does.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

public class RopeActorTests
{
    /// <summary>
    /// Both ends sit at height 3 and 2 units apart, so any sag shows as a Y below 3. No frame runs
    /// here, which leaves the caller free to set more options before the rope loads.
    /// </summary>
    private static (RopeActor rope, SceneObject a, SceneObject b) Hang(PhysicsFixture f, int particles = 12)
    {
        var a = SceneObject.Create("A"); a.transform.position = new Vector3(0, 3, 0);
        var b = SceneObject.Create("B"); b.transform.position = new Vector3(2, 3, 0);
        var o = SceneObject.Create("Rope");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var rope = o.AddComponent<RopeActor>();
        rope.startAttachment = a.transform;
        rope.endAttachment = b.transform;
        rope.particleCount = particles;
        return (rope, a, b);
    }

    [Fact]
    public void A_rope_between_two_attachments_sags_keeps_its_ends_and_follows_a_moved_attachment()
    {
        using var f = new PhysicsFixture();
        var (rope, a, b) = Hang(f);
        f.Frames(1);
        Assert.True(rope.isLoaded);
        Assert.Equal(12, rope.solverIndices.Length);
        f.Frames(150);
        // Indices run from 0 to 11, so 6 is next to the middle. The window from 1.5 to 2.95 proves
        // a sag without fixing the solver's exact curve.
        var mid = rope.GetParticlePosition(6);
        Assert.True(mid.Y < 2.95f, $"middle at {mid}");
        Assert.True(mid.Y > 1.5f, $"middle fell away to {mid}");
        Assert.Equal(a.transform.position, rope.GetParticlePosition(0));
        Assert.Equal(b.transform.position, rope.GetParticlePosition(11));

        b.transform.position = new Vector3(2, 3, 1);
        f.Frames(100);
        Assert.Equal(b.transform.position, rope.GetParticlePosition(11));
        // Only the last particle is pinned. Its neighbour is pulled along by the rope, so it need
        // only cover more than half of the 1 unit moved.
        Assert.True(rope.GetParticlePosition(10).Z > 0.5f, "the rope's end follows its attachment");
        // Positions readable in the solver layout match the particles, in rope order.
        for (int k = 0; k < rope.solverIndices.Length; k++)
        {
            var p = rope.positions[rope.solverIndices[k]];
            Assert.Equal(rope.GetParticlePosition(k), new Vector3(p.X, p.Y, p.Z));
        }
    }

    [Fact]
    public void The_tube_shows_each_particles_radius_and_colour()
    {
        using var f = new PhysicsFixture();
        var (rope, _, _) = Hang(f, particles: 5);
        rope.tubeSides = 6;
        f.Frames(2);
        // Written after the first frames, once the rope has its particle arrays; one more frame
        // carries the values into the mesh.
        rope.principalRadii[2] = new Vector4(0.3f, 0.3f, 0.3f, 0);
        rope.colors[2] = new Color(1, 0, 0, 1);
        f.Frames(1);
        var mesh = rope.sceneObject.GetComponent<MeshFilter>()!.sharedMesh!;
        // One ring of 6 vertices per particle gives 30 vertices, with no extra ones for caps or a
        // seam. The 4 gaps have 6 quads each, so 48 triangles.
        Assert.Equal(5 * 6, mesh.vertexCount);
        Assert.Equal(4 * 6 * 2, mesh.Triangles.Length / 3);
        var centre = rope.GetParticlePosition(2);
        for (int k = 0; k < 6; k++)
        {
            // Ring 2 starts at vertex 12. Ring 0, checked below, must keep the default radius,
            // which shows the change stays with its own particle.
            Assert.Equal(0.3f, Vector3.Distance(mesh.Vertices[2 * 6 + k], centre), 2);
            Assert.Equal(new Color(1, 0, 0, 1), mesh.Colors[2 * 6 + k]);
            Assert.Equal(rope.particleRadius, Vector3.Distance(mesh.Vertices[k], rope.GetParticlePosition(0)), 3);
        }
    }

    [Fact]
    public void Deactivating_the_rope_puts_it_to_sleep_reactivating_wakes_it_unbuilt_and_destroying_it_tears_it_down()
    {
        using var f = new PhysicsFixture();
        var (rope, _, _) = Hang(f);
        f.Frames(1);
        rope.sceneObject.SetActive(false);
        f.Frames(3);
        Assert.False(rope.isLoaded);
        Assert.Equal(0, rope.awakeParticleCount);
        rope.sceneObject.SetActive(true);
        f.Frames(1);
        Assert.True(rope.isLoaded);
        Assert.True(rope.awakeParticleCount > 0);
        // isLoaded drops to false during sleep, so only this count shows that waking did not load
        // the rope a second time.
        Assert.Equal(1, rope.loadCount);

        Objects.Destroy(rope.sceneObject);
        f.Frames(1);
        Assert.Equal(0, f.physics.softActorCount);
        Assert.False(rope.isLoaded);
    }
}
