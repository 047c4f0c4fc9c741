using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Layout of a UI object inside its parent's rectangle. UI space is y down: anchor (0, 0) is the parent's
/// top-left corner and (1, 1) its bottom-right. Anchors pin the element's corners to fractions of the parent,
/// <see cref="sizeDelta"/> is added to the anchored size, and <see cref="anchoredPosition"/> moves the pivot
/// away from its anchor point. Units are the canvas's reference pixels, so a HUD authored for one resolution
/// keeps to its edges at any aspect ratio. The object's transform scale (x, y) scales the element and its
/// children about the pivot, so scale tweens (pulses, punches) work on UI as on 3D objects.
/// An object under a canvas without a UiRect fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size.</summary>
    public void Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        anchorMin = anchorMax = anchor;
        this.pivot = pivot ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>
    /// The element's rectangle on the screen (for a world-space canvas, in the canvas's own pixels), computed
    /// now from the current layout and screen size. Empty when the object is not under a canvas.
    /// </summary>
    public Rect screenRect => UiLayout.TryResolve(transform, out var r, out _) ? r : default;

    /// <summary>Centre of <see cref="screenRect"/>.</summary>
    public Vector2 screenCenter => screenRect.center;

    /// <summary>
    /// Where this screen element appears in the world: the point <paramref name="distance"/> along the
    /// camera's ray through its centre. Lets 3D effects (coins flying to the counter) aim at a HUD element.
    /// For an element on a world-space canvas, its place on that canvas's plane.
    /// </summary>
    public Vector3 WorldPoint(Camera camera, float distance)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!UiLayout.TryResolve(transform, out var r, out var canvas) || canvas is null) return camera.transform.position;
        if (canvas.renderMode == CanvasRenderMode.WorldSpace) return UiLayout.CanvasToWorld(canvas, r.center);
        return camera.ScreenPointToRay(r.center).GetPoint(distance);
    }
}
