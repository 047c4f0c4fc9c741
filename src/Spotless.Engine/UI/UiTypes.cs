using System.Numerics;

namespace Spotless.Engine;

/// <summary>An axis-aligned rectangle in UI space (pixels, y down): <see cref="x"/>, <see cref="y"/> is the top-left corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges included on the top-left and excluded on the bottom-right, so touching rects never both contain a point.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.Y >= y && p.X < x + width && p.Y < y + height;
}

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, scaled from its reference resolution to the window.</summary>
    ScreenSpace,
    /// <summary>A flat panel placed by its transform in the world, drawn through the main camera.</summary>
    WorldSpace,
}

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FillMethod
{
    /// <summary>Fills from the left (or the right with <see cref="Image.fillOrigin"/> 1).</summary>
    Horizontal,
    /// <summary>Fills from the bottom (or the top with origin 1).</summary>
    Vertical,
    /// <summary>A pie clockwise from twelve o'clock (counter-clockwise with <see cref="Image.fillClockwise"/> off).</summary>
    Radial360,
}

public enum AxisOptions { Both, Horizontal, Vertical }

public enum JoystickMode
{
    /// <summary>The stick appears where the pointer goes down inside its area and hides on release.</summary>
    Floating,
    /// <summary>The stick rests at the centre of its area and is always shown.</summary>
    Fixed,
}
