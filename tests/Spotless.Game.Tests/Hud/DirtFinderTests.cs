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

    [Theory]
    [InlineData(1f, 0f, 1224f, 360f)]    // right edge, 56 in
    [InlineData(0f, -1f, 640f, 56f)]     // top edge
    [InlineData(3f, 1f, 1224f, 554.67f)]    // leaves through the side before the bottom
    [InlineData(-1f, 5f, 579.2f, 664f)]  // leaves through the bottom
    public void The_arrow_sits_where_the_way_to_the_dirt_leaves_the_screen(float x, float y, float ex, float ey)
    {
        var at = DirtFinder.EdgePoint(new Vector2(640, 360), new Vector2(x, y), new Vector2(1280, 720), 56f);
        Assert.Equal(ex, at.X, 0.5f);
        Assert.Equal(ey, at.Y, 0.5f);
    }
}
