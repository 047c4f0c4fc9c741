using System.Numerics;

namespace Spotless.Engine;

public static partial class Shapes
{
    /// <summary>One ring of a surface of revolution: its radius, height, and outward normal in the (radius, y) plane.</summary>
    private readonly record struct Ring(float Radius, float Y, float NormalR, float NormalY, float V);

    /// <summary>
    /// Revolves rings (bottom to top) about the y axis in <paramref name="segments"/> steps. Each ring repeats its
    /// first vertex at the seam so UVs wrap; bands that end in a point (radius 0) get one triangle per step.
    /// </summary>
    private static void Lathe(MeshBuilder b, ReadOnlySpan<Ring> rings, int segments)
    {
        int cols = segments + 1;
        b.Reserve(rings.Length * cols, (rings.Length - 1) * segments * 6);
        int first = b.VertexCount;
        Span<float> cos = segments < 256 ? stackalloc float[cols] : new float[cols];
        Span<float> sin = segments < 256 ? stackalloc float[cols] : new float[cols];
        AngleTable(cos, sin, segments);
        foreach (var ring in rings)
            for (int s = 0; s <= segments; s++)
            {
                var n = new Vector3(ring.NormalR * cos[s], ring.NormalY, ring.NormalR * sin[s]);
                b.AddVertex(new Vector3(ring.Radius * cos[s], ring.Y, ring.Radius * sin[s]), n, new Vector2(s / (float)segments, ring.V));
            }
        for (int r = 0; r < rings.Length - 1; r++)
        {
            bool pointBelow = rings[r].Radius == 0f, pointAbove = rings[r + 1].Radius == 0f;
            for (int s = 0; s < segments; s++)
            {
                // Corners: a (s, r), bb (s, r+1), c (s+1, r+1), d (s+1, r); the angle runs along u, the height along w.
                int a = first + r * cols + s, bb = a + cols, c = bb + 1, d = a + 1;
                if (pointAbove) b.AddTriangle(a, bb, d);
                else if (pointBelow) b.AddTriangle(a, bb, c);
                else b.AddQuad(a, bb, c, d);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing +y (<paramref name="up"/>) or -y.</summary>
    private static void Disc(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        b.Reserve(segments + 1, segments * 3);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s < segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            b.AddVertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = center + 1 + s, j = center + 1 + (s + 1) % segments;
            if (up) b.AddTriangle(center, j, i);
            else b.AddTriangle(center, i, j);
        }
    }

    /// <summary>An upright cylinder centred on the origin; with caps, 4·segments + 4 vertices and 4·segments triangles.</summary>
    public static void Cylinder(MeshBuilder b, float radius, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        Lathe(b, [new Ring(radius, -h, 1, 0, 0), new Ring(radius, h, 1, 0, 1)], segments);
        if (!caps) return;
        Disc(b, radius, -h, segments, up: false);
        Disc(b, radius, h, segments, up: true);
    }

    /// <summary>An upright cone, base at -height/2 and tip at +height/2, with a base disc.</summary>
    public static void Cone(MeshBuilder b, float radius, float height, int segments = 16, bool cap = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        // The side's normal leans up by the slope: perpendicular to the slant line (radius, -height).
        float len = MathF.Sqrt(radius * radius + height * height);
        float nr = len > 0 ? height / len : 1f, ny = len > 0 ? radius / len : 0f;
        Lathe(b, [new Ring(radius, -h, nr, ny, 0), new Ring(0f, h, nr, ny, 1)], segments);
        if (cap) Disc(b, radius, -h, segments, up: false);
    }

    /// <summary>A UV sphere: (segments+1)·(rings+1) vertices and 2·segments·(rings-1) triangles.</summary>
    public static void Sphere(MeshBuilder b, float radius, int segments = 16, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        Span<Ring> profile = rings < 128 ? stackalloc Ring[rings + 1] : new Ring[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float lat = -MathF.PI / 2 + i / (float)rings * MathF.PI;
            float c = i == 0 || i == rings ? 0f : MathF.Cos(lat), s = MathF.Sin(lat);
            profile[i] = new Ring(radius * c, radius * s, c, s, i / (float)rings);
        }
        Lathe(b, profile, segments);
    }

    /// <summary>
    /// An upright capsule of total <paramref name="height"/> (tip to tip), centred on the origin; each half-sphere
    /// has <paramref name="rings"/> bands. (segments+1)·2·(rings+1) vertices and 4·segments·rings triangles; when
    /// the height leaves no straight part it is a sphere of 2·rings bands.
    /// </summary>
    public static void Capsule(MeshBuilder b, float radius, float height, int segments = 16, int rings = 4)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        float total = 2f * (half + radius);
        bool straight = half > 0f;
        int count = straight ? 2 * (rings + 1) : 2 * rings + 1;
        Span<Ring> profile = count < 128 ? stackalloc Ring[count] : new Ring[count];
        int k = 0;
        for (int i = 0; i <= rings; i++)
        {
            float lat = -MathF.PI / 2 + i / (float)rings * (MathF.PI / 2);   // bottom pole to equator
            float c = i == 0 ? 0f : MathF.Cos(lat), s = MathF.Sin(lat);
            float y = -half + radius * s;
            profile[k++] = new Ring(radius * c, y, c, s, (y + half + radius) / total);
        }
        // Without a straight part the two equators coincide: keep one, or that band has no area.
        for (int i = straight ? 0 : 1; i <= rings; i++)
        {
            float lat = i / (float)rings * (MathF.PI / 2);                   // equator to top pole
            float c = i == rings ? 0f : MathF.Cos(lat), s = MathF.Sin(lat);
            float y = half + radius * s;
            profile[k++] = new Ring(radius * c, y, c, s, (y + half + radius) / total);
        }
        Lathe(b, profile, segments);
    }
}
