using System.Numerics;
using System.Runtime.InteropServices;

namespace Spotless.Engine;

/// <summary>One active UI object of the last pass, in draw order.</summary>
public readonly struct UiNode
{
    public readonly SceneObject sceneObject;
    public readonly Canvas canvas;
    /// <summary>On the screen for screen-space canvases; in the canvas's own pixels for world-space ones.</summary>
    public readonly Rect rect;
    /// <summary>Screen (or canvas) pixels per reference pixel here, transform scales included.</summary>
    public readonly Vector2 scale;
    public readonly Graphic? graphic;
    public readonly Button? button;
    public readonly Joystick? joystick;
    /// <summary>Index of the nearest node at or above this one that takes pointer presses, or -1.</summary>
    public readonly int handler;
    /// <summary>Catches the pointer (a raycast-target graphic, a button, a joystick or an interactable slider).</summary>
    public readonly bool hitTarget;

    internal UiNode(SceneObject o, Canvas c, Rect r, Vector2 s, Graphic? g, Button? b, Joystick? j, int handler, bool hit)
    {
        sceneObject = o; canvas = c; rect = r; scale = s; graphic = g; button = b; joystick = j; this.handler = handler; hitTarget = hit;
    }

    public bool isWorldSpace => canvas.renderMode == CanvasRenderMode.WorldSpace;
}

/// <summary>
/// The world's UI: the registry of canvases, the layout pass shared with the painter, and the event pass the
/// host runs right after the input snapshot (before any fixed step or Update). Main thread only; a steady
/// frame allocates nothing.
/// </summary>
[MainThreadOnly]
public sealed partial class UiSystem
{
    private readonly GameWorld _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UiNode> _nodes = new();
    // Parallel to _nodes: the index of each node's last descendant (the tree is laid out depth first).
    private readonly List<int> _subtreeEnd = new();
    // Nodes that carry an enabled UiPanel, in draw order, and their panels.
    private readonly List<int> _panelNodes = new();
    private readonly List<UiPanel> _panels = new();
    private long _sequence;
    private int _layoutFrame = -1;

    internal UiSystem(GameWorld world) { _world = world; }

    /// <summary>Raised for every click of a button, by pointer, key or code, before its listeners run (a click sound hangs here).</summary>
    public event Action<Button>? buttonClicked;

    internal void RaiseClicked(Button b) => buttonClicked?.Invoke(b);

