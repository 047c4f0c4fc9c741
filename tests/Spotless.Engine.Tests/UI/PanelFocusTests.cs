using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

/// <summary>Keyboard and pad play of an open panel: focus moves between its buttons, Submit presses, Back closes.</summary>
public class PanelFocusTests
{
    // A panel with two buttons side by side over a third, each recording its clicks.
    private sealed class PanelStage : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly UiPanel Panel;
        public readonly Button Left, Right, Below;
        public readonly List<string> Clicks = new();

        public PanelStage(bool modal = true)
        {
            var root = F.Element("Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
            Panel = root.AddComponent<UiPanel>();
            Panel.modal = modal;
            Left = Make("Left", new Vector2(-150, -80), root);
            Right = Make("Right", new Vector2(150, -80), root);
            Below = Make("Below", new Vector2(150, 100), root);
        }

        private Button Make(string name, Vector2 at, SceneObject parent)
        {
            var b = F.Add<Button>(name, new Vector2(0.5f), at, new Vector2(200, 80), parent.transform);
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>Down and up before one frame, then a quiet frame.</summary>
        public void Tap(Key k)
        {
            F.Input.SetKey(k, true);
            F.Input.SetKey(k, false);
            F.Frame();
            F.Frame();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_and_Enter_presses_it()
    {
        using var s = new PanelStage();
        s.F.Frame();
        Assert.Null(s.F.Host.World.Ui.focusedButton); // nothing shown until the player navigates
        s.Tap(Key.Right);                               // the first press shows the focus on the first button
        Assert.Same(s.Left, s.F.Host.World.Ui.focusedButton);
        s.Tap(Key.Right);
        Assert.Same(s.Right, s.F.Host.World.Ui.focusedButton);
        s.Tap(Key.Right);                               // at the edge it stays
        Assert.Same(s.Right, s.F.Host.World.Ui.focusedButton);
        s.Tap(Key.Down);
        Assert.Same(s.Below, s.F.Host.World.Ui.focusedButton);
        s.Tap(Key.Enter);
        Assert.Equal(["Below"], s.Clicks);
        Assert.True(s.Below.isFocused);
        Assert.Equal(Vector2.Zero, s.F.Input.moveAxes); // a modal panel holds the player still
    }

    [Fact]
    public void Pad_A_presses_the_only_button_without_navigating_and_B_presses_the_back_button()
    {
        using var s = new PanelStage();
        s.Left.sceneObject.SetActive(false);
        s.Right.interactable = false;
        s.F.Frame();
        s.F.Input.SetPadButton(PadButton.South, true);
        s.F.Frame();
        s.F.Input.SetPadButton(PadButton.South, false);
        Assert.Equal(["Below"], s.Clicks);

        s.Panel.backButton = s.Right;
        s.Right.interactable = true;
        s.F.Input.SetPadButton(PadButton.East, true);
        s.F.Frame();
        Assert.Equal(["Below", "Right"], s.Clicks);
    }

    [Fact]
    public void Esc_closes_the_panel_without_reaching_pause_and_a_closed_panel_takes_nothing()
    {
        using var s = new PanelStage();
        s.F.Frame();
        s.F.Input.SetKey(Key.Escape, true);
        s.F.Frame();
        Assert.False(s.Panel.sceneObject.activeSelf);         // no back button: Back hides the panel
        Assert.False(s.F.Input.GetActionDown(InputAction.Pause)); // the same press does not pause
        s.F.Input.SetKey(Key.Escape, false);
        s.F.Frame();
        s.F.Input.SetKey(Key.Escape, true);
        s.F.Frame();
        Assert.True(s.F.Input.GetActionDown(InputAction.Pause)); // no panel open: Esc pauses
        s.F.Input.SetKey(Key.Escape, false);
        s.Tap(Key.Enter);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void A_panel_the_player_walks_with_leaves_the_move_keys_alone_and_cycles_with_Tab()
    {
        using var s = new PanelStage(modal: false);
        s.F.Input.SetKey(Key.Right, true);
        s.F.Frame();
        Assert.True(s.F.Input.moveAxes.X > 0.99f);
        Assert.Null(s.F.Host.World.Ui.focusedButton);
        s.F.Input.SetKey(Key.Right, false);
        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        Assert.Same(s.Right, s.F.Host.World.Ui.focusedButton);
        s.F.Input.SetPointerPosition(new Vector2(5, 5)); // the mouse moves: the focus ring goes
        s.F.Frame();
        Assert.Null(s.F.Host.World.Ui.focusedButton);
        s.Tap(Key.Enter);                                 // but Enter still presses the focused button
        Assert.Equal(["Right"], s.Clicks);
    }

    [Fact]
    public void A_panel_that_must_be_answered_swallows_Esc_and_Start()
    {
        using var s = new PanelStage();
        s.Panel.closable = false;
        s.F.Frame();
        s.F.Input.SetKey(Key.Escape, true);
        s.F.Frame();
        Assert.True(s.Panel.sceneObject.activeSelf);
        Assert.False(s.F.Input.GetActionDown(InputAction.Pause));
        s.F.Input.SetKey(Key.Escape, false);
        s.F.Input.SetPadButton(PadButton.Start, true);
        s.F.Frame();
        Assert.False(s.F.Input.GetActionDown(InputAction.Pause));
        Assert.Empty(s.Clicks);
    }
}
