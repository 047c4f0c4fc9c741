using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Spotless.Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it sweeps along the motion and slides along what it
/// hits (solid colliders of layers its own layer collides with), pushes itself out when it starts inside
/// something, climbs ledges up to <see cref="stepOffset"/> and counts as grounded on slopes up to
/// <see cref="slopeLimit"/>. Sizes are in world units (the object's scale does not change them); the capsule
/// is centred at the object's position plus <see cref="center"/>. It enters trigger volumes like any collider.
/// A disabled mover does not move and is not in the physics world.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public float stepOffset = 0.3f;
    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.02f;

    [NotCopied] private bool _isGrounded;
    [NotCopied] private CollisionFlags _flags;
    [NotCopied] private Vector3 _velocity;

    public bool isGrounded => _isGrounded;
    public CollisionFlags collisionFlags => _flags;
    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity => _velocity;

    internal float halfStraight => MathF.Max(height * 0.5f - MathF.Max(radius, 1e-4f), 0f);

    /// <summary>Moves by <paramref name="motion"/> with collide-and-slide; returns what was touched on the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || owner?.world is not { } w) return CollisionFlags.None;
        var t = transform;
        var start = t.position;
        var c = start + center;
        _flags = w.Physics.MoveCapsule(this, ref c, motion);
        _isGrounded = (_flags & CollisionFlags.Below) != 0;
        t.position = c - center;
        float dt = w.Time.deltaTime;
        _velocity = dt > 0 ? (t.position - start) / dt : Vector3.Zero;
        w.Physics.PlaceMover(this);
        return _flags;
    }

    /// <summary>Moves the mover as <see cref="Move"/> does, at <paramref name="speed"/> units per second for this frame, plus gravity when airborne.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = owner?.world?.Time.deltaTime ?? 0f;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + new Vector3(0, -9.81f * dt, 0));
        return _isGrounded;
    }

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 primitiveToLocal)
    {
        primitiveToLocal = Matrix4x4.CreateTranslation(center);
        return new CapsuleShape(MathF.Max(radius, 1e-4f), 2f * halfStraight);
    }

    internal override ShapeKey CurrentKey() => new(new Vector4(center, radius), new Vector4(height, 0, 0, 0));

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        _isGrounded = false;
        _flags = CollisionFlags.None;
        _velocity = default;
    }
}
