using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;

namespace Spotless.Engine;

/// <summary>
/// Base of the particle simulations (rope, cloth): a library soft body whose vertices are point-mass bodies
/// joined by springs. Particles have no collision shapes, so they touch nothing in the world; a pinned particle
/// is a static body moved to its anchor before each step. Built with the level it is loaded in (or at the first
/// step after it joins the world), asleep in the solver while switched off, torn down when destroyed; stepped
/// with the physics. With a <see cref="wakeDistance"/> it is stepped only while its
/// <see cref="wakeTarget"/> is that close or the main camera sees it; otherwise its particles sleep in the solver
/// (out of its active set, costing nothing, keeping their shape) and nothing of it runs. Main thread only.
/// </summary>
[MainThreadOnly]
public abstract class SoftActor : Behaviour
{
    /// <summary>Mass of one particle.</summary>
    public float particleMass = 0.05f;
    /// <summary>Fraction of a particle's speed kept per second (air drag); 1 = none.</summary>
    [AtLeast(0), AtMost(1)] public float velocityKeep = 0.6f;

    /// <summary>Whose nearness keeps the actor simulated (the player); see <see cref="wakeDistance"/>.</summary>
    public Transform? wakeTarget;
    /// <summary>
    /// 0: always simulated. Otherwise simulated only while <see cref="wakeTarget"/> is within this distance of the
    /// particles' box or the main camera sees that box.
    /// </summary>
    [AtLeast(0)] public float wakeDistance;

    // Reset by ResetForClone rather than [NotCopied], which would leave a copy at slot 0 and with null arrays.
    internal int softSlot = -1;
    [NotCopied] private bool _asleep;
    [NotCopied] private Bounds _box;
    [NotCopied] private SoftBody? _body;
    private RigidBody[] _particles = Array.Empty<RigidBody>();
    private bool[] _pinned = Array.Empty<bool>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    // Per free particle: its nearest pinned particle (-1 with no pins) and how far from it it may get.
    private int[] _tether = Array.Empty<int>();
    private float[] _tetherLength = Array.Empty<float>();
    [NotCopied] private int _firstPin = -1;

    /// <summary>How far a free particle may get from its nearest pin, over its distance there when built.</summary>
    internal const float TetherStretch = 1.25f;

    /// <summary>A pin that moves farther than this in one step was moved in one go (a teleport); the actor goes with it.</summary>
    internal const float JumpDistance = 0.5f;

    /// <summary>Whether the particles are in the physics solver and stepped (active in a world and not asleep).</summary>
    public bool isLoaded => _body is not null && !_asleep;

    /// <summary>Built in the solver (loaded, or asleep there).</summary>
    internal bool isBuilt => _body is not null;

