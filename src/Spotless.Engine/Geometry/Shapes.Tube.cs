using System.Numerics;

namespace Spotless.Engine;

public static partial class Shapes
{
    /// <summary>
    /// A round tube through <paramref name="path"/> (at least two points): one ring of sides+1 vertices per point,
    /// oriented by parallel transport so the tube does not twist, plus flat end caps when asked.
    /// Without caps: points·(sides+1) vertices and 2·sides·(points-1) triangles.
    /// </summary>
    public static void Tube(MeshBuilder b, ReadOnlySpan<Vector3> path, float radius, int sides = 8, bool caps = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(path.Length, 2);
        sides = Math.Max(3, sides);
        int cols = sides + 1;
        b.Reserve(path.Length * cols + (caps ? 2 * (sides + 1) : 0), (path.Length - 1) * sides * 6 + (caps ? 6 * sides : 0));
        int first = b.VertexCount;

        Span<float> cos = sides < 256 ? stackalloc float[sides + 1] : new float[sides + 1];
        Span<float> sin = sides < 256 ? stackalloc float[sides + 1] : new float[sides + 1];
        AngleTable(cos, sin, sides);
        var tangent = Tangent(path, 0);
        var normal = AnyPerpendicular(tangent);
        float along = 0f;
        Vector3 firstT = tangent, firstN = normal, firstB = Vector3.Cross(tangent, normal);
        for (int i = 0; i < path.Length; i++)
        {
            if (i > 0)
            {
                along += Vector3.Distance(path[i - 1], path[i]);
                var t = Tangent(path, i);
                // Carry the frame over by the smallest rotation from the old tangent to the new one.
                normal = Vector3.Normalize(MathUtil.ProjectOnPlane(normal, t) is var pn && pn.LengthSquared() > 1e-12f ? pn : AnyPerpendicular(t));
                tangent = t;
            }
            var binormal = Vector3.Cross(tangent, normal);
            for (int s = 0; s <= sides; s++)
            {
                // Angle runs from normal toward -binormal so that (along × around) points outward.
                var dir = normal * cos[s] - binormal * sin[s];
                b.AddVertex(path[i] + dir * radius, dir, new Vector2(s / (float)sides, along));
            }
        }
        for (int i = 0; i < path.Length - 1; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = first + i * cols + s, bb = a + cols, c = bb + 1, d = a + 1;
                b.AddQuad(a, bb, c, d);
            }
        if (!caps) return;
        var lastB = Vector3.Cross(tangent, normal);
        TubeCap(b, path[0], -firstT, firstN, firstB, radius, sides);
        TubeCap(b, path[^1], tangent, normal, lastB, radius, sides);
    }

    private static void TubeCap(MeshBuilder b, Vector3 center, Vector3 facing, Vector3 n, Vector3 bn, float radius, int sides)
    {
        int c = b.AddVertex(center, facing, new Vector2(0.5f, 0.5f));
        for (int s = 0; s < sides; s++)
        {
            float a = s / (float)sides * MathF.Tau;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            b.AddVertex(center + (n * cos - bn * sin) * radius, facing, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < sides; s++)
        {
            int i = c + 1 + s, j = c + 1 + (s + 1) % sides;
            // Wind against the facing direction's view: test the first triangle's normal and flip if needed.
            var p = b.Positions;
            var f = Vector3.Cross(p[i] - p[c], p[j] - p[c]);
            if (Vector3.Dot(f, facing) >= 0f) b.AddTriangle(c, i, j);
            else b.AddTriangle(c, j, i);
        }
    }

    /// <summary>Cosines and sines of s/steps of a turn for s = 0..steps, the last equal to the first (the seam).</summary>
    private static void AngleTable(Span<float> cos, Span<float> sin, int steps)
    {
        for (int s = 0; s < steps; s++)
        {
            (sin[s], cos[s]) = MathF.SinCos(s / (float)steps * MathF.Tau);
        }
        cos[steps] = cos[0];
        sin[steps] = sin[0];
    }

    // Central difference inside the path, one-sided at the ends; repeated points fall back to a neighbour.
    private static Vector3 Tangent(ReadOnlySpan<Vector3> path, int i)
    {
        var d = path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)];
        if (d.LengthSquared() < 1e-12f)
            for (int k = 1; k < path.Length; k++) { d = path[k] - path[k - 1]; if (d.LengthSquared() >= 1e-12f) break; }
        return d.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    private static Vector3 AnyPerpendicular(Vector3 t)
        => Vector3.Normalize(Vector3.Cross(t, MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
}
