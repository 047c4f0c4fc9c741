using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// The six planes of a view volume, taken from a world → clip matrix (row vectors, clip depth −1…1).
/// Plane normals point inward. Used for culling: a box is rejected only when it lies wholly outside a plane.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(Matrix4x4 m)
    {
        // Columns of the row-vector matrix are the rows of the usual column-vector one.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = c4 + c1; _r = c4 - c1;
        _b = c4 + c2; _t = c4 - c2;
        _n = c4 + c3; _f = c4 - c3;
    }

    public bool Intersects(Bounds box)
        => Inside(_l, box) && Inside(_r, box) && Inside(_b, box) && Inside(_t, box) && Inside(_n, box) && Inside(_f, box);

    private static bool Inside(Vector4 p, Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0f;
    }
}
