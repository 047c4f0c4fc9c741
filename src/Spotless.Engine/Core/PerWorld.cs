namespace Spotless.Engine;

/// <summary>
/// A static whose value each world keeps for itself, read and written through the world current on the
/// calling thread. Singletons and "the one instance" fields use it so that worlds running side by side on
/// different threads, or one after another on the same thread, never see each other's objects.
/// </summary>
public sealed class PerWorld<T> where T : class
{
    private readonly int _slot = GameWorld.NewPerWorldSlot();

    /// <summary>This world's value; null until set. Needs a current world.</summary>
    public T? Value
    {
        get => GameWorld.Require().PerWorldSlot(_slot) as T;
        set => GameWorld.Require().PerWorldSlot(_slot) = value;
    }
}
