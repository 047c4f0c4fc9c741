using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Game.Effects;

/// <summary>Runs the rope's bulge while the tanker's machine is unfolded and collecting, and freezes it otherwise.</summary>
public sealed class RopeWhileVacuuming : Behaviour
{
    public TankerController? tanker;
    public Rope? rope;

    protected override void Update()
    {
        if (!rope.Alive()) return;
        var machine = tanker.Alive() ? tanker!.machineActor : null;
        rope!.isActive = machine.Alive() && machine!.CanVacum;
    }
}
