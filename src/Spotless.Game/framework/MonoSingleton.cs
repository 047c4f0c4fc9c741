using Spotless.Engine;

namespace Spotless.Game.Framework;

/// <summary>As <see cref="Singleton{T}"/>, without the lock; used by the template menus.</summary>
public abstract class MonoSingleton<T> : Behaviour where T : Component
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (!instance.Alive()) instance = Objects.FindFirst<T>();
            return instance;
        }
    }
}
