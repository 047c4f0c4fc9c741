using Spotless.Engine;

namespace Spotless.Game.Framework;

/// <summary>
/// Base of every effect that lives in a <see cref="Pool{T}"/>. Activating the item's object starts its effect;
/// the item decides when it is over and calls <see cref="DestroyPooled"/>, which parks it in its pool again.
/// </summary>
public abstract class PooledItem : Behaviour
{
    /// <summary>Raised with the item when it finishes; its pool subscribes.</summary>
    public readonly CallbackList<PooledItem> onDestroy = new();

    /// <summary>Called by the pool when it makes the item (at load): make here what each hand-out reuses.</summary>
    protected internal virtual void Prepare() { }

    /// <summary>Back to the idle state before the item is parked.</summary>
    protected abstract void Reset();

    /// <summary>Finishes the item: exactly once per hand-out, or it would be parked twice.</summary>
    protected void DestroyPooled()
    {
        Reset();
        sceneObject.SetActive(false);
        onDestroy.Invoke(this);
    }

}
