using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Where a canvas's node rectangles end up on the screen. Screen canvases: their rects are already screen
/// pixels. World canvases: a canvas pixel (x right, y down from the canvas's top-left) is placed in the
/// canvas's plane through its transform and projected through the main camera.
/// </summary>
internal readonly struct UiSpace
{
    public readonly bool world;
    private readonly Matrix4x4 _canvasToWorld;
    private readonly Camera? _camera;

    public static readonly UiSpace Screen = default;

    private UiSpace(Matrix4x4 canvasToWorld, Camera camera)
    {
        world = true;
        _canvasToWorld = canvasToWorld;
        _camera = camera;
    }

    /// <summary>The space of a world canvas, or false when it cannot be drawn (no camera, behind it).</summary>
    public static bool ForWorldCanvas(Canvas c, Camera? camera, out UiSpace space)
    {
        space = default;
        if (!camera.Alive()) return false;
        var t = c.transform;
        var rotation = t.rotation;
        if (c.faceCamera)
        {
            // Turn the panel so that its front (the side a camera looking along +z sees) faces the camera.
            rotation = MathUtil.LookRotation(t.position - camera.transform.position, camera.transform.up);
        }
        var m = UiLayout.CanvasToWorldMatrix(c, rotation);
        space = new UiSpace(m, camera);
        return true;
    }

    /// <summary>The screen position of a node-space point; false when it lies behind the camera.</summary>
    public bool ToScreen(Vector2 p, out Vector2 screen)
    {
        if (!world) { screen = p; return true; }
        var w = Vector3.Transform(new Vector3(p, 0), _canvasToWorld);
        var s = _camera!.WorldToScreenPoint(w);
        screen = new Vector2(s.X, s.Y);
        return s.Z > _camera.nearClipPlane;
    }

    /// <summary>Screen pixels per node pixel near <paramref name="p"/> (1 on screen canvases), for picking glyph sizes.</summary>
    public float PixelScale(Vector2 p)
    {
        if (!world) return 1f;
        if (!ToScreen(p, out var a) || !ToScreen(p + new Vector2(0, 10), out var b)) return 0f;
        return Vector2.Distance(a, b) / 10f;
    }

    public bool Visible(in Rect r)
        => ToScreen(r.min, out _) && ToScreen(r.max, out _) && ToScreen(new Vector2(r.x + r.width, r.y), out _) && ToScreen(new Vector2(r.x, r.y + r.height), out _);
}
