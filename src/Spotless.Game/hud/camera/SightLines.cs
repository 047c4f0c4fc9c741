using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Hud;

/// <summary>
/// What stands between the camera and what it should show. Only the drawn scenery counts (renderers on the
/// Default layer: buildings, trucks, trees, props, the zones' models); the cleaner itself (player, machine,
/// hose, tanker) and the dirt never block. Tests are exact against the meshes' triangles after a box test,
/// so a lamp's arm or a tree's empty corners do not count. Used by the rig's fader every frame and by the
/// level checks, so both judge a sight line the same way. Allocation-free.
/// </summary>
public static class SightLines
{
    /// <summary>Heights on the player the camera must see: the knees (the nozzle works beside them), the chest and the head.</summary>
    public static readonly float[] BodyHeights = [0.4f, 0.9f, 1.6f];

    /// <summary>The player as a box, for framing.</summary>
    public static Bounds PlayerBox(Vector3 feet) => new(feet + new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 0.9f, 0.45f));

    private static int Scenery => Layers.Mask("Default");

    /// <summary>
    /// True when <paramref name="r"/> is scenery that may block a view: enabled, on the Default layer and not
    /// under <paramref name="ignoreA"/> or <paramref name="ignoreB"/> (the framed target itself).
    /// </summary>
    public static bool IsScenery(Renderer r, Transform? ignoreA = null, Transform? ignoreB = null)
    {
        if (!r.isVisible) return false;
        int scenery = Scenery;
        // The cleaner's parts sit on Default under a root on its own layer (Player, Tanker): not scenery.
        for (var t = r.transform; t is not null; t = t.parent)
        {
            if (((1 << t.sceneObject.layer) & scenery) == 0) return false;
            if (ReferenceEquals(t, ignoreA) || ReferenceEquals(t, ignoreB)) return false;
        }
        return true;
    }

    /// <summary>Adds to <paramref name="hits"/> every scenery renderer whose triangles the segment crosses; returns how many it added.</summary>
    public static int Blockers(ReadOnlySpan<Renderer> renderers, Vector3 from, Vector3 to, List<Renderer>? hits,
        Transform? ignoreA = null, Transform? ignoreB = null)
    {
        int n = 0;
        foreach (var r in renderers)
        {
            if (!SegmentHitsBox(r.bounds, from, to) || !IsScenery(r, ignoreA, ignoreB) || !Crosses(r, from, to)) continue;
            if (hits is not null && !hits.Contains(r)) hits.Add(r);
            n++;
        }
        return n;
    }

    /// <summary>The first scenery renderer that <paramref name="point"/> lies inside (behind every face around it), or null.</summary>
    public static Renderer? Inside(ReadOnlySpan<Renderer> renderers, Vector3 point, Transform? ignore = null)
    {
        foreach (var r in renderers)
        {
            if (!r.bounds.Contains(point) || !IsScenery(r, ignore)) continue;
            if (Encloses(r, point)) return r;
        }
        return null;
    }

    /// <summary>
    /// Where a camera meant for <paramref name="camera"/> stands when that spot is inside scenery: moved toward
    /// <paramref name="focus"/> in half-metre steps until it is out, never nearer than <paramref name="nearest"/>.
    /// </summary>
    public static Vector3 PullIn(ReadOnlySpan<Renderer> renderers, Vector3 camera, Vector3 focus, float nearest)
    {
        var back = camera - focus;
        float length = back.Length();
        if (length <= nearest || Inside(renderers, camera) is null) return camera;
        var dir = back / length;
        for (float d = length - 0.5f; d > nearest; d -= 0.5f)
        {
            var p = focus + dir * d;
            if (Inside(renderers, p) is null) return p;
        }
        return focus + dir * nearest;
    }

    /// <summary>
    /// A house, shop or hall rather than a prop: at least 3 m tall and 5 m across both ways. Trees, trucks,
    /// lamps and benches are narrower; the fader fades them, while a view is placed so no building blocks it.
    /// </summary>
    public static bool IsBuilding(Renderer r)
    {
        var e = r.bounds.extents;
        return e.Y >= 1.5f && e.X >= 2.5f && e.Z >= 2.5f;
    }

    /// <summary>
    /// How high a blend from <paramref name="from"/> to <paramref name="to"/> must arc (its height at the
    /// middle, sin-shaped) so that no point of it lies inside scenery; 0 when the straight way is clear.
    /// </summary>
    public static float ArcLift(ReadOnlySpan<Renderer> renderers, Vector3 from, Vector3 to)
    {
        float lift = 0f;
        // Raising the arc for one point can push another into an upper floor, so go over the way again
        // until one pass changes nothing.
        for (int pass = 0; pass < 6; pass++)
        {
            bool raised = false;
            for (int i = 1; i < BlendSamples; i++)
            {
                float k = i / (float)BlendSamples;
                var p = Vector3.Lerp(from, to, k);
                float s = MathF.Sin(MathF.PI * k);
                if (Inside(renderers, p + new Vector3(0f, lift * s, 0f)) is null) continue;
                // A metre over the roof, so the way between the tried points clears it too.
                for (float up = lift * s + 0.5f; up < 60f; up += 0.5f)
                    if (Inside(renderers, p + new Vector3(0f, up, 0f)) is null) { lift = MathF.Max(lift, (up + 1f) / s); raised = true; break; }
            }
            if (!raised) break;
        }
        return lift;
    }

    /// <summary>Points a blend's way is tried at (ends excluded).</summary>
    public const int BlendSamples = 32;

    /// <summary>The point of the arced blend at <paramref name="k"/> (0 to 1).</summary>
    public static Vector3 OnArc(Vector3 from, Vector3 to, float lift, float k) => Vector3.Lerp(from, to, k) + new Vector3(0f, lift * MathF.Sin(MathF.PI * k), 0f);

    /// <summary>Whether the segment crosses one of the renderer's triangles.</summary>
    public static bool Crosses(Renderer r, Vector3 from, Vector3 to)
    {
        var mesh = r.renderMesh;
        if (mesh is null || !SegmentHitsBox(r.bounds, from, to)) return false;
        if (!Matrix4x4.Invert(r.transform.localToWorldMatrix, out var w2l)) return false;
        var a = Vector3.Transform(from, w2l);
        var d = Vector3.Transform(to, w2l) - a;
        if (!SegmentHitsBox(mesh.bounds, a, a + d)) return false;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            if (Hit(a, d, v[t[i]], v[t[i + 1]], v[t[i + 2]], out float s) && s is >= 0f and <= 1f) return true;
        return false;
    }

    // Inside when the nearest face straight up and the nearest straight down both face away from the point.
    private static bool Encloses(Renderer r, Vector3 point)
    {
        var mesh = r.renderMesh;
        if (mesh is null || mesh.Normals.Length != mesh.vertexCount) return false;
        if (!Matrix4x4.Invert(r.transform.localToWorldMatrix, out var w2l)) return false;
        var a = Vector3.Transform(point, w2l);
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, w2l));
        return FacesAway(mesh, a, up) && FacesAway(mesh, a, -up);
    }

    private static bool FacesAway(Mesh mesh, Vector3 a, Vector3 dir)
    {
        var v = mesh.Vertices;
        var nrm = mesh.Normals;
        var t = mesh.Triangles;
        float best = float.MaxValue;
        Vector3 normal = default;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (!Hit(a, dir, v[t[i]], v[t[i + 1]], v[t[i + 2]], out float s) || s <= 0f || s >= best) continue;
            best = s;
            normal = nrm[t[i]] + nrm[t[i + 1]] + nrm[t[i + 2]];
        }
        return best < float.MaxValue && Vector3.Dot(normal, dir) > 0f;
    }

    // Möller–Trumbore, both faces; s is the distance along d in units of d.
    private static bool Hit(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, Vector3 p2, out float s)
    {
        s = 0f;
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var q = o - p0;
        float u = Vector3.Dot(q, p) * inv;
        if (u is < 0f or > 1f) return false;
        var c = Vector3.Cross(q, e1);
        float v = Vector3.Dot(d, c) * inv;
        if (v < 0f || u + v > 1f) return false;
        s = Vector3.Dot(e2, c) * inv;
        return true;
    }

    /// <summary>Slab test of the segment from <paramref name="a"/> to <paramref name="b"/> against a box.</summary>
    public static bool SegmentHitsBox(Bounds box, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        var min = box.min;
        var max = box.max;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? a.X : k == 1 ? a.Y : a.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float lo = k == 0 ? min.X : k == 1 ? min.Y : min.Z;
            float hi = k == 0 ? max.X : k == 1 ? max.Y : max.Z;
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / dk, tb = (hi - o) / dk;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }
}
