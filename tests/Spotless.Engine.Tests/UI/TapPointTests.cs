/*
 * Checks how TryGetTapPoint turns a button into a screen point, or into a message saying why it
 * cannot be tapped, and how Input.Tap plays a press and a release. The second test steps single
 * frames, because the down, the up and the return to the platform's pointer each show in a frame
 * of their own.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

/// <summary>A driver's press lands where a player's would: at the button's drawn centre, through the hit test.</summary>
public class TapPointTests
{
    /// <summary>
    /// A null reason means the tap point must be found; otherwise it is a fragment the message must
    /// contain.
    /// </summary>
    [Theory]
    [InlineData("visible", null)]
    [InlineData("zero size", "drawn 0x0 px")]
    [InlineData("covered", "lands on 'Canvas/Cover'")]
    [InlineData("hidden", "not drawn")]
    public void A_button_is_tappable_only_where_its_drawn_centre_hits_it(string scenario, string? why)
    {
        using var f = new UiFixture();
        var b = f.Add<Button>("Ok", new Vector2(0.5f), Vector2.Zero, scenario == "zero size" ? Vector2.Zero : new Vector2(200, 80));
        // Created after the button, so it is hit first at the centre, though the button's edges
        // stay free.
        if (scenario == "covered") f.Add<Image>("Cover", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        if (scenario == "hidden") b.sceneObject.SetActive(false);
        f.Frame();

        bool ok = f.Host.World.Ui.TryGetTapPoint(b, out var at, out var message);
        Assert.Equal(why is null, ok);
        if (ok) Assert.Equal(new Vector2(640, 360), at);
        else Assert.Contains("'Canvas/Ok'", message);
        if (why is not null) Assert.Contains(why, message);
    }

    [Fact]
    public void A_tap_shows_down_then_up_at_its_point_over_the_platform_pointer_and_clicks_once()
    {
        using var f = new UiFixture();
        var b = f.Add<Button>("Ok", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Frame();
        // The tap is only queued until a frame runs, so a second one is refused meanwhile.
        Assert.True(f.Input.Tap(new Vector2(640, 360)));
        Assert.False(f.Input.Tap(new Vector2(10, 10))); // one tap at a time
        f.Input.SetPointer(false, new Vector2(5, 5));    // the platform keeps reporting its own pointer
        f.Frame();
        Assert.Equal((true, true, new Vector2(640, 360)), (f.Input.pointerDown, f.Input.pointerHeld, f.Input.pointerPosition));
        f.Input.SetPointer(false, new Vector2(5, 5));
        f.Frame();
        Assert.Equal((true, new Vector2(640, 360), 1), (f.Input.pointerUp, f.Input.pointerPosition, clicks));
        // The pointer falls back to the last position the platform reported, and the click count
        // stays at 1.
        f.Frame();
        Assert.Equal((false, new Vector2(5, 5), 1), (f.Input.pointerHeld, f.Input.pointerPosition, clicks));
    }
}
