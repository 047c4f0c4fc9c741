using Spotless.Engine;

namespace Ostrel;

/// <summary>
/// A singleton that survives level loads: the first one to wake keeps the role, and a copy that wakes later
/// (the same object authored again in the next level) destroys its own object.
/// </summary>
public abstract class SingletonPersist<T> : OstrelBehaviour where T : Component
{
    // No lock: every caller runs on the main thread.
    private static readonly PerWorld<T> _instance = new();

    public static T? Instance
    {
        get
        {
            var found = _instance.Value;
            if (!found.Alive()) _instance.Value = found = Objects.FindFirst<T>();
            return found;
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        var current = Instance;
        if (!current.Alive() || ReferenceEquals(current.sceneObject, sceneObject))
            Objects.DontDestroyOnLoad(sceneObject);
        else
            Objects.Destroy(sceneObject);
    }
}
