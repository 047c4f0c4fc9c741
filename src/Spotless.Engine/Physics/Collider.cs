using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Spotless.Engine;

/// <summary>
/// Base of every collider; lives on a scene object and follows its transform. A collider on an object with a
/// <see cref="Rigidbody"/> (on the object itself or a parent) becomes part of that body's compound shape;
/// any other collider is static and is moved to its transform's pose before each physics step.
/// Shape settings may be changed at run time; the change takes effect at the next physics step or query.
/// Notices go to the behaviours on the collider's object and, for a collider on a child of a rigid body, on the
/// body's object too. Trigger enter and exit come once per crossing, to both sides, for pairs where one side
/// moves (a rigid body or the character mover); disabling, deactivating or destroying either collider ends its
/// pairs and their exits are sent at the next physics step. Collision-stay comes every step for every pair in
/// contact, with the contact points in the solver's order and normals pointing toward the receiving side.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter and exit notices and blocks nothing.</summary>
    public bool isTrigger;

    // ---- Physics bookkeeping (main thread only; never copied by Instantiate) ----
    [NotCopied] internal ColliderShape? shape;      // the library shape, or null while unregistered (mesh colliders never have one)
    [NotCopied] internal RigidBody? staticBody;     // own body when not part of a rigid body
    [NotCopied] internal ColliderShape? parkedShape; // a static collider's shape kept off its body while switched off
    [NotCopied] internal bool held;                 // spawned into a world and not yet destroyed
    [NotCopied] internal Rigidbody? attached;       // the rigid body whose compound shape holds this collider
    [NotCopied] internal int slot = -1;             // index in the physics world's collider list
    [NotCopied] internal int id;                    // stable id for pair keys, unique per world
    [NotCopied] internal bool registered;
    [NotCopied] internal bool dirty;                // shape or owner must be rebuilt at the next sync
    [NotCopied] internal Matrix4x4 builtPose;       // pose the shape or static body was last built or moved for
    [NotCopied] internal ShapeKey builtKey;
    [NotCopied] internal Vector3 builtScale;
    [NotCopied] internal bool builtTrigger;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => attached.Alive() ? attached : null;

    /// <summary>World-space box around the collider as of the last physics sync.</summary>
    public Bounds bounds => shape is null ? default : JitterMath.ToBounds(shape.WorldBoundingBox);

    /// <summary>
    /// The shortest move, in world space, that takes a sphere at <paramref name="center"/> of
    /// <paramref name="radius"/> out of this collider as its transform places it now; false when the two do not
    /// overlap. Boxes and spheres answer; other colliders always say false.
    /// </summary>
    public virtual bool SpherePenetration(Vector3 center, float radius, out Vector3 push)
    {
        push = default;
        return false;
    }

    /// <summary>The layer of the collider's object.</summary>
    internal int layer => owner is null ? 0 : owner.layer;

    /// <summary>The library primitive in the collider's local space, and its placement there (row-vector matrix).</summary>
    internal abstract RigidBodyShape CreatePrimitive(out Matrix4x4 primitiveToLocal);

    /// <summary>The values that shape the primitive; a change rebuilds it.</summary>
    internal abstract ShapeKey CurrentKey();

    internal override void Join(GameWorld world) => world.Physics.Register(this);
    internal override void Leave(GameWorld world) => world.Physics.Unregister(this);
    internal override void Hold(GameWorld world) => world.Physics.Hold(this);
    internal override void Unhold(GameWorld world) => world.Physics.Unhold(this);

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        shape = null;
        staticBody = null;
        parkedShape = null;
        held = false;
        attached = null;
        slot = -1;
        id = 0;
        registered = false;
        dirty = false;
        builtPose = default;
        builtKey = default;
        builtScale = default;
        builtTrigger = false;
    }
}

/// <summary>The shape values of a collider, compared to see whether its primitive must be rebuilt.</summary>
internal readonly record struct ShapeKey(Vector4 a, Vector4 b);

/// <summary>A library shape that knows its collider, so broad-phase pairs and query hits map back to components.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape primitive, JVectorPair placement)
    : TransformedShape(primitive, placement.translation, placement.linear)
{
    public readonly Collider collider = collider;
}

internal readonly record struct JVectorPair(Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix linear);
