/*
 * Gives UI tests a running world and turns pointer steps into frames. The constructor sets the
 * screen size and then makes the canvas, and tests hang elements on it with Element or Add. Press,
 * Move and Release set the pointer and tick the host once, so the UI has reacted when they return;
 * pointer changes made through Input need a Frame call.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

/// <summary>A headless host with a screen canvas and helpers to build elements and drive the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly GameHost Host = new();
    public readonly Canvas Canvas;

    public UiFixture(float width = 1280, float height = 720, float match = 0.5f, int sortingOrder = 0)
    {
        Input.screenSize = new Vector2(width, height);
        Canvas = NewCanvas("Canvas", match, sortingOrder);
    }

    public InputState Input => Host.World.Input;

    public Canvas NewCanvas(string name, float match = 0.5f, int sortingOrder = 0)
    {
        var o = SceneObject.Create(name);
        var c = o.AddComponent<Canvas>();
        // Equal to the default screen size, so the scale is 1 and reference pixels match screen
        // pixels unless a test asks for another size.
        c.referenceResolution = new Vector2(1280, 720);
        c.matchWidthOrHeight = match;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with a fixed size, anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public SceneObject Element(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var o = SceneObject.Create(name, parent ?? Canvas.transform);
        o.AddComponent<UiRect>().Set(anchor, position, size);
        return o;
    }

    /// <summary>
    /// The rect is set before the component is added.
    /// </summary>
    public T Add<T>(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new()
        => Element(name, anchor, position, size, parent).AddComponent<T>();

    public void Frame() => Host.Tick(Dt);

    public void Press(Vector2 p) { Input.SetPointer(true, p); Frame(); }
    /// <summary>
    /// Sends the same as Press: a held pointer is a move only if it was already held in the frame
    /// before.
    /// </summary>
    public void Move(Vector2 p) { Input.SetPointer(true, p); Frame(); }
    public void Release(Vector2 p) { Input.SetPointer(false, p); Frame(); }
    /// <summary>
    /// Takes two frames, since the press must be seen before the release can end it.
    /// </summary>
    public void Tap(Vector2 p) { Press(p); Release(p); }

    public void Dispose() => Host.Dispose();
}
