using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;

namespace Spotless.Engine;

/// <summary>
/// Base of the particle simulations (rope, cloth): a library soft body whose vertices are point-mass bodies
/// joined by springs. Particles have no collision shapes, so they touch nothing in the world; a pinned particle
/// is a static body moved to its anchor before each step. Built when the component joins the world, torn down
/// when it leaves; stepped with the physics. Main thread only.
/// </summary>
[MainThreadOnly]
public abstract class SoftActor : Behaviour
{
    /// <summary>Mass of one particle.</summary>
    public float particleMass = 0.05f;
    /// <summary>Fraction of a particle's speed kept per second (air drag); 1 = none.</summary>
    [AtLeast(0), AtMost(1)] public float velocityKeep = 0.6f;

    [NotCopied] internal int softSlot = -1;
    [NotCopied] private SoftBody? _body;
    [NotCopied] private RigidBody[] _particles = Array.Empty<RigidBody>();
    [NotCopied] private bool[] _pinned = Array.Empty<bool>();
    [NotCopied] private Vector3[] _positions = Array.Empty<Vector3>();

    /// <summary>Whether the particles exist in the physics solver (the component is active in a world).</summary>
    public bool isLoaded => _body is not null;

    public int particleTotal => _positions.Length;

    /// <summary>World position of particle <paramref name="i"/> as of the last step (or the build).</summary>
    public Vector3 GetParticlePosition(int i) => _positions[i];

    public bool IsPinned(int i) => _pinned[i];

    internal ReadOnlySpan<Vector3> particlePositions => _positions;

    /// <summary>Particle count and, per particle, its starting world position and whether it is pinned.</summary>
    private protected abstract int Layout(Span<Vector3> positions, Span<bool> pinned, bool countOnly);

    /// <summary>Calls <paramref name="spring"/> for every pair of particles that a spring joins.</summary>
    private protected abstract void Springs(Action<int, int> spring);

    /// <summary>Where pinned particle <paramref name="i"/> belongs now.</summary>
    private protected abstract Vector3 PinTarget(int i);

    /// <summary>Moves free particles out of whatever they collide with; may change positions and velocities.</summary>
    private protected virtual void Collide(Span<Vector3> positions, Span<Vector3> velocities) { }

    private protected virtual void OnLoaded() { }

    /// <summary>Spring rest length over the particles' distance when built.</summary>
    internal virtual float RestLengthScale => 1f;

    private protected virtual void OnStepped() { }

    [NotCopied] private Vector3[] _velocities = Array.Empty<Vector3>();

    internal override void Join(GameWorld world) => world.Physics.Register(this);
    internal override void Leave(GameWorld world) => world.Physics.Unregister(this);

    internal void Load(World jw)
    {
        int n = Math.Max(0, Layout(default, default, countOnly: true));
        _positions = new Vector3[n];
        _velocities = new Vector3[n];
        _pinned = new bool[n];
        Layout(_positions, _pinned, countOnly: false);
        var body = new SoftBody(jw);
        _particles = new RigidBody[n];
        for (int i = 0; i < n; i++)
        {
            var b = jw.CreateRigidBody();
            b.Position = _positions[i];
            b.SetMassInertia(MathF.Max(particleMass, 1e-4f));
            b.Damping = (0f, 0f);
            if (_pinned[i]) b.MotionType = MotionType.Static;
            _particles[i] = b;
            body.Vertices.Add(b);
        }
        Springs((a, c) =>
        {
            if (_pinned[a] && _pinned[c]) return; // two anchors: nothing to solve
            var s = jw.CreateConstraint<SpringConstraint>(_particles[a], _particles[c]);
            s.Initialize(_particles[a].Position, _particles[c].Position);
            s.TargetDistance *= RestLengthScale;
            body.AddSpring(s);
        });
        _body = body;
        OnLoaded();
    }

    internal void Unload(World jw)
    {
        _body?.Destroy();
        _body = null;
        _particles = Array.Empty<RigidBody>();
    }

    internal void BeforeStep(float dt)
    {
        var ps = _particles;
        for (int i = 0; i < ps.Length; i++)
            if (_pinned[i]) ps[i].Position = PinTarget(i);
    }

    internal void AfterStep(float dt)
    {
        var ps = _particles;
        float keep = MathF.Pow(Math.Clamp(velocityKeep, 0f, 1f), dt);
        for (int i = 0; i < ps.Length; i++)
        {
            _positions[i] = ps[i].Position;
            _velocities[i] = _pinned[i] ? Vector3.Zero : (Vector3)ps[i].Velocity * keep;
        }
        Collide(_positions, _velocities);
        for (int i = 0; i < ps.Length; i++)
        {
            if (_pinned[i]) continue;
            ps[i].Position = _positions[i];
            ps[i].Velocity = _velocities[i];
        }
        OnStepped();
    }

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        softSlot = -1;
        _body = null;
        _particles = Array.Empty<RigidBody>();
        _pinned = Array.Empty<bool>();
        _positions = Array.Empty<Vector3>();
        _velocities = Array.Empty<Vector3>();
    }
}
