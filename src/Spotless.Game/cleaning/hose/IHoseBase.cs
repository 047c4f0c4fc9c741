using System.Numerics;

namespace Spotless.Game.Cleaning.Hose;

/// <summary>
/// The body a <see cref="Vacuum"/> drags, when it has somewhere it must never be dragged into: the hose asks
/// it to adjust each drag's destination.
/// </summary>
public interface IHoseBase
{
    /// <summary>The nearest place to <paramref name="position"/> (the body's world position) where the body is clear; the same position when it already is.</summary>
    Vector3 ClearPosition(Vector3 position);
}
