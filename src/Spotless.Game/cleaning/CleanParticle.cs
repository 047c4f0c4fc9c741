using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Cleaning;

/// <summary>A pooled-item effect that only caches its neighbours; nothing spawns or pools it.</summary>
public sealed class CleanParticle : PooledItem
{
    private ParticleSystem? part;
    private MachineActor? machineActor;

    internal ParticleSystem? Part => part;
    internal MachineActor? Machine => machineActor;

    protected override void Start()
    {
        part = GetComponent<ParticleSystem>();
        machineActor = Objects.FindFirst<MachineActor>();
    }

    protected override void Reset() { }
}
