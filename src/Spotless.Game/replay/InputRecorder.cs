using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>
/// Records the input a host's frames consume, right after each snapshot, and the checkpoints a replay must
/// reach (every level end). Each level start keeps the stores as they were just before its objects spawned,
/// so a recording can begin with the session (<see cref="Whole"/>) or at a recent level start
/// (<see cref="Recent"/>, for the F9 bug report). Attach it before the first level load. Main thread only.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly record struct LevelStart(int Frame, double Time, int Scene, List<StoredEntry> Prefs, List<StoredEntry> Saves);

    private readonly GameHost _host;
    private readonly List<InputFrame> _frames = new(4096);
    private readonly List<Checkpoint> _checkpoints = new();
    private readonly List<LevelStart> _starts = new();
    private readonly string _build;
    private readonly List<(string Path, string Hash)> _contentFiles;
    private double _time;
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

    private void OnInput(GameWorld world, float dt)
    {
        _frames.Add(InputFrame.Capture(world, dt));
        _time += dt;
    }

    private void OnSpawning(Scene scene)
    {
        var prefs = new List<StoredEntry>();
        var saves = new List<StoredEntry>();
        if (!_host.World.Stores.TryCopyEntries(prefs, saves))
            throw new InvalidOperationException("input recording needs stores whose contents can be listed");
        _starts.Add(new LevelStart(_frames.Count, _time, scene.buildIndex, prefs, saves));
    }

    private void OnUnloading(Scene scene) => _checkpoints.Add(Checkpoint.Take(_host.World, _frames.Count, scene.name, "level end"));

    /// <summary>Everything since the first level load, with a checkpoint of the state now at its end.</summary>
    public Recording Whole() => From(0);

    /// <summary>
    /// At least the last <paramref name="seconds"/> of play: from the latest level start that far back (a
    /// replay has to begin where a level begins), or from the first when the session is younger.
    /// </summary>
    public Recording Recent(double seconds)
    {
        int pick = 0;
        for (int i = _starts.Count - 1; i >= 0; i--)
            if (_starts[i].Time <= _time - seconds) { pick = i; break; }
        return From(pick);
    }

    private Recording From(int startIndex)
    {
        if (_starts.Count == 0) throw new InvalidOperationException("nothing to save yet: no level has been loaded since the recorder was attached");
        var start = _starts[startIndex];
        var rec = new Recording
        {
            build = _build,
            contentFiles = _contentFiles,
            contentHash = ReplayIdentity.ContentHash(_contentFiles),
            startScene = start.Scene,
            fromSessionStart = startIndex == 0,
            startPrefs = start.Prefs,
            startSaves = start.Saves,
            frames = _frames.GetRange(start.Frame, _frames.Count - start.Frame),
        };
        foreach (var c in _checkpoints)
            if (c.frame > start.Frame) rec.checkpoints.Add(Rebased(c, start.Frame));
        var w = _host.World;
        rec.checkpoints.Add(Checkpoint.Take(w, _frames.Count - start.Frame, w.Scenes.ActiveScene.name, "end"));
        return rec;
    }

    private static Checkpoint Rebased(Checkpoint c, int first)
    {
        if (first == 0) return c;
        return new Checkpoint { frame = c.frame - first, scene = c.scene, kind = c.kind, money = c.money, share = c.share, prefs = c.prefs, saves = c.saves, fingerprint = c.fingerprint };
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
