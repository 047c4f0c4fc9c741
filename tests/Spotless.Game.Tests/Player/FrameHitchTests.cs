using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Tests.Player;

/// <summary>
/// A frame that takes a whole second (a disk stall, a window drag) must not let the player through a wall:
/// the walk of that frame is several metres, many times the wall's thickness.
/// </summary>
public class FrameHitchTests
{
    private const float WallNear = 2f, WallThickness = 0.2f;

    /// <summary>Frame times before the hitch, and whether the player already leans on the wall when it comes.</summary>
    [Theory]
    [InlineData(0, "hitch on the first step toward the wall")]
    [InlineData(5, "hitch half way to the wall")]
    [InlineData(30, "hitch while already pressed against the wall")]
    public void A_one_second_frame_while_walking_into_a_wall_stops_at_the_wall(int framesBefore, string when)
    {
        using var f = new PlayerFixture(storedSpeed: 4, rotationSpeed: 0f, author: Street);
        f.Hold(1f, 0f); // facing +z, walking at full speed (6 m/s) straight at the wall
        float radius = f.Mover.radius;
        f.Frames(framesBefore, 1f / 60f);
        float before = f.Position.Z;

        f.Frames(1, 1f);      // the hitch
        f.Frames(60, 1f / 60f); // and a second of ordinary frames pressing on

        Assert.True(f.Position.Z <= WallNear - radius + 0.05f, $"{when}: the player went from z {before:0.00} to {f.Position.Z:0.00}, past the wall's near face at {WallNear}");
        Assert.True(f.Position.Z > WallNear - radius - 0.3f, $"{when}: the player stopped at z {f.Position.Z:0.00}, short of the wall");
        Assert.InRange(f.Position.Y, -0.2f, 1.5f); // stood on the floor throughout
    }

    private static void Street(PlayerFixture f)
    {
        var floor = SceneObject.Create("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var wall = SceneObject.Create("Wall");
        wall.transform.position = new Vector3(0, 1.5f, WallNear + WallThickness / 2);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 3, WallThickness);
        f.Player.transform.position = new Vector3(0, 1f, 0);
    }
}
