using System.Numerics;

namespace Spotless.Engine;

/// <summary>A half-line in world space; <see cref="direction"/> is unit length when built by the engine.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
