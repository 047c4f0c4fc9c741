/*
 * Checks where elements are placed, on screen canvases first and on world canvases after. There
 * are two routes to a rectangle that must agree: Ui.Layout, a pass that returns nodes for the
 * active tree, and UiRect.screenRect, which tests read straight after a change with no frame
 * between. Rectangles start at the top left with y downward, while world points have y upward, so
 * the expected heights change sign between the two.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

public class UiLayoutTests
{
    [Fact]
    public void Panels_first_shown_in_play_lay_out_without_growing_the_pass()
    {
        // A level's HUD joins with its panels hidden (the store, the upgrade panel, each a panel of buttons
        // with panels inside); the first showing of one in play must find room in every list of the pass.
        using var f = new UiFixture();
        var hud = SceneObject.Create("HUD");
        hud.SetActive(false);
        var canvas = hud.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        var panels = new List<SceneObject>();
        for (int p = 0; p < 3; p++)
        {
            var panel = f.Element("Panel " + p, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400), hud.transform);
            panel.AddComponent<UiPanel>();
            for (int i = 0; i < 12; i++)
            {
                var inner = f.Element($"Row {p}.{i}", new Vector2(0.5f), new Vector2(0, i * 20), new Vector2(500, 18), panel.transform);
                inner.AddComponent<UiPanel>();
                f.Add<Button>($"Buy {p}.{i}", new Vector2(0.5f), Vector2.Zero, new Vector2(80, 18), inner.transform);
            }
            // Hidden by its own flag, so it stays hidden when the HUD is shown.
            panel.SetActive(false);
            panels.Add(panel);
        }
        hud.SetActive(true);
        f.Frame();
        panels[0].SetActive(true); // the pass's code with panels in it, once
        f.Host.World.Ui.Layout();
        panels[0].SetActive(false);
        f.Host.World.Ui.Layout();

        // Earlier passes held at most one panel, 25 objects, and this one needs 50. It can only
        // run without allocating if the hidden panels were already counted when the lists were
        // sized.
        panels[1].SetActive(true);
        panels[2].SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var nodes = f.Host.World.Ui.Layout();
        // Taken before the asserts, whose interpolated message may allocate.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each panel is one object plus 12 rows with a button each, so two make 50; the canvases
        // come on top, hence at least.
        Assert.True(nodes.Length >= 2 * (1 + 12 * 2), $"{nodes.Length} nodes laid out"); // both panels, their rows and buttons
        Assert.Equal(0, used);
    }

    /// <summary>
    /// For 1000 × 1000 the ratios are 1000 / 1280 = 0.78125 and 1000 / 720 = 1.3889. Match 0 takes
    /// the first, 1 the second, and 0.5 the square root of their product, 1.0417.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1000, 1000, 0f, 0.78125f)]        // width only
    [InlineData(1000, 1000, 1f, 1.3888889f)]      // height only
    [InlineData(1000, 1000, 0.5f, 1.0416666f)]    // geometric blend of the two
    [InlineData(720, 1280, 0.5f, 1f)]             // portrait: 0.5625 and 1.7778 meet at 1
    public void Canvas_scale_blends_width_and_height_ratios(float w, float h, float match, float expected)
    {
        using var f = new UiFixture(w, h, match);
        Assert.Equal(expected, f.Canvas.scaleFactor, 4);
    }

    /// <summary>
    /// 120 is the margin of 20 plus the size of 100, both scaled. For 2560 × 1080 the ratios are 2
    /// and 1.5, so the scale is the square root of 3, 1.732.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> CornerCases => new()
    {
        // anchor x, anchor y, screen w, screen h, expected x, expected y, expected size
        { 0, 0, 1280, 720, 20, 20, 100 },
        { 1, 0, 1280, 720, 1280 - 120, 20, 100 },
        { 1, 1, 1280, 720, 1280 - 120, 720 - 120, 100 },
        { 0, 1, 1000, 1000, 20 * 1.0416666f, 1000 - 120 * 1.0416666f, 100 * 1.0416666f },
        { 1, 0, 2560, 1080, 2560 - 120 * 1.7320508f, 20 * 1.7320508f, 100 * 1.7320508f },
        { 0.5f, 0.5f, 1000, 1000, 500 - 50 * 1.0416666f, 500 - 50 * 1.0416666f, 100 * 1.0416666f },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void Elements_keep_their_margin_to_the_anchored_edge_in_any_aspect_ratio(float ax, float ay, float w, float h, float ex, float ey, float esize)
    {
        using var f = new UiFixture(w, h);
        // 20 reference pixels in from the anchored corner, whichever it is.
        var offset = new Vector2(ax == 0.5f ? 0 : ax == 0 ? 20 : -20, ay == 0.5f ? 0 : ay == 0 ? 20 : -20);
        // The pivot equals the anchor, so an offset of -20 from the right edge puts the element's
        // own right edge there, and its left edge at 1280 - 120 = 1160.
        var e = f.Element("e", new Vector2(ax, ay), offset, new Vector2(100, 100));
        var r = e.GetComponent<UiRect>()!.screenRect;
        Assert.Equal(ex, r.x, 2);
        Assert.Equal(ey, r.y, 2);
        Assert.Equal(esize, r.width, 2);
        Assert.Equal(esize, r.height, 2);
    }

    [Fact]
    public void Stretched_element_follows_the_screen_with_its_insets()
    {
        using var f = new UiFixture(1000, 1000, match: 0f); // scale 0.78125
        var bar = f.Element("bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The screen is 1000 / 0.78125 = 1280 reference pixels high, so the bottom inset is 1190.
        // With 10 at the top that leaves a height of 80, or 62.5 screen pixels.
        bar.GetComponent<UiRect>()!.Stretch(left: 40, top: 10, right: 40, bottom: 1000 / 0.78125f - 90);
        var r = bar.GetComponent<UiRect>()!.screenRect;
        Assert.Equal(40 * 0.78125f, r.x, 3);
        Assert.Equal(10 * 0.78125f, r.y, 3);
        Assert.Equal(1000 - 80 * 0.78125f, r.width, 3);
        Assert.Equal(80 * 0.78125f, r.height, 3);
    }

    [Fact]
    public void Child_lays_out_inside_its_parent_and_scales_with_it_about_the_parent_pivot()
    {
        using var f = new UiFixture();
        var panel = f.Element("panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200)); // 440..840 × 260..460
        var child = f.Element("child", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50), panel.transform);
        // The child's bottom-right corner sits 10 in from (840, 460), so it starts at (780, 400).
        Assert.Equal(new Rect(840 - 60, 460 - 60, 50, 50), child.GetComponent<UiRect>()!.screenRect);

        panel.transform.localScale = new Vector3(2, 2, 1); // a pulse about the panel's centre (640, 360)
        var r = child.GetComponent<UiRect>()!.screenRect;
        // The child's corner is (140, 40) from the panel's centre; doubled, it lands at (920,
        // 440), and its size grows from 50 to 100.
        Assert.Equal(640 + (780 - 640) * 2, r.x, 3);
        Assert.Equal(360 + (400 - 360) * 2, r.y, 3);
        Assert.Equal(100, r.width, 3);
    }

    [Fact]
    public void Layout_pass_matches_the_on_demand_rect_and_skips_inactive_objects()
    {
        using var f = new UiFixture(1000, 1000);
        var a = f.Element("a", new Vector2(0, 1), new Vector2(10, -10), new Vector2(80, 40));
        var hidden = f.Element("hidden", new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        // Active by its own flag, so it is left out only because its parent is hidden.
        f.Element("under hidden", new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10), hidden.transform);
        hidden.SetActive(false);
        var nodes = f.Host.World.Ui.Layout();
        Assert.Equal(2, nodes.Length); // the canvas and a
        Assert.Same(a, nodes[1].sceneObject);
        Assert.Equal(a.GetComponent<UiRect>()!.screenRect, nodes[1].rect);
    }

    [Fact]
    public void Object_outside_any_canvas_has_an_empty_rect()
    {
        using var f = new UiFixture();
        var loose = SceneObject.Create("loose");
        // With no canvas above it the rect is the default one, and reading it does not throw.
        Assert.Equal(default, loose.AddComponent<UiRect>().screenRect);
    }
}

public class WorldCanvasTests
{
    [Fact]
    public void World_canvas_lays_out_in_its_own_pixels_and_places_them_on_its_plane()
    {
        using var f = new UiFixture();
        var pad = SceneObject.Create("Pad");
        pad.transform.position = new Vector3(2, 1, 5);
        var c = pad.AddComponent<Canvas>();
        c.renderMode = CanvasRenderMode.WorldSpace;
        c.pixelsPerUnit = 100;
        pad.AddComponent<UiRect>().sizeDelta = new Vector2(200, 100); // 2 × 1 units, pivot in the middle
        var label = f.Element("label", new Vector2(1, 0), Vector2.Zero, new Vector2(50, 20), pad.transform); // top-right corner
        var r = label.GetComponent<UiRect>()!;
        // The canvas is 200 wide and the label 50, so a right anchor puts it at x 150, counted
        // from the canvas's top-left corner.
        Assert.Equal(new Rect(150, 0, 50, 20), r.screenRect);   // canvas pixels, whatever the screen size
        f.Input.screenSize = new Vector2(500, 900);
        Assert.Equal(new Rect(150, 0, 50, 20), r.screenRect);

        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        // The label's centre is at pixel (175, 10), which is 75 right of and 40 above the canvas
        // centre at (100, 50), or 0.75 and 0.4 units. The result lies on the canvas plane, so the
        // distance of 10 does not move it.
        Spotless.Engine.Tests.Core.TransformTests.AssertClose(new Vector3(2 + 0.75f, 1 + 0.4f, 5), r.WorldPoint(cam, 10));
        pad.transform.localEulerAngles = new Vector3(0, 90, 0); // canvas right now points along -z
        // The turn sends the 0.75 along -z, so x falls back to the canvas's own 2 while the height
        // stays.
        Spotless.Engine.Tests.Core.TransformTests.AssertClose(new Vector3(2, 1.4f, 5 - 0.75f), r.WorldPoint(cam, 10));
    }

    [Fact]
    public void Screen_element_world_point_lies_on_the_camera_ray_through_its_centre()
    {
        using var f = new UiFixture();
        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        var centre = f.Element("centre", new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GetComponent<UiRect>()!;
        Spotless.Engine.Tests.Core.TransformTests.AssertClose(new Vector3(0, 0, 3.3f), centre.WorldPoint(cam, 3f), 1e-4f); // near plane 0.3 + 3 along +z
        var corner = f.Element("corner", new Vector2(1, 0), Vector2.Zero, Vector2.Zero).GetComponent<UiRect>()!;
        var p = corner.WorldPoint(cam, 5f);
        Assert.True(p.X > 0 && p.Y > 0, $"top-right of the screen is up and right of the view axis, got {p}");
        // Projecting the point back must give the corner it came from, a check that does not need
        // the camera's field of view.
        var s = cam.WorldToScreenPoint(p);
        Assert.Equal(1280f, s.X, 1);
        Assert.Equal(0f, s.Y, 1);
    }

    [Fact]
    public void Pointer_over_ui_sees_only_elements_that_catch_it()
    {
        using var f = new UiFixture();
        f.Add<Image>("panel", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        // Covers (50, 50) but is a text, which lets the pointer through by default.
        f.Add<Text>("caption", new Vector2(0, 0), Vector2.Zero, new Vector2(200, 200));
        f.Input.SetPointer(false, new Vector2(640, 360));
        // The frame lets the UI take in the new pointer position before it is asked.
        f.Frame();
        Assert.True(f.Host.World.Ui.IsPointerOverUi());
        f.Input.SetPointer(false, new Vector2(50, 50)); // over the caption only
        f.Frame();
        Assert.False(f.Host.World.Ui.IsPointerOverUi());
    }
}
