/*
 * Drives the cleaning path without waiting for physics to find a contact: each frame writes one
 * contact point into a reused Collision, hands it to the nozzle, then ticks the host. Run first
 * registers the particle prefabs and builds the machine, nozzle, tanker and dirt, then warms up
 * and measures. One frame counter runs through all phases, so the sweep continues from one to the
 * next. The last line prints the end state, which tells whether cleaning really took place.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Tests.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Bench;

/// <summary>
/// Steady cleaning: frames in which the nozzle stays on a 40,000-vertex dirt mesh and sweeps across it,
/// ticking every physics step with bursts, sparkles, haptics, tanker fill and the collider refresh.
/// Reports the time and the managed bytes allocated per frame.
/// </summary>
internal sealed class NozzleBench : IBenchmark
{
    public string Name => "nozzle";
    public string Description => "steady cleaning frames: nozzle ticks, bursts, tanker, collider refresh (time, bytes per frame)";

    public void Run()
    {
        var content = new CodeContent()
            .AddResource("ParticleDust", () =>
            {
                var o = new SceneObject("ParticleDust");
                var dust = o.AddComponent<DustParticle>();
                var cloud = new SceneObject("Cloud");
                cloud.transform.SetParent(o.transform, false);
                dust.cloudParticle = cloud.AddComponent<ParticleSystem>();
                // A single burst of 12 particles that does not loop, so the cloud ends by itself.
                dust.cloudParticle.looping = false;
                dust.cloudParticle.bursts.Add(new ParticleBurst(0f, 12));
                return o;
            })
            .AddResource("ParticleShine", () => { var o = new SceneObject("ParticleShine"); o.AddComponent<ShineParticle>(); o.AddComponent<ParticleSystem>(); return o; });
        using var host = new GameHost(content);
        host.World.Services.Set<IHaptics>(new DesktopHaptics());
        SceneObject.Create("Vibration").AddComponent<VibrationManager>();
        host.World.Stores.Prefs.SetInt("CapacityValue", 2); // capacity: one step of the add below
        SceneObject.Create("Game").AddComponent<GameManager>();
        var machineObj = SceneObject.Create("Machine");
        var machine = machineObj.AddComponent<MachineActor>();
        var nozzle = SceneObject.Create("Nozzle", machineObj.transform).AddComponent<SphereBehaviour>();
        // The nozzle object serves as both the parent and the sphere behaviour of the only machine
        // state.
        machine.machineStates.Add(new MachineState { level = 1, barScale = 1f, machineParent = nozzle.sceneObject, sphereBehaviour = nozzle });
        var tanker = SceneObject.Create("Tanker").AddComponent<TankerController>();
        tanker.machineActor = machine;
        tanker._tankerAddCapacity = 1e9f;

        var dirtObj = SceneObject.Create("Dirt");
        dirtObj.tag = "DeformableMesh";
        var grid = DirtMeshes.Grid(200, 200, 0.05f);
        dirtObj.AddComponent<MeshFilter>().sharedMesh = grid;
        var collider = dirtObj.AddComponent<MeshCollider>();
        // The filter and the collider share one mesh instance, so both refer to the same vertices.
        collider.sharedMesh = grid;
        var deformer = dirtObj.AddComponent<MeshDeformer>();
        host.Tick(1f / 60f);

        var collision = new Collision { collider = collider };
        // Reserves the slot that Frame overwrites through contacts[0]; without it the first frame
        // would index an empty list.
        collision.contacts.Add(default);
        int frame = 0;
        void Frame()
        {
            // The nozzle sweeps rows across the dirt, touching it at one point per physics step.
            float t = frame++ * 0.02f;
            // The point moves 0.03 units a frame and wraps after 9.6, so a row takes 320 frames.
            // Frame 400 has t = 8 and 12 units travelled, giving x = -4.8 + 2.4 = -2.4.
            float x = -4.8f + (t * 1.5f % 9.6f);
            // Each finished row shifts z by 0.9; frame 400 is in row 1, so z = -3.9. Row 11 wraps
            // to 9.9 % 9.6 = 0.3, which falls between earlier rows.
            float z = -4.8f + (MathF.Floor(t * 1.5f / 9.6f) * 0.9f % 9.6f);
            collision.contacts[0] = new ContactPoint(new Vector3(x, 0f, z), Vector3.UnitY, 0f);
            nozzle.InvokeCollisionStay(collision);
            host.Tick(1f / 60f);
        }

        for (int i = 0; i < 600; i++) Frame();
        double ms = Measure.MedianMs(warmup: 100, samples: 2000, Frame);
        double bytes = Measure.AllocatedBytesPerRun(2000, Frame);
        Console.WriteLine($"  cleaning frame: {ms * 1000:F1} µs median, {bytes:F1} bytes allocated per frame");
        var probe = Objects.Instantiate(Resources.Load("ParticleDust")!);
        // One run is a full off and on pair, so the figure covers both switches.
        double toggle = Measure.AllocatedBytesPerRun(300, () => { probe.SetActive(false); probe.SetActive(true); });
        Console.WriteLine($"  parking and re-activating a pooled item: {toggle:F1} bytes");
        // If this prints FOLDED or no collected vertices, the timings above describe frames
        // without steady cleaning.
        Console.WriteLine($"  over {frame} frames: {deformer.collectableVert.Count} vertices collected, tanker {tanker._amountTanker:F0}, machine {(machine.CanVacum ? "collecting" : "FOLDED")}, bursts in flight {nozzle.ParticleCount}");
    }
}
