/*
 * Gives the physics tests a small world to build in, step and listen to. A test creates the
 * fixture, places objects with Box, Sphere or Mover, advances time with Frames, then queries
 * physics or reads a NoticeLog it attached. The helpers pass no world to SceneObject.Create, so
 * they count on this host's world being the thread's current one. Disposing the fixture disposes
 * the host.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

/// <summary>A headless world stepped one physics step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly GameHost host = new();

    public GameWorld world => host.World;
    public PhysicsWorld physics => host.World.Physics;

    /// <summary>
    /// Fifty frames make one simulated second: 150 frames are 3 s.
    /// </summary>
    public void Frames(int n) => host.Tick(n, Dt);

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = SceneObject.Create(name);
        o.layer = layer;
        o.transform.position = position;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool dynamic, bool kinematic = false)
    {
        var o = SceneObject.Create(name);
        o.transform.position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        // Without a Rigidbody the sphere is static. If both flags are set, kinematic wins.
        if (dynamic || kinematic) o.AddComponent<Rigidbody>().isKinematic = kinematic;
        return o;
    }

    public SceneObject Mover(string name, Vector3 position, float radius = 0.5f, float height = 2f)
    {
        var o = SceneObject.Create(name);
        o.transform.position = position;
        var cc = o.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        cc.stepOffset = 0f;
        return o;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Records the physics notices its object receives, in order.</summary>
internal sealed class NoticeLog : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<Collision> stays = new();
    public readonly List<ContactPoint[]> points = new();

    protected override void OnTriggerEnter(Collider other) => events.Add("enter " + other.name);
    protected override void OnTriggerExit(Collider other) => events.Add("exit " + other.name);
    protected override void OnCollisionStay(Collision collision)
    {
        events.Add("stay " + collision.collider.name);
        // Copies the points, so an entry keeps the values of its own step.
        points.Add(collision.Contacts.ToArray());
    }

    /// <summary>
    /// Matches the whole text, prefix and object name, as in "enter zone".
    /// </summary>
    public int Count(string e) => events.Count(x => x == e);
}
