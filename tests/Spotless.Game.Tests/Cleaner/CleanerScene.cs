using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Cleaning.Hose;
using Spotless.Game.Economy;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Cleaner;

/// <summary>
/// The repository's cleaning bench scene (content/scenes/dev/cleaning.json) loaded headless with a fresh
/// store, recorded haptics and a fixed frame, with handles on the parts the cleaner tests look at.
/// </summary>
internal sealed class CleanerScene : IDisposable
{
    public const string Bench = "scenes/dev/cleaning.json";
    public const string WithCleaner = "scenes/dev/cleaner.json";
    public const float Frame = 1f / 60f;

    public GameHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    public Transform Carrier { get; }
    /// <summary>The stand-in carrier's body; the real cleaner has none.</summary>
    public Rigidbody? CarrierBody { get; }
    public MachineActor Machine { get; }
    public TankerController Tanker { get; }
    public Vacuum Hose { get; }
    public MeshDeformer[] Dirt { get; }

    public CleanerScene(Action<IKeyValueStore>? prefs = null, string file = Bench)
    {
        var library = new ContentLibrary();
        var store = new MemoryKeyValueStore();
        prefs?.Invoke(store);
        Host = new GameHost(library.SingleScene(file), new StoreSet(store, new MemorySaveFileStore()));
        Host.World.Services.Set<IHaptics>(Haptics);
        Host.LoadScene(0);
        Host.Tick(Frame);
        var carrier = Objects.Find("Carrier");
        if (!carrier.Alive()) carrier = Objects.Find("Player");
        Carrier = carrier!.transform;
        CarrierBody = Carrier.GetComponent<Rigidbody>();
        Machine = Objects.FindFirst<MachineActor>()!;
        Tanker = Objects.FindFirst<TankerController>()!;
        Hose = Objects.FindFirst<Vacuum>()!;
        Dirt = Objects.FindAll<MeshDeformer>();
    }

    /// <summary>Takes the carrier off its steady glide: from now on only the test moves it.</summary>
    public void HoldCarrier()
    {
        if (!CarrierBody.Alive()) return;
        CarrierBody.velocity = Vector3.Zero;
        CarrierBody.isKinematic = true;
    }

    /// <summary>
    /// Walks the carrier in a straight line to <paramref name="to"/> (on the street) at <paramref name="speed"/>;
    /// <paramref name="eachFrame"/> runs before every frame (to pose a walking cleaner, say).
    /// </summary>
    public void WalkTo(Vector3 to, float speed, Action? eachFrame = null)
    {
        var from = Carrier.position;
        float seconds = Vector3.Distance(from, to) / speed;
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / Frame));
        for (int i = 1; i <= frames; i++)
        {
            Carrier.position = Vector3.Lerp(from, to, i / (float)frames);
            eachFrame?.Invoke();
            Host.Tick(Frame);
        }
    }

    public void Wait(float seconds) => Host.RunFor(seconds, Frame);

    public SphereBehaviour Nozzle => Machine.sphereBehaviour!;

    public void Dispose() => Host.Dispose();
}
