using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning.Hose;

/// <summary>
/// Builds an open tube of circular cross-section around a polyline (the visible hose). Rings follow a
/// rotation-minimising frame, so the tube does not twist as the polyline bends. Rebuilding into the same
/// mesh reuses its buffers: a hose of fixed point count allocates nothing per rebuild.
/// </summary>
public static partial class CylinderGenerator
{
    /// <summary>Polyline frame at one point: unit direction and one axis of the ring's plane.</summary>
    public readonly record struct PathVertex(Vector3 tangent, Vector3 normal);

    private const float TwoPi = 6.2831855f;

    /// <summary>
    /// Fills <paramref name="mesh"/> with the tube around <paramref name="points"/>: <paramref name="resolutionU"/>
    /// vertices per ring, radius <paramref name="thickness"/>, one sub-mesh, smooth normals, no caps. An absent
    /// mesh is created and handed back. Needs at least two points.
    /// </summary>
    public static void CreateMesh([NotNull] ref Mesh? mesh, Vector3[] points, int resolutionU, float thickness)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2) throw new ArgumentException($"A tube needs at least two points; got {points.Length}.", nameof(points));
        ArgumentOutOfRangeException.ThrowIfNegative(resolutionU);

        int n = points.Length;
        int r = resolutionU;
        // A mesh is a plain asset, not a scene object, so null is its only "absent".
        var target = mesh ?? new Mesh("Hose");
        PrepareBuffers(target, n * r);
        FillRings(target.EditVertices(), points, r, thickness);
        target.MarkVerticesChanged();
        SetRingTriangles(target, n, r);
        target.RecalculateNormals();
        mesh = target;
    }

    /// <summary>
    /// Empties everything but the positions, and sizes the position buffer to <paramref name="vertexCount"/>
    /// (reused as it is when the size matches; the rebuild overwrites every entry).
    /// </summary>
    private static void PrepareBuffers(Mesh mesh, int vertexCount)
    {
        if (mesh.blendShapeCount > 0)
            throw new ArgumentException($"Mesh '{mesh.name}' has blend shapes; a tube can only be rebuilt into a mesh without them.", nameof(mesh));
        if (mesh.Colors.Length > 0) mesh.SetColors([]);
        if (mesh.UV.Length > 0) mesh.SetUV([]);
        if (mesh.vertexCount != vertexCount) mesh.SetVertices(new Vector3[vertexCount]);
    }

    private static void FillRings(Span<Vector3> vertices, Vector3[] points, int r, float thickness)
    {
        var walk = new FrameWalk();
        for (int i = 0; i < points.Length; i++)
        {
            var frame = walk.Next(points, i);
            var p = points[i];
            var t = frame.tangent;
            var nrm = frame.normal;
            var b = HoseMath.Normalize(Vector3.Cross(nrm, t));
            int ring = i * r;
            for (int k = 0; k < r; k++)
            {
                // Step 0 lies on b; later steps turn toward the normal.
                float theta = ((float)k / r) * TwoPi;
                vertices[ring + k] = p + nrm * (MathF.Sin(theta) * thickness) + b * (MathF.Cos(theta) * thickness);
            }
        }
    }

    /// <summary>
    /// Two triangles per quad between rings i and i + 1. The list depends only on the counts, so a mesh that
    /// already holds exactly this list keeps it (and its topology version, which spares the renderer an upload).
    /// </summary>
    private static void SetRingTriangles(Mesh mesh, int n, int r)
    {
        int count = 6 * r * (n - 1);
        var existing = mesh.Triangles;
        if (existing.Length == count && HoldsRingTriangles(existing, n, r)) return;

        var list = new int[count];
        WriteRingTriangles(list, n, r);
        mesh.SetTriangles(list);
    }

    private static bool HoldsRingTriangles(ReadOnlySpan<int> tris, int n, int r)
    {
        int o = 0;
        for (int i = 0; i < n - 1; i++)
        {
            for (int k = 0; k < r; k++)
            {
                int a = i * r + k, b = i * r + (k + 1) % r, c = a + r, d = b + r;
                if (tris[o] != a || tris[o + 1] != b || tris[o + 2] != c
                    || tris[o + 3] != b || tris[o + 4] != d || tris[o + 5] != c) return false;
                o += 6;
            }
        }
        return true;
    }

    private static void WriteRingTriangles(Span<int> tris, int n, int r)
    {
        int o = 0;
        for (int i = 0; i < n - 1; i++)
        {
            for (int k = 0; k < r; k++)
            {
                int a = i * r + k, b = i * r + (k + 1) % r, c = a + r, d = b + r;
                tris[o++] = a; tris[o++] = b; tris[o++] = c;
                tris[o++] = b; tris[o++] = d; tris[o++] = c;
            }
        }
    }
}
