/*
 * Assembles a machine under one root object: a model with a nozzle for each state and, on request,
 * a stretchable bar for each given level. Nothing is ticked here, so callers can still change
 * poses, timers or water points before the machine starts.
 */
using Spotless.Engine;
using Spotless.Game.Cleaning;

namespace Spotless.Game.Tests.Cleaning;

internal static class MachineFixture
{
    /// <summary>A machine with <paramref name="states"/> states of levels 1…n, each with its own model and nozzle.</summary>
    public static MachineActor Machine(int states, int[]? barLevels = null)
    {
        var root = SceneObject.Create("Machine");
        var machine = root.AddComponent<MachineActor>();
        for (int i = 1; i <= states; i++)
        {
            var model = SceneObject.Create($"Model {i}", root.transform);
            var nozzle = SceneObject.Create($"Nozzle {i}", model.transform).AddComponent<SphereBehaviour>();
            // The length grows with the level, 1.5 then 3 then 4.5, so a test can tell from the
            // bar which state set it.
            machine.machineStates.Add(new MachineState { level = i, barScale = i * 1.5f, machineParent = model, sphereBehaviour = nozzle });
        }
        foreach (int level in barLevels ?? [])
        {
            var bar = SceneObject.Create($"Bar {level}", root.transform).AddComponent<BarController>();
            bar._levelBar = level;
            bar.barModel = SceneObject.Create("Stretch", bar.transform).transform;
            machine.barControllers.Add(bar);
        }
        return machine;
    }
}
