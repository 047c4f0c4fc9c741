using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

/// <summary>
/// A static collider switched off keeps its library shape for when it comes back; what changed while it was off
/// (place, size, scale) must still show once it is on again, and a destroyed one must give its body back.
/// </summary>
public class ColliderSwitchTests
{
    public static TheoryData<string> Changes => new() { "none", "moved", "resized", "rescaled" };

    // A wall 1 m thick facing a ray along +Z from the origin; its near face is where the ray stops.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_collider_switched_back_on_answers_for_what_changed_while_it_was_off(string change)
    {
        foreach (bool byObject in new[] { false, true })
        {
            using var f = new PhysicsFixture();
            var wall = f.Box("wall", new Vector3(0, 0, 5), Vector3.One);
            var box = wall.GetComponent<BoxCollider>()!;
            f.Frames(1);
            Switch(wall, box, byObject, false);
            f.Frames(1);
            Assert.False(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _), $"{change}: an off collider was hit");
            float face = 4.5f;
            switch (change)
            {
                case "moved": wall.transform.position = new Vector3(0, 0, 8); face = 7.5f; break;
                case "resized": box.size = new Vector3(1, 1, 3); face = 3.5f; break;
                case "rescaled": wall.transform.localScale = new Vector3(1, 1, 5); face = 2.5f; break;
            }
            Switch(wall, box, byObject, true);
            f.Frames(1);
            Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit), $"{change}, by object {byObject}: missed");
            Assert.Equal(face, hit.distance, 3);
            Assert.Same(box, hit.collider);
        }
    }

    [Fact]
    public void A_collider_first_shown_in_play_is_hit_where_it_stands_and_a_destroyed_one_leaves_no_body()
    {
        using var f = new PhysicsFixture();
        f.Frames(1);
        int bodies = f.physics.libraryBodyCount;
        var gate = SceneObject.Create("gate");
        gate.SetActive(false);
        gate.transform.position = new Vector3(0, 0, 5);
        gate.AddComponent<BoxCollider>().size = Vector3.One;
        f.Frames(1);
        Assert.False(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        gate.transform.position = new Vector3(0, 0, 6);
        gate.SetActive(true);
        f.Frames(1);
        Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(5.5f, hit.distance, 3);

        // Gone while off, gone while on, and only the collider of a shown object destroyed.
        gate.SetActive(false);
        f.Frames(1);
        f.world.Destroy(gate);
        var shown = f.Box("shown", new Vector3(0, 0, 9), Vector3.One);
        var kept = f.Box("kept", new Vector3(0, 0, 12), Vector3.One);
        f.Frames(2);
        f.world.Destroy(shown);
        f.world.Destroy(kept.GetComponent<BoxCollider>());
        f.Frames(2);
        Assert.False(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(bodies, f.physics.libraryBodyCount);
    }

    private static void Switch(SceneObject o, Collider c, bool byObject, bool on)
    {
        if (byObject) o.SetActive(on);
        else c.enabled = on;
    }
}
