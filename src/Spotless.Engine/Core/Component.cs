namespace Spotless.Engine;

/// <summary>A piece of data or behaviour attached to one <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    // Set once by SceneObject.AddComponent; a component never moves to another object.
    internal SceneObject? owner;
    internal bool awoken;
    internal bool pendingDestroy;
    internal bool activated;   // Activate ran and Deactivate has not yet (non-behaviour components)

    public SceneObject sceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform transform => sceneObject.transform;

    public override string name { get => owner?.name ?? GetType().Name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    public bool CompareTag(string t) => sceneObject.tag == t;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>Adds the matches to <paramref name="results"/>: a caller that keeps its list allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Called by the world when the component becomes part of a live object, before any hook.</summary>
    internal virtual void Attach() { }

    /// <summary>
    /// Called when the component joins the world (spawned, shown or not) and when it leaves it: for lists that
    /// keep room for every such component, so showing a hidden one later never grows them.
    /// </summary>
    internal virtual void Hold(GameWorld world) { }
    internal virtual void Unhold(GameWorld world) { }

    /// <summary>Called when the object becomes active in hierarchy (and, for behaviours, enabled).</summary>
    internal virtual void Activate() { if (owner?.world is { } w) Join(w); }

    /// <summary>Called when the object stops being active in hierarchy.</summary>
    internal virtual void Deactivate() { if (owner?.world is { } w) Leave(w); }

    /// <summary>Called once when the component is destroyed; it must release what the world holds for it.</summary>
    internal virtual void Detach() { if (owner?.world is { } w) Leave(w); }

    /// <summary>
    /// For components a world subsystem keeps track of (colliders, rigid bodies, canvases): join it when the
    /// component goes live, leave it when the component stops or is destroyed. Leaving twice (deactivated,
    /// then destroyed) must be harmless.
    /// </summary>
    internal virtual void Join(GameWorld world) { }

    /// <inheritdoc cref="Join"/>
    internal virtual void Leave(GameWorld world) { }

    internal void MarkDestroyed() => IsAlive = false;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Resets engine bookkeeping on a fresh memberwise copy made by Instantiate.</summary>
    internal virtual void ResetForClone(SceneObject newOwner)
    {
        owner = newOwner;
        awoken = false;
        pendingDestroy = false;
        activated = false;
        IsAlive = true;
    }
}