    /// <summary>Free particles the solver holds awake (what it steps).</summary>
    internal int awakeParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _particles.Length; i++) if (!_pinned[i] && _particles[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>World box round the particles as of the last step.</summary>
    public Bounds particleBounds => _box;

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

    private Vector3[] _velocities = Array.Empty<Vector3>();

    internal override void Join(GameWorld world) => world.Physics.Register(this);
    internal override void Leave(GameWorld world) => world.Physics.Unregister(this);

    // Switched off (its object hidden), the actor keeps its particles asleep in the solver and its mesh, so
    // switching it on again (a zone that shows itself after a moment) builds nothing; destroyed, it is torn down.
    internal override void Deactivate() { if (owner?.world is { } w) w.Physics.Park(this); }

    [NotCopied] private bool _parked;

    internal bool isParked => _parked;

    internal void SetParked(bool parked)
    {
        _parked = parked;
        if (parked) Sleep();
    }

    /// <summary>Rebuilds the mesh from the particles (after each step, and once when built).</summary>
    internal virtual void RefreshMesh() { }

    /// <summary>How many times the particles were built in the solver (diagnostics and tests).</summary>
    [NotCopied] internal int loadCount;

    internal void Load(World jw)
    {
        loadCount++;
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
        BuildTethers();
        _body = body;
        _asleep = false;
        _box = BoxOf(_positions);
        OnLoaded();
    }

    // A pin that moves faster than the springs can follow (a body moved in one go, or an actor waking where its
    // object went while it slept) would leave the free particles far behind, and the stretched springs would
    // fling them about. Each free particle is held within a little more than its built distance of its nearest
    // pin, so the sheet or rope never flies off what holds it.
    private void BuildTethers()
    {
        int n = _positions.Length;
        _tether = new int[n];
        _tetherLength = new float[n];
        _firstPin = Array.IndexOf(_pinned, true);
        float scale = RestLengthScale * TetherStretch;
        for (int i = 0; i < n; i++)
        {
            _tether[i] = -1;
            if (_pinned[i]) continue;
            float best = float.MaxValue;
            for (int j = 0; j < n; j++)
            {
                if (!_pinned[j]) continue;
                float d = Vector3.Distance(_positions[i], _positions[j]);
                if (d < best) { best = d; _tether[i] = j; }
            }
            _tetherLength[i] = best * scale;
        }
    }

    /// <summary>Puts the particles to sleep in the solver or wakes them, as <see cref="wakeDistance"/> asks; before each step.</summary>
    internal void UpdateWake(Camera? view)
    {
        // Asleep, the particles stay where they fell asleep; the box is judged where the pins are now (their
        // object may have been carried off meanwhile).
        var box = _box;
        if (_asleep && _firstPin >= 0)
        {
            var moved = PinTarget(_firstPin) - (Vector3)_particles[_firstPin].Position;
            box = Bounds.FromMinMax(box.min + moved, box.max + moved);
        }
        bool awake = !_parked && (wakeDistance <= 0f || Near(box) || (view is not null && view.IsVisible(box)));
        if (awake == !_asleep) return;
        if (!awake) { Sleep(); return; }
        _asleep = false;
        var ps = _particles;
        for (int i = 0; i < ps.Length; i++)
            if (!_pinned[i]) ps[i].SetActivationState(true);
    }

    private void Sleep()
    {
        if (_body is null || _asleep) return;
        _asleep = true;
        var ps = _particles;
        for (int i = 0; i < ps.Length; i++)
            // The world never lets bodies doze off by themselves, so sleep is forced, one island at a time.
            if (!_pinned[i] && ps[i].IsActive) ps[i].World.ForceSleepIsland(ps[i].Island);
    }

    private bool Near(Bounds box)
    {
        if (!wakeTarget.Alive()) return false;
        var p = wakeTarget!.position;
        var closest = Vector3.Clamp(p, box.min, box.max);
        return Vector3.DistanceSquared(p, closest) <= wakeDistance * wakeDistance;
    }

    private static Bounds BoxOf(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
        return Bounds.FromMinMax(min, max);
    }

    internal void Unload(World jw)
    {
        _body?.Destroy();
        _body = null;
        _asleep = false;
        _parked = false;
        _particles = Array.Empty<RigidBody>();
    }

    internal void BeforeStep(float dt)
    {
        var ps = _particles;
        Vector3 moved = Vector3.Zero;
        float farthest = 0f;
        int pins = 0;
        for (int i = 0; i < ps.Length; i++)
        {
            if (!_pinned[i]) continue;
            var target = PinTarget(i);
            var d = target - (Vector3)ps[i].Position;
            moved += d;
            farthest = MathF.Max(farthest, d.Length());
            pins++;
            ps[i].Position = target;
        }
        // Moved in one go: the free particles go along by the pins' mean move, keeping their shape.
        if (farthest <= JumpDistance) return;
        moved /= pins;
        for (int i = 0; i < ps.Length; i++)
            if (!_pinned[i]) ps[i].Position = (Vector3)ps[i].Position + moved;
    }

    private void HoldToTethers(Span<Vector3> positions, Span<Vector3> velocities)
    {
        for (int i = 0; i < positions.Length; i++)
        {
            int j = _tether[i];
            if (j < 0) continue;
            var d = positions[i] - positions[j];
            float len2 = d.LengthSquared(), max = _tetherLength[i];
            if (len2 <= max * max) continue;
            var n = d / MathF.Sqrt(len2);
            positions[i] = positions[j] + n * max;
            float outward = Vector3.Dot(velocities[i], n);
            if (outward > 0f) velocities[i] -= n * outward;
        }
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
        HoldToTethers(_positions, _velocities);
        for (int i = 0; i < ps.Length; i++)
        {
            if (_pinned[i]) continue;
            ps[i].Position = _positions[i];
            ps[i].Velocity = _velocities[i];
        }
        _box = BoxOf(_positions);
        OnStepped();
    }

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        softSlot = -1;
        _body = null;
        _asleep = false;
        _box = default;
        _particles = Array.Empty<RigidBody>();
        _pinned = Array.Empty<bool>();
        _positions = Array.Empty<Vector3>();
        _velocities = Array.Empty<Vector3>();
        _tether = Array.Empty<int>();
        _tetherLength = Array.Empty<float>();
        _firstPin = -1;
    }
}
