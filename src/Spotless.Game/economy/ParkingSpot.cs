using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Economy;

internal static class ParkingSpot
{
    /// <summary>The spot's world position; an unauthored spot parks in place rather than skipping the park or the release.</summary>
    public static Vector3 Of(Transform? spot, Transform fallback) => spot.Alive() ? spot.position : fallback.position;
}
