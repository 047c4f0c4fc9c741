namespace Spotless.Engine;

/// <summary>The world's tweens. Ticked by the host after routines (normal phase) and after LateUpdate (late phase).</summary>
public sealed partial class TweenService
{
    private readonly GameWorld _world;
    internal TweenService(GameWorld world) { _world = world; }

    internal void Tick(bool latePhase) { }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, without completing.</summary>
    public void KillTarget(object target) { }
}
