namespace Spotless.Engine;

/// <summary>The build's scene list and the loaded level. Loads are deferred to the end of the frame.</summary>
public sealed class SceneDirector
{
    private readonly GameWorld _world;
    private int _pending = -1;
    private int _loadId;

    internal SceneDirector(GameWorld world) { _world = world; }

    public int Count => _world.Content.SceneCount;
    /// <summary>Build index of the loaded level; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public Scene ActiveScene { get; private set; } = Scene.None;
    public bool HasPendingLoad => _pending >= 0;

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
    }

    internal void ApplyPending()
    {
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
        var roots = _world.Content.BuildScene(buildIndex);
        // Stores reach the disk at every level change.
        _world.Stores.Flush();
        if (ActiveIndex >= 0) Unloading?.Invoke(ActiveScene);
        _world.UnloadNonPersistent();
        ActiveIndex = buildIndex;
        ActiveScene = new Scene(buildIndex, _world.Content.GetSceneName(buildIndex), ++_loadId);
        Spawning?.Invoke(ActiveScene);
        _world.SpawnAll(roots, ActiveScene);
        Loaded?.Invoke(ActiveScene);
    }
}
