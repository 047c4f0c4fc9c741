using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

public class UiScaleTests
{
    // Screen, the player's UI scale, the canvas's smallest layout area (0: none) and the scale expected.
    public static TheoryData<float, float, float, float, float, float> Cases => new()
    {
        { 1280, 720, 1f, 0, 0, 1f },
        { 1280, 720, 1.25f, 0, 0, 1.25f },
        { 1280, 720, 0.75f, 960, 640, 0.75f },     // shrinking is never limited
        { 1280, 720, 1.5f, 960, 640, 1.125f },     // 720 / 640: the tall layout still fits
        { 1280, 720, 1.1f, 960, 640, 1.1f },       // within the room there is
        { 640, 360, 1.5f, 960, 640, 0.5625f },     // a small window: 360 / 640
        { 1920, 600, 1.5f, 960, 640, 1.1180f },    // the plain scale already passes the room: it stays
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_players_scale_multiplies_the_canvas_only_as_far_as_its_layout_fits(float w, float h, float player, float minW, float minH, float expected)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.minReferenceSize = new Vector2(minW, minH);
        f.Host.World.Ui.scale = player;
        Assert.Equal(expected, f.Canvas.scaleFactor, 4);
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(9f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_players_scale_is_kept_between_half_and_double(float set, float kept)
    {
        using var f = new UiFixture();
        f.Host.World.Ui.scale = set;
        Assert.Equal(kept, f.Host.World.Ui.scale);
    }
}
