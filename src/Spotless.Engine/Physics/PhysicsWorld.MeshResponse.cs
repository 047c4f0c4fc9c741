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
        // Kinematic bodies are moved by their transforms, not pushed: they get notices but no solver contacts.
        foreach (var (mesh, c) in MeshesAndBodies(kinematicToo: false)) RegisterWith(mesh, c.shape!);
    }

    private void RegisterWith(MeshCollider mesh, ColliderShape shape)
    {
        var grid = mesh.meshShape!;
        if (mesh.anchor is null)
        {
            mesh.anchor = _jw.CreateRigidBody();
            mesh.anchor.MotionType = MotionType.Static;
            mesh.anchor.Tag = mesh;
            SizeBodyLists(mesh.anchor, AnchorContacts, 0);
        }
        if (mesh.idCount < grid.triangleCount)
        {
            (mesh.idBase, _) = World.RequestId(grid.triangleCount);
            mesh.idCount = grid.triangleCount;
        }
        var body = shape.RigidBody;
        var probe = MeshProbe.For(shape);
        foreach (var t in TrianglesNear(mesh, shape.WorldBoundingBox))
        {
            if (!probe.Touch(t.a, t.b, t.c, out var onMesh, out var onShape, out var n, out _)) continue;
            JVector p1 = onMesh, p2 = onShape, jn = n;
            _jw.RegisterContact(mesh.idBase + (ulong)t.index, shape.ShapeId, mesh.anchor, body, in p1, in p2, in jn, ContactData.SolveMode.None);
        }
    }
}
