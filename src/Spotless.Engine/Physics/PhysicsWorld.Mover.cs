/*
 * Moves a character capsule by sweeping it, stopping a skin width short of what it hits and
 * sliding on along the surface, with a climb for low ledges. MoveCapsule drives this: Depenetrate
 * frees the starting position, then each round asks Sweep for the nearest hit among the dynamic
 * tree and the mesh colliders. The collision filter reads the mover and its mask from fields that
 * hold for one move, so moves must not nest or overlap. The new position goes back by reference;
 * PlaceMover reads the transform, so the caller has to update that first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Each round spends one hit, so motion still left after the fifth is dropped; this bounds the
    /// work in a tight corner.
    /// </summary>
    private const int MoveIterations = 5;
    private const int DepenetrationPasses = 4;

    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    /// <summary>
    /// Read by Blocks during a move. MoveCapsule sets this and the mask before its first query and
    /// clears this one in a finally block, so an exception leaves no mover behind.
    /// </summary>
    private CharacterController? _mover;
    private int _moverMask;

    private bool SweepPre(IDynamicTreeProxy proxy)
        => proxy is ColliderShape s && Blocks(s.collider);

    /// <summary>
    /// Applies the same test to tree shapes and mesh colliders. The layer picks one bit of the
    /// mask: layer 3 tests the bit worth 8.
    /// </summary>
    private bool Blocks(Collider c)
        => !ReferenceEquals(c, _mover) && !c.isTrigger && (_moverMask & (1 << c.layer)) != 0;

    /// <summary>Puts the mover's capsule where its transform now is, so queries and other movers see it at once.</summary>
    internal void PlaceMover(CharacterController cc)
    {
        // A dirty controller keeps its old body pose and its old builtPose, so the two stay in
        // step.
        if (cc.staticBody is null || cc.dirty) return;
        var t = cc.transform;
        cc.staticBody.Position = t.position;
        cc.staticBody.Orientation = t.rotation;
        cc.builtPose = t.localToWorldMatrix;
    }

    /// <summary>Collide-and-slide of the capsule centred at <paramref name="p"/> (world space).</summary>
    internal CollisionFlags MoveCapsule(CharacterController cc, ref Vector3 p, Vector3 motion)
    {
        SyncStructure();
        _mover = cc;
        _moverMask = layers.CollisionMask(cc.layer);
        var flags = CollisionFlags.None;
        try
        {
            Depenetrate(cc, ref p);
            // The small subtraction lets ground exactly at the limit pass despite rounding: 45
            // degrees gives about 0.7071 - 0.0001 = 0.7070.
            float cosSlope = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;
            float skin = MathF.Max(cc.skinWidth, 1e-4f);
            var remaining = motion;
            for (int iter = 0; iter < MoveIterations; iter++)
            {
                float d = remaining.Length();
                if (d < 1e-6f) break;
                var dir = remaining / d;
                // Looks a skin width past the motion, so a wall just beyond its end still holds
                // the capsule back. With nothing in reach the whole remainder is applied.
                if (!Sweep(cc, p, dir, d + skin, out float dist, out var n))
                {
                    p += remaining;
                    break;
                }
                // With d = 1, skin = 0.1 and a hit at 0.5, the capsule travels 0.4 and 0.6
                // remains. A hit nearer than the skin gives zero travel, not a step backward.
                float travel = MathF.Max(dist - skin, 0f);
                p += dir * travel;
                remaining = dir * (d - travel);
                // The height of the normal sorts the hit. Ground steeper than the slope limit
                // falls through to Sides, the one case that tries a step.
                if (n.Y >= cosSlope) flags |= CollisionFlags.Below;
                else if (n.Y <= -0.7f) flags |= CollisionFlags.Above;
                else
                {
                    flags |= CollisionFlags.Sides;
                    // A climbed step has already rewritten p and remaining, so the projection is
                    // skipped: it would cancel the forward motion into the ledge. The Sides flag
                    // stays set either way.
                    if (cc.stepOffset > 0f && TryStep(cc, ref p, ref remaining, cosSlope, skin)) continue;
                }
                // Keep only the part of the motion along the surface.
                remaining -= n * Vector3.Dot(remaining, n);
            }
        }
        finally { _mover = null; }
        return flags;
    }

    /// <summary>Climbs a ledge no higher than the step offset: up, along, then down onto walkable ground.</summary>
    private bool TryStep(CharacterController cc, ref Vector3 p, ref Vector3 remaining, float cosSlope, float skin)
    {
        var along = new Vector3(remaining.X, 0, remaining.Z);
        float len = along.Length();
        if (len < 1e-5f) return false;
        float rise = cc.stepOffset;
        // Works on a copy, so a failed attempt leaves p and remaining untouched and the caller
        // slides instead.
        var q = p;
        // A low ceiling reduces the climb to the headroom there is, less the skin.
        if (Sweep(cc, q, Vector3.UnitY, rise + skin, out float up, out _)) rise = MathF.Max(up - skin, 0f);
        if (rise < 1e-4f) return false;
        q.Y += rise;
        var dir = along / len;
        float go = len;
        if (Sweep(cc, q, dir, len + skin, out float fwd, out _)) go = MathF.Max(fwd - skin, 0f);
        // No progress even at the raised height means a wall rather than a ledge.
        if (go < 1e-4f) return false;
        q += dir * go;
        // Ground must lie within the height just climbed and be walkable; otherwise the capsule
        // would be left in the air or on a steep face.
        if (!Sweep(cc, q, -Vector3.UnitY, rise + skin, out float down, out var n) || n.Y < cosSlope) return false;
        // With rise = 0.3, skin = 0.01 and down = 0.11 the capsule sinks 0.1, a net climb of 0.2.
        q.Y -= MathF.Max(down - skin, 0f);
        p = q;
        // Keeps the vertical motion and only the horizontal length not yet used.
        remaining = new Vector3(0, remaining.Y, 0) + dir * (len - go);
        return true;
    }

    /// <summary>First hit of the capsule swept from <paramref name="p"/> along unit <paramref name="dir"/>; the normal faces the mover.</summary>
    private bool Sweep(CharacterController cc, Vector3 p, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        float r = MathF.Max(cc.radius, 1e-4f), half = cc.halfStraight;
        // The capsule is swept upright, whatever the rotation of the transform.
        JQuaternion ori = JQuaternion.Identity;
        JVector pos = p, d = dir;
        dist = maxDist;
        normal = default;
        bool found = false;
        if (_jw.DynamicTree.SweepCastCapsule(r, half, in ori, in pos, in d, maxDist, _sweepPre, null, out _, out _, out _, out var n, out float lambda))
        {
            found = true;
            dist = lambda;
            normal = n;
        }
        // Runs after the tree so that dist already holds its hit; a mesh replaces that only when
        // strictly nearer.
        if (_meshes.Count > 0) found |= SweepMeshes(r, half, p, dir, ref dist, ref normal);
        if (!found) return false;
        if (normal.LengthSquared() < 1e-12f) normal = -dir; // started touching: treat as a head-on contact
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, dir) > 0) normal = -normal;
        return true;
    }

    /// <summary>
    /// Narrows dist and normal to the nearest triangle hit, and leaves both alone when it returns
    /// false. The box spans the capsule at both ends of the sweep, to pick candidate triangles.
    /// </summary>
    private bool SweepMeshes(float r, float half, Vector3 p, Vector3 dir, ref float dist, ref Vector3 normal)
    {
        bool found = false;
        var ext = new Vector3(r, r + half, r);
        var end = p + dir * dist;
        var box = new JBoundingBox(Vector3.Min(p, end) - ext, Vector3.Max(p, end) + ext);
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.hasShape || !Blocks(m) || !JitterMath.Overlaps(box, JitterMath.Box(m.worldBounds))) continue;
            foreach (var t in TrianglesNear(m, box))
            {
                var tri = new TriangleSupport(t.a, t.b, t.c);
                JQuaternion oi = JQuaternion.Identity, oc = JQuaternion.Identity;
                // The triangle is already in world space, so it stands still at the origin. The
                // capsule moves by the unit dir, which makes lambda a distance.
                JVector pt = JVector.Zero, pc = p, st = JVector.Zero, sc = dir;
                if (!NarrowPhase.Sweep(in tri, in capsule, in oi, in oc, in pt, in pc, in st, in sc, out _, out _, out var n, out float lambda)) continue;
                if (lambda < 0f || lambda >= dist) continue;
                dist = lambda;
                normal = n;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Pushes the capsule out of whatever solid it starts inside, deepest first, a few passes, until it keeps
    /// the skin gap: a capsule placed exactly touching the ground would otherwise give the sweeps a contact
    /// without a normal, and every move from there would be cancelled.
    /// </summary>
    private void Depenetrate(CharacterController cc, ref Vector3 p)
    {
        // Growing the radius by the skin makes a capsule that is merely too close count as
        // overlapping, so the push restores the gap.
        float r = MathF.Max(cc.radius, 1e-4f) + MathF.Max(cc.skinWidth, 1e-4f), half = cc.halfStraight;
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        var ext = new Vector3(r, r + half, r);
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            var box = new JBoundingBox(p - ext, p + ext);
            // Starts over in each pass, since the last push changed the depths. Overlaps up to
            // this size are ignored, which lets the loop settle.
            float deepest = 1e-4f;
            Vector3 push = default;
            _proxies.Clear();
            var sink = new ProxySink(_proxies);
            _jw.DynamicTree.Query(ref sink, in box);
            foreach (var proxy in _proxies)
            {
                if (proxy is not ColliderShape s || !Blocks(s.collider)) continue;
                var b = s.RigidBody;
                JQuaternion oa = b.Orientation, ob = JQuaternion.Identity;
                JVector pa = b.Position, pb = p;
                if (!NarrowPhase.MprEpa(in s, in capsule, in oa, in ob, in pa, in pb, out _, out _, out var n, out float depth, 0.05f)) continue;
                Consider(n, depth, p, b.Position, ref deepest, ref push);
            }
            _proxies.Clear();
            for (int i = 0; i < _meshes.Count; i++)
            {
                var m = _meshes[i];
                if (!m.hasShape || !Blocks(m) || !JitterMath.Overlaps(box, JitterMath.Box(m.worldBounds))) continue;
                foreach (var t in TrianglesNear(m, box))
                {
                    var tri = new TriangleSupport(t.a, t.b, t.c);
                    JQuaternion oa = JQuaternion.Identity, ob = JQuaternion.Identity;
                    JVector pa = JVector.Zero, pb = p;
                    if (!NarrowPhase.MprEpa(in tri, in capsule, in oa, in ob, in pa, in pb, out _, out _, out var n, out float depth, 0.05f)) continue;
                    tri.GetCenter(out var tc);
                    Consider(n, depth, p, tc, ref deepest, ref push);
                }
            }
            // Nothing deep enough was found, so the remaining passes are not needed.
            if (push == default) return;
            p += push;
        }
    }

    /// <summary>
    /// Keeps the deepest overlap seen so far in deepest and push; on a tie the earlier one stays. A
    /// normal of almost no length is skipped, as it gives no direction to push in.
    /// </summary>
    private static void Consider(Vector3 n, float depth, Vector3 capsule, Vector3 obstacle, ref float deepest, ref Vector3 push)
    {
        if (depth <= deepest || n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        // The push must carry the capsule away from the obstacle.
        if (Vector3.Dot(n, capsule - obstacle) < 0) n = -n;
        deepest = depth;
        // Goes slightly further than the depth, so the next pass does not find the same contact
        // again: a depth of 0.05 pushes 0.051.
        push = n * (depth + 1e-3f);
    }
}
