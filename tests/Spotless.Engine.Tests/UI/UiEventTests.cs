/*
 * Follows a pointer from a screen point to a listener: which node HitTest finds, when a Button
 * turns a press and release into a click, and in what order onClick runs its work. The hit tests
 * call Layout and then HitTest, with no frame. The button tests step frames through the fixture's
 * pointer helpers. The binding tests use Shop, whose log shows which methods ran and with what
 * arguments; authored calls name a method as text, while code listeners are plain delegates.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

public class UiHitTestTests
{
    [Fact]
    public void Later_sibling_is_hit_before_earlier_one_and_children_before_parents()
    {
        using var f = new UiFixture();
        var back = f.Add<Image>("back", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var front = f.Add<Image>("front", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        // Anchored to the top-left corner of back, which spans 440..840 by 160..560, so this
        // covers 440..460 by 160..180.
        var inner = f.Add<Image>("inner", new Vector2(0, 0), Vector2.Zero, new Vector2(20, 20), back.transform);
        var ui = f.Host.World.Ui;
        ui.Layout();
        // HitTest returns an index into the nodes of the current layout, so Layout has to come
        // first and the index should not be kept past the next one.
        Assert.Same(front.sceneObject, ui.nodes[ui.HitTest(new Vector2(640, 360))].sceneObject);
        Assert.Same(inner.sceneObject, ui.nodes[ui.HitTest(new Vector2(445, 165))].sceneObject);
        Assert.Same(back.sceneObject, ui.nodes[ui.HitTest(new Vector2(460, 360))].sceneObject);
        // -1 means that nothing was hit, so a caller must test for it before indexing nodes.
        Assert.Equal(-1, ui.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void Higher_sorting_order_wins_whatever_the_creation_order()
    {
        // Both images cover the screen centre. The canvas with order 5 is created first, so going
        // by creation order would pick the wrong one.
        using var f = new UiFixture(sortingOrder: 5);
        var top = f.Add<Image>("top", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var low = f.NewCanvas("low", sortingOrder: 1);
        var under = f.Add<Image>("under", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), low.transform);
        var ui = f.Host.World.Ui;
        ui.Layout();
        Assert.Same(top.sceneObject, ui.nodes[ui.HitTest(new Vector2(640, 360))].sceneObject);
        // 9 now beats 5, and after a new layout the same point hits the other image.
        low.sortingOrder = 9;
        ui.Layout();
        Assert.Same(under.sceneObject, ui.nodes[ui.HitTest(new Vector2(640, 360))].sceneObject);
    }

    [Fact]
    public void Non_target_graphics_disabled_ones_and_world_canvases_let_the_pointer_through()
    {
        using var f = new UiFixture();
        // Everything added below lies later in the order, so a hit on this image proves that each
        // of the others was passed over.
        var back = f.Add<Image>("back", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        f.Add<Text>("label", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300)); // texts default to no raycast
        var glass = f.Add<Image>("glass", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        glass.raycastTarget = false;
        var off = f.Add<Image>("off", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        off.enabled = false;
        // An order of 100 would put this canvas first if world canvases took part in the screen
        // hit test.
        var world = f.NewCanvas("world", sortingOrder: 100);
        world.renderMode = CanvasRenderMode.WorldSpace;
        f.Add<Image>("panel", new Vector2(0.5f), new Vector2(640, 360), new Vector2(1000, 1000), world.transform);
        var ui = f.Host.World.Ui;
        ui.Layout();
        Assert.Same(back.sceneObject, ui.nodes[ui.HitTest(new Vector2(640, 360))].sceneObject);
    }
}

public class ButtonTests
{
    /// <summary>
    /// A and B are the centres of the two buttons, which span x 465..615 and 665..815; Nowhere is
    /// outside both.
    /// </summary>
    private static readonly Vector2 A = new(540, 360), B = new(740, 360), Nowhere = new(10, 700);

    /// <summary>
    /// Each button logs its own letter, so one list shows both how many clicks came and from which
    /// button. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (UiFixture f, Button a, Button b, List<string> log) TwoButtons()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var a = f.Add<Image>("A", new Vector2(0.5f), new Vector2(-100, 0), new Vector2(150, 80)).sceneObject.AddComponent<Button>();
        var b = f.Add<Image>("B", new Vector2(0.5f), new Vector2(100, 0), new Vector2(150, 80)).sceneObject.AddComponent<Button>();
        a.onClick.AddListener(() => log.Add("A"));
        b.onClick.AddListener(() => log.Add("B"));
        return (f, a, b, log);
    }

    [Fact]
    public void Click_fires_once_on_release_over_the_pressed_button()
    {
        var (f, a, _, log) = TwoButtons();
        using var _f = f;
        f.Press(A);
        Assert.True(a.isPressed);
        Assert.Empty(log); // nothing on the way down
        f.Release(A);
        // One more frame after the release shows that the click is not repeated.
        f.Frame();
        Assert.Equal(["A"], log);
        Assert.False(a.isPressed);
    }

    /// <summary>
    /// Each name is matched by a case in the switch. A new row needs its own case, because a
    /// scenario that does nothing leaves the log empty too.
    /// </summary>
    [Theory]
    [InlineData("press A, release B")]
    [InlineData("press A, release outside")]
    [InlineData("press outside, release A")]
    [InlineData("press A disabled")]
    [InlineData("disabled while held")]
    [InlineData("hidden while held")]
    public void No_click_when_the_press_does_not_end_on_the_same_interactable_button(string scenario)
    {
        var (f, a, _, log) = TwoButtons();
        using var _f = f;
        switch (scenario)
        {
            case "press A, release B": f.Press(A); f.Move(B); f.Release(B); break;
            // The pointer jumps and lifts in the same frame, with no move in between, so the
            // release position decides.
            case "press A, release outside": f.Press(A); f.Release(Nowhere); break;
            case "press outside, release A": f.Press(Nowhere); f.Move(A); f.Release(A); break;
            case "press A disabled": a.interactable = false; f.Tap(A); break;
            case "disabled while held": f.Press(A); a.interactable = false; f.Release(A); break;
            // The button is inactive during the release frame, and showing it again must not bring
            // the click back.
            case "hidden while held": f.Press(A); a.sceneObject.SetActive(false); f.Release(A); a.sceneObject.SetActive(true); break;
        }
        Assert.Empty(log);
    }

    [Fact]
    public void Leaving_and_coming_back_while_held_still_clicks_and_shows_the_pressed_look_only_when_over()
    {
        var (f, a, _, log) = TwoButtons();
        using var _f = f;
        f.Press(A);
        f.Move(Nowhere);
        // The press is still remembered while the pointer is away, or the return below could not
        // click, but the button must not look pressed.
        Assert.False(a.isPressed);
        Assert.Equal(a.normalColor, a.stateColor);
        f.Move(A);
        Assert.Equal(a.pressedColor, a.stateColor);
        f.Release(A);
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void Hover_and_disabled_looks_follow_the_pointer_and_the_flag()
    {
        var (f, a, b, _) = TwoButtons();
        using var _f = f;
        // The pointer is up, so this is a plain hover.
        f.Input.SetPointer(false, A);
        f.Frame();
        Assert.Equal(a.highlightedColor, a.stateColor);
        Assert.Equal(b.normalColor, b.stateColor);
        f.Input.SetPointer(false, B);
        f.Frame();
        Assert.Equal(a.normalColor, a.stateColor);
        // The pointer still rests on b, so disabled has to win over highlighted, and it shows
        // without a frame.
        b.interactable = false;
        Assert.Equal(b.disabledColor, b.stateColor);
    }

    [Fact]
    public void Disabled_button_still_blocks_what_lies_under_it()
    {
        using var f = new UiFixture();
        var clicks = 0;
        var under = f.Add<Image>("under", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400)).sceneObject.AddComponent<Button>();
        under.onClick.AddListener(() => clicks++);
        var over = f.Add<Image>("over", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).sceneObject.AddComponent<Button>();
        // The small button covers 590..690 around the centre. The first tap hits it and is
        // swallowed; the second, at x 460, lies outside it but within the 440..840 of the one
        // below.
        over.interactable = false;
        f.Tap(new Vector2(640, 360));
        Assert.Equal(0, clicks);
        f.Tap(new Vector2(460, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_on_a_label_reaches_the_button_under_it()
    {
        var (f, a, _, log) = TwoButtons();
        using var _f = f;
        var label = f.Add<Text>("label", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40), a.transform);
        // Texts let the pointer through by default. With this on, the label itself is hit and the
        // click has to climb to its parent's button.
        label.raycastTarget = true;
        f.Tap(A);
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void Listeners_removed_or_added_during_a_click_take_effect_next_time()
    {
        var (f, a, _, log) = TwoButtons();
        using var _f = f;
        // Declared before it is assigned because first captures the variable. It holds its
        // delegate by the time a tap runs first.
        Action? second = null;
        Action first = () => { log.Add("first"); a.onClick.RemoveListener(second!); a.onClick.AddListener(() => log.Add("late")); };
        second = () => log.Add("second");
        // Drops the listener that TwoButtons added, so the log holds only what this test adds.
        a.onClick.RemoveAllListeners();
        a.onClick.AddListener(first);
        a.onClick.AddListener(second);
        f.Tap(A);
        // The second listener still runs although the first removed it, and "late" does not, so a
        // click works from the list as it stood at the start.
        Assert.Equal(["first", "second"], log);
        log.Clear();
        // Without this, the next tap would log "first" again and add another "late".
        a.onClick.RemoveListener(first);
        f.Tap(A);
        Assert.Equal(["late"], log);
    }
}

public class UiEventBindingTests
{
    /// <summary>
    /// Its methods take nothing, a bool, a float and an enum, which are the argument kinds the
    /// bindings below have to parse from text.
    /// </summary>
    public sealed class Shop : Behaviour
    {
        public readonly List<string> log = new();
        public void Buy() => log.Add("Buy");
        public void SetPanel(bool open) => log.Add($"SetPanel {open}");
        public void Add(float amount) => log.Add($"Add {amount}");
        public void Pick(CanvasRenderMode m) => log.Add($"Pick {m}");
    }

    [Fact]
    public void Authored_calls_run_in_order_before_code_listeners_with_parsed_arguments()
    {
        using var f = new UiFixture();
        var shop = SceneObject.Create("HUD").AddComponent<Shop>();
        var btn = f.Add<Image>("buy", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).sceneObject.AddComponent<Button>();
        // Added before the authored calls on purpose: its entry must still come last.
        btn.onClick.AddListener(() => shop.log.Add("code"));
        btn.onClick.calls.Add(new UiCall(shop, "Buy"));
        btn.onClick.calls.Add(new UiCall(shop, "SetPanel", "false"));
        btn.onClick.calls.Add(new UiCall(shop, "Add", "-2.5"));
        btn.onClick.calls.Add(new UiCall(shop, "Pick", "WorldSpace"));
        btn.onClick.calls.Add(new UiCall(shop.transform, "Buy")); // an object reference arrives as its transform
        btn.onClick.calls.Add(new UiCall(shop.transform, "SetActive", "false")); // falls through to the scene object
        f.Tap(new Vector2(640, 360));
        // "False" with a capital is how a bool prints, which shows that the text "false" was
        // parsed and not passed on as it was.
        Assert.Equal(["Buy", "SetPanel False", "Add -2.5", "Pick WorldSpace", "Buy", "code"], shop.log);
        Assert.False(shop.sceneObject.activeSelf);
    }

    /// <summary>
    /// A null argument looks for a method without parameters, so SetPanel is not found that way.
    /// With an argument the method is found first, and then the text must parse as its parameter
    /// type.
    /// </summary>
    [Theory]
    [InlineData("Sell", null, "has no public method 'Sell' taking no parameter")]
    [InlineData("SetPanel", null, "has no public method 'SetPanel' taking no parameter")]
    [InlineData("SetPanel", "maybe", "'maybe' is not a valid Boolean for SetPanel")]
    [InlineData("Pick", "Sideways", "'Sideways' is not a valid CanvasRenderMode")]
    [InlineData("", null, "has no method name")]
    public void Broken_binding_fails_when_the_button_comes_alive_and_names_the_button(string method, string? arg, string message)
    {
        using var f = new UiFixture();
        var shop = SceneObject.Create("HUD").AddComponent<Shop>();
        // Built without a parent, so the broken call can be added before the button joins the live
        // canvas. SetParent is what brings it alive, so the exception comes from there and not
        // from a later click.
        var template = new SceneObject("buy");
        var btn = template.AddComponent<Button>();
        btn.onClick.calls.Add(new UiCall(shop, method, arg));
        var ex = Assert.Throws<InvalidOperationException>(() => template.transform.SetParent(f.Canvas.transform, false));
        Assert.Contains("button 'Canvas/buy': onClick", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Copy_keeps_authored_calls_pointed_into_the_copy_but_not_code_listeners()
    {
        using var f = new UiFixture();
        var root = new SceneObject("row");
        var shop = root.AddComponent<Shop>();
        var btn = root.AddComponent<Button>();
        // The target is inside the tree being copied, so the copy's call has to point to the
        // copy's own Shop.
        btn.onClick.calls.Add(new UiCall(shop, "Buy"));
        int code = 0;
        btn.onClick.AddListener(() => code++);
        var copy = Objects.Instantiate(root, f.Canvas.transform);
        // Invoked directly, so no pointer or frame is involved.
        copy.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(["Buy"], copy.GetComponent<Shop>()!.log);
        Assert.Empty(shop.log);
        Assert.Equal(0, code);
    }
}
