namespace Spotless.Engine;

/// <summary>The world's physics. Stepped by the host at the fixed rate, after FixedUpdate.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameWorld _world;

    internal PhysicsWorld(GameWorld world) { _world = world; }

    internal void Step(float dt) { }

    public void Dispose() { }
}
