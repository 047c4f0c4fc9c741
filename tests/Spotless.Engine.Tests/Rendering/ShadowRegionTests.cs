using System.Numerics;
using Spotless.Engine;
using Xunit;

namespace Spotless.Engine.Tests.Rendering;

public class ShadowRegionTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f));

    private static ShadowRegion FitFrom(Vector3 pos, float pitch, float reach = 100f)
    {
        var rot = MathUtil.Euler(pitch, 0, 0);
        return ShadowRegion.Fit(pos, Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitX, rot),
            Vector3.Transform(Vector3.UnitY, rot), 50f, 16f / 9f, 0.3f, reach, Sun, 1024);
    }

    // Light-space position in texels of the map, from its corner.
    private static Vector2 Texel(ShadowRegion r, Vector3 world)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), r.ViewProjection);
        return new Vector2((p.X * 0.5f + 0.5f) * r.width, (p.Y * 0.5f + 0.5f) * r.height);
    }

    [Theory]
    [InlineData(9f, 50f)]   // the in-play view
    [InlineData(3.5f, 21f)] // a low close-up that sees the horizon
    public void The_ground_in_view_lies_inside_the_region(float height, float pitch)
    {
        var cam = new Vector3(2f, height, -7f);
        var r = FitFrom(cam, pitch);
        var rot = MathUtil.Euler(pitch, 0, 0);
        float tan = MathF.Tan(25f * MathUtil.Deg2Rad);
        // The centre of the picture and its lower corners, where they meet the ground (within the shadow reach).
        foreach (var (sx, sy) in new[] { (0f, 0f), (-1f, -1f), (1f, -1f) })
        {
            var dir = Vector3.Transform(new Vector3(sx * tan * 16f / 9f, sy * tan, 1f), rot);
            float t = MathF.Min(-cam.Y / dir.Y, ShadowRegion.MaxDistance);
            var tx = Texel(r, cam + dir * t);
            Assert.InRange(tx.X, 0f, r.width);
            Assert.InRange(tx.Y, 0f, r.height);
        }
        Assert.InRange(r.width, 2, 1024);
        Assert.InRange(r.height, 2, 1024);
    }

    [Fact]
    public void A_following_camera_keeps_the_texel_grid_where_it_was()
    {
        // A fixed world point must sit at the same fraction of a texel whatever small steps the camera takes,
        // or shadow edges crawl as the player walks.
        var point = new Vector3(1.3f, 0f, 4.7f);
        var first = FitFrom(new Vector3(0f, 9f, -7.5f), 50f);
        var t0 = Texel(first, point);
        for (int i = 1; i < 40; i++)
        {
            var r = FitFrom(new Vector3(i * 0.037f, 9f, -7.5f + i * 0.053f), 50f);
            Assert.Equal(first.width, r.width);
            Assert.Equal(first.height, r.height);
            var t = Texel(r, point);
            var d = t - t0;
            Assert.True(MathF.Abs(d.X - MathF.Round(d.X)) < 0.01f && MathF.Abs(d.Y - MathF.Round(d.Y)) < 0.01f,
                $"step {i}: the point moved {d} texels");
        }
    }

    [Theory]
    [InlineData(0f, 0.01f, false)]  // a road lying on the ground
    [InlineData(0.5f, 0.01f, true)] // an awning above it
    [InlineData(0f, 1f, true)]      // a box standing on it
    public void Only_casters_that_can_shade_something_cast(float bottom, float thickness, bool casts)
        => Assert.Equal(casts, ShadowRegion.CanShade(Bounds.FromMinMax(new Vector3(-5, bottom, -5), new Vector3(5, bottom + thickness, 5))));

    [Fact]
    public void A_frame_region_lines_up_with_the_street_map_texel_for_texel_and_depth_for_depth()
    {
        // What a frame copies from the street's fixed map must be what it would have drawn itself.
        var street = Bounds.FromMinMax(new Vector3(-30, -1, -20), new Vector3(30, 12, 60));
        var cover = ShadowRegion.Cover(street, Sun, 4096);
        Assert.NotNull(cover);
        var c = cover.Value;
        var rot = MathUtil.Euler(50f, 0, 0);
        var cam = new Vector3(3.3f, 9f, 7.1f);
        var frame = ShadowRegion.Fit(cam, Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitX, rot),
            Vector3.Transform(Vector3.UnitY, rot), 50f, 16f / 9f, 0.3f, 100f, Sun, 1024, depthCentre: c.depthCentre);
        Assert.Equal(c.texel, frame.texel);
        foreach (var p in new[] { new Vector3(3, 0, 12), new Vector3(-1.7f, 2.5f, 15.2f), new Vector3(6.1f, 0.4f, 9.9f) })
        {
            var inFrame = Texel(frame, p) + new Vector2(frame.originX - c.originX, frame.originY - c.originY);
            var inStreet = Texel(c, p);
            Assert.True(Vector2.Distance(inFrame, inStreet) < 0.01f, $"{p}: texel {inFrame} in the frame, {inStreet} in the street's map");
            Assert.Equal(Vector4.Transform(new Vector4(p, 1f), c.ViewProjection).Z, Vector4.Transform(new Vector4(p, 1f), frame.ViewProjection).Z, 1e-4f);
        }
    }

    [Fact]
    public void A_street_too_large_for_the_map_is_not_covered()
        => Assert.Null(ShadowRegion.Cover(Bounds.FromMinMax(new Vector3(-200, 0, -200), new Vector3(200, 5, 200)), Sun, 4096));
}
