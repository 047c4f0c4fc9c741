using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Framework;
using Vorbel.Deformer;

namespace Spotless.Game.Cleaning;

/// <summary>
/// The vacuum nozzle. While it stays in contact with dirt and the machine is unfolded, every
/// <see cref="collisionTimer"/> seconds it deforms the dirt at each contact point, hands each count to the
/// machine, and shows a dust burst and then a sparkle where dirt was taken, within a budget of bursts.
/// </summary>
public sealed partial class SphereBehaviour : Behaviour
{
    public const string DeformableTag = "DeformableMesh";
    public const string DustTemplate = "ParticleDust";
    public const string ShineTemplate = "ParticleShine";
    private const int PoolSize = 30;

    // The nozzle's argument set: 14 rings of 0.05, from 0.70 down at the centre to 0.05 at the rim.
    private const float Radius = 0.75f, StepRadius = 0.05f, Strength = -0.75f, StepStrength = -0.05f;

    private DustParticle? particleDust;
    private ShineParticle? particleShine;
    public int maxParticle = 30;
    private MachineActor? machineActor;
    [NotCopied] private Pool<DustParticle>? poolDust;
    [NotCopied] private Pool<ShineParticle>? poolShine;
    /// <summary>Seconds between two processed contact ticks; 0 makes every contact call a tick.</summary>
    public float collisionTimer;
    private float timeStay;
    private int particleCount;

    internal MachineActor? Machine => machineActor;
    internal int ParticleCount => particleCount;
    internal float TimeStay => timeStay;
    internal Pool<DustParticle>? DustPool => poolDust;
    internal Pool<ShineParticle>? ShinePool => poolShine;

    // The pools are made with the level, so the street's first frame does not pay for them.
    protected override void Awake()
    {
        particleDust = Resources.Load<DustParticle>(DustTemplate);
        particleShine = Resources.Load<ShineParticle>(ShineTemplate);
        if (particleDust is null) Debug.LogError($"SphereBehaviour on '{sceneObject.path}': the resource template '{DustTemplate}' with a DustParticle is missing; no dust bursts.");
        else poolDust = new Pool<DustParticle>(particleDust, PoolSize);
        if (particleShine is null) Debug.LogError($"SphereBehaviour on '{sceneObject.path}': the resource template '{ShineTemplate}' with a ShineParticle is missing; no sparkles.");
        else poolShine = new Pool<ShineParticle>(particleShine, PoolSize);
        // A burst in the air holds a delay and two clouds' returns: all made now, none mid-play.
        int bursts = Math.Max(0, maxParticle) + 1;
        _freeDelays ??= new Stack<DelayParticle>(bursts);
        while (_freeDelays.Count < bursts) _freeDelays.Push(new DelayParticle(this));
    }

    // Reserved at the start, not with the pools at load: the room is counted from what runs when it is
    // reserved, and the street's own routines run by now.
    protected override void Start() => GameWorld.Current?.Routines.Reserve((Math.Max(0, maxParticle) + 1) * 3);

    /// <summary>The machine this nozzle feeds; called whenever its machine state becomes the selected one.</summary>
    public void Init(MachineActor machine) => machineActor = machine;

    protected override void OnCollisionStay(Collision collision)
    {
        if (!machineActor.Alive() || !machineActor.CanVacum || !collision.sceneObject.CompareTag(DeformableTag)) return;
        // One countdown for everything touched: two dirt objects at once lower it twice per step.
        timeStay -= Time.deltaTime;
        if (timeStay > 0f) return;
        timeStay = collisionTimer;

        var deformer = collision.sceneObject.GetComponent<MeshDeformer>();
        if (deformer is null) return;
        bool collected = false;
        Vector3 burstPoint = default;
        int contacts = collision.contactCount;
        for (int i = 0; i < contacts; i++)
        {
            var c = collision.GetContact(i).point;
            int n = deformer.Deform(c, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
            // Every count goes on, 0 too; a full tanker folds the machine here, yet the remaining contacts
            // of this tick still deform (what they collect never reaches the tanker).
            machineActor.SetValue(n);
            if (n > 0) { collected = true; burstPoint = c; }
        }
        if (collected) CreateParticle(burstPoint + Vector3.UnitY, deformer.MeshColor);
    }

    internal void CreateParticle(Vector3 point, Color col)
    {
        // "Greater than": with the default budget a 31st burst may still start, the 32nd is refused.
        if (particleCount > maxParticle) return;
        var haptics = VibrationManager.Instance;
        if (haptics.Alive()) haptics.Vibrate_GoodJobFeedback();
        if (poolDust is null || !poolDust.TryInstantiate(out var dust)) return;
        particleCount++;
        dust.Init(1.5f, point, col);
        StartRoutine(RentShineDelay().Arm(point));
    }
}
