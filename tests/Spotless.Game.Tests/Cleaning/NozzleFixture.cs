/*
 * Sets up a complete cleaning scene for nozzle tests: host, haptics recorder, machine, tanker and
 * one patch of dirt. The constructor wires the parts together and ticks once, so a test receives
 * objects that have already started. Tests then feed contacts in through Touch and look at the
 * dirt, tanker, haptics or live particles. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Cleaning;

/// <summary>A machine with one nozzle, a roomy tanker, haptics recorded, burst templates as resources.</summary>
internal sealed class NozzleFixture : IDisposable
{
    public const float Step = 0.02f;
    public const float Capacity = 100000f;
    public static readonly Color Mud = new(0.4f, 0.25f, 0.1f);

    public GameHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    public MachineActor Machine { get; }
    public SphereBehaviour Nozzle { get; }
    public TankerController Tanker { get; }
    public MeshDeformer Dirt { get; }

    public NozzleFixture(float collisionTimer = 0f, string dirtTag = "DeformableMesh")
    {
        var content = new CodeContent()
            .AddResource("ParticleDust", () => Template<DustParticle>("ParticleDust", cloud: true))
            .AddResource("ParticleShine", () => Template<ShineParticle>("ParticleShine", cloud: false));
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt("CapacityValue", 2);
        Host = new GameHost(content, new StoreSet(prefs, new MemorySaveFileStore()));
        // The recorder is registered before VibrationManager is added, so no component can pick up
        // another haptics service first.
        Host.World.Services.Set<IHaptics>(Haptics);
        SceneObject.Create("Vibration").AddComponent<VibrationManager>();
        SceneObject.Create("Game").AddComponent<GameManager>();
        Machine = MachineFixture.Machine(states: 1);
        Nozzle = Machine.machineStates[0].sphereBehaviour!;
        // Set ahead of the constructor's tick, so the nozzle has this timer from its first frame.
        Nozzle.collisionTimer = collisionTimer;
        var tankerObj = SceneObject.Create("Tanker");
        Tanker = tankerObj.AddComponent<TankerController>();
        Tanker.machineActor = Machine;
        // With the stored value 2 this gives 0 + 100000 × 1 = 100000, far more than the 1681
        // vertices of the dirt grid, so the tanker does not fill up by accident.
        Tanker._tankerAddCapacity = Capacity; // no dirt registry: capacity 0 + add × (2 − 1)
        Dirt = DirtFixture.Dirt(DirtMeshes.Grid(41, 41, 0.05f), collider: true);
        // DirtFixture has already applied the usual tag; this replaces it, so a test can offer the
        // nozzle an object tagged otherwise.
        Dirt.sceneObject.tag = dirtTag;
        Dirt.meshColor = Mud;
        Host.Tick(Step);
    }

    /// <summary>
    /// Each call builds a new object. The cloud child is added only when the item is a
    /// DustParticle, whatever the flag says.
    /// </summary>
    private static SceneObject Template<T>(string name, bool cloud) where T : Component, new()
    {
        var o = new SceneObject(name);
        var item = o.AddComponent<T>();
        if (cloud && item is DustParticle dust)
        {
            var c = new SceneObject("Cloud");
            c.transform.SetParent(o.transform, false);
            dust.cloudParticle = c.AddComponent<ParticleSystem>();
        }
        return o;
    }

    /// <summary>One persistent-contact notice from the dirt with the given contact points.</summary>
    public void Touch(params Vector3[] points)
    {
        // The notice goes straight to the nozzle's handler, so contacts are exact and need no
        // physics step. The dirt must have its collider, and a call without points sends a notice
        // with an empty contact list.
        var collision = new Collision { collider = Dirt.GetComponent<MeshCollider>()! };
        foreach (var p in points) collision.contacts.Add(new ContactPoint(p, Vector3.UnitY, 0f));
        Nozzle.InvokeCollisionStay(collision);
    }

    /// <summary>
    /// Inactive objects are not found, so items parked in a pool are left out and the length is the
    /// number currently showing.
    /// </summary>
    public DustParticle[] LiveDust() => Objects.FindAll<DustParticle>();
    public ShineParticle[] LiveShine() => Objects.FindAll<ShineParticle>();

    public void Dispose() => Host.Dispose();
}
