using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    private enum NoticeKind : byte { Enter, Exit, Stay }

    /// <summary>One notice of a step; for Stay, points [start, start + count) of <see cref="_points"/>, normals from b toward a.</summary>
    private readonly record struct Notice(NoticeKind kind, Collider a, Collider b, int start, int count);

    private readonly List<Notice> _notices = new(256);
    private readonly List<Notice> _pendingExits = new(64);
    private readonly List<ContactPoint> _points = new(256);
    private readonly List<int> _tris = new(256);
    private readonly List<Behaviour> _targets = new(16);
    private readonly Collision _collision = new();

    private void GatherNotices()
    {
        _notices.Clear();
        _points.Clear();
        _notices.AddRange(_pendingExits);
        _pendingExits.Clear();
        GatherTriggers();
        GatherSolverContacts();
        GatherMeshContacts();
    }

    /// <summary>Every contact pair the solver holds, once per pair, with its points in the solver's order.</summary>
    private void GatherSolverContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].body!;
            foreach (var arbiter in b.Contacts)
            {
                // Each pair once: from body 1 when that is a rigid body of ours, else from the rigid body side.
                if (!ReferenceEquals(arbiter.Body1, b) && arbiter.Body1.Tag is Rigidbody) continue;
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var c1 = ColliderOf(cd.Key.Key1);
                var c2 = ColliderOf(cd.Key.Key2);
                if (c1 is null || c2 is null) continue;
                // Make c1 the collider on body 1 whichever way the key is ordered.
                if (!ReferenceEquals(c1.shape?.RigidBody, arbiter.Body1)) (c1, c2) = (c2, c1);
                int start = _points.Count;
                JVector p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
                AddSolverPoint(ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, p1, p2);
                AddSolverPoint(ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, p1, p2);
                AddSolverPoint(ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, p1, p2);
                AddSolverPoint(ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, p1, p2);
                // Stored for side b = c1: normals from body 1 toward body 2 point from a = c2 ... flip below.
                _notices.Add(new Notice(NoticeKind.Stay, c2, c1, start, _points.Count - start));
            }
        }
    }

    private void AddSolverPoint(ref ContactData.Contact c, uint used, JVector body1, JVector body2)
    {
        if (used == 0) return;
        Vector3 n = c.Normal;
        Vector3 pa = body1 + c.RelativePosition1;
        Vector3 pb = body2 + c.RelativePosition2;
        // The library's normal points from body 1 toward body 2: it points from b (body 1) toward a (body 2).
        _points.Add(new ContactPoint(pa, n, Vector3.Dot(pb - pa, n)));
    }

    /// <summary>Contacts of mesh colliders with the colliders of rigid bodies, computed from the mesh's current vertices.</summary>
    private void GatherMeshContacts()
    {
        foreach (var (mesh, c) in MeshesAndBodies(kinematicToo: true))
        {
            int start = _points.Count;
            MeshContacts(mesh, c.shape!);
            if (_points.Count > start) _notices.Add(new Notice(NoticeKind.Stay, c, mesh, start, _points.Count - start));
        }
    }

    private void MeshContacts(MeshCollider mesh, ColliderShape shape)
    {
        var probe = MeshProbe.For(shape);
        int first = _points.Count;
        foreach (var t in TrianglesNear(mesh, shape.WorldBoundingBox))
        {
            if (!probe.Touch(t.a, t.b, t.c, out var p, out _, out var n, out float depth)) continue;
            if (IsDuplicate(first, p)) continue;
            _points.Add(new ContactPoint(p, n, -depth));
        }
    }

    private bool IsDuplicate(int first, Vector3 p)
    {
        for (int i = first; i < _points.Count; i++)
            if (Vector3.DistanceSquared(_points[i].point, p) < 1e-8f) return true;
        return false;
    }

    private void DispatchNotices()
    {
        for (int i = 0; i < _notices.Count; i++)
        {
            var n = _notices[i];
            switch (n.kind)
            {
                case NoticeKind.Enter:
                    Send(n.a, HookMask.OnTriggerEnter, n.b, default);
                    Send(n.b, HookMask.OnTriggerEnter, n.a, default);
                    break;
                case NoticeKind.Exit:
                    Send(n.a, HookMask.OnTriggerExit, n.b, default);
                    Send(n.b, HookMask.OnTriggerExit, n.a, default);
                    break;
                case NoticeKind.Stay:
                    Send(n.a, HookMask.OnCollisionStay, n.b, new PointRange(n.start, n.count, flip: false));
                    Send(n.b, HookMask.OnCollisionStay, n.a, new PointRange(n.start, n.count, flip: true));
                    break;
            }
        }
        _notices.Clear();
    }

    private readonly record struct PointRange(int start, int count, bool flip);

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object, and of its rigid body's object, about <paramref name="other"/>.</summary>
    private void Send(Collider self, HookMask hook, Collider other, PointRange range)
    {
        var so = self.owner;
        if (so is null || !so.IsAlive) return;
        _targets.Clear();
        Collect(so, hook);
        var rb = self.attached;
        if (rb is not null && rb.owner is { IsAlive: true } rbo && !ReferenceEquals(rbo, so)) Collect(rbo, hook);
        if (_targets.Count == 0) return;
        if (hook == HookMask.OnCollisionStay)
        {
            var col = _collision;
            col.collider = other;
            col.contacts.Clear();
            for (int i = range.start; i < range.start + range.count; i++)
            {
                var p = _points[i];
                col.contacts.Add(range.flip ? p with { normal = -p.normal } : p);
            }
        }
        // A callback may change anything; the copied list keeps this pass stable.
        int count = _targets.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _targets[i];
            if (!b.IsAlive || !b.isActiveAndEnabled) continue;
            switch (hook)
            {
                case HookMask.OnTriggerEnter: b.InvokeTriggerEnter(other); break;
                case HookMask.OnTriggerExit: b.InvokeTriggerExit(other); break;
                default: b.InvokeCollisionStay(_collision); break;
            }
        }
        _targets.Clear();
    }

    private void Collect(SceneObject so, HookMask hook)
    {
        foreach (var c in so.components)
            if (c is Behaviour b && (b.hooks & hook) != 0 && b.IsAlive && b.isActiveAndEnabled) _targets.Add(b);
    }
}
