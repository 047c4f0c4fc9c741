using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Procedural meshes for props and dirt: each generator appends to a <see cref="MeshBuilder"/> (so shapes can be
/// merged and rebuilt without garbage) and has a one-call form that returns a new mesh. Shapes are centred on
/// the origin unless said otherwise; faces wind clockwise seen from outside and carry outward normals and UVs.
/// </summary>
public static partial class Shapes
{
    // Each face: outward normal, then u and w with w × u = normal, so AddQuad winds it toward the outside.
    private static readonly (Vector3 N, Vector3 U, Vector3 W)[] BoxFaces =
    [
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>A box of <paramref name="size"/>: 24 vertices (hard edges), 12 triangles.</summary>
    public static void Box(MeshBuilder b, Vector3 size)
    {
        var h = size * 0.5f;
        b.Reserve(24, 36);
        foreach (var (n, u, w) in BoxFaces)
        {
            var c = n * Vector3.Dot(Abs(n), h);
            var du = u * Vector3.Dot(Abs(u), h);
            var dw = w * Vector3.Dot(Abs(w), h);
            int i0 = b.AddVertex(c - du - dw, n, new Vector2(0, 0));
            int i1 = b.AddVertex(c - du + dw, n, new Vector2(0, 1));
            int i2 = b.AddVertex(c + du + dw, n, new Vector2(1, 1));
            int i3 = b.AddVertex(c + du - dw, n, new Vector2(1, 0));
            b.AddQuad(i0, i1, i2, i3);
        }
    }

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/> in <paramref name="segments"/> steps
    /// per 45°: each face is a grid whose outer rows bend onto the rounding. 24·(segments+1)² vertices.
    /// </summary>
    public static void RoundedBox(MeshBuilder b, Vector3 size, float radius, int segments = 2)
    {
        segments = Math.Max(1, segments);
        var h = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-6f) { Box(b, size); return; }
        var inner = h - new Vector3(r);
        int k = segments + 1;           // grid lines on each side of a face
        b.Reserve(6 * 4 * k * k, 6 * (2 * k - 1) * (2 * k - 1) * 6);
        foreach (var (n, u, w) in BoxFaces)
        {
            float hu = Vector3.Dot(Abs(u), h), hw = Vector3.Dot(Abs(w), h), hn = Vector3.Dot(Abs(n), h);
            float iu = Vector3.Dot(Abs(u), inner), iw = Vector3.Dot(Abs(w), inner);
            // With no flat part along an axis the two middle lines coincide; keep one, or its quads have no area.
            int nu = iu > 1e-6f ? 2 * k : 2 * k - 1, nw = iw > 1e-6f ? 2 * k : 2 * k - 1;
            int first = b.VertexCount;
            for (int j = 0; j < nw; j++)
            {
                float cw = RoundedCoord(j < k ? j : j + 2 * k - nw, k, iw, r);
                for (int i = 0; i < nu; i++)
                {
                    float cu = RoundedCoord(i < k ? i : i + 2 * k - nu, k, iu, r);
                    var flat = n * hn + u * cu + w * cw;
                    var core = Vector3.Clamp(flat, -inner, inner);
                    var d = flat - core;
                    float len = d.Length();
                    var normal = len > 1e-12f ? d / len : n;
                    var p = core + normal * r;
                    b.AddVertex(p, normal, new Vector2((cu / hu + 1f) * 0.5f, (cw / hw + 1f) * 0.5f));
                }
            }
            for (int j = 0; j < nw - 1; j++)
                for (int i = 0; i < nu - 1; i++)
                {
                    int a = first + j * nu + i;
                    b.AddQuad(a, a + nu, a + nu + 1, a + 1);
                }
        }
    }

    // Grid line i of 2k across a face: the first k bend from 45° to 0° over the rounding, the last k mirror them.
    private static float RoundedCoord(int i, int k, float inner, float r)
    {
        bool upper = i >= k;
        int j = upper ? 2 * k - 1 - i : i;               // 0 at the face edge, k-1 where the flat part starts
        float angle = (k - 1 - j) / (float)(k - 1) * (MathF.PI / 4f);
        float c = inner + r * MathF.Tan(angle);
        return upper ? c : -c;
    }

    /// <summary>A flat rectangle on the ground (y = 0, facing +y) of <paramref name="size"/> (x, z), split in cells.</summary>
    public static void Plane(MeshBuilder b, Vector2 size, int columns = 1, int rows = 1)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        Grid(b, columns + 1, rows + 1, new Vector2(size.X / columns, size.Y / rows), 0f, 0);
    }

    /// <summary>
    /// A height-field patch of <paramref name="columns"/> × <paramref name="rows"/> vertices in row order
    /// (index = row · columns + column, x across a row, z from row to row), centred on the origin. With
    /// <paramref name="noise"/> each height is a smooth value-noise bump from 0 to <paramref name="noise"/>
    /// (fixed by <paramref name="seed"/>); normals follow the bumps.
    /// </summary>
    public static void Grid(MeshBuilder b, int columns, int rows, Vector2 spacing, float noise = 0f, int seed = 0, float noiseScale = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 2);
        int first = b.VertexCount;
        b.Reserve(columns * rows, (columns - 1) * (rows - 1) * 6);
        var origin = new Vector2(-(columns - 1) * spacing.X * 0.5f, -(rows - 1) * spacing.Y * 0.5f);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                float x = origin.X + c * spacing.X, z = origin.Y + r * spacing.Y;
                float y = noise == 0f ? 0f : noise * ValueNoise(x * noiseScale, z * noiseScale, seed);
                b.AddVertex(new Vector3(x, y, z), Vector3.UnitY, new Vector2(c / (float)(columns - 1), r / (float)(rows - 1)));
            }
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < columns - 1; c++)
            {
                int a = first + r * columns + c;
                b.AddQuad(a, a + columns, a + columns + 1, a + 1);
            }
        if (noise != 0f) b.RecalculateNormals(first, b.IndexCount - (columns - 1) * (rows - 1) * 6);
    }

    /// <summary>Smooth 2-D value noise in [0, 1]: hashed lattice values blended with a smoothstep.</summary>
    public static float ValueNoise(float x, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = x - x0, tz = z - z0;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        float a = Lattice(x0, z0, seed), bb = Lattice(x0 + 1, z0, seed);
        float c = Lattice(x0, z0 + 1, seed), d = Lattice(x0 + 1, z0 + 1, seed);
        return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(a, bb, tx), MathUtil.LerpUnclamped(c, d, tx), tz);
    }

    private static float Lattice(int x, int z, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
