using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Rebuilds a tube mesh along a chain of world points: one ring per point with that point's radius and colour,
/// rings turned by parallel transport so the tube does not twist. Reuses its buffers: nothing is allocated
/// while the point count stays the same.
/// </summary>
internal sealed class TubeBuilder
{
    private Mesh? _mesh;
    private Vector3[] _v = Array.Empty<Vector3>();
    private Vector3[] _n = Array.Empty<Vector3>();
    private Color[] _c = Array.Empty<Color>();
    private int _points = -1, _sides = -1;

    public Mesh? mesh => _mesh;

    public void Build(MeshFilter filter, Transform space, ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector4> radii, ReadOnlySpan<Color> colors, int sides)
    {
        int n = points.Length;
        if (n < 2) return;
        _mesh ??= new Mesh("Rope tube");
        if (n != _points || sides != _sides) Resize(n, sides);
        if (!ReferenceEquals(filter.sharedMesh, _mesh)) filter.sharedMesh = _mesh;

        var toLocal = space.worldToLocalMatrix;
        Vector3 prevTangent = Vector3.Normalize(points[1] - points[0] + new Vector3(0, 0, 1e-6f));
        Vector3 normal = Perpendicular(prevTangent);
        for (int i = 0; i < n; i++)
        {
            var a = points[Math.Max(0, i - 1)];
            var b = points[Math.Min(n - 1, i + 1)];
            var d = b - a;
            var tangent = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : prevTangent;
            // Carry the ring's frame along: remove the part of the last normal that lies along the new tangent.
            normal -= tangent * Vector3.Dot(normal, tangent);
            normal = normal.LengthSquared() > 1e-10f ? Vector3.Normalize(normal) : Perpendicular(tangent);
            var binormal = Vector3.Cross(tangent, normal);
            prevTangent = tangent;
            var p = Vector3.Transform(points[i], toLocal);
            float r = radii[i].X;
            for (int k = 0; k < sides; k++)
            {
                float ang = k * (MathF.Tau / sides);
                var dir = normal * MathF.Cos(ang) + binormal * MathF.Sin(ang);
                var ld = Vector3.Normalize(Vector3.TransformNormal(dir, toLocal));
                int vi = i * sides + k;
                _v[vi] = p + Vector3.TransformNormal(dir * r, toLocal);
                _n[vi] = ld;
                _c[vi] = colors[i];
            }
        }
        _mesh.SetVertices(_v);
        _mesh.SetNormals(_n);
        _mesh.SetColors(_c);
    }

    private void Resize(int n, int sides)
    {
        _points = n;
        _sides = sides;
        _v = new Vector3[n * sides];
        _n = new Vector3[n * sides];
        _c = new Color[n * sides];
        var tris = new int[(n - 1) * sides * 6];
        int t = 0;
        for (int i = 0; i + 1 < n; i++)
            for (int k = 0; k < sides; k++)
            {
                int a = i * sides + k, b = i * sides + (k + 1) % sides, c = a + sides, d = b + sides;
                // Counter-clockwise seen from outside.
                tris[t++] = a; tris[t++] = b; tris[t++] = c;
                tris[t++] = b; tris[t++] = d; tris[t++] = c;
            }
        _mesh!.SetVertices(_v);
        _mesh.SetTriangles(tris);
    }

    private static Vector3 Perpendicular(Vector3 t)
    {
        var up = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(up, t));
    }
}
