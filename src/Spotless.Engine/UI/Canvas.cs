using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Root of a UI tree. A screen-space canvas is laid out in <see cref="referenceResolution"/> pixels and scaled
/// to the window by blending between matching its width and its height, then drawn over the 3D view in
/// <see cref="sortingOrder"/> (higher on top; equal orders keep their activation order). A world-space canvas
/// is a flat panel of its UiRect's size (canvas pixels) placed by its transform, <see cref="pixelsPerUnit"/>
/// canvas pixels to a world unit, with its centre at the pivot; it is drawn through the main camera and is not
/// hit by the pointer. A canvas under another canvas is only a grouping: it lays out as a plain element.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 scales with the width, 1 with the height, values between blend the two (geometrically).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>
    /// The smallest area (reference pixels) the layout needs on screen, such as its widest panel: the player's
    /// UI scale enlarges the canvas only as far as this still fits. Zero leaves the scale unbounded.
    /// </summary>
    public Vector2 minReferenceSize;
    public int sortingOrder;
    public float pixelsPerUnit = 100f;
    /// <summary>World space: turn the panel to face the camera every frame it is drawn.</summary>
    public bool faceCamera;

    [NotCopied] internal long activationSequence;

    /// <summary>
    /// Screen pixels per reference pixel for a screen of <paramref name="screenSize"/> pixels, times the
    /// player's UI scale (<see cref="UiSystem.scale"/>).
    /// </summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (renderMode == CanvasRenderMode.WorldSpace) return 1f;
        float rw = MathF.Max(referenceResolution.X, 1f), rh = MathF.Max(referenceResolution.Y, 1f);
        float w = MathF.Max(screenSize.X, 1f), h = MathF.Max(screenSize.Y, 1f);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float log = (1f - m) * MathF.Log2(w / rw) + m * MathF.Log2(h / rh);
        float k = MathF.Pow(2f, log);
        float player = owner is { world: { } world } ? world.Ui.scale : 1f;
        if (player <= 1f || minReferenceSize.X <= 0f || minReferenceSize.Y <= 0f) return k * player;
        // Enlarged no further than keeps the layout's smallest area on the screen (never below the plain scale).
        float cap = MathF.Min(w / minReferenceSize.X, h / minReferenceSize.Y);
        return MathF.Max(k, MathF.Min(k * player, cap));
    }

    /// <summary>Screen pixels per reference pixel for the current screen.</summary>
    public float scaleFactor => ScaleFor(owner is { world: { } w } ? w.Input.screenSize : new Vector2(1280, 720));

    /// <summary>No enabled canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            if (owner is null) return true;
            for (var t = owner.transform.parent; t is not null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c.Alive() && c.enabled) return false;
            }
            return true;
        }
    }

    internal override void Join(GameWorld world) => world.Ui.Register(this);
    internal override void Leave(GameWorld world) => world.Ui.Unregister(this);
}
