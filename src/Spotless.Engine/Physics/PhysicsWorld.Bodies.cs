using System.Numerics;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Static colliders (and the mover's capsule) follow their transforms; changed shape settings rebuild the shape.</summary>
    private void SyncStaticPoses()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.shape is null) { MarkDirty(c); continue; }
            if (c.builtTrigger != c.isTrigger || c.builtKey != c.CurrentKey()) { MarkDirty(c); continue; }
            var t = c.transform;
            if (c.attached is not null)
            {
                // Children of a body may move relative to it (a hose holder, a turning part).
                if (!ReferenceEquals(c.attached.transform, t) && RelativeToBody(t, c.attached.transform) != c.builtPose) MarkDirty(c);
                continue;
            }
            var world = t.localToWorldMatrix;
            if (world == c.builtPose) continue;
            if (t.lossyScale != c.builtScale) { MarkDirty(c); continue; }
            c.builtPose = world;
            var b = c.staticBody!;
            b.Position = t.position;
            b.Orientation = t.rotation;
        }
        SyncStructure();
    }

    /// <summary>Moves kinematic bodies toward their targets by velocity, teleports dynamic bodies that game code moved, applies forces and drag.</summary>
    private void PrepareBodies(float dt)
    {
        float inv = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.massDirty || rb.mass != rb.appliedMass || rb.constraints != rb.appliedConstraints) UpdateMass(rb);
            var t = rb.transform;
            bool moved = t.localToWorldMatrix != rb.writtenPose;
            if (rb.isKinematic)
            {
                var pos = moved ? t.position : (Vector3)b.Position;
                var rot = moved ? t.rotation : (Quaternion)b.Orientation;
                if (rb.hasMoveTarget) pos = rb.moveTarget;
                if (rb.hasRotationTarget) rot = rb.rotationTarget;
                rb.followsTransform = !rb.hasMoveTarget && !rb.hasRotationTarget;
                if (rb.followsTransform) rb.writtenPose = t.localToWorldMatrix;
                rb.moveTarget = pos;
                rb.rotationTarget = rot;
                b.Velocity = (pos - (Vector3)b.Position) * inv;
                b.AngularVelocity = AngularVelocityBetween(b.Orientation, rot, inv);
            }
            else
            {
                if (moved) { b.Position = t.position; b.Orientation = t.rotation; }
                if (rb.hasMoveTarget) b.Position = rb.moveTarget;
                if (rb.hasRotationTarget) b.Orientation = rb.rotationTarget;
                b.AffectedByGravity = rb.useGravity;
                Vector3 v = b.Velocity;
                Vector3 w = b.AngularVelocity;
                v += rb.pendingAcceleration * dt;
                if (rb.drag > 0f) v *= 1f / (1f + rb.drag * dt);
                if (rb.angularDrag > 0f) w *= 1f / (1f + rb.angularDrag * dt);
                b.Velocity = v;
                b.AngularVelocity = w;
            }
            rb.pendingAcceleration = default;
            rb.hasMoveTarget = false;
            rb.hasRotationTarget = false;
        }
    }

    private static JVector AngularVelocityBetween(JQuaternion from, Quaternion to, float inv)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d; // the short way round
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return JVector.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        var axis = new Vector3(d.X, d.Y, d.Z) / s;
        return axis * (angle * inv);
    }

    /// <summary>Kinematic bodies land exactly on their targets; transforms follow their bodies, except those of kinematic
    /// bodies that were following their transforms anyway.</summary>
    private void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.isKinematic)
            {
                b.Position = rb.moveTarget;
                b.Orientation = rb.rotationTarget;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                // A body that only followed its transform leaves it alone: writing the world pose back would pin
                // a kinematic child in place while the body it hangs from moves in this same pass.
                if (rb.followsTransform) continue;
            }
            var t = rb.transform;
            t.SetPositionAndRotation(b.Position, Quaternion.Normalize(b.Orientation));
            rb.writtenPose = t.localToWorldMatrix;
        }
    }
}
