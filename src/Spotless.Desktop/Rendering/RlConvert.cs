using System.Numerics;
using EColor = Spotless.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Spotless.Desktop.Rendering;

/// <summary>Conversions between engine values and the renderer's GL conventions.</summary>
internal static class RlConvert
{
    public static RColor ToRl(EColor c)
    {
        static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    public static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    public static Vector4 Rgba(EColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// raylib reads matrices in the column-vector layout; engine matrices are row-vector System.Numerics ones.
    /// Our projections are already left-handed (+z into the screen, +x right), so no axis flip is needed.
    /// </summary>
    public static Matrix4x4 Gl(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
