/*
 * Collects vertices and triangle indices for coloured solids and grids, then hands them over as a
 * Mesh. The shape methods append to the same four lists and return the builder, so calls chain and
 * several shapes become one mesh; Build ends the chain. Faces pass through Triangle, directly or
 * by way of Quad, which settles the winding, so shape code only has to supply a correct outward
 * vector.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Showcase;

/// <summary>
/// Small indexed mesh generators for the showcase and benchmark scenes. Each triangle is wound so that its
/// face normal points the way the generator says is out (clockwise seen from the front, left-handed).
/// </summary>
internal sealed class ShapeBuilder
{
    /// <summary>
    /// Positions, normals and colours are parallel lists: entry i of each describes vertex i, so
    /// they must grow together, as Vertex makes them do. _t holds three indices per triangle.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    public int Vertex(Vector3 p, Vector3 n, Color c)
    {
        _v.Add(p); _n.Add(n); _c.Add(c);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, reordered if needed so its normal points along <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        // The cross product of two edges is the face normal; if it points against outward,
        // swapping b and c turns it round.
        var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>
    /// Splits along the diagonal a–c, so the corners must follow the perimeter.
    /// </summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public ShapeBuilder Box(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // u must not be parallel to n, or the cross product is zero and the face collapses.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = center + n * h;
            var du = u * h; var dw = w * h;
            // Four new vertices per face, 24 per box, because a corner needs a separate normal for
            // each of its three faces.
            int a = Vertex(c - du - dw, n, color), b = Vertex(c - du + dw, n, color), d = Vertex(c + du + dw, n, color), e = Vertex(c + du - dw, n, color);
            Quad(a, b, d, e, n);
        }
        return this;
    }

    /// <summary>An upright cylinder (or a cone with <paramref name="topRadius"/> 0) standing on <paramref name="baseCenter"/>.</summary>
    public ShapeBuilder Cylinder(Vector3 baseCenter, float radius, float topRadius, float height, int segments, Color color, Color? topColor = null, bool caps = true)
    {
        var tc = topColor ?? color;
        int start = _v.Count;
        // Tilts the side normal by the wall's lean: radius 1.2 to 0 over height 2.2 gives 0.545 up
        // per unit out. Height must not be zero.
        float slope = (radius - topRadius) / height;
        // Runs to segments inclusive, repeating the first pair at the seam, so the faces below
        // need no wrapping.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex(baseCenter + dir * radius, n, color);
            Vertex(baseCenter + dir * topRadius + new Vector3(0, height, 0), n, tc);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = start + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            var mid = (_v[b0] + _v[b1]) * 0.5f - baseCenter;
            var outward = new Vector3(mid.X, 0, mid.Z);
            // At a cone's tip t0 and t1 coincide, so the second half of a quad would have no area.
            if (topRadius > 0f) Quad(b0, t0, t1, b1, outward);
            else Triangle(b0, t0, b1, outward);
        }
        if (caps)
        {
            Cap(baseCenter, radius, segments, -Vector3.UnitY, color);
            if (topRadius > 0f) Cap(baseCenter + new Vector3(0, height, 0), topRadius, segments, Vector3.UnitY, tc);
        }
        return this;
    }

    private void Cap(Vector3 center, float radius, int segments, Vector3 n, Color color)
    {
        int c = Vertex(center, n, color);
        int first = _v.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            Vertex(center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius, n, color);
        }
        // Modulo closes the fan: with 8 segments the last triangle joins first + 7 to first.
        for (int i = 0; i < segments; i++) Triangle(c, first + i, first + (i + 1) % segments, n);
    }

    public ShapeBuilder Sphere(Vector3 center, float radius, int rings, int segments, Color color, Color? bottomColor = null)
    {
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var col = bottomColor is { } bc ? Color.Lerp(bc, color, (n.Y + 1f) * 0.5f) : color;
                Vertex(center + n * radius, n, col);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + 1, c = a + row, d = c + 1;
                var outward = (_v[a] + _v[d]) * 0.5f - center;
                // Each pole row is one repeated point, so the triangle with two corners there is
                // skipped. That leaves 2 × segments × (rings − 1) triangles: 252 for 10 rings and
                // 14 segments.
                if (r != 0) Triangle(a, b, d, outward);
                if (r != rings - 1) Triangle(a, d, c, outward);
            }
        return this;
    }

    /// <summary>A flat grid of <paramref name="nx"/> × <paramref name="nz"/> vertices facing +y, centred on <paramref name="center"/>.</summary>
    public ShapeBuilder Grid(Vector3 center, float width, float depth, int nx, int nz, Func<float, float, Color> color)
    {
        int start = _v.Count;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Dividing by count minus one makes u and w reach 1 at the far edges; nx and nz
                // must be at least 2, as 1 gives 0 / 0.
                float u = x / (float)(nx - 1), w = z / (float)(nz - 1);
                Vertex(center + new Vector3((u - 0.5f) * width, 0, (w - 0.5f) * depth), Vector3.UnitY, color(u, w));
            }
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = start + z * nx + x;
                Quad(a, a + 1, a + nx + 1, a + nx, Vector3.UnitY);
            }
        return this;
    }

    /// <summary>
    /// The lists are copied but not cleared, so a second Build on the same builder would include
    /// the earlier shapes.
    /// </summary>
    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(_v.ToArray());
        m.SetTriangles(_t.ToArray());
        m.SetNormals(_n.ToArray());
        m.SetColors(_c.ToArray());
        return m;
    }
}
