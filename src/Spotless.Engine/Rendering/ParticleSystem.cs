using System.Numerics;

namespace Spotless.Engine;

public enum ParticleShape { Cone, Sphere }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>Where a particle struck a collider: the point, the surface normal and the particle's velocity then.</summary>
public struct ParticleCollisionEvent
{
    public Vector3 intersection;
    public Vector3 normal;
    public Vector3 velocity;
    public Collider? colliderComponent;
}

/// <summary>
/// Particles simulated in the engine and drawn by the desktop as camera-facing quads with the blending of
/// <see cref="material"/> (alpha or additive). Particles live in world space: moving the emitter does not
/// drag the ones already out. The buffer holds <see cref="maxParticles"/> and is allocated once; a frame
/// of simulation allocates nothing. Simulated after Update (LateUpdate), on scaled time.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, IRenderListItem
{
    private int _renderSlot = -1;

    // ---- Authored settings --------------------------------------------------------------------
    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.3f;
    public Color startColor = Color.White;
    /// <summary>Multiple of the world's gravity (9.81 m/s² down).</summary>
    public float gravityModifier;
    /// <summary>Particles per second while the system emits.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees, around the object's +z.</summary>
    public float shapeAngle = 25f;
    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float shapeRadius = 0.1f;
    [AtLeast(0), AtMost(100_000)] public int maxParticles = 200;
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Whether particles fade to transparent over their life.</summary>
    public bool fadeOut = true;
    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float damping = 1f;
    public Material? material;
    public int randomSeed = 12345;

    // ---- Run-time state -----------------------------------------------------------------------
    [NotCopied] private Particle[]? _particles;
    [NotCopied] private int _count;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _emitting;
    [NotCopied] private float _cycleTime;
    [NotCopied] private float _emitDebt;
    [NotCopied] private int _nextBurst;
    [NotCopied] private uint _rng;

    /// <summary>Played, not stopped, and either emitting or still showing particles.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>The live particles, for the renderer; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles is null ? default : new ReadOnlySpan<Particle>(_particles, 0, _count);

    /// <summary>Settings as game code tints them: <c>ps.main.startColor = c</c>.</summary>
    public MainModule main => new(this);

    public void Play()
    {
        EnsureBuffer();
        if (_rng == 0) _rng = (uint)randomSeed | 1u;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; particles already out live to the end of their lifetime.</summary>
    public void Stop() => Stop(clear: false);

    public void Stop(bool clear)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to the buffer's capacity).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        if (_rng == 0) _rng = (uint)randomSeed | 1u;
        var l2w = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < count; i++) Spawn(l2w, rot);
    }

    // The particle buffer is made with the system, so a system first played mid-play (an upgrade's burst) allocates nothing then.
    protected override void Awake() => EnsureBuffer();

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    protected override void LateUpdate() => Simulate(GameWorld.Require().Time.deltaTime);

    int IRenderListItem.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    internal override void Hold(GameWorld world) => world.Rendering.ParticleSystems.Hold();
    internal override void Unhold(GameWorld world) => world.Rendering.ParticleSystems.Release();
    internal override void Activate() { base.Activate(); RenderScene.Of(this).ParticleSystems.Add(this); }
    internal override void Deactivate() { RenderScene.Of(this).ParticleSystems.Remove(this); base.Deactivate(); }
    internal override void ResetForClone(SceneObject newOwner) { base.ResetForClone(newOwner); _renderSlot = -1; }

    private void EnsureBuffer()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles is null || _particles.Length != cap)
        {
            var old = _particles;
            _particles = new Particle[cap];
            if (old is not null) { _count = Math.Min(_count, cap); Array.Copy(old, _particles, _count); }
        }
    }

    /// <summary>Settings reached through <see cref="main"/>; a thin view, so writes land on the system.</summary>
    public readonly struct MainModule(ParticleSystem system)
    {
        public Color startColor { get => system.startColor; set => system.startColor = value; }
        public float startSize { get => system.startSize; set => system.startSize = value; }
        public float startSpeed { get => system.startSpeed; set => system.startSpeed = value; }
        public float startLifetime { get => system.startLifetime; set => system.startLifetime = value; }
        public float duration { get => system.duration; set => system.duration = value; }
        public bool loop { get => system.looping; set => system.looping = value; }
        public bool playOnAwake { get => system.playOnAwake; set => system.playOnAwake = value; }
        public float gravityModifier { get => system.gravityModifier; set => system.gravityModifier = value; }
        [AtLeast(0), AtMost(100_000)] public int maxParticles { get => system.maxParticles; set => system.maxParticles = value; }
    }
}
