using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Cleaning.Hose;
using Spotless.Game.Economy;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Rigs;

/// <summary>
/// The repository's cleaning bench scene (content/scenes/dev/cleaning.json) loaded headless with a fresh
/// store, recorded haptics and a fixed frame, with handles on the parts the rig tests look at.
/// </summary>
internal sealed class RigScene : IDisposable
{
    public const string File = "scenes/dev/cleaning.json";
    public const float Frame = 1f / 60f;

    public GameHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    public Transform Carrier { get; }
    public Rigidbody CarrierBody { get; }
    public MachineActor Machine { get; }
    public TankerController Tanker { get; }
    public Vacuum Hose { get; }
    public MeshDeformer[] Dirt { get; }

    public RigScene(Action<IKeyValueStore>? prefs = null)
    {
        var library = new ContentLibrary();
        var store = new MemoryKeyValueStore();
        prefs?.Invoke(store);
        Host = new GameHost(new OneScene(library, File), new StoreSet(store, new MemorySaveFileStore()));
        Host.World.Services.Set<IHaptics>(Haptics);
        Host.LoadScene(0);
        Host.Tick(Frame);
        Carrier = Objects.Find("Carrier")!.transform;
        CarrierBody = Carrier.GetComponent<Rigidbody>()!;
        Machine = Objects.FindFirst<MachineActor>()!;
        Tanker = Objects.FindFirst<TankerController>()!;
        Hose = Objects.FindFirst<Vacuum>()!;
        Dirt = Objects.FindAll<MeshDeformer>();
    }

    /// <summary>Takes the carrier off its steady glide: from now on only the test moves it.</summary>
    public void HoldCarrier()
    {
        CarrierBody.velocity = Vector3.Zero;
        CarrierBody.isKinematic = true;
    }

    /// <summary>Walks the carrier in a straight line to <paramref name="to"/> (on the street) at <paramref name="speed"/>.</summary>
    public void WalkTo(Vector3 to, float speed)
    {
        var from = Carrier.position;
        float seconds = Vector3.Distance(from, to) / speed;
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / Frame));
        for (int i = 1; i <= frames; i++)
        {
            Carrier.position = Vector3.Lerp(from, to, i / (float)frames);
            Host.Tick(Frame);
        }
    }

    public void Wait(float seconds) => Host.RunFor(seconds, Frame);

    public SphereBehaviour Nozzle => Machine.sphereBehaviour!;

    public void Dispose() => Host.Dispose();

    /// <summary>One scene file of the content folder as the whole build list, with the folder's layers.</summary>
    private sealed class OneScene(ContentLibrary library, string file) : IContentSource
    {
        public int SceneCount => 1;
        public string GetSceneName(int buildIndex) => Path.GetFileNameWithoutExtension(file);
        public IReadOnlyList<SceneObject> BuildScene(int buildIndex) => library.BuildSceneFile(file);
        public SceneObject? LoadResource(string name) => library.LoadResource(name);
        public void Configure(GameWorld world) => library.Configure(world);
    }
}
