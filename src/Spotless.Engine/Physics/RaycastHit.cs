using System.Numerics;

namespace Spotless.Engine;

/// <summary>What a ray cast found: where, the surface normal there (facing the ray), how far, and which collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
