/*
 * Builds a street, a player with joystick and walk pose, and a camera rig, then measures the same
 * walking frames with and without view changes. Walk feeds the move axes and ticks the host; Blend
 * sometimes switches the view and then calls Walk, so both share one frame counter and the second
 * pair of figures includes the walking cost. Each mode is warmed up before its bytes and then its
 * time are taken, and the final line prints the state reached.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;

namespace Spotless.Bench;

/// <summary>
/// The player walking on a street with the camera rig following: managed bytes and time per whole frame
/// while the stick circles (movement, walk pose, follow point, view pose), and while the rig keeps switching
/// between the in-play view and a zone view (blends running every frame).
/// </summary>
internal sealed class PlayerBench : IBenchmark
{
    private const float Dt = 1f / 60f;

    public string Name => "player";
    public string Description => "player walk and camera rig: bytes and time per frame, walking and blending views";

    public void Run()
    {
        using var host = new GameHost();
        host.World.MakeCurrent();
        SceneObject.Create("Game").AddComponent<GameManager>();
        var ground = SceneObject.Create("Street");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the player's root
        // starts.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        var canvas = SceneObject.Create("Canvas").AddComponent<Canvas>();
        var area = SceneObject.Create("Joystick", canvas.transform);
        area.AddComponent<UiRect>().Stretch();
        var stick = area.AddComponent<Joystick>();

        var root = SceneObject.Create("Player");
        var cc = root.AddComponent<CharacterController>();
        // Half of the 1.9 height is 0.95, which puts the bottom of the controller at the root's
        // origin, level with the street.
        cc.center = new Vector3(0, 0.95f, 0);
        cc.radius = 0.35f;
        cc.height = 1.9f;
        var move = root.AddComponent<PlayerMovement>();
        move.floatingJoystick = stick;
        move.currentSpeed = 4f;
        move.addSpeed = 0.5f;
        move.rotationSpeed = 8f;
        var animator = root.AddComponent<Animator>();
        var body = SceneObject.Create("Body", root.transform).transform;
        // The parts are assigned in the initialiser, so they are already set when the component is
        // attached. Head and arms hang from the body, while the legs hang from the root and do not
        // follow the body's own motion.
        var pose = (WalkPose)root.AddComponent(new WalkPose
        {
            animator = animator, body = body,
            head = SceneObject.Create("Head", body).transform,
            leftArm = SceneObject.Create("LeftArm", body).transform,
            rightArm = SceneObject.Create("RightArm", body).transform,
            leftLeg = SceneObject.Create("LeftLeg", root.transform).transform,
            rightLeg = SceneObject.Create("RightLeg", root.transform).transform,
        });
        var player = root.AddComponent<PlayerController>();
        player.playerMovement = move;
        player.animator = animator;

        var target = SceneObject.Create("PlayerCamTarget").transform;
        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var rig = SceneObject.Create("CameraRig");
        var rigAnimator = rig.AddComponent<Animator>();
        var views = rig.AddComponent<CameraViews>();
        views.cameraTransform = cam.transform;
        views.target = target;
        // The parameter name has to agree with the state that Blend switches and with the bool
        // read in the last line.
        views.views.Add(new CameraView { parameter = "SellCar", position = new Vector3(6, 7, -6), rotation = new Vector3(40, -45, 0) });
        var controller = (CameraController)rig.AddComponent(new CameraController { playerCamTarget = target });

        int frame = 0;
        // The stick turns 0.01 radians a frame at full length, so a circle takes about 628 frames;
        // at frame 157 the axes are close to (0, 1). The axes are set before the tick so that the
        // same frame uses them.
        void Walk()
        {
            float a = frame++ * 0.01f;
            host.World.Input.SetMoveAxes(new Vector2(MathF.Cos(a), MathF.Sin(a)));
            host.Tick(Dt);
        }
        for (int i = 0; i < 240; i++) Walk(); // warm-up: JIT, parameter names, tween and routine pools

        double walkBytes = Measure.AllocatedBytesPerRun(1200, Walk);
        double walkMs = Measure.MedianMs(60, 1200, Walk);

        // The test reads the counter before Walk advances it. At frame 2760 the quotient is 92,
        // even, so the zone view is switched on; at 2790 it is 93 and the view is switched off
        // again.
        void Blend()
        {
            // A view change every 30 frames, so most frames are mid-blend.
            if (frame % 30 == 0) controller.CameraAnimation(CameraState.SellCar, (frame / 30) % 2 == 0);
            Walk();
        }
        // These 120 frames contain four switches, two in each direction, so both blends have run
        // before allocation is counted.
        for (int i = 0; i < 120; i++) Blend();
        double blendBytes = Measure.AllocatedBytesPerRun(1200, Blend);
        double blendMs = Measure.MedianMs(60, 1200, Blend);

        Console.WriteLine($"walking:          {walkBytes:F1} bytes/frame, {walkMs * 1000:F1} µs/frame (median, whole frame)");
        Console.WriteLine($"walking, blending: {blendBytes:F1} bytes/frame, {blendMs * 1000:F1} µs/frame (median, whole frame)");
        // A changed position and a non-zero stride phase show that the player really walked during
        // the measurements.
        Console.WriteLine($"walked to {root.transform.position}, stride phase {pose.Phase:F2}, run blend {animator.GetFloat("Speed"):F2}, rig bool {rigAnimator.GetBool("SellCar")}");
    }
}
