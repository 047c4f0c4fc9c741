using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Mesh colliders are not library shapes, so before each step we compute where dynamic bodies touch them
    /// (from the current vertices) and hand those points to the solver, one contact pair per triangle, against
    /// a shapeless static body of the mesh. The solver then pushes the bodies out like any other contact.
    /// </summary>
    private void RegisterMeshContacts()
    {
        for (int m = 0; m < _meshes.Count; m++)
        {
            var mesh = _meshes[m];
            if (!mesh.hasShape || mesh.isTrigger) continue;
            var mb = JitterMath.Box(mesh.worldBounds);
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.attached is null || c.attached.isKinematic || c.isTrigger || c.shape is null) continue;
                var box = c.shape.WorldBoundingBox;
                if (!JitterMath.Overlaps(box, mb) || layers.GetIgnoreLayerCollision(mesh.layer, c.layer)) continue;
                RegisterWith(mesh, c.shape);
            }
        }
    }

    private void RegisterWith(MeshCollider mesh, ColliderShape shape)
    {
        var grid = mesh.meshShape!;
        if (mesh.anchor is null)
        {
            mesh.anchor = _jw.CreateRigidBody();
            mesh.anchor.MotionType = MotionType.Static;
            mesh.anchor.Tag = mesh;
        }
        if (mesh.idCount < grid.triangleCount)
        {
            (mesh.idBase, _) = World.RequestId(grid.triangleCount);
            mesh.idCount = grid.triangleCount;
        }
        var toWorld = mesh.transform.localToWorldMatrix;
        var local = JitterMath.ToBounds(shape.WorldBoundingBox).Transformed(mesh.transform.worldToLocalMatrix);
        _tris.Clear();
        grid.Query(local.min, local.max, _tris);
        var body = shape.RigidBody;
        JQuaternion ob = body.Orientation, oa = JQuaternion.Identity;
        JVector pb = body.Position, pa = JVector.Zero;
        shape.GetCenter(out var centerLocal);
        Vector3 center = JVector.Transform(centerLocal, ob) + pb;
        foreach (int t in _tris)
        {
            grid.GetTriangle(t, out var a, out var b, out var c);
            var tri = new TriangleSupport(Vector3.Transform(a, toWorld), Vector3.Transform(b, toWorld), Vector3.Transform(c, toWorld));
            if (!NarrowPhase.MprEpa(in tri, in shape, in oa, in ob, in pa, in pb, out var pointA, out var pointB, out var normal, out _, 0.05f)) continue;
            tri.GetCenter(out var tc);
            Vector3 n = Vector3.Normalize(normal);
            if (Vector3.Dot(n, center - (Vector3)tc) < 0) n = -n; // from the mesh (body 1) toward the other body (body 2)
            JVector jn = n;
            _jw.RegisterContact(mesh.idBase + (ulong)t, shape.ShapeId, mesh.anchor, body, in pointA, in pointB, in jn, ContactData.SolveMode.None);
        }
    }
}
