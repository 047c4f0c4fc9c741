using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Hud;
using Spotless.Game.Tests.Cleaning;

namespace Spotless.Game.Tests.Hud;

public class DirtFinderTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Holding_the_show_dirt_key_makes_the_dirt_glow_and_letting_go_gives_back_its_own_look()
    {
        using var host = new GameHost();
        var material = new Material("Dirt") { emission = new Color(0.05f, 0f, 0f) };
        var patch = DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.1f));
        patch.sceneObject.AddComponent<MeshRenderer>().sharedMaterial = material;
        SceneObject.Create("Meshes").AddComponent<MeshManager>();
        var finder = SceneObject.Create("Finder").AddComponent<DirtFinder>();
        host.Tick(2, Frame);
        Assert.False(finder.IsGlowing);

        host.World.Input.SetKey(Key.Tab, true);
        host.Tick(2, Frame);
        Assert.True(finder.IsGlowing);
        Assert.True(material.emission.r > 0.2f && material.emission.g > 0.1f, material.emission.ToString());
        Assert.Equal(0, finder.NearestRemaining(Vector3.Zero));

        host.World.Input.SetKey(Key.Tab, false);
        host.Tick(2, Frame);
        Assert.False(finder.IsGlowing);
        Assert.Equal(new Color(0.05f, 0f, 0f), material.emission);

        patch.Deform(patch.transform.TransformPoint(new Vector3(0.45f, 0f, 0.45f)), 5f, 0.05f, -0.5f, -0.01f, Vector3.UnitY);
        Assert.Equal(-1, finder.NearestRemaining(Vector3.Zero)); // a clean patch is no longer pointed at
    }

    // direction on screen (y down), sprite: 0 up, then every 45° clockwise
    [Theory]
    [InlineData(0f, -1f, 0)]
    [InlineData(1f, -1f, 1)]
    [InlineData(1f, 0f, 2)]
    [InlineData(1f, 1f, 3)]
    [InlineData(0f, 1f, 4)]
    [InlineData(-1f, 1f, 5)]
    [InlineData(-1f, 0f, 6)]
    [InlineData(-1f, -0.2f, 6)]
    [InlineData(-1f, -1f, 7)]
    public void The_arrow_sprite_follows_the_direction(float x, float y, int sprite) =>
        Assert.Equal(sprite, DirtFinder.SpriteFor(new Vector2(x, y)));

    // The area keeps 56 px from the sides and the bottom and 210 px from the top (the top bar and the hints).
    [Theory]
    [InlineData(1f, 0f, 1224f, 360f)]      // right edge
    [InlineData(0f, -1f, 640f, 210f)]      // top, under the bar
    [InlineData(3f, 1f, 1224f, 554.67f)]   // leaves through the side before the bottom
    [InlineData(-1f, 5f, 579.2f, 664f)]    // leaves through the bottom
    [InlineData(-4f, -1f, 56f, 214f)]      // through the side, just under the top band
    public void The_arrow_sits_where_the_way_to_the_dirt_leaves_the_screen(float x, float y, float ex, float ey)
    {
        var at = DirtFinder.EdgePoint(new Vector2(640, 360), new Vector2(x, y), new Rect(56, 210, 1168, 454));
        Assert.Equal(ex, at.X, 0.5f);
        Assert.Equal(ey, at.Y, 0.5f);
    }
}

public class StreetSnapshotsTests
{
    // A street along z, one along x, and a square yard: every corner is in the picture, and it is not tiny.
    [Theory]
    [InlineData(-8f, 0f, -5f, 8f, 0.2f, 60f)]
    [InlineData(-40f, 0f, 2f, 30f, 0.2f, 14f)]
    [InlineData(-10f, 0f, -10f, 10f, 0.2f, 10f)]
    public void The_overview_shows_the_whole_dirt_area_from_above(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        const float fov = 50f, aspect = 16f / 9f;
        var min = new Vector3(x0, y0, z0);
        var max = new Vector3(x1, y1, z1);
        var (position, rotation) = StreetSnapshots.OverviewPose(min, max, fov, 58f);
        Assert.True(position.Y > max.Y + 5f, "the view looks down from above");
        var toLocal = Quaternion.Inverse(rotation);
        float tanV = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        float widest = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var local = Vector3.Transform(corner - position, toLocal);
            Assert.True(local.Z > 0f, $"corner {corner} is behind the view");
            Assert.InRange(local.X / local.Z, -tanV * aspect, tanV * aspect);
            Assert.InRange(local.Y / local.Z, -tanV, tanV);
            widest = MathF.Max(widest, MathF.Abs(local.X / local.Z) / (tanV * aspect));
        }
        Assert.True(widest > 0.6f, $"the area fills only {widest:P0} of the picture's half width");
    }
}
