namespace Spotless.Engine;

/// <summary>
/// The build's scene list and the loaded level. Loads are deferred to the end of the frame. Besides the build
/// list's levels, a scene file outside it (a dev street reached from a menu) can be loaded; it has no build
/// index, so level progress never counts it, and the level that was playing can be loaded back.
/// </summary>
public sealed class SceneDirector
{
    private readonly GameWorld _world;
    private int _pending = -1;
    private IReadOnlyList<SceneObject>? _pendingFileRoots;
    private string? _pendingFile;
    private int _loadId;

    internal SceneDirector(GameWorld world) { _world = world; }

    public int Count => _world.Content.SceneCount;
    /// <summary>Build index of the loaded level; -1 before the first load and while a scene file outside the build list plays.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public Scene ActiveScene { get; private set; } = Scene.None;
    public bool HasPendingLoad => _pending >= 0 || _pendingFileRoots is not null;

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

    /// <summary>Asks for the level at <paramref name="buildIndex"/>; it replaces the current one at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(buildIndex, Count);
        _pending = buildIndex;
        _pendingFileRoots = null;
        _pendingFile = null;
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
    }

    /// <summary>Replaces every non-persistent object with the scene file's objects now (a hot reload of it).</summary>
    public void LoadFileNow(string relativePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);
        Replace(_world.Content.BuildSceneFile(relativePath), -1, relativePath);
    }

    /// <summary>Asks for the level that played before the current scene file; false (nothing asked) when there is none.</summary>
    public bool LoadReturnLevel()
    {
        if (ReturnIndex < 0 || ReturnIndex >= Count) return false;
        Load(ReturnIndex);
        return true;
    }

    internal void ApplyPending()
    {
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
        if (ActiveScene.loadId > 0) Unloading?.Invoke(ActiveScene);
        _world.UnloadNonPersistent();
        if (file is not null) { if (ActiveIndex >= 0) ReturnIndex = ActiveIndex; }
        else ReturnIndex = -1;
        ActiveIndex = buildIndex;
        ActiveFile = file;
        string name = file is null ? _world.Content.GetSceneName(buildIndex) : Path.GetFileNameWithoutExtension(ContentFiles.Normalize(file));
        ActiveScene = new Scene(file is null ? buildIndex : Scene.OutsideBuildList, name, ++_loadId);
        Spawning?.Invoke(ActiveScene);
        _world.SpawnAll(roots, ActiveScene);
        _world.Physics.BuildSoftBodies();
        Loaded?.Invoke(ActiveScene);
    }
}
