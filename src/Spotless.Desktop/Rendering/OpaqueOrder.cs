using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// The order opaque surfaces are drawn in, as one sort key (smaller first). Most go front to back by their
/// box's nearest point, so what is drawn first hides what lies behind it from the fragment shader. Flat
/// surfaces seen from above (roads, pavements, the dirt on them) go after everything else, highest first:
/// the nearest point of a road is at the camera's feet, so front to back would shade the whole road first,
/// and then again every building, prop and patch of dirt standing on it; drawn last, the road is shaded only
/// where it shows. Those surfaces hide nothing but what lies under them, which is why the order costs nothing.
/// </summary>
internal static class OpaqueOrder
{
    /// <summary>A box at most this thick for its width counts as flat.</summary>
    public const float FlatRatio = 0.05f;

    // Past any view depth, and small enough that a float still tells millimetres of height apart.
    private const float FlatTier = 1e4f;

    public static float Key(in Bounds box, Vector3 cameraPos, Vector3 cameraForward)
    {
        var e = box.extents;
        float top = box.center.Y + e.Y;
        if (e.Y <= FlatRatio * MathF.Max(e.X, e.Z) && cameraPos.Y > top) return FlatTier - top;
        return Vector3.Dot(box.center - cameraPos, cameraForward) - Vector3.Dot(e, Vector3.Abs(cameraForward));
    }
}
