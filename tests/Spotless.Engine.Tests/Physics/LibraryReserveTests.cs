using System.Numerics;

namespace Spotless.Engine.Tests.Physics;

/// <summary>
/// The physics world sizes the library's private working lists ahead, found by reflection. A library upgrade
/// that renames them would quietly bring back allocation in play; this makes it fail here instead.
/// </summary>
public class LibraryReserveTests
{
    [Fact]
    public void The_library_lists_are_found_and_sized_for_what_the_world_holds()
    {
        using var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        for (int i = 0; i < 12; i++) f.Sphere("ball " + i, new Vector3(i * 1.1f - 6f, 0.6f, 0f), 0.5f, dynamic: true);

        f.Frames(5);

        Assert.True(f.physics.libraryListCount > 0, "no working list of the physics library was found to size");
        Assert.True(PhysicsWorld.bodyListsFound, "a body's contact and connection lists were not found to size");
        Assert.True(f.physics.arbiterPoolCount >= f.physics.libraryReserve / 2, $"{f.physics.arbiterPoolCount} contact pairs ready in the pool");
        // Room for at least twice the bodies and contacts it holds, so steady play never grows them mid-step.
        Assert.True(f.physics.libraryReserve >= 2 * 13, $"sized for {f.physics.libraryReserve} entries");
    }

    [Fact]
    public void Contact_pairs_first_made_in_play_allocate_nothing()
    {
        // Balls land one after another on tiles nothing has touched yet, and on each other: every landing is a
        // pair the library has never held, on bodies that never had a contact, and a new most of pairs at once.
        // A fresh world each round: a one-off of the runtime's shared pools on this thread can land in any
        // one, a made pair in all.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            using var f = new PhysicsFixture();
            const int Tiles = 10;
            for (int i = 0; i < Tiles; i++) f.Box("tile " + i, new Vector3(i * 2f, -0.5f, 0f), new Vector3(1.9f, 1f, 1.9f));
            var balls = new List<SceneObject>();
            for (int i = 0; i < Tiles; i++) balls.Add(f.Sphere("ball " + i, new Vector3(i * 2f, 0.6f + i * 0.8f, 0f), 0.5f, dynamic: true));
            var stacked = f.Sphere("on ball 9", new Vector3(18f, 10f, 0f), 0.5f, dynamic: true);
            f.Frames(12);
            Assert.InRange(balls[0].transform.position.Y, 0.4f, 0.6f); // the first has landed: every path has run once
            Assert.True(balls[1].transform.position.Y > 1f);

            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Frames(150);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            foreach (var ball in balls) Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
            Assert.InRange(stacked.transform.position.Y, 1.3f, 1.7f);
        }
        Assert.Equal(0, fewest);
    }
}
