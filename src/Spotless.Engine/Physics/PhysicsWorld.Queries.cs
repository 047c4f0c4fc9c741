/*
 * Answers ray and sphere queries over rigid shapes and mesh colliders. Mesh colliders are not in
 * the dynamic tree's answers, so each query calls SyncStructure, asks the tree, and then walks the
 * mesh list itself. Raycast keeps one nearest hit across both, while OverlapSphere gathers all
 * that touch. The queries share filter fields and scratch lists, so they must not run at the same
 * time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    // Query filters read these fields; the delegates are made once so that queries allocate nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    /// <summary>
    /// Raycast sets both fields before it calls the tree, because the filter delegate receives
    /// nothing but the proxy.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is ColliderShape s && Accepts(s.collider, _queryMask, _queryTriggers);

    private static bool Accepts(Collider c, int mask, bool triggers)
        => (mask & (1 << c.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// Nearest hit along the ray within <paramref name="maxDistance"/>, over colliders whose layer is in
    /// <paramref name="layerMask"/>; triggers only when asked. Mesh colliders count both faces of each triangle.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Spotless.Engine.Layers.AllLayers, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN is rejected too, along with a zero direction
        // and a distance of zero or less.
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        SyncStructure();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        bool found = false;
        // Shrinks with each accepted hit and is passed on as the next mesh's limit, so a later hit
        // must be strictly nearer to win.
        float best = maxDistance;
        if (_jw.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out float lambda)
            && proxy is ColliderShape s)
        {
            found = true;
            best = lambda;
            hit = new RaycastHit { point = origin + dir * lambda, normal = Vector3.Normalize(normal), distance = lambda, collider = s.collider };
        }
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.hasShape || !Accepts(m, layerMask, includeTriggers)) continue;
            if (!RaycastMesh(m, origin, dir, best, out var p, out var n, out float d)) continue;
            found = true;
            best = d;
            hit = new RaycastHit { point = p, normal = n, distance = d, collider = m };
        }
        return found;
    }

    /// <summary>
    /// Casts in the mesh's local space and maps the hit back. The out values mean something only
    /// when it returns true.
    /// </summary>
    private static bool RaycastMesh(MeshCollider m, Vector3 origin, Vector3 dir, float maxDistance, out Vector3 point, out Vector3 normal, out float distance)
    {
        point = default; normal = default; distance = 0;
        var t = m.transform;
        var toLocal = t.worldToLocalMatrix;
        var lo = Vector3.Transform(origin, toLocal);
        var ld = Vector3.TransformNormal(dir, toLocal);
        // Local ray parameter per world unit is 1 when ld is not renormalised: hit points map back exactly.
        float maxT = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance;
        // With a mesh scaled by 2, ld has length 0.5; a hit at lt = 10 lies 5 local units away,
        // which is 10 in the world.
        if (!m.meshShape!.Raycast(lo, ld, maxT, out float lt, out var ln)) return false;
        point = Vector3.Transform(lo + ld * lt, t.localToWorldMatrix);
        distance = Vector3.Distance(origin, point);
        // Normals need the inverse transpose to stay perpendicular under uneven scale. Scaled by
        // (2, 1, 1), the normal (1, 1, 0) becomes (0.5, 1, 0), still at right angles to the edge
        // (1, -1, 0), now (2, -1, 0).
        normal = Vector3.Normalize(Vector3.TransformNormal(ln, Matrix4x4.Transpose(toLocal)));
        // Turns the normal against the ray, whichever face was hit.
        if (Vector3.Dot(normal, dir) > 0) normal = -normal;
        return distance < maxDistance;
    }

    /// <summary>Adds to <paramref name="results"/> every collider touching the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Spotless.Engine.Layers.AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncStructure();
        // The list is not cleared, so earlier entries stay and only the growth is returned.
        int before = results.Count;
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector pos = center;
        JQuaternion ident = JQuaternion.Identity;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _jw.DynamicTree.Query(ref sink, in box);
        foreach (var p in _proxies)
        {
            if (p is not ColliderShape s || !Accepts(s.collider, layerMask, includeTriggers)) continue;
            var b = s.RigidBody;
            JQuaternion ob = b.Orientation; JVector pb = b.Position;
            // The tree matched boxes only; this tests the real shape, so a sphere near a box
            // corner can still miss.
            if (NarrowPhase.Overlap(in sphere, in s, in ident, in ob, in pos, in pb)) results.Add(s.collider);
        }
        _proxies.Clear();
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.hasShape || !Accepts(m, layerMask, includeTriggers)) continue;
            if (!JitterMath.Overlaps(box, JitterMath.Box(m.worldBounds))) continue;
            if (MeshTouchesSphere(m, center, radius)) results.Add(m);
        }
        return results.Count - before;
    }

    /// <summary>
    /// Tests the surface only: a sphere wholly inside a closed mesh, clear of its triangles, does
    /// not count. It refills the shared triangle list, so it must not run inside a TrianglesNear
    /// walk.
    /// </summary>
    private bool MeshTouchesSphere(MeshCollider m, Vector3 center, float radius)
    {
        var toWorld = m.transform.localToWorldMatrix;
        var local = new Bounds(center, new Vector3(radius)).Transformed(m.transform.worldToLocalMatrix);
        _tris.Clear();
        m.meshShape!.Query(local.min, local.max, _tris);
        foreach (int t in _tris)
        {
            m.meshShape.GetTriangle(t, out var a, out var b, out var c);
            // Measured in world space, because uneven scale would turn the sphere into an
            // ellipsoid in local space.
            var q = ClosestPointOnTriangle(center, Vector3.Transform(a, toWorld), Vector3.Transform(b, toWorld), Vector3.Transform(c, toWorld));
            if (Vector3.DistanceSquared(q, center) <= radius * radius) return true;
        }
        return false;
    }

    /// <summary>Closest point of triangle abc to p (Ericson, Real-Time Collision Detection 5.1.5).</summary>
    internal static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The corner and edge regions are tested first, and each return rules out its region for
        // the tests below, so their order matters.
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Edge ab. For a = (0,0,0), b = (4,0,0), c = (0,4,0) and p = (1,-2,0): d1 = 4, d3 = -12
        // and vc = -128, so the fraction is 4 / 16 and the result (1,0,0).
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        // Edge bc. With the same triangle and p = (3,3,0), both differences are 16, which gives
        // the midpoint (2,2,0).
        if (va <= 0 && (d4 - d3) >= 0 && (d5 - d6) >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        // The projection falls inside the face, and the three areas become weights. For p =
        // (1,1,5), va = 128 and vb = vc = 64, so b and c weigh 0.25 each and the result is
        // (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
