/*
 * Turns one frame's input snapshot into button, joystick and slider changes. Process hit-tests the
 * pointer against a fresh layout and keeps what a press landed on in _pressed, _dragStick or
 * _dragSlider, so a drag carries on after the pointer leaves the control. ReleasePointer ends all
 * three when the pointer goes up.
 */
using System.Numerics;

namespace Spotless.Engine;

public sealed partial class UiSystem
{
    private Button? _pressed;      // the button the pointer went down on
    private Button? _hovered;
    private Joystick? _dragStick;
    private Slider? _dragSlider;
    private Rect _dragSliderRect;

    /// <summary>
    /// The event pass: hover, press, drag and click, the open panel's focus, then the joysticks' keyboard axes. Click listeners run
    /// last, once the pass is done, so they may change the UI freely.
    /// </summary>
    internal void Process()
    {
        var input = _world.Input;
        Layout();
        var p = input.pointerPosition;
        int hit = HitTest(p);
        // The node hit may be a label inside a button; its handler index leads to the control that
        // takes the press.
        int handler = hit >= 0 ? _nodes[hit].handler : -1;
        UiNode? target = handler >= 0 ? _nodes[handler] : null;
        Button? overButton = target is { } over ? over.button : null;

        SetHovered(overButton);

        if (input.pointerDown && target is { } t)
        {
            // A non-interactable button still ends the chain here, so its press starts nothing.
            if (t.button is { } b) { if (b.interactable) { _pressed = b; b.held = true; } }
            else if (t.joystick is { } j) { j.BeginDrag(p, t.rect, t.scale.X); _dragStick = j; }
            else if (t.graphic is Slider s && s.interactable) { _dragSlider = s; _dragSliderRect = t.rect; DragSlider(p); }
        }
        else if (input.pointerHeld)
        {
            if (_dragStick.Alive() && _dragStick.dragging) _dragStick.Drag(p);
            if (_dragSlider.Alive() && _dragSlider.interactable) DragSlider(p);
        }

        Button? clicked = null;
        if (input.pointerUp)
        {
            // A click needs the release over the same button that took the press; sliding off
            // first cancels it.
            if (_pressed.Alive() && ReferenceEquals(overButton, _pressed) && _pressed.interactable && _pressed.isActiveAndEnabled)
                clicked = _pressed;
            ReleasePointer();
        }

        // Must come before moveAxes is read, because Navigate suppresses movement while a modal
        // panel is open.
        var focusAction = Navigate(input);
        FeedJoysticks(input.moveAxes);
        if (clicked.Alive()) clicked.Click();
        else focusAction.Run();
    }

    private void SetHovered(Button? b)
    {
        if (ReferenceEquals(b, _hovered)) return;
        if (_hovered.Alive()) _hovered.hovered = false;
        _hovered = b;
        if (b.Alive()) b.hovered = true;
    }

    private void ReleasePointer()
    {
        if (_pressed.Alive()) _pressed.held = false;
        if (_dragStick.Alive() && _dragStick.dragging) _dragStick.ResetInput();
        _pressed = null;
        _dragStick = null;
        _dragSlider = null;
    }

    private void FeedJoysticks(Vector2 axes)
    {
        foreach (var n in _nodes)
        {
            var j = n.joystick;
            if (j is null || j.dragging || !j.isActiveAndEnabled) continue;
            j.Follow(axes, n.rect, n.scale.X);
        }
    }

    private void DragSlider(Vector2 p)
    {
        var s = _dragSlider!;
        var r = _dragSliderRect;
        // With x 100 and width 200, a pointer at 150 gives 0.25 left to right and 0.75 right to
        // left. Y grows downward, so BottomToTop is the inverted one. The 1e-3 floor avoids
        // dividing by zero.
        float t = s.direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.x) / MathF.Max(r.width, 1e-3f),
            SliderDirection.RightToLeft => 1f - (p.X - r.x) / MathF.Max(r.width, 1e-3f),
            SliderDirection.BottomToTop => 1f - (p.Y - r.y) / MathF.Max(r.height, 1e-3f),
            _ => (p.Y - r.y) / MathF.Max(r.height, 1e-3f),
        };
        s.normalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
