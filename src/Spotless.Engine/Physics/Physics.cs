/*
 * Forwards static calls from game code to the physics of whichever world is current, keeping no
 * state of its own, so the same call acts on another world once that one is made current.
 */
using System.Numerics;

namespace Spotless.Engine;

/// <summary>The current world's physics, as game code reads it.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up anew at each use; caching it would leave callers on the old world after a
    /// MakeCurrent, as when PhysicsWarmup swaps in its scratch world.
    /// </summary>
    private static PhysicsWorld P => GameWorld.Require().Physics;

    public static Vector3 gravity { get => P.gravity; set => P.gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = false)
        => P.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Discards the hit and passes no trigger choice, so the default of the world's own Raycast
    /// applies.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers)
        => P.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = false)
        => P.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, bool includeTriggers = false)
        => P.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>
    /// Sets both directions of the pair, so argument order is irrelevant; a layer outside 0 to 31
    /// throws.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => P.layers.IgnoreLayerCollision(layerA, layerB, ignore);
    /// <summary>
    /// Unlike the setter, wraps layers to their low five bits: 32 reads as layer 0.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => P.layers.GetIgnoreLayerCollision(layerA, layerB);
}
