using System.Numerics;
using Spotless.Desktop.Rendering;
using Spotless.Engine;

namespace Spotless.Desktop.Tests;

/// <summary>The order opaque surfaces are drawn in, which decides how much of each the fragment shader shades.</summary>
public class OpaqueOrderTests
{
    // A street camera: 8 m up, looking down the road at about 45°.
    private static readonly Vector3 Eye = new(0, 8, -6);
    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(0, -1, 1));

    private static readonly Bounds Road = new(new Vector3(0, -0.05f, 20), new Vector3(4, 0.05f, 31));
    private static readonly Bounds Pavement = new(new Vector3(5, 0.05f, 20), new Vector3(1.5f, 0.05f, 31));
    private static readonly Bounds Dirt = new(new Vector3(0, 0.02f, 10), new Vector3(1.5f, 0.02f, 1.5f));
    private static readonly Bounds NearShop = new(new Vector3(8, 3, 4), new Vector3(2, 3, 3));
    private static readonly Bounds FarShop = new(new Vector3(8, 3, 40), new Vector3(2, 3, 3));
    private static readonly Bounds Bin = new(new Vector3(-3, 0.5f, 12), new Vector3(0.4f, 0.5f, 0.4f));

    private static float Key(Bounds b) => OpaqueOrder.Key(b, Eye, Forward);

    [Fact]
    public void Standing_things_go_front_to_back_and_the_ground_after_all_of_them()
    {
        Assert.True(Key(NearShop) < Key(Bin));
        Assert.True(Key(Bin) < Key(FarShop));
        // The road's nearest point is under the camera, yet it waits for the farthest shop.
        Assert.True(Key(FarShop) < Key(Road));
    }

    [Fact]
    public void Among_flat_surfaces_the_higher_goes_first_so_dirt_hides_the_road_under_it()
    {
        Assert.True(Key(Dirt) < Key(Road));          // 4 cm above it
        Assert.True(Key(Pavement) < Key(Road));
    }

    [Theory]
    // A flat surface is only left for last when the camera looks down on it.
    [InlineData(0f, 3f, 0f, 2f, 0.05f, 2f, false)]      // an awning over the camera's head
    [InlineData(0f, 0f, 10f, 2f, 0.3f, 2f, false)]      // a box too thick for its width (a low wall, a step)
    [InlineData(0f, 0f, 10f, 2f, 0.05f, 2f, true)]      // a thin slab below the camera
    [InlineData(0f, 0f, 10f, 0.05f, 0.05f, 0.05f, false)] // a small cube is thin in every way but not flat
    public void Only_thin_wide_boxes_below_the_camera_count_as_ground(float x, float y, float z, float ex, float ey, float ez, bool ground)
    {
        var eye = new Vector3(0, y == 3f ? 2f : 8f, -6);
        float key = OpaqueOrder.Key(new Bounds(new Vector3(x, y, z), new Vector3(ex, ey, ez)), eye, Forward);
        Assert.Equal(ground, key > 5e3f);
    }
}
