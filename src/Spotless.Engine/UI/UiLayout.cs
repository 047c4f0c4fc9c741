using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Maps a point of an element's layout space to the screen: p' = p × scale + offset (per axis). Layout space is
/// the canvas's reference pixels; transform scales of the element and its ancestors fold into the map.
/// </summary>
public readonly record struct UiMap(Vector2 scale, Vector2 offset)
{
    public static readonly UiMap Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * scale + offset;

    public Rect Apply(Rect r)
    {
        var a = Apply(r.min);
        var b = Apply(r.max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This map after a scale by <paramref name="s"/> about <paramref name="pivot"/> (both in layout space).</summary>
    public UiMap ScaledAbout(Vector2 pivot, Vector2 s) => new(s * scale, pivot * (Vector2.One - s) * scale + offset);
}

/// <summary>The layout rules shared by the event system, the painter and <see cref="UiRect.screenRect"/>.</summary>
public static class UiLayout
{
    /// <summary>
    /// Places one element inside its parent's layout rectangle: <paramref name="rect"/> in layout space and
    /// the map that includes the element's own transform scale.
    /// </summary>
    public static void Place(in Rect parent, in UiMap parentMap, UiRect? r, Transform t, out Rect rect, out UiMap map)
    {
        if (r is null || !r.IsAlive)
        {
            rect = parent;
            map = parentMap;
            return;
        }
        var lo = parent.min + r.anchorMin * parent.size;
        var hi = parent.min + r.anchorMax * parent.size;
        var size = hi - lo + r.sizeDelta;
        var pivotPoint = lo + (hi - lo) * r.pivot + r.anchoredPosition;
        rect = new Rect(pivotPoint.X - size.X * r.pivot.X, pivotPoint.Y - size.Y * r.pivot.Y, size.X, size.Y);
        var s = t.localScale;
        map = s.X == 1f && s.Y == 1f ? parentMap : parentMap.ScaledAbout(pivotPoint, new Vector2(s.X, s.Y));
    }

    /// <summary>The root layout of a canvas: its rectangle in layout units and the map to the screen.</summary>
    public static void CanvasRoot(Canvas c, Vector2 screenSize, out Rect rect, out UiMap map)
    {
        if (c.renderMode == CanvasRenderMode.WorldSpace)
        {
            var r = c.GetComponent<UiRect>();
            var size = r.Alive() ? r.sizeDelta : new Vector2(100, 100);
            rect = new Rect(0, 0, size.X, size.Y);
            map = UiMap.Identity;
            return;
        }
        float k = c.ScaleFor(screenSize);
        rect = new Rect(0, 0, screenSize.X / k, screenSize.Y / k);
        map = new UiMap(new Vector2(k), Vector2.Zero);
    }

    /// <summary>
    /// A point of a world-space canvas (canvas pixels, y down from its top-left) in the world: on the canvas's
    /// plane, <see cref="Canvas.pixelsPerUnit"/> pixels to a unit, the pivot at the canvas object's position,
    /// canvas x along its right and canvas y against its up. The painter projects the same placement.
    /// </summary>
    public static Vector3 CanvasToWorld(Canvas c, Vector2 p) => Vector3.Transform(new Vector3(p, 0), CanvasToWorldMatrix(c, c.transform.rotation));

    /// <summary>The matrix behind <see cref="CanvasToWorld"/>, with the canvas turned to <paramref name="rotation"/> (a canvas facing the camera).</summary>
    public static Matrix4x4 CanvasToWorldMatrix(Canvas c, Quaternion rotation)
    {
        var r = c.GetComponent<UiRect>();
        var size = r.Alive() ? r.sizeDelta : new Vector2(100, 100);
        var pivot = r.Alive() ? r.pivot : new Vector2(0.5f);
        float k = 1f / MathF.Max(c.pixelsPerUnit, 1e-3f);
        var t = c.transform;
        var toPlane = new Matrix4x4(
            k, 0, 0, 0,
            0, -k, 0, 0,
            0, 0, 1, 0,
            -pivot.X * size.X * k, pivot.Y * size.Y * k, 0, 1);
        return toPlane * Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(t.position);
    }

    /// <summary>
    /// Resolves an element by climbing to its root canvas (cost grows with depth; the per-frame passes place
    /// elements top-down instead). False when no enabled canvas is above it.
    /// </summary>
    public static bool TryResolve(Transform t, out Rect screen, out Canvas? canvas)
    {
        var w = GameWorld.Current;
        var size = w is null ? new Vector2(1280, 720) : w.Input.screenSize;
        if (!TryResolveLayout(t, size, out var rect, out var map, out canvas)) { screen = default; return false; }
        screen = map.Apply(rect);
        return true;
    }

    private static bool TryResolveLayout(Transform t, Vector2 screenSize, out Rect rect, out UiMap map, out Canvas? canvas)
    {
        var c = t.sceneObject.GetComponent<Canvas>();
        if (c.Alive() && c.isRootCanvas)
        {
            CanvasRoot(c, screenSize, out rect, out map);
            canvas = c;
            return true;
        }
        if (t.parent is null || !TryResolveLayout(t.parent, screenSize, out var pr, out var pm, out canvas))
        {
            rect = default; map = UiMap.Identity; canvas = null;
            return false;
        }
        Place(pr, pm, t.sceneObject.GetComponent<UiRect>(), t, out rect, out map);
        return true;
    }
}
