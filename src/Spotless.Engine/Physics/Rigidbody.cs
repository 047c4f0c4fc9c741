using System.Numerics;
using Jitter2.Dynamics;

namespace Spotless.Engine;

public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next physics step (mass-dependent).</summary>
    Force,
    /// <summary>Continuous acceleration, applied over the next physics step (mass-independent).</summary>
    Acceleration,
    /// <summary>Instant impulse in newton-seconds (mass-dependent).</summary>
    Impulse,
    /// <summary>Instant change of velocity (mass-independent).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a physics body. Dynamic bodies are moved by the simulation and the transform follows them
/// after each physics step; kinematic bodies follow their transform (or <see cref="MovePosition"/>) and push
/// dynamic bodies out of the way. Colliders on this object and on children without a rigid body of their own
/// form the body's compound shape. Setting the transform directly teleports the body at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear damping per second: velocity is scaled by 1 / (1 + drag·dt) each step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public RigidbodyConstraints constraints;

    private bool _isKinematic;

    [NotCopied] internal RigidBody? body;
    [NotCopied] internal int slot = -1;
    [NotCopied] internal Matrix4x4 writtenPose;      // the transform pose after our last write; a difference means game code moved it
    [NotCopied] internal bool hasMoveTarget;
    [NotCopied] internal Vector3 moveTarget;
    [NotCopied] internal bool hasRotationTarget;
    [NotCopied] internal Quaternion rotationTarget;
    [NotCopied] internal bool followsTransform;       // kinematic, and this step's target was its transform's pose
    [NotCopied] internal Vector3 pendingAcceleration; // Force/Acceleration requests, applied over the next step
    [NotCopied] internal Vector3 storedVelocity;      // velocity while no library body exists
    [NotCopied] internal Vector3 storedAngularVelocity;
    [NotCopied] internal bool massDirty;
    [NotCopied] internal float appliedMass;           // mass and constraints as last given to the library body
    [NotCopied] internal RigidbodyConstraints appliedConstraints;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is not null) PhysicsWorld.ApplyMotionType(this);
        }
    }

    public Vector3 velocity
    {
        get => body is null ? storedVelocity : (Vector3)body.Velocity;
        set { if (body is null) storedVelocity = value; else if (!_isKinematic) body.Velocity = value; }
    }

    public Vector3 angularVelocity
    {
        get => body is null ? storedAngularVelocity : (Vector3)body.AngularVelocity;
        set { if (body is null) storedAngularVelocity = value; else if (!_isKinematic) body.AngularVelocity = value; }
    }

    /// <summary>The body's position (the transform's world position).</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : (Vector3)body.Position;
        set
        {
            bool moved = MovedByGameCode();
            transform.position = value;
            if (body is not null) body.Position = value;
            if (!moved) writtenPose = transform.localToWorldMatrix;
        }
    }

    /// <summary>The body's rotation; setting it turns the transform at once and the body with it.</summary>
    public Quaternion rotation
    {
        get => body is null ? transform.rotation : Quaternion.Normalize(body.Orientation);
        set
        {
            var q = Quaternion.Normalize(value);
            bool moved = MovedByGameCode();
            transform.rotation = q;
            if (body is not null) body.Orientation = q;
            if (!moved) writtenPose = transform.localToWorldMatrix;
        }
    }

    // A transform moved since the last physics write (a tween gliding a kinematic body, say) must still reach the
    // body at the next step: setting only the position or only the rotation keeps the other half of that move.
    private bool MovedByGameCode() => body is not null && transform.localToWorldMatrix != writtenPose;

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 target)
    {
        hasMoveTarget = true;
        moveTarget = target;
    }

    /// <summary>Turns the body to <paramref name="target"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        hasRotationTarget = true;
        rotationTarget = Quaternion.Normalize(target);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / m; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Sets the mass; the inertia is rescaled from the shapes.</summary>
    public void SetMass(float value)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        mass = value;
        massDirty = true;
    }

    public bool IsSleeping() => body is not null && !body.IsActive;
    public void WakeUp() => body?.SetActivationState(true);

    internal override void Join(GameWorld world) => world.Physics.Register(this);
    internal override void Leave(GameWorld world) => world.Physics.Unregister(this);

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        body = null;
        slot = -1;
        writtenPose = default;
        hasMoveTarget = false;
        moveTarget = default;
        hasRotationTarget = false;
        rotationTarget = Quaternion.Identity;
        followsTransform = false;
        pendingAcceleration = default;
        storedVelocity = default;
        storedAngularVelocity = default;
        massDirty = false;
        appliedMass = 0;
        appliedConstraints = RigidbodyConstraints.None;
    }
}
