using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>
/// Records the input a host's frames consume, right after each snapshot, and the checkpoints a replay must
/// reach (every level end), from the first level load on, with the stores as they were just before it.
/// Attach it before the first level load. Main thread only.
/// </summary>
/// <remarks>
/// A recording always starts with the session: a state in the middle of one (the fixed-step phase, the
/// persistent objects, the clocks) cannot be rebuilt from the stores, and a replay from a later level start
/// drifts. The F9 file (<see cref="Recent"/>) therefore holds the whole session and marks where its last
/// minute begins; a replay runs up to that mark without drawing it. The input is small (about 50 bytes a
/// frame before compression).
/// </remarks>
[MainThreadOnly]
public sealed class InputRecorder : IDisposable
{
    private readonly record struct LevelStart(int Scene, List<StoredEntry> Prefs, List<StoredEntry> Saves);

    private readonly GameHost _host;
    private readonly List<InputFrame> _frames = new(4096);
    private readonly List<Checkpoint> _checkpoints = new();
    private LevelStart? _start;
    private readonly string _build;
    private readonly List<(string Path, string Hash)> _contentFiles;
    private bool _disposed;

    public InputRecorder(GameHost host, string contentRoot)
    {
        _host = host;
        // The identity of what the run starts with; hashing it here keeps F9 quick.
        _build = ReplayIdentity.Build();
        _contentFiles = ReplayIdentity.ContentFiles(contentRoot);
        host.AfterInput += OnInput;
        host.World.Scenes.Spawning += OnSpawning;
        host.World.Scenes.Unloading += OnUnloading;
    }

    public int FrameCount => _frames.Count;

    private void OnInput(GameWorld world, float dt) => _frames.Add(InputFrame.Capture(world, dt));

    private void OnSpawning(Scene scene)
    {
        if (_start is not null) return;
        var prefs = new List<StoredEntry>();
        var saves = new List<StoredEntry>();
        if (!_host.World.Stores.TryCopyEntries(prefs, saves))
            throw new InvalidOperationException("input recording needs stores whose contents can be listed");
        if (_frames.Count > 0) throw new InvalidOperationException("attach the input recorder before the first level load");
        _start = new LevelStart(scene.buildIndex, prefs, saves);
    }

    private void OnUnloading(Scene scene) => _checkpoints.Add(Checkpoint.Take(_host.World, _frames.Count, scene.name, "level end"));

    /// <summary>Everything since the first level load, with a checkpoint of the state now at its end.</summary>
    public Recording Whole()
    {
        if (_start is not { } start) throw new InvalidOperationException("nothing to save yet: no level has been loaded since the recorder was attached");
        var rec = new Recording
        {
            build = _build,
            contentFiles = _contentFiles,
            contentHash = ReplayIdentity.ContentHash(_contentFiles),
            startScene = start.Scene,
            startPrefs = start.Prefs,
            startSaves = start.Saves,
            frames = new List<InputFrame>(_frames),
            checkpoints = new List<Checkpoint>(_checkpoints),
        };
        var w = _host.World;
        rec.checkpoints.Add(Checkpoint.Take(w, _frames.Count, w.Scenes.ActiveScene.name, "end"));
        return rec;
    }

    /// <summary>The whole session, marked to show its last <paramref name="seconds"/> (see the remarks).</summary>
    public Recording Recent(double seconds)
    {
        var rec = Whole();
        double t = 0;
        int focus = rec.frames.Count;
        while (focus > 0 && t < seconds) t += rec.frames[--focus].deltaTime;
        rec.focusFrame = focus;
        return rec;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host.AfterInput -= OnInput;
        _host.World.Scenes.Spawning -= OnSpawning;
        _host.World.Scenes.Unloading -= OnUnloading;
    }
}
