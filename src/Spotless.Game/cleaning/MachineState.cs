using Spotless.Engine;

namespace Spotless.Game.Cleaning;

/// <summary>One machine level: its model (nozzle and hose included), its nozzle and its water spray points.</summary>
public sealed class MachineState
{
    public int level;
    /// <summary>Length (local z scale) of the bar model while this state is shown.</summary>
    public float barScale;
    public SphereBehaviour? sphereBehaviour;
    public SceneObject? machineParent;
    public List<WaterPoint> waterPoints = new();

    public void SetActiveWater(bool active)
    {
        foreach (var p in waterPoints)
            if (p.Alive()) p.SetActiveParticle(active);
    }
}
