using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();      // every registered collider with a library shape (not mesh colliders)
    private readonly List<MeshCollider> _meshes = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _dirty = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<Collider> _scratchColliders = new();
    private int _nextColliderId;

    internal int colliderCount => _colliders.Count + _meshes.Count;
    internal int bodyCount => _bodies.Count;
    /// <summary>Bodies the library holds, kept static bodies of switched-off colliders included.</summary>
    internal int libraryBodyCount => _jw.RigidBodies.Count;

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        if (c.id == 0) c.id = ++_nextColliderId;
        if (c is MeshCollider m)
        {
            _meshes.Add(m);
            m.OnRegistered();
            return;
        }
        c.slot = _colliders.Count;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        EndTriggerPairs(c);
        if (c is MeshCollider m)
        {
            _meshes.Remove(m);
            if (m.anchor is not null) { _jw.Remove(m.anchor); m.anchor = null; } // drops its contacts with it
            return;
        }
        if (c.held && c.attached is null && c.shape is not null && c.staticBody is not null) Park(c);
        else
        {
            RemoveShape(c);
            if (!c.held) DropStaticBody(c);
        }
        int i = c.slot;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].slot = i;
        _colliders.RemoveAt(last);
        c.slot = -1;
        c.dirty = false;
    }

    /// <summary>
    /// A collider spawned into the world gets its static body and shape made now, kept off the world, so that
    /// switching it on later in play (an opened area, a zone shown again) makes nothing.
    /// </summary>
    internal void Hold(Collider c)
    {
        c.held = true;
        if (c.registered || c is MeshCollider || c is CharacterController || c.parkedShape is not null || c.shape is not null) return;
        c.staticBody ??= CreateStaticBody(c);
        c.parkedShape = BuildStaticShape(c, c.transform);
    }

    /// <summary>A destroyed collider gives back what was kept for it.</summary>
    internal void Unhold(Collider c)
    {
        c.held = false;
        c.parkedShape = null;
        if (!c.registered) DropStaticBody(c);
    }

    // Takes a static collider's shape off its body and keeps both, so the collider can come back as it was.
    private void Park(Collider c)
    {
        var s = c.shape!;
        _byShapeId.Remove(s.ShapeId);
        c.staticBody!.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.shape = null;
        c.parkedShape = s;
    }

    private void DropStaticBody(Collider c)
    {
        if (c.staticBody is null) return;
        _jw.Remove(c.staticBody);
        c.staticBody = null;
    }

    private RigidBody CreateStaticBody(Collider c)
    {
        var b = _jw.CreateRigidBody();
        b.Tag = c;
        // The mover's capsule is kinematic so that dynamic bodies collide with it.
        b.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        SizeBodyLists(b, StaticContacts, c is CharacterController ? MovingConnections : 0);
        return b;
    }

    // The shape of a collider on its own body, for its transform's scale now.
    private static ColliderShape BuildStaticShape(Collider c, Transform t)
    {
        var primitive = c.CreatePrimitive(out var primitiveToLocal);
        c.builtScale = t.lossyScale;
        c.builtKey = c.CurrentKey();
        var rel = c is CharacterController ? Matrix4x4.Identity : Matrix4x4.CreateScale(c.builtScale);
        var m = primitiveToLocal * rel;
        return new ColliderShape(c, primitive, new JVectorPair(m.Translation, JitterMath.Linear(m)));
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.body is not null) return;
        var t = rb.transform;
        var b = _jw.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.position;
        b.Orientation = t.rotation;
        b.Damping = (0f, 0f); // our own drag is applied in PrepareBodies
        SizeBodyLists(b, MovingContacts, MovingConnections);
        rb.body = b;
        rb.slot = _bodies.Count;
        _bodies.Add(rb);
        rb.writtenPose = t.localToWorldMatrix;
        ApplyMotionType(rb);
        // After the motion type, which starts a body from rest: a velocity set before the body existed (authored,
        // or kept while it was switched off) carries over.
        if (!rb.isKinematic)
        {
            b.Velocity = rb.storedVelocity;
            b.AngularVelocity = rb.storedAngularVelocity;
        }
        UpdateMass(rb);
        MarkSubtreeDirty(rb.sceneObject);
    }

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        rb.storedVelocity = b.Velocity;
        rb.storedAngularVelocity = b.AngularVelocity;
        // Its colliders lose their shapes with the body; they are rebuilt as static ones (or on a parent body).
        foreach (var s in b.Shapes)
            if (s is ColliderShape cs && ReferenceEquals(cs.collider.shape, cs))
            {
                _byShapeId.Remove(cs.ShapeId);
                cs.collider.shape = null;
                cs.collider.attached = null;
                MarkDirty(cs.collider);
            }
        _jw.Remove(b);
        rb.body = null;
        int i = rb.slot;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].slot = i;
        _bodies.RemoveAt(last);
        rb.slot = -1;
        if (rb.owner is { IsAlive: true } so && so.isLive) MarkSubtreeDirty(so);
    }

    private void MarkDirty(Collider c)
    {
        if (c.dirty || !c.registered || c is MeshCollider) return;
        c.dirty = true;
        _dirty.Add(c);
    }

    private void MarkSubtreeDirty(SceneObject so)
    {
        _scratchColliders.Clear();
        so.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders) MarkDirty(c);
        _scratchColliders.Clear();
    }

    internal static void ApplyMotionType(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.isKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Returning to physics starts from rest where the body stands.
            b.MotionType = MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.massDirty = true;
        }
    }

    private static void UpdateMass(Rigidbody rb)
    {
        var b = rb.body!;
        rb.massDirty = false;
        rb.appliedMass = rb.mass;
        rb.appliedConstraints = rb.constraints;
        if (b.MotionType != MotionType.Dynamic) return;
        float mass = MathF.Max(rb.mass, 1e-4f);
        bool hasVolume = false;
        foreach (var s in b.Shapes)
            if (s is ColliderShape { collider.isTrigger: false }) { hasVolume = true; break; }
        if (hasVolume) b.SetMassInertia(mass);
        else
        {
            var inertia = JSymmetricMatrix.Identity;
            inertia = JSymmetricMatrix.Multiply(inertia, mass * 0.4f);
            b.SetMassInertia(in inertia, mass, false);
        }
        b.AllowedMotion = AllowedMotion(rb.constraints);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Applies queued structure changes: colliders gain, lose or move their shapes.</summary>
    internal void SyncStructure()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.dirty = false;
            if (c.registered) Rebuild(c);
        }
        _dirty.Clear();
    }

    private void RemoveShape(Collider c)
    {
        var s = c.shape;
        if (s is null) return;
        _byShapeId.Remove(s.ShapeId);
        var b = s.RigidBody;
        if (b is not null && b.IsValid)
        {
            b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            if (b.Tag is Rigidbody rb) rb.massDirty = true;
        }
        c.shape = null;
        c.attached = null;
    }

    private void Rebuild(Collider c)
    {
        RemoveShape(c);
        var t = c.transform;
        var rb = c is CharacterController ? null : FindBody(t);
        if (rb is not null)
        {
            var primitive = c.CreatePrimitive(out var primitiveToLocal);
            var rel = RelativeToBody(t, rb.transform);
            c.builtPose = rel;
            c.attached = rb;
            c.parkedShape = null;
            DropStaticBody(c);
            var m = primitiveToLocal * rel;
            Attach(c, rb.body!, new ColliderShape(c, primitive, new JVectorPair(m.Translation, JitterMath.Linear(m))));
            c.builtKey = c.CurrentKey();
            rb.massDirty = true;
            return;
        }
        c.staticBody ??= CreateStaticBody(c);
        c.staticBody.Position = t.position;
        c.staticBody.Orientation = t.rotation;
        c.builtPose = t.localToWorldMatrix;
        // A shape kept while the collider was off serves again unless its size or scale changed meanwhile.
        var shape = c.parkedShape;
        c.parkedShape = null;
        if (shape is null || c.builtKey != c.CurrentKey() || c.builtScale != t.lossyScale) shape = BuildStaticShape(c, t);
        Attach(c, c.staticBody, shape);
    }

    private void Attach(Collider c, RigidBody target, ColliderShape shape)
    {
        target.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        c.builtTrigger = c.isTrigger;
        _byShapeId[shape.ShapeId] = c;
    }

    /// <summary>The nearest live rigid body on the object or its parents.</summary>
    private static Rigidbody? FindBody(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            foreach (var comp in x.sceneObject.components)
                if (comp is Rigidbody rb && rb.IsAlive && rb.body is not null) return rb;
        }
        return null;
    }

    /// <summary>
    /// Collider space to body space, multiplied from the local matrices so that the result is exactly the same
    /// every step while nothing between the two moves (a world-space difference would carry rounding noise).
    /// </summary>
    private static Matrix4x4 RelativeToBody(Transform t, Transform bodyTransform)
    {
        var m = Matrix4x4.Identity;
        for (var x = t; x is not null && !ReferenceEquals(x, bodyTransform); x = x.parent) m *= JitterMath.LocalMatrix(x);
        return m * Matrix4x4.CreateScale(bodyTransform.lossyScale);
    }

    internal Collider? ColliderOf(ulong shapeId) => _byShapeId.GetValueOrDefault(shapeId);
}
