using Spotless.Engine;

namespace Spotless.Game.Framework;

/// <summary>As <see cref="Singleton{T}"/>, without the lock; used by the template menus.</summary>
public abstract class MonoSingleton<T> : Behaviour where T : Component
{
    private static readonly PerWorld<T> instance = new();

    public static T? Instance
    {
        get
        {
            var found = instance.Value;
            if (!found.Alive()) instance.Value = found = Objects.FindFirst<T>();
            return found;
        }
    }
}
