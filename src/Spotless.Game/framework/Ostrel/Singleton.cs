using Spotless.Engine;

namespace Ostrel;

/// <summary>The kit's own singleton base: found by type on first access, no lock. No game class uses it.</summary>
public abstract class Singleton<T> : OstrelBehaviour where T : Component
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (!_instance.Alive()) _instance = Objects.FindFirst<T>();
            return _instance;
        }
    }
}
