using Spotless.Desktop.Ui;
using Spotless.Engine;

namespace Spotless.Desktop.Tests;

/// <summary>The pixel rectangles the UI painter draws a filled or aspect-kept image into.</summary>
public class ImageRectTests
{
    private static readonly Rect Bar = new(100, 50, 200, 40);

    [Theory]
    // method, origin, amount, expected rect (x y w h) and texture part (x y w h)
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 50, 50, 40, 0, 0, 0.25f, 1)]       // a money bar from the left
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 50, 50, 40, 0.75f, 0, 0.25f, 1)]   // from the right
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 70, 200, 20, 0, 0.5f, 1, 0.5f)]       // from the bottom (y down)
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 50, 200, 20, 0, 0, 1, 0.5f)]          // from the top
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 100, 50, 200, 40, 0, 0, 1, 1)]           // never past the rectangle
    public void A_linear_fill_covers_its_share_of_the_rectangle_from_its_origin(FillMethod m, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var r = UiPainter.LinearFill(Bar, m, origin, amount, out var uv);
        Assert.Equal(new Rect(x, y, w, h), r);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Theory]
    [InlineData(2f, 160, 50, 80, 40)]     // wide box, 2:1 sprite: full height, centred across
    [InlineData(10f, 100, 60, 200, 20)]   // a very wide sprite: full width, centred down
    [InlineData(5f, 100, 50, 200, 40)]    // the box's own aspect: the whole box
    public void An_aspect_kept_sprite_is_the_largest_centred_rect_of_its_shape(float aspect, float x, float y, float w, float h)
        => Assert.Equal(new Rect(x, y, w, h), UiPainter.Fit(Bar, aspect));
}
