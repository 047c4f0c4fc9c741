using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

public class UiLayoutTests
{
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
        Assert.Equal(new Rect(840 - 60, 460 - 60, 50, 50), child.GetComponent<UiRect>()!.screenRect);

        panel.transform.localScale = new Vector3(2, 2, 1); // a pulse about the panel's centre (640, 360)
        var r = child.GetComponent<UiRect>()!.screenRect;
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
        Assert.Equal(default, loose.AddComponent<UiRect>().screenRect);
    }
}
