/*
 * Checks how the panel manager opens and closes panels by name, moves and blurs the backdrop, and
 * builds the counter row. Opening and closing are animations of half a second on the unscaled
 * clock, so the tests step frames and look at the state at once, halfway, or after 0.6 s when the
 * movement is over. MenuFixture takes the panels as tuples of name, blur and hide, and ClosePanel
 * acts on the panel that was selected by the last open.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Template;

public class PanelManagerTests
{
    [Fact]
    public void A_hidden_panel_grows_from_zero_past_one_and_settles_at_one_in_half_a_second()
    {
        using var f = new MenuFixture(panels: [("Shop", false, true)]);
        var panel = f.Panel("Shop");
        Assert.False(panel.activeSelf);
        Assert.Equal(Vector3.Zero, panel.transform.localScale);

        f.Manager.OpenPanel("Shop");
        Assert.True(panel.activeSelf);
        float peak = 0f;
        double start = f.Host.World.Time.unscaledTimeAsDouble;
        // About 30 frames of 1/60 s; the 1e-6 keeps rounding in the summed time from adding one
        // more.
        while (f.Host.World.Time.unscaledTimeAsDouble - start < 0.5 - 1e-6)
        {
            f.Tick();
            peak = MathF.Max(peak, panel.transform.localScale.X);
            // On its way to the overshoot the scale crosses 1 between frames, so an exact 1 this
            // early would mean the animation was cut short.
            if (f.Host.World.Time.unscaledTimeAsDouble - start < 0.45) Assert.NotEqual(1f, panel.transform.localScale.X);
        }
        Assert.InRange(peak, 1.02f, 1.15f); // OutBack overshoots by about a tenth
        f.Tick();
        Assert.Equal(Vector3.One, panel.transform.localScale);
    }

    [Fact]
    public void Panels_of_one_name_open_together_and_a_close_takes_only_the_later_one()
    {
        using var f = new MenuFixture(panels: [("Shop", false, true), ("Other", false, true), ("Shop", false, true)]);
        var first = f.Manager.panels[0].panel!;
        var second = f.Manager.panels[2].panel!;

        f.Manager.OpenPanel("Shop");
        f.Run(0.6f);
        Assert.True(first.activeSelf && second.activeSelf);
        Assert.False(f.Panel("Other").activeSelf);
        // Both entries match, and the later one in the list ends up selected, which is why
        // ClosePanel below leaves the first open.
        Assert.Same(f.Manager.panels[2], f.Manager.selectPanel);

        f.Manager.ClosePanel();
        f.Run(0.6f);
        Assert.True(first.activeSelf);
        Assert.Equal(Vector3.One, first.transform.localScale);
        Assert.False(second.activeSelf);
        Assert.Equal(Vector3.Zero, second.transform.localScale);
    }

    [Fact]
    public void Unknown_names_and_closing_before_any_open_change_nothing()
    {
        using var f = new MenuFixture(panels: [("Shop", true, true)]);
        f.Manager.OpenPanel("shop"); // names are case-sensitive
        f.Manager.ClosePanel();
        f.Run(0.6f);
        Assert.Null(f.Manager.selectPanel);
        Assert.False(f.Panel("Shop").activeSelf);
        Assert.False(f.Manager.blurImage!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_backdrop_blurs_in_behind_a_blurred_panel_and_parks_again_when_it_closes()
    {
        using var f = new MenuFixture(panels: [("Shop", true, true)]);
        var blur = f.Manager.blurImage!;
        var panel = f.Panel("Shop");

        f.Manager.OpenPanel("Shop");
        // The backdrop moves in beside the panel as the first child, which puts it behind the
        // panels; on closing it goes back under the manager.
        Assert.Same(panel.transform.parent, blur.transform.parent);
        Assert.Equal(0, blur.transform.GetSiblingIndex());
        Assert.True(blur.sceneObject.activeSelf);
        f.Run(0.25f);
        // Half of the full blur of 5 is 2.5; one frame changes it by about 0.17, so the margin of
        // 0.2 allows a frame either way.
        Assert.InRange(blur.blurSize, 2.3f, 2.7f); // linear: half way at half time
        f.Run(0.3f);
        Assert.Equal(5f, blur.blurSize);

        f.Manager.ClosePanel();
        f.Run(0.25f);
        Assert.InRange(blur.blurSize, 2.3f, 2.7f);
        Assert.True(blur.sceneObject.activeSelf);
        f.Run(0.3f);
        Assert.Equal(0f, blur.blurSize);
        Assert.False(blur.sceneObject.activeSelf);
        Assert.Same(f.Manager.transform, blur.transform.parent);
        Assert.Equal(0, blur.transform.GetSiblingIndex());
    }

    [Fact]
    public void Reopening_while_the_close_still_runs_keeps_the_panel_and_its_backdrop()
    {
        using var f = new MenuFixture(panels: [("Shop", true, true)]);
        var blur = f.Manager.blurImage!;
        f.Manager.OpenPanel("Shop");
        f.Run(0.6f);
        f.Manager.ClosePanel();
        f.Run(0.2f);
        f.Manager.OpenPanel("Shop");
        // The close was interrupted 0.2 s in, with 0.3 s to go; a full second gives its ending
        // time to hide the panel if it were still pending.
        f.Run(1f);
        Assert.True(f.Panel("Shop").activeSelf);
        Assert.Equal(Vector3.One, f.Panel("Shop").transform.localScale);
        Assert.True(blur.sceneObject.activeSelf);
        Assert.Equal(5f, blur.blurSize);
    }

    [Fact]
    public void Panels_open_and_close_while_the_clock_is_stopped()
    {
        using var f = new MenuFixture(panels: [("Pause", true, true)]);
        // Scaled time stands still from here, as in a paused game, so only an animation on
        // unscaled time can reach its end.
        f.Host.World.Time.timeScale = 0f;
        f.Manager.OpenPanel("Pause");
        f.Run(0.6f);
        Assert.Equal(Vector3.One, f.Panel("Pause").transform.localScale);
        f.Manager.ClosePanel();
        f.Run(0.6f);
        Assert.False(f.Panel("Pause").activeSelf);
    }

    private sealed class Counter : Behaviour, IStackableCounter
    {
        /// <summary>
        /// Null until SetUI runs, so reading kind!.Value in the test throws for a counter that was
        /// never set up.
        /// </summary>
        public StackableType? kind;
        public void SetUI(Stackable stackable) => kind = stackable.stackableType;
    }

    [Fact]
    public void Rebuilding_the_counters_leaves_one_per_kind_in_list_order()
    {
        var settings = new VorbelUISettings { showUi = true };
        settings.SetDefaultMechanichalSetting();
        // The order 2, 0, 5 differs from the enum's, which lets the asserts tell list order from
        // kind order.
        settings.stackableList.AddRange([
            new Stackable { stackableType = StackableType.item2 },
            new Stackable { stackableType = StackableType.item0 },
            new Stackable { stackableType = StackableType.item5 }]);
        var template = new SceneObject("Counter");
        template.AddComponent<Counter>();
        using var f = new MenuFixture(settings, extra: root => root.GetComponent<UIMANAGER>()!.resourceUiTemplate = template);
        var row = f.Manager.resourcesRoot!.transform;
        Assert.Equal(3, row.childCount); // built when the manager was created

        settings.SetStackableObjectsInformations();
        settings.SetStackableObjectsInformations();
        // Counted before a frame passes and again after one, so old counters must be gone at once
        // and none may turn up late.
        Assert.Equal(3, row.childCount);
        f.Tick();
        Assert.Equal(3, row.childCount);
        Assert.Equal([StackableType.item2, StackableType.item0, StackableType.item5],
            row.children.Select(c => c.sceneObject.GetComponent<Counter>()!.kind!.Value));
        Assert.True(f.Manager.resourcesRoot.activeSelf);
        Assert.Same(settings.stackableList[2], settings.GetStackableWithType(StackableType.item5));
        Assert.Null(settings.GetStackableWithType(StackableType.item9));
    }

    [Fact]
    public void Without_show_ui_the_counter_row_is_hidden_and_empty()
    {
        using var f = new MenuFixture();
        Assert.False(f.Manager.resourcesRoot!.activeSelf);
        Assert.Equal(0, f.Manager.resourcesRoot.transform.childCount);
    }
}
