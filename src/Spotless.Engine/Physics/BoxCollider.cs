/*
 * Supplies the physics library with a box shape and answers sphere overlap queries by its own
 * arithmetic. CreatePrimitive and CurrentKey both draw on center and size alone, leaving out the
 * object's scale. SpherePenetration reads the transform and fields afresh on each call, so it does
 * not depend on a shape having been created.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Spotless.Engine;

/// <summary>A box of <see cref="size"/> centred at <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 primitiveToLocal)
    {
        primitiveToLocal = Matrix4x4.CreateTranslation(center);
        // Negative sizes count as positive, and a flat side is thickened: (2, 0, -3) becomes (2,
        // 0.0001, 3).
        return new BoxShape(Vector3.Max(Vector3.Abs(size), new Vector3(1e-4f)));
    }

    public override bool SpherePenetration(Vector3 sphereCenter, float radius, out Vector3 push)
    {
        push = default;
        // The box in world space: its centre, its three axes and the half size along each (scale included).
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(center, m);
        Span<Vector3> axis = [new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33)];
        Span<float> half = [0f, 0f, 0f];
        var d = sphereCenter - c;
        var local = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            float len = axis[i].Length();
            // An axis scaled to nothing has no direction to normalise, so the box reports no
            // overlap.
            if (len < 1e-8f) return false;
            axis[i] /= len;
            half[i] = MathF.Abs(size[i]) * 0.5f * len;
            local[i] = Vector3.Dot(d, axis[i]);
        }
        bool inside = MathF.Abs(local.X) <= half[0] && MathF.Abs(local.Y) <= half[1] && MathF.Abs(local.Z) <= half[2];
        if (!inside)
        {
            var nearest = c;
            for (int i = 0; i < 3; i++) nearest += axis[i] * Math.Clamp(local[i], -half[i], half[i]);
            var gap = sphereCenter - nearest;
            float distance = gap.Length();
            // Mere touching is no overlap. With radius 1 and a gap of 0.4, the push is 0.6 away
            // from the box.
            if (distance >= radius) return false;
            push = gap / distance * (radius - distance);
            return true;
        }
        // The centre is inside: leave through the nearest face.
        int best = 0;
        float bestDepth = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float depth = half[i] - MathF.Abs(local[i]);
            if (depth < bestDepth) { bestDepth = depth; best = i; }
        }
        // The depth brings the centre to the face and the radius clears the rest: half 1, local
        // 0.8, radius 0.5 gives 0.7, ending at 1.5.
        push = axis[best] * (local[best] >= 0f ? 1f : -1f) * (bestDepth + radius);
        return true;
    }

    internal override ShapeKey CurrentKey() => new(new Vector4(center, 0), new Vector4(size, 0));
}
