namespace Spotless.Engine;

/// <summary>Base of every collider shape; lives on a scene object and moves with it.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter and exit notices and blocks nothing.</summary>
    public bool isTrigger;
}
