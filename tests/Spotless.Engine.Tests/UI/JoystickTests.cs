/*
 * Drives a Joystick in a headless host by pointer, keyboard axes and screen size, then reads
 * Horizontal and Vertical. Each test gets its fixture and stick from Stick and steps it with
 * Press, Move and Release, which set the pointer and then run one frame. Pointer positions are
 * screen pixels with y growing downward, while Vertical is positive upward, so a move to a smaller
 * y gives a positive value.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

public class JoystickTests
{
    // The stick's area is the lower half of a 1280×720 screen at scale 1; base radius 100 pixels.
    private static (UiFixture f, Joystick j) Stick(float deadZone = 0f, AxisOptions axes = AxisOptions.Both)
    {
        var f = new UiFixture();
        var area = f.Element("Joystick", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var r = area.GetComponent<UiRect>()!;
        // Anchor y also grows downward, so 0.5 to 1 spans y 360..720, and the zero sizeDelta below
        // adds nothing to that stretch.
        r.anchorMin = new Vector2(0, 0.5f);
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        var j = area.AddComponent<Joystick>();
        j.baseRadius = 100;
        j.deadZone = deadZone;
        j.axisOptions = axes;
        return (f, j);
    }

    /// <summary>
    /// Four decimals absorb float rounding in values such as a normalised diagonal.
    /// </summary>
    private static void AssertAxes(Joystick j, float h, float v)
    {
        Assert.Equal(h, j.Horizontal, 4);
        Assert.Equal(v, j.Vertical, 4);
    }

    [Fact]
    public void Floating_base_appears_where_the_press_lands_and_the_knob_follows()
    {
        var (f, j) = Stick();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the host at the end of the test.
        using var _f = f;
        Assert.False(j.visible);
        f.Press(new Vector2(300, 500));
        Assert.True(j.visible);
        Assert.Equal(new Vector2(300, 500), j.baseScreenPosition);
        AssertAxes(j, 0, 0);
        f.Move(new Vector2(350, 470)); // right 50, up 30
        AssertAxes(j, 0.5f, 0.3f);
        // The offset (50, -30) is about 58 pixels long, inside the radius of 100, so the knob sits
        // exactly under the pointer.
        Assert.Equal(new Vector2(350, 470), j.knobScreenPosition);
        f.Release(new Vector2(350, 470));
        Assert.False(j.visible);
        AssertAxes(j, 0, 0);
    }

    [Fact]
    public void Knob_is_clamped_to_the_radius_and_the_axes_to_unit_length()
    {
        var (f, j) = Stick();
        using var _f = f;
        f.Press(new Vector2(600, 500));
        // The offset (300, 400) has length 500 and direction (0.6, 0.8); turning y upward gives
        // (0.6, -0.8).
        f.Move(new Vector2(600 + 300, 500 + 400)); // 500 px away, down-right
        AssertAxes(j, 0.6f, -0.8f);
        Assert.Equal(100f, Vector2.Distance(j.baseScreenPosition, j.knobScreenPosition), 3);
    }

    [Fact]
    public void Press_outside_the_area_does_not_start_the_stick()
    {
        var (f, j) = Stick();
        using var _f = f;
        f.Press(new Vector2(600, 200)); // upper half
        // The held pointer enters the area here, which must not count: a drag starts only from a
        // press that lands inside.
        f.Move(new Vector2(700, 500));
        Assert.False(j.isDragging);
        AssertAxes(j, 0, 0);
    }

    [Fact]
    public void Keyboard_axes_drive_the_stick_and_a_drag_overrides_them_while_held()
    {
        var (f, j) = Stick();
        using var _f = f;
        f.Input.SetMoveAxes(new Vector2(1, 1));
        f.Frame();
        AssertAxes(j, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)); // a diagonal is no faster than a straight line
        f.Press(new Vector2(600, 500));
        f.Move(new Vector2(550, 500));
        // 50 pixels left of 100 is -0.5, with nothing mixed in from the keyboard axes, which are
        // still (1, 1).
        AssertAxes(j, -0.5f, 0);
        f.Release(new Vector2(550, 500));
        // The keyboard axes were never cleared, so the release frame itself already reads them
        // again.
        AssertAxes(j, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f));
        f.Input.SetMoveAxes(Vector2.Zero);
        f.Frame();
        AssertAxes(j, 0, 0);
    }

    [Fact]
    public void Reset_clears_the_input_and_ends_the_drag_until_the_next_press()
    {
        var (f, j) = Stick();
        using var _f = f;
        f.Press(new Vector2(600, 500));
        f.Move(new Vector2(650, 500));
        j.ResetInput();
        // Read with no frame in between, so the reset has to show at once.
        AssertAxes(j, 0, 0);
        f.Move(new Vector2(700, 500)); // still held: no longer steering
        AssertAxes(j, 0, 0);
        f.Release(new Vector2(700, 500));
        f.Press(new Vector2(700, 500));
        // The new press put the base at (700, 500), so 50 pixels up reads 0.5 whatever the old
        // base was.
        f.Move(new Vector2(700, 450));
        AssertAxes(j, 0, 0.5f);
    }

    [Fact]
    public void Hidden_or_disabled_stick_reads_zero_and_ignores_the_keyboard()
    {
        var (f, j) = Stick();
        using var _f = f;
        f.Press(new Vector2(600, 500));
        f.Move(new Vector2(650, 500));
        j.sceneObject.SetActive(false);
        // No frame has run since the object was hidden, so the axes must drop to zero immediately.
        AssertAxes(j, 0, 0);
        f.Input.SetMoveAxes(new Vector2(1, 0));
        f.Frame();
        AssertAxes(j, 0, 0);
        j.sceneObject.SetActive(true);
        j.enabled = false;
        f.Frame();
        AssertAxes(j, 0, 0);
        j.enabled = true;
        f.Frame();
        // The pointer was never released, yet the value is the keyboard's 1 and not the old drag's
        // 0.5: hiding or disabling ends a drag for good.
        AssertAxes(j, 1, 0);
    }

    [Fact]
    public void Press_on_a_button_over_the_stick_area_clicks_and_leaves_the_stick_alone()
    {
        var (f, j) = Stick();
        using var _f = f;
        int clicks = 0;
        // Covers x 20..140 and y 580..700, inside the stick's area, and is created later, so it
        // lies on top. The press point (80, 640) is its centre.
        var btn = f.Add<Image>("Store", new Vector2(0, 1), new Vector2(20, -20), new Vector2(120, 120)).sceneObject.AddComponent<Button>();
        btn.onClick.AddListener(() => clicks++);
        var p = new Vector2(80, 640);
        f.Press(p);
        f.Move(p + new Vector2(60, 0));
        Assert.False(j.isDragging);
        AssertAxes(j, 0, 0);
        // Back over the button before the release, so that the press still ends as a click.
        f.Move(p);
        f.Release(p);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// With a radius of 100, 15 pixels is 0.15 and falls under 0.2, while 30 pixels stays 0.3
    /// instead of being stretched to 0.125. In the last row the whole offset is 72 pixels, past the
    /// 50 pixel zone, but Vertical keeps only the 40, and 0.4 is under 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, AxisOptions.Both, 15, 0, 0, 0)]            // inside the dead zone
    [InlineData(0.2f, AxisOptions.Both, 30, 0, 0.3f, 0)]         // past it: not rescaled
    [InlineData(0f, AxisOptions.Horizontal, 30, -40, 0.3f, 0)]
    [InlineData(0f, AxisOptions.Vertical, 30, -40, 0, 0.4f)]
    [InlineData(0.5f, AxisOptions.Vertical, 60, -40, 0, 0)]      // the dead zone applies after the axis is dropped
    public void Axis_options_and_dead_zone_shape_the_drag(float deadZone, AxisOptions axes, float dx, float dy, float h, float v)
    {
        var (f, j) = Stick(deadZone, axes);
        using var _f = f;
        f.Press(new Vector2(600, 500));
        f.Move(new Vector2(600 + dx, 500 + dy));
        AssertAxes(j, h, v);
    }

    [Fact]
    public void Stick_radius_scales_with_the_canvas()
    {
        var (f, j) = Stick();
        using var _f = f;
        f.Input.screenSize = new Vector2(2560, 1440); // scale 2: full deflection at 200 screen pixels
        // At this size the lower half is y 720..1440, so the press still lands inside; the 100
        // pixel move is then half of 200.
        f.Press(new Vector2(1200, 1000));
        f.Move(new Vector2(1300, 1000));
        AssertAxes(j, 0.5f, 0);
    }
}
