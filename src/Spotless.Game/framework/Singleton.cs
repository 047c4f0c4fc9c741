using Spotless.Engine;

namespace Spotless.Game.Framework;

/// <summary>
/// Base of the level managers reached through <see cref="Instance"/>. The instance is found by type on first
/// access and cached; a cached instance whose object was destroyed (with the previous level) counts as absent,
/// so the next access finds the new level's one. Never creates an object. The cache is the current world's
/// own, so worlds running side by side each find their own manager.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Component
{
    // Per closed type: Singleton<GameManager> and Singleton<UIActor> have their own lock and cache.
    private static readonly object _lock = new();
    private static readonly PerWorld<T> _instance = new();

    // Made with the first manager of its type, at load: the statics' one-time set-up is not left to the first
    // Instance in play.
    protected Singleton() => GC.KeepAlive(_instance);

    public static T? Instance
    {
        get
        {
            // Everything runs on the main thread; the lock only keeps the search to once per absent period.
            lock (_lock)
            {
                var found = _instance.Value;
                if (!found.Alive()) _instance.Value = found = Objects.FindFirst<T>();
                return found;
            }
        }
    }
}
