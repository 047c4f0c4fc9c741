using Spotless.Engine;

namespace Spotless.Game.Cleaning;

/// <summary>
/// The layers whose colliders hold the shown floor head and hose off: everything solid except the dirt, the heavy
/// mud, the cleaner, its nozzle, the tanker and the hose, which they lie on, belong to or pass through.
/// </summary>
internal static class PropLayers
{
    private static readonly string[] PassThrough = ["Dirt", "Mud", "Player", "Nozzle", "Tanker", "Hose"];

    /// <summary>The mask for the current world; a layer the world does not name (a bench scene) has nothing on it to pass.</summary>
    public static int Mask()
    {
        int mask = Layers.AllLayers;
        foreach (var name in PassThrough)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0) mask &= ~(1 << layer);
        }
        return mask;
    }
}
