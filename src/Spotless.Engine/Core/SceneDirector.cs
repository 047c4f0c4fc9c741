namespace Spotless.Engine;

/// <summary>
/// The build's scene list and the loaded level. Loads are deferred to the end of the frame. Besides the build
/// list's levels, a scene file outside it (a dev street reached from a menu) can be loaded; it has no build
/// index, so level progress never counts it. The level playing when it is loaded is suspended, not unloaded
/// (its objects switched off and kept, see <see cref="GameWorld.Suspend"/>), and comes back as it was left.
/// </summary>
public sealed class SceneDirector
{
    private readonly GameWorld _world;
    private int _pending = -1;
    private IReadOnlyList<SceneObject>? _pendingFileRoots;
    private string? _pendingFile;
    private int _loadId;
    private bool _pendingResume;
    private readonly List<SceneObject> _suspended = new();
    private Scene _suspendedScene = Scene.None;

    internal SceneDirector(GameWorld world) { _world = world; }

    public int Count => _world.Content.SceneCount;
    /// <summary>Build index of the loaded level; -1 before the first load and while a scene file outside the build list plays.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public Scene ActiveScene { get; private set; } = Scene.None;
    public bool HasPendingLoad => _pending >= 0 || _pendingFileRoots is not null || _pendingResume;

    /// <summary>True while a level is kept switched off under a scene file, waiting for <see cref="LoadReturnLevel"/>.</summary>
    public bool HasSuspended => _suspendedScene.loadId > 0;

    /// <summary>The scene file playing when it lies outside the build list (<see cref="LoadFile"/>), else null.</summary>
    public string? ActiveFile { get; private set; }

    /// <summary>The build level that was playing when the current scene file was loaded; -1 when there is none.</summary>
    public int ReturnIndex { get; private set; } = -1;

    /// <summary>Raised when a loaded level is about to be replaced (the new one built), while its objects still exist.</summary>
    public event Action<Scene>? Unloading;

    /// <summary>Raised when the old level is gone and the new one's objects are about to spawn (nothing of it has run yet).</summary>
    public event Action<Scene>? Spawning;

    /// <summary>Raised after a level's objects were spawned (before their Start).</summary>
    public event Action<Scene>? Loaded;

    /// <summary>
    /// Raised when the playing level is about to be kept switched off under a scene file (instead of
    /// <see cref="Unloading"/>: nothing of it goes, so nothing made for it is to be let go).
    /// </summary>
    public event Action<Scene>? Suspending;

    /// <summary>Raised when a suspended level is back on, as it was left (no Spawning or Loaded: nothing was built).</summary>
    public event Action<Scene>? Resumed;

    /// <summary>
    /// Game seconds the level last brought back by <see cref="Resumed"/> spent switched off, for code that keeps
    /// its own clock readings (a level's start time): the scene over it ran on the same clock.
    /// </summary>
    public double TimeAway { get; private set; }

    private double _suspendedAt;

    /// <summary>Asks for the level at <paramref name="buildIndex"/>; it replaces the current one at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(buildIndex, Count);
        _pending = buildIndex;
        _pendingFileRoots = null;
        _pendingFile = null;
        _pendingResume = false;
    }

    /// <summary>
    /// Asks for the scene file at <paramref name="relativePath"/> (in the content folder, outside the build list);
    /// it replaces the current level at the end of the frame. The file is built now, so a missing or broken file
    /// throws its <see cref="ContentException"/> here and the current level plays on.
    /// </summary>
    public void LoadFile(string relativePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);
        var roots = _world.Content.BuildSceneFile(relativePath);
        _pendingFileRoots = roots;
        _pendingFile = relativePath;
        _pending = -1;
        _pendingResume = false;
    }

    /// <summary>Replaces every non-persistent object with the scene file's objects now (a hot reload of it).</summary>
    public void LoadFileNow(string relativePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);
        Replace(_world.Content.BuildSceneFile(relativePath), -1, relativePath);
    }

    /// <summary>
    /// Asks for the level that played before the current scene file (at the end of the frame); the suspended
    /// level comes back as it was left. False (nothing asked) when there is none.
    /// </summary>
    public bool LoadReturnLevel()
    {
        if (ReturnIndex < 0 || ReturnIndex >= Count) return false;
        if (!HasSuspended) { Load(ReturnIndex); return true; }
        _pending = -1;
        _pendingFileRoots = null;
        _pendingFile = null;
        _pendingResume = true;
        return true;
    }

    internal void ApplyPending()
    {
        if (_pendingResume)
        {
            _pendingResume = false;
            Resume();
            return;
        }
        if (_pendingFileRoots is { } roots)
        {
            string file = _pendingFile!;
            _pendingFileRoots = null;
            _pendingFile = null;
            Replace(roots, -1, file);
            return;
        }
        if (_pending < 0) return;
        int index = _pending;
        _pending = -1;
        LoadNow(index);
    }

    /// <summary>Replaces every non-persistent object with the level's objects now.</summary>
    public void LoadNow(int buildIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(buildIndex, Count);
        // Built (detached) before anything is unloaded: a level whose content fails to load leaves the current one running.
        Replace(_world.Content.BuildScene(buildIndex), buildIndex, null);
    }

    private void Replace(IReadOnlyList<SceneObject> roots, int buildIndex, string? file)
    {
        // Stores reach the disk at every level change.
        _world.Stores.Flush();
        if (file is not null && ActiveIndex >= 0 && !HasSuspended)
        {
            // A build level under a scene file is kept, to come back as it was.
            Suspending?.Invoke(ActiveScene);
            _suspendedAt = _world.Time.timeAsDouble;
            _world.Suspend(_suspended);
            _suspendedScene = ActiveScene;
        }
        else
        {
            if (ActiveScene.loadId > 0) Unloading?.Invoke(ActiveScene);
            // Only a build level ends the suspended one; another scene file plays over it.
            bool dropSuspended = file is null && HasSuspended;
            if (dropSuspended) Unloading?.Invoke(_suspendedScene);
            _world.UnloadNonPersistent(keepSuspended: !dropSuspended);
            if (dropSuspended) ForgetSuspended();
        }
        if (file is not null) { if (ActiveIndex >= 0) ReturnIndex = ActiveIndex; }
        else ReturnIndex = -1;
        ActiveIndex = buildIndex;
        ActiveFile = file;
        string name = file is null ? _world.Content.GetSceneName(buildIndex) : Path.GetFileNameWithoutExtension(ContentFiles.Normalize(file));
        ActiveScene = new Scene(file is null ? buildIndex : Scene.OutsideBuildList, name, ++_loadId);
        Spawning?.Invoke(ActiveScene);
        _world.Services.ResolveDefaults();
        _world.SpawnAll(roots, ActiveScene);
        _world.Physics.BuildSoftBodies();
        Loaded?.Invoke(ActiveScene);
    }

    // The scene file over the suspended level goes and the level is switched back on.
    private void Resume()
    {
        _world.Stores.Flush();
        if (ActiveScene.loadId > 0) Unloading?.Invoke(ActiveScene);
        _world.UnloadNonPersistent(keepSuspended: true);
        var scene = _suspendedScene;
        ActiveIndex = scene.buildIndex;
        ActiveFile = null;
        ActiveScene = scene;
        ReturnIndex = -1;
        _suspendedScene = Scene.None;
        _world.Unsuspend(_suspended);
        _suspended.Clear();
        TimeAway = _world.Time.timeAsDouble - _suspendedAt;
        Resumed?.Invoke(scene);
    }

    private void ForgetSuspended()
    {
        _suspended.Clear();
        _suspendedScene = Scene.None;
    }
}
