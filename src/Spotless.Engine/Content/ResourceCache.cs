namespace Spotless.Engine;

/// <summary>Templates loaded by name, built once and shared; callers copy them with Instantiate.</summary>
public sealed class ResourceCache
{
    private readonly GameWorld _world;
    private readonly Dictionary<string, SceneObject?> _cache = new(StringComparer.Ordinal);

    internal ResourceCache(GameWorld world) { _world = world; }

    public SceneObject? Load(string name)
    {
        if (!_cache.TryGetValue(name, out var t) || (t is not null && !t.IsAlive))
        {
            t = _world.Content.LoadResource(name);
            _cache[name] = t;
        }
        return t;
    }

    /// <summary>The first component of type T on the named template, or null.</summary>
    public T? Load<T>(string name) where T : class => Load(name)?.GetComponent<T>();
}
