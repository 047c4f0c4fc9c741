/*
 * Gives the flow tests a running game whose outside effects can be read back afterwards. The
 * constructor wraps the key-value store in WriteLog, starts the host on it, swaps in recording
 * services and makes the world current; tests then create objects and move time on with Tick or
 * Run. Build and Level supply scenes made in code for tests that load levels. Passing one world's
 * Prefs to the next imitates an app restart.
 */
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Flow;

/// <summary>
/// A headless game with in-memory stores that outlive the host (so a test can "restart the app" on the same
/// store), recording outside services and an optional build list of code-made levels.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public MemoryKeyValueStore Prefs { get; }
    public MemorySaveFileStore Saves { get; }
    /// <summary>Every key written to the key-value store, in order.</summary>
    public List<string> Writes { get; } = new();
    public GameHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    /// <summary>
    /// Shared by the consent, social and publisher recorders, so the order of calls across the
    /// three can be checked. Haptic pulses are kept apart in Haptics.
    /// </summary>
    public List<string> Calls { get; } = new();
    public RecordingConsentDialog Consent { get; }
    public RecordingSocialSdk Social { get; }

    public FlowWorld(IContentSource? content = null, MemoryKeyValueStore? prefs = null, bool socialInitialized = false)
    {
        Prefs = prefs ?? new MemoryKeyValueStore();
        // Only the key-value store can be handed in; save files start out new in each FlowWorld.
        Saves = new MemorySaveFileStore();
        // The host sees the wrapper, while Prefs is the store inside it. A test that sets a value
        // on Prefs directly therefore leaves no entry in Writes.
        Host = new GameHost(content, new StoreSet(new WriteLog(Prefs, Writes), Saves));
        Consent = new RecordingConsentDialog(Calls);
        Social = new RecordingSocialSdk(Calls) { IsInitialized = socialInitialized };
        var services = Host.World.Services;
        services.Set<IHaptics>(Haptics);
        services.Set<IConsentDialog>(Consent);
        services.Set<ISocialSdk>(Social);
        services.Set<IPublisherSdk>(new RecordingPublisherSdk(Calls));
        // A fixed seed gives each run the same random sequence.
        services.Set<IRandom>(new SeededRandom(3));
        // SceneObject.Create takes no world, so this one has to be current before a test creates
        // objects.
        Host.World.MakeCurrent();
    }

    public void Tick(int frames = 1, float dt = Frame) => Host.Tick(frames, dt);
    public void Run(float seconds, float dt = Frame) => Host.RunFor(seconds, dt);
    public bool Logged(string line) => Host.World.Log.Contains(line);

    /// <summary>A build of <paramref name="count"/> levels, each made by <see cref="Level"/>.</summary>
    public static CodeContent Build(int count, bool tutorial = false, Action<SceneObject, int>? extra = null)
    {
        var content = new CodeContent();
        for (int i = 0; i < count; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy, a scene built
            // after the loop would get i == count instead of its own number.
            int index = i;
            content.AddScene("level" + i, root => Level(root, tutorial, index, extra));
        }
        return content;
    }

    /// <summary>One level as authored: managers, the HUD with level text and completion panel, the selling point.</summary>
    public static void Level(SceneObject root, bool tutorial, int index, Action<SceneObject, int>? extra)
    {
        var hud = Child(root, "HUD");
        var ui = hud.AddComponent<UIActor>();
        ui.headerPnl = Child(hud, "Header");
        ui.txtLevelCount = Child(ui.headerPnl, "Level").AddComponent<Text>();
        ui.pnl_Completed = Child(hud, "Completed panel");
        ui.completedBtn = Child(ui.pnl_Completed, "Next").AddComponent<Button>();
        Child(root, "Selling point").AddComponent<SellCarController>();
        // The tutorial manager is the only piece that depends on a flag; the rest is the same in
        // each level.
        if (tutorial) Child(root, "Tutorial").AddComponent<TutorialManager>();
        Child(root, "Level manager").AddComponent<LevelManager>();
        extra?.Invoke(root, index);
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Passes each call on and notes the key of each write, even when the value stays the same.
    /// Reads and Flush leave no trace in the list.
    /// </summary>
    private sealed class WriteLog(IKeyValueStore inner, List<string> writes) : IKeyValueStore
    {
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
        public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);
        public void SetInt(string key, int value) { writes.Add(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { writes.Add(key); inner.SetFloat(key, value); }
        public void Flush() => inner.Flush();
    }
}
