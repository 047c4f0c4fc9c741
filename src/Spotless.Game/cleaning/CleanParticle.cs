using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Cleaning;

/// <summary>A pooled-item effect that only caches its neighbours; nothing spawns or pools it.</summary>
public sealed class CleanParticle : PooledItem
{
    private ParticleSystem? part;
    /// <summary>Made empty before the first frame; the effect's particles collide with nothing, so nothing fills it.</summary>
    [NotCopied] public List<ParticleCollisionEvent> collisionEvents = null!;
    private MachineActor? machineActor;

    internal ParticleSystem? Part => part;
    internal MachineActor? Machine => machineActor;

    protected override void Start()
    {
        part = GetComponent<ParticleSystem>();
        collisionEvents = new List<ParticleCollisionEvent>();
        machineActor = Objects.FindFirst<MachineActor>();
    }

    protected override void Reset() { }
}
