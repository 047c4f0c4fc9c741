using Spotless.Desktop.Ui;
using Spotless.Engine;

namespace Spotless.Desktop.Tests;

/// <summary>When a frosted pane hides the whole window, so the 3D view under it may go undrawn.</summary>
public class FrostCoverTests
{
    [Theory]
    // pane x y w h, tint alpha, hides a 1280x720 window
    [InlineData(0, 0, 1280, 720, 1f, true)]       // the pause backdrop
    [InlineData(-2, -2, 1290, 730, 1f, true)]     // past the edges still covers
    [InlineData(0, 0, 1280, 720, 0.99f, false)]   // a pane fading in lets the scene show
    [InlineData(0, 0, 1279, 720, 1f, false)]      // one column uncovered on the right
    [InlineData(0, 1, 1280, 720, 1f, false)]      // shifted down: the top row shows
    [InlineData(400, 60, 480, 600, 1f, false)]    // a card-sized pane
    public void Only_an_opaque_pane_over_every_pixel_hides_the_scene(float x, float y, float w, float h, float alpha, bool hides)
        => Assert.Equal(hides, UiBlur.CoversWindow(new Rect(x, y, w, h), new Color(0.9f, 0.92f, 1f, alpha), 1280, 720));
}
