using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Runs the physics step once in a scratch world, so its code is compiled before the first level plays. Even
/// a build compiled ahead of time leaves the solver's contact code (marked for full optimisation) and the
/// framework's collections of the solver's own structs to the runtime's compiler, which then costs the first
/// frame of the first level a few tens of milliseconds. Call once at start-up, before the first level loads;
/// the world current on this thread before the call is current again after it, and no other world is touched.
/// </summary>
[MainThreadOnly]
public static class PhysicsWarmup
{
    private const float Step = 1f / 60f;

    public static void Run()
    {
        var previous = GameWorld.Current;
        try
        {
            using var host = new GameHost();
            host.World.MakeCurrent();
            var ground = SceneObject.Create("ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
            var zone = SceneObject.Create("zone");
            zone.transform.position = new Vector3(0f, 1f, 0f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(6f, 2f, 6f);
            for (int i = 0; i < 3; i++)
            {
                var ball = SceneObject.Create("ball");
                ball.transform.position = new Vector3(i * 0.3f, 1.5f + i, 0f);
                ball.AddComponent<SphereCollider>().radius = 0.5f;
                ball.AddComponent<Rigidbody>();
            }
            var box = SceneObject.Create("box");
            box.transform.position = new Vector3(2f, 1.5f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            var walker = SceneObject.Create("walker");
            walker.transform.position = new Vector3(-2f, 1.5f, 0f);
            var mover = walker.AddComponent<CharacterController>();
            // Long enough for the bodies to land, touch and rest: contacts are made, solved and kept.
            for (int frame = 0; frame < 30; frame++)
            {
                mover.Move(new Vector3(0.05f, -0.1f, 0f));
                host.Tick(Step);
                Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
