using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning.Hose;

public sealed partial class Vacuum
{
    // Beyond this share of the hose length the base body is pulled; at the full length the pull is full.
    private const float PullStart = 0.7f;
    private const float PullRange = 0.3f;
    // A solved base end closer than this to the base leaves the body where it is.
    private const float MoveSlack = 0.1f;
    // How far past the drag the push is looked ahead for a body that refuses to go there.
    private const float PushLookAhead = 0.1f;

    /// <summary>Carries the last shape with the head, re-solves it toward the base end and rebuilds the tube.</summary>
    internal void Hose()
    {
        var head = hoseHeadConnectionPoint!;
        var pathTransform = hosePath!.transform;
        var headToWorld = head.localToWorldMatrix;
        for (int i = 0; i < numHosePoints; i++) hosePointsWorld[i] = Vector3.Transform(hosePointsLocal[i], headToWorld);

        var ik = ikSolver!;
        ik.useDirBias = true;
        ik.w1 = w1;
        ik.w2 = w2;
        ik.endBiasDir = head.up;
        ik.startBiasDir = pathTransform.up;
        ik.Solve(hosePointsWorld, pathTransform.position);

        var worldToHead = head.worldToLocalMatrix;
        for (int i = 0; i < numHosePoints; i++) hosePointsLocal[i] = Vector3.Transform(hosePointsWorld[i], worldToHead);

        CylinderGenerator.CreateMesh(ref hoseMesh, ShownPoints(), RingVertices, hoseThickness);
        // The tube is built in world space, so its object sits at the origin unturned.
        var filter = hoseMeshFilter!;
        filter.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (!ReferenceEquals(filter.sharedMesh, hoseMesh)) filter.mesh = hoseMesh;
        hoseUpdates++;
    }

    /// <summary>Drags the base body after the solved base end and sets the push and heading the physics steps apply.</summary>
    internal void Follow()
    {
        var basePoint = hosePath!.transform.position;
        var d = hosePointsWorld[numHosePoints - 1] - basePoint;
        v = Vector3.Zero;
        updateRot = false;
        // A parked (kinematic) base body belongs to whoever parked it.
        if (rb.Alive() && rb.isKinematic) return;
        // A solved end within the slack of the base has met it: that miss is the solver's rounding, not a
        // direction, so it neither drags, pushes nor turns the body (normalised, a centimetre's miss would
        // push a resting tanker a full step a frame toward wherever the rounding fell, into a still cleaner).
        if (d.Length() <= MoveSlack) return;
        bool held = false;
        if (rb.Alive())
        {
            var to = rb.position + d;
            // The body may refuse part of the drag (a tanker never goes into its cleaner); then it is not pushed either.
            if (_base is Component c && c.Alive())
            {
                var clear = _base.ClearPosition(to);
                held = Vector3.DistanceSquared(clear, to) > 1e-8f;
                to = clear;
            }
            rb.MovePosition(to);
        }
        if (held) return;

        float s = Vector3.Distance(basePoint, hoseHeadConnectionPoint!.position);
        float pull = Math.Clamp((s / hoseLength - PullStart) / PullRange, 0f, 1f);
        if (float.IsNaN(pull)) pull = 0f; // a hose of length 0 with its ends together

        var h = HoseMath.Normalize(new Vector3(d.X, 0f, d.Z));
        // Nor is it pushed on into what it must keep out of: the push runs on for every step until the next update.
        if (_base is Component b && b.Alive() && rb.Alive())
        {
            var ahead = rb.position + d + h * PushLookAhead;
            if (Vector3.DistanceSquared(_base.ClearPosition(ahead), ahead) > 1e-8f) h = Vector3.Zero;
        }
        v = h * pull;
        updateRot = pull > 0f && h != Vector3.Zero;
        if (updateRot) r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    /// <summary>
    /// Pins the rest shape's ends: control point 0 at the path object's origin (the base), the last one at the
    /// head. Run when authored values change.
    /// </summary>
    public void OnValidate()
    {
        if (!hosePath.Alive() || !hoseHeadConnectionPoint.Alive()) return;
        int last = hosePath.controlPointCount - 1;
        if (last < 1) return;
        hosePath.SetControlPoint(0, Vector3.Zero);
        hosePath.SetControlPoint(last, hosePath.transform.InverseTransformPoint(hoseHeadConnectionPoint.position));
    }
}
