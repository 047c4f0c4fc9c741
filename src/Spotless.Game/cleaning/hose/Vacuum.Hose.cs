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

        CylinderGenerator.CreateMesh(ref hoseMesh, hosePointsWorld, RingVertices, hoseThickness);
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
        if (d.Length() > MoveSlack && rb.Alive()) rb.MovePosition(rb.position + d);

        float s = Vector3.Distance(basePoint, hoseHeadConnectionPoint!.position);
        float pull = Math.Clamp((s / hoseLength - PullStart) / PullRange, 0f, 1f);
        if (float.IsNaN(pull)) pull = 0f; // a hose of length 0 with its ends together

        var h = HoseMath.Normalize(new Vector3(d.X, 0f, d.Z));
        v = h * pull;
        updateRot = pull > 0f;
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