    /// <summary>The player's UI scale: multiplies every screen canvas's scale, kept between 0.5 and 2.</summary>
    public float scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }
    private float _scale = 1f;

    /// <summary>The nodes of the last pass, in draw order (a later node is drawn over an earlier one).</summary>
    public ReadOnlySpan<UiNode> nodes => CollectionsMarshal.AsSpan(_nodes);

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.activationSequence = ++_sequence;
        _canvases.Add(c);
        ReserveNodes(c);
    }

    // Room for every element under a canvas, hidden ones too, when the canvas joins: a panel shown for the
    // first time mid-play then lays out without growing the pass's lists.
    private void ReserveNodes(Canvas c)
    {
        if (!c.isRootCanvas) return;
        int n = _nodes.Count + CountUnder(c.transform);
        if (n <= _nodes.Capacity) return;
        _nodes.EnsureCapacity(n);
        _subtreeEnd.EnsureCapacity(n);
        _focusable.EnsureCapacity(n);
        _panelNodes.EnsureCapacity(n);
        _panels.EnsureCapacity(n);
    }

    /// <summary>Room the pass's lists have, set when canvases join: a painter sizes its own per-node lists alike.</summary>
    public int nodeCapacity => _nodes.Capacity;

    private static int CountUnder(Transform t)
    {
        int n = 1;
        foreach (var child in t.children) n += CountUnder(child);
        return n;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Lays out every active element of every enabled root canvas for the current screen size: screen canvases
    /// by sorting order, then world-space ones. The painter calls this after the late update so it draws what
    /// the game set during the frame.
    /// </summary>
    public ReadOnlySpan<UiNode> Layout()
    {
        var screen = _world.Input.screenSize;
        _nodes.Clear();
        _subtreeEnd.Clear();
        _panelNodes.Clear();
        _panels.Clear();
        SortCanvases();
        foreach (var c in _sorted)
        {
            UiLayout.CanvasRoot(c, screen, out var rect, out var map);
            Visit(c.sceneObject, c, rect, map, -1, isRoot: true);
        }
        ApplyStates();
        _layoutFrame = _world.Time.frameCount;
        return nodes;
    }

    // A button tints its target graphic by its state (graphics without a button draw in their own colour),
    // and a slider's fill image follows the slider even when its range or image changed after the value.
    private void ApplyStates()
    {
        foreach (var n in _nodes)
        {
            if (n.graphic is not { } g) continue;
            g.tinted = false;
            if (g is Slider s && s.fillImage.Alive()) s.fillImage.fillAmount = s.normalizedValue;
        }
        foreach (var n in _nodes)
        {
            if (n.button is not { } b) continue;
            var g = b.graphic;
            if (!g.Alive()) continue;
            g.tint = b.stateColor;
            g.tinted = true;
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsAlive && c.isActiveAndEnabled && c.isRootCanvas) _sorted.Add(c);
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted frame to frame.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
    }

    private static int Group(Canvas c) => c.renderMode == CanvasRenderMode.WorldSpace ? 0 : 1;

    // World-space canvases are drawn with the 3D view, under every screen canvas.
    private static bool Before(Canvas a, Canvas b)
    {
        if (Group(a) != Group(b)) return Group(a) < Group(b);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.activationSequence < b.activationSequence;
    }

    private void Visit(SceneObject o, Canvas canvas, in Rect parentRect, in UiMap parentMap, int parentHandler, bool isRoot)
    {
        Rect rect; UiMap map;
        if (isRoot) { rect = parentRect; map = parentMap; }
        else UiLayout.Place(parentRect, parentMap, o.GetComponent<UiRect>(), o.transform, out rect, out map);

        Graphic? g = null; Button? b = null; Joystick? j = null; UiPanel? panel = null;
        foreach (var comp in o.components)
        {
            if (!comp.IsAlive) continue;
            switch (comp)
            {
                case Graphic x when g is null && x.enabled: g = x; break;
                case Button x when b is null && x.enabled: b = x; break;
                case Joystick x when j is null && x.enabled: j = x; break;
                case UiPanel x when panel is null && x.enabled: panel = x; break;
            }
        }
        var slider = g as Slider;
        bool handles = b is not null || j is not null || (slider is not null && slider.interactable);
        int index = _nodes.Count;
        int handler = handles ? index : parentHandler;
        bool hit = handles || (g is not null && g.raycastTarget);
        _nodes.Add(new UiNode(o, canvas, map.Apply(rect), new Vector2(MathF.Abs(map.scale.X), MathF.Abs(map.scale.Y)), g, b, j, handler, hit));
        _subtreeEnd.Add(index);
        if (panel is not null) { _panelNodes.Add(index); _panels.Add(panel); }

        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (!child.activeInHierarchyFlag || !child.IsAlive) continue;
            Visit(child, canvas, rect, map, handler, isRoot: false);
        }
        _subtreeEnd[index] = _nodes.Count - 1;
    }

    /// <summary>Index of the top-most screen-space node that catches <paramref name="point"/>, or -1.</summary>
    public int HitTest(Vector2 point)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.hitTarget || n.isWorldSpace) continue;
            if (n.rect.Contains(point)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Where a tap presses <paramref name="button"/>: the centre of its drawn rectangle, provided the hit test
    /// there lands on the button itself. Otherwise false, with <paramref name="why"/> naming the button and
    /// what is wrong (not drawn, drawn with no area, or covered by another element).
    /// </summary>
    public bool TryGetTapPoint(Button button, out Vector2 at, out string why)
    {
        ArgumentNullException.ThrowIfNull(button);
        // Laid out afresh: the button may have been shown since this frame's UI pass.
        Layout();
        at = default;
        int index = -1;
        for (int i = 0; i < _nodes.Count; i++)
            if (ReferenceEquals(_nodes[i].button, button)) { index = i; break; }
        if (index < 0 || _nodes[index].isWorldSpace)
        {
            why = $"button '{button.sceneObject.path}' is not drawn on a screen canvas";
            return false;
        }
        var r = _nodes[index].rect;
        if (!(r.width > 0f && r.height > 0f))
        {
            why = $"button '{button.sceneObject.path}' is drawn {r.width:0.#}x{r.height:0.#} px, too small to press";
            return false;
        }
        at = r.center;
        int hit = HitTest(at);
        int handler = hit >= 0 ? _nodes[hit].handler : -1;
        if (handler != index)
        {
            string over = hit >= 0 ? $"'{_nodes[hit].sceneObject.path}'" : "nothing";
            why = $"button '{button.sceneObject.path}' cannot be pressed: a tap at its centre lands on {over}";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>True when the pointer is over a screen element that catches it (game code can skip world clicks then).</summary>
    public bool IsPointerOverUi()
    {
        if (_layoutFrame != _world.Time.frameCount) Layout();
        return HitTest(_world.Input.pointerPosition) >= 0;
    }
}
