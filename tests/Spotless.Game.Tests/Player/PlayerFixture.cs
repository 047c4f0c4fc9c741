/*
 * Builds the small world that the player tests share and hands its parts out as fields. The
 * constructor works in a fixed order: stored values and services first, then the scene objects and
 * their references, then the test's own author callback, and last a zero-length tick that runs the
 * starts. After that a test sets the stick with Hold, advances time with Frames and reads the
 * components directly. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Player;

/// <summary>
/// A level with a game manager, a haptics recorder, a screen stick fed through the keyboard axes, a main
/// camera and a player root put together as a level authors it (base speed 4, 0.5 per level).
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    /// <summary>
    /// The host works on this same store, so a test can change a value in mid-game and the game
    /// reads the change.
    /// </summary>
    public readonly MemoryKeyValueStore Prefs = new();
    public readonly GameHost Host;
    public readonly RecordingHaptics Haptics = new();
    public readonly GameManager Game;
    public readonly Joystick Stick;
    public readonly Camera Camera;
    public readonly PlayerController Player;
    public readonly PlayerMovement Movement;
    public readonly CharacterController Mover;
    public readonly Animator Animator;
    public readonly PlayerModel Model;
    public readonly PlayerWarningLevel Marker;
    public readonly ParticleSystem UpgradeParticle;
    public readonly List<SceneObject> Shoes = new();

    /// <summary>
    /// A storedSpeed of 0 or less writes nothing, as on a first run. A rotationSpeed of 0 keeps the
    /// facing fixed, and author receives the fixture with its fields already set.
    /// </summary>
    public PlayerFixture(int storedSpeed = 0, int shoes = 3, float rotationSpeed = 2f, Action<PlayerFixture>? author = null)
    {
        if (storedSpeed > 0) Prefs.SetInt("SpeedValue", storedSpeed);
        Host = new GameHost(stores: new StoreSet(Prefs, new MemorySaveFileStore()));
        // Registered before any component is created, so the recorder is in place for whichever
        // one asks for haptics.
        Host.World.Services.Set<IHaptics>(Haptics);
        Game = SceneObject.Create("Game").AddComponent<GameManager>();
        SceneObject.Create("Vibration").AddComponent<VibrationManager>();

        var canvas = SceneObject.Create("Canvas").AddComponent<Canvas>();
        var area = SceneObject.Create("Joystick", canvas.transform);
        area.AddComponent<UiRect>().Stretch();
        Stick = area.AddComponent<Joystick>();

        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        // The parking and marker tests work out their expected directions from this position.
        cam.transform.position = new Vector3(0, 10, -10);
        Camera = cam.AddComponent<Camera>();

        var root = SceneObject.Create("Player");
        Mover = root.AddComponent<CharacterController>();
        Movement = root.AddComponent<PlayerMovement>();
        Movement.floatingJoystick = Stick;
        Movement.currentSpeed = 4f;
        Movement.addSpeed = 0.5f;
        Movement.rotationSpeed = rotationSpeed;
        Animator = root.AddComponent<Animator>();
        var anim = root.AddComponent<PAnimationController>();
        anim.Initialized(Animator);
        Model = root.AddComponent<PlayerModel>();
        // Names start at 2 because level 1 has no model: index i belongs to level i + 2.
        for (int i = 0; i < shoes; i++)
        {
            var s = SceneObject.Create($"Shoes {i + 2}", root.transform);
            Shoes.Add(s);
            Model.shoesModels.Add(s);
        }
        var warning = SceneObject.Create("Warning", root.transform);
        warning.transform.localPosition = new Vector3(0, 2.5f, 0);
        Marker = warning.AddComponent<PlayerWarningLevel>();
        // Passed in ready configured, so it is never attached with play-on-awake set; an effect
        // already playing at the start would hide whether a purchase plays it.
        UpgradeParticle = (ParticleSystem)SceneObject.Create("UpgradeParticle", root.transform)
            .AddComponent(new ParticleSystem { playOnAwake = false, looping = false });

        Player = root.AddComponent<PlayerController>();
        Player.playerMovement = Movement;
        Player.playerModel = Model;
        Player.pAnimationController = anim;
        Player.warningLevel = warning;
        Player.animator = Animator;
        Player.upgradeParticle = UpgradeParticle;
        // The last chance to change authored values before the starts read them.
        author?.Invoke(this);
        Host.Tick(0f); // Start of every component, no time passes
    }

    public Vector3 Position => Player.transform.position;

    /// <summary>Holds the stick at (h, v) for the next frames.</summary>
    public void Hold(float h, float v) => Host.World.Input.SetMoveAxes(new Vector2(h, v));

    public void Frames(int n, float dt = 0.1f) => Host.Tick(n, dt);

    public void Dispose() => Host.Dispose();
}
