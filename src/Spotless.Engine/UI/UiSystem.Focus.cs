using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Keyboard and gamepad play of panels: the top-most open <see cref="UiPanel"/> owns a focused button, which
/// the move keys or d-pad (modal panels) or Tab and the shoulder buttons (any panel) move; Submit presses it
/// and Back closes the panel. The focus is shown only after the player has navigated, and the pointer hides it
/// again, so mouse play looks as before.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<int> _focusable = new();
    private UiPanel? _focusPanel;
    private Button? _focused;
    private bool _showFocus;
    private Vector2 _lastPointer;

    /// <summary>The button holding the focus while it is shown (the painter rings it), or null.</summary>
    public Button? focusedButton => _showFocus && _focused.Alive() ? _focused : null;

    /// <summary>The top-most open panel, or null when none is open.</summary>
    public UiPanel? openPanel => _focusPanel.Alive() ? _focusPanel : null;

    /// <summary>What the focus pass asks for once the event pass is done: a button to press or a panel to hide.</summary>
    private readonly struct FocusAction(Button? press, SceneObject? hide)
    {
        public void Run()
        {
            if (press.Alive()) press.Click();
            else if (hide.Alive()) hide.SetActive(false);
        }
    }

    private FocusAction Navigate(InputState input)
    {
        int at = TopPanelNode(out var panel);
        if (panel is null) { _focusPanel = null; SetFocus(null); return default; }

        CollectFocusable(at);
        if (!ReferenceEquals(panel, _focusPanel))
        {
            _focusPanel = panel;
            HideFocus();
            SetFocus(IndexOf(panel.firstSelected) >= 0 ? panel.firstSelected : First());
        }
        else if (IndexOf(_focused) < 0) SetFocus(First());

        if (input.pointerDown || input.pointerPosition != _lastPointer) HideFocus();
        _lastPointer = input.pointerPosition;

        if (panel.modal)
        {
            input.SuppressMove();
            if (input.GetActionDown(InputAction.MoveUp)) Step(new Vector2(0, -1));
            if (input.GetActionDown(InputAction.MoveDown)) Step(new Vector2(0, 1));
            if (input.GetActionDown(InputAction.MoveLeft)) Step(new Vector2(-1, 0));
            if (input.GetActionDown(InputAction.MoveRight)) Step(new Vector2(1, 0));
        }
        if (input.GetActionDown(InputAction.NextFocus)) Cycle(+1);
        if (input.GetActionDown(InputAction.PreviousFocus)) Cycle(-1);

        if (input.GetActionDown(InputAction.Submit))
        {
            var target = _focused.Alive() ? _focused : _focusable.Count == 1 ? _nodes[_focusable[0]].button : null;
            if (target is not null)
            {
                input.Consume(InputAction.Submit);
                return new FocusAction(target, null);
            }
        }
        // Back closes the panel; on a modal panel Pause does too (Start backs out of the menus). Either way the
        // press stops here, so the same Esc does not also pause the game behind the panel, and a panel the
        // player has to answer (consent, level complete) swallows it.
        bool back = input.GetActionDown(InputAction.Back);
        if (back || (panel.modal && input.GetActionDown(InputAction.Pause)))
        {
            input.Consume(InputAction.Back);
            input.Consume(InputAction.Pause);
            if (!panel.closable) return default;
            return panel.backButton.Alive() ? new FocusAction(panel.backButton, null) : new FocusAction(null, panel.sceneObject);
        }
        return default;
    }

    private int TopPanelNode(out UiPanel? panel)
    {
        for (int i = _panelNodes.Count - 1; i >= 0; i--)
        {
            if (_nodes[_panelNodes[i]].isWorldSpace) continue;
            panel = _panels[i];
            return _panelNodes[i];
        }
        panel = null;
        return -1;
    }

    // The panel's pressable buttons in reading order: rows top to bottom, left to right within a row.
    private void CollectFocusable(int panelNode)
    {
        _focusable.Clear();
        for (int i = panelNode; i <= _subtreeEnd[panelNode]; i++)
            if (_nodes[i].button is { interactable: true }) _focusable.Add(i);
        for (int i = 1; i < _focusable.Count; i++)
        {
            int x = _focusable[i], j = i - 1;
            while (j >= 0 && ReadsBefore(_nodes[x].rect, _nodes[_focusable[j]].rect)) { _focusable[j + 1] = _focusable[j]; j--; }
            _focusable[j + 1] = x;
        }
    }

    private static bool ReadsBefore(in Rect a, in Rect b)
    {
        float dy = a.center.Y - b.center.Y;
        if (MathF.Abs(dy) > MathF.Min(a.height, b.height) * 0.5f) return dy < 0;
        return a.center.X < b.center.X;
    }

    private int IndexOf(Button? b)
    {
        if (!b.Alive()) return -1;
        for (int i = 0; i < _focusable.Count; i++)
            if (ReferenceEquals(_nodes[_focusable[i]].button, b)) return i;
        return -1;
    }

    private Button? First() => _focusable.Count > 0 ? _nodes[_focusable[0]].button : null;

    private void SetFocus(Button? b)
    {
        if (ReferenceEquals(b, _focused)) return;
        if (_focused.Alive()) _focused.focused = false;
        _focused = b;
        if (b.Alive()) b.focused = _showFocus;
    }

    private void HideFocus()
    {
        _showFocus = false;
        if (_focused.Alive()) _focused.focused = false;
    }

    private void Show()
    {
        _showFocus = true;
        if (_focused.Alive()) _focused.focused = true;
    }

    private void Cycle(int step)
    {
        if (_focusable.Count == 0) return;
        int i = IndexOf(_focused);
        // The first press only shows where the focus is.
        if (i >= 0 && _showFocus) i = (i + step + _focusable.Count) % _focusable.Count;
        SetFocus(_nodes[_focusable[Math.Max(i, 0)]].button);
        Show();
    }

    /// <summary>Moves the focus to the nearest button in <paramref name="dir"/> (screen pixels, y down); it stays at an edge.</summary>
    private void Step(Vector2 dir)
    {
        int i = IndexOf(_focused);
        if (i < 0 || !_showFocus) { Show(); return; }
        var from = _nodes[_focusable[i]].rect.center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int k = 0; k < _focusable.Count; k++)
        {
            if (k == i) continue;
            var d = _nodes[_focusable[k]].rect.center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = k; }
        }
        if (best >= 0) SetFocus(_nodes[_focusable[best]].button);
        Show();
    }
}
