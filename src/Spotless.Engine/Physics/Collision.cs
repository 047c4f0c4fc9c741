using System.Numerics;

namespace Spotless.Engine;

/// <summary>One contact point of a collision pair: where, and the surface normal pointing toward this side.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>
/// A persistent contact between two colliders, reported every physics step while it lasts. The object is
/// reused by the physics world: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(64); // one pair's points; sized so a crowded contact never grows it mid-step

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    public SceneObject sceneObject => collider.sceneObject;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Transform transform => collider.transform;
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
    public IReadOnlyList<ContactPoint> Contacts => contacts;
}
