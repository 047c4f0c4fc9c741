using Spotless.Engine;

namespace Ostrel;

/// <summary>The kit's own singleton base: found by type on first access, no lock. No game class uses it.</summary>
public abstract class Singleton<T> : OstrelBehaviour where T : Component
{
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
}
