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
        var probe = MeshProbe.For(shape);
        foreach (int t in _tris)
        {
            grid.GetTriangle(t, out var a, out var b, out var c);
            if (!probe.Touch(Vector3.Transform(a, toWorld), Vector3.Transform(b, toWorld), Vector3.Transform(c, toWorld), out var onMesh, out var onShape, out var n, out _)) continue;
            JVector p1 = onMesh, p2 = onShape, jn = n;
            _jw.RegisterContact(mesh.idBase + (ulong)t, shape.ShapeId, mesh.anchor, body, in p1, in p2, in jn, ContactData.SolveMode.None);
        }
    }
}
