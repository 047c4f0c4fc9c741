using System.Numerics;
using Jitter2.LinearMath;

namespace Spotless.Engine;

/// <summary>Conversions between our row-vector System.Numerics matrices and the library's column-vector ones.</summary>
internal static class JitterMath
{
    /// <summary>The 3×3 linear part of <paramref name="m"/> as a column-vector matrix (the transpose).</summary>
    public static JMatrix Linear(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 LocalMatrix(Transform t) => Trs(t.localPosition, t.localRotation, t.localScale);

    public static JBoundingBox Box(in Bounds b) => new(b.min, b.max);

    public static Bounds ToBounds(in JBoundingBox b) => Bounds.FromMinMax(b.Min, b.Max);

    public static bool Overlaps(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
