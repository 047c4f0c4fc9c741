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
        // Room for at least twice the bodies and contacts it holds, so steady play never grows them mid-step.
        Assert.True(f.physics.libraryReserve >= 2 * 13, $"sized for {f.physics.libraryReserve} entries");
    }
}
