using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Player;

namespace Spotless.Game.Authoring;

/// <summary>
/// Hot reload for level authors: watches the content folder and, once the files have been quiet for
/// <see cref="QuietSeconds"/> (an editor that writes a file in pieces, or saves through a temporary file,
/// causes one reload, not one per write), reloads the current level when a file its build read has
/// changed. The player (and the tanker with it) is put back where it stood when the spot still fits. A file
/// with an error leaves the running level as it is and sets <see cref="Error"/> until a reload succeeds.
/// The watcher thread only queues paths; <see cref="Poll"/> does the work on the main thread, between frames.
/// </summary>
[MainThreadOnly]
public sealed class LevelReloader : IDisposable
{
    private readonly GameHost _host;
    private readonly ContentLibrary _library;
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentQueue<string> _changes = new();
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly Func<double> _clock;
    private double _lastChange = double.NegativeInfinity;
    private (Vector3? At, Quaternion Turn, int Frame)? _afterReload;
    private Task<(int Generation, ContentChecks.LevelReport Report)>? _checking;
    private int _checkGeneration;

    public LevelReloader(GameHost host, ContentLibrary library, Func<double>? clock = null)
    {
        _host = host;
        _library = library;
        var watch = Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed.TotalSeconds);
        _watcher = new FileSystemWatcher(library.Root) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
        _watcher.Changed += (_, e) => Queue(e.FullPath);
        _watcher.Created += (_, e) => Queue(e.FullPath);
        _watcher.Renamed += (_, e) => Queue(e.FullPath);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Seconds without a new change before the reload happens.</summary>
    public double QuietSeconds { get; set; } = 0.3;

    /// <summary>The load error of the last attempt (file, object, field), or null while the level on screen is the files' latest.</summary>
    public ContentException? Error { get; private set; }

    /// <summary>The line of the file the error points at, and its text, when it could be found.</summary>
    public (int Line, string Text)? ErrorLine { get; private set; }

    public int ReloadCount { get; private set; }

    /// <summary>
    /// Runs the level checks (those of --check) after each reload, on a fresh copy of the level in a world of
    /// its own on a worker thread, so the game does not stall while they run (the sight checks take a while).
    /// </summary>
    public bool CheckAfterReload { get; set; }

    /// <summary>What the level checks found after the last reload, or null when they did not run.</summary>
    public ContentChecks.LevelReport? Checks { get; private set; }

    /// <summary>Raised after each successful reload, with the scene file.</summary>
    public event Action<string>? Reloaded;

    private void Queue(string fullPath)
    {
        if (!fullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return;
        _changes.Enqueue(Path.GetRelativePath(_library.Root, fullPath).Replace('\\', '/'));
    }

    /// <summary>Call once a frame, between frames: takes the queued changes and reloads once they have settled.</summary>
    public void Poll()
    {
        double now = _clock();
        if (_afterReload is { } after && _host.World.Time.frameCount > after.Frame)
        {
            _afterReload = null;
            if (after.At is { } at) PutBack(_host.World, at, after.Turn);
        }
        if (_checking is { IsCompleted: true } done)
        {
            _checking = null;
            ReportChecks(done);
        }
        while (_changes.TryDequeue(out var file))
        {
            _pending.Add(file);
            _lastChange = now;
        }
        if (_pending.Count == 0 || now - _lastChange < QuietSeconds) return;
        var changed = _pending.ToList();
        _pending.Clear();
        _library.Forget(changed);
        var (scene, files) = _library.LastBuiltScene;
        // After an error any change may be the fix (the broken file may have named a file the level never read).
        if (Error is null && (scene is null || !changed.Exists(files.Contains))) return;
        Reload(string.Join(", ", changed));
    }

    private void Reload(string because)
    {
        var w = _host.World;
        int index = w.Scenes.ActiveIndex;
        // A scene file outside the level list (the sandbox) reloads as itself and keeps its way back.
        string? file = w.Scenes.ActiveFile;
        if (index < 0 && file is null) return;
        var player = w.FindFirst<PlayerController>();
        Vector3? playerAt = player.Alive() ? player.transform.position : null;
        Quaternion playerTurn = player.Alive() ? player.transform.rotation : Quaternion.Identity;
        try
        {
            w.MakeCurrent();
            if (file is not null) w.Scenes.LoadFileNow(file);
            else w.Scenes.LoadNow(index);
        }
        catch (ContentException e)
        {
            Error = e;
            ErrorLine = ContentLines.Find(_library.Root, e);
            w.Log.Error($"Reload of '{w.Scenes.ActiveScene.name}' failed, the level keeps running: {e.Message}");
            return;
        }
        Error = null;
        ErrorLine = null;
        ReloadCount++;
        // The new level's colliders are in the physics world after its first frame: check the spot then.
        _afterReload = (playerAt, playerTurn, w.Time.frameCount);
        Checks = null;
        if (CheckAfterReload && file is null) // the level checks are for levels
        {
            var (scene, _) = _library.LastBuiltScene;
            if (scene is not null)
            {
                // A reload while an older check still runs: its result is for files that changed since.
                int generation = ++_checkGeneration;
                _checking = Task.Run(() => (generation, ContentChecks.ContentChecker.CheckLevel(_library, scene)));
            }
        }
        var sceneName = w.Scenes.ActiveScene.name;
        w.Log.Info($"Reloaded '{sceneName}' ({because} changed).");
        Reloaded?.Invoke(sceneName);
    }

    private void ReportChecks(Task<(int Generation, ContentChecks.LevelReport Report)> task)
    {
        var w = _host.World;
        if (task.IsFaulted)
        {
            w.Log.Error($"The level checks after the reload failed: {task.Exception?.GetBaseException().Message}");
            return;
        }
        var (generation, report) = task.Result;
        if (generation != _checkGeneration) return;
        Checks = report;
        foreach (var p in report.Problems) w.Log.Warning($"Level check: {p}");
        w.Log.Info($"Level checks after the reload: {(report.Problems.Count == 0 ? "no problems" : $"{report.Problems.Count} problem(s)")}.");
    }

    /// <summary>Where the last reload put the player back to, or null when the spot no longer fitted (it then starts at the level's spawn).</summary>
    public Vector3? PutBackAt { get; private set; }

    /// <summary>Moves the new level's player (and its tanker, by the same step) to where the old one stood, when there is ground there and nothing solid.</summary>
    private void PutBack(GameWorld w, Vector3 at, Quaternion turn)
    {
        PutBackAt = null;
        var player = w.FindFirst<PlayerController>();
        if (!player.Alive()) return;
        int solid = Layers.Mask("Default");
        bool ground = w.Physics.Raycast(at + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 1f, solid) && MathF.Abs(hit.point.Y - at.Y) < 0.1f;
        var blocking = new List<Collider>();
        w.Physics.OverlapSphere(at + new Vector3(0, 1, 0), 0.45f, blocking, solid);
        if (!ground || blocking.Count > 0) return;
        var step = at - player.transform.position;
        player.transform.SetPositionAndRotation(at, turn);
        var tanker = w.FindObject("Tanker");
        if (tanker.Alive()) tanker.transform.position += step;
        PutBackAt = at;
    }

    public void Dispose() => _watcher.Dispose();
}
