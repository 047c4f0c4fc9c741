using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Player;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Hud;

/// <summary>
/// The camera rig: drags the follow point after the player after every frame's updates, names the wanted
/// view by raising and clearing the rig animator's bools (<see cref="CameraViews"/> poses the camera from
/// them), and walks the player and the tanker onto their display spots for the store view.
/// </summary>
public sealed partial class CameraController : Behaviour
{
    public PlayerController? playerController;
    public TankerController? tankerController;
    public Transform? playerCamTarget;
    public Animator? animator;
    public Transform? playerStoreTarget;
    public Transform? tankerStoreTarget;
    public Transform? parentStoreTarget;

    [NotCopied] private CameraViews? _views;
    [NotCopied] private SightFader? _fader;

    // Enum names without a string made per call.
    private static readonly string[] StateNames = Enum.GetNames<CameraState>();
    private static readonly string[] TutorialNames = Enum.GetNames<TutorialPart>();

    protected override void Awake()
    {
        playerController = Objects.FindFirst<PlayerController>();
        tankerController = Objects.FindFirst<TankerController>();
        if (playerStoreTarget.Alive()) parentStoreTarget = playerStoreTarget.parent;
        animator = GetComponent<Animator>();
        // Each view and tutorial step is a bool first set when it is first shown, mid-play.
        if (animator.Alive()) animator.Reserve(bools: StateNames.Length + TutorialNames.Length);
        _views = GetComponent<CameraViews>();
        _fader = GetComponent<SightFader>();
        _ = TutorialViews;
    }

    protected override void LateUpdate()
    {
        if (playerCamTarget.Alive() && playerController.Alive())
        {
            // Only x and z follow: the follow point keeps its height however the player's changes.
            var p = playerController.transform.position;
            var t = playerCamTarget.position;
            playerCamTarget.position = new Vector3(p.X, t.Y, p.Z);
        }
        if (_views.Alive() && _views.enabled) _views.Step(Time.deltaTime);
        // After the pose, so what blocks is judged from where the camera is this frame.
        if (_fader.Alive() && _fader.enabled && Camera.main is { } cam && cam.Alive())
            _fader.Step(cam.transform.position, _views, Time.deltaTime);
    }

    /// <summary>Raises or clears the view bool named after <paramref name="cameraState"/>.</summary>
    public void CameraAnimation(CameraState cameraState, bool active)
    {
        if (animator.Alive()) animator.SetBool(StateName(cameraState), active);
    }

    /// <summary>Shows the tutorial step's view for <paramref name="time"/> seconds; returns at once.</summary>
    public void TutorialCamera(TutorialPart tutorialPart, float time)
    {
        int i = (int)tutorialPart;
        string name = (uint)i < (uint)TutorialNames.Length ? TutorialNames[i] : tutorialPart.ToString();
        var run = TutorialViews.Take();
        run.name = name;
        run.time = time;
        StartRoutine(run);
    }

    // Overlapping calls each run their own body; the first to end clears the bool.
    [NotCopied] private KeptRoutines<TutorialViewRun>? _tutorialViews;
    private KeptRoutines<TutorialViewRun> TutorialViews => _tutorialViews ??= new(() => new TutorialViewRun(this));

    private sealed class TutorialViewRun(CameraController owner) : KeptRoutine
    {
        public string name = "";
        public float time;

        protected override bool Step(int step, out Wait wait)
        {
            var animator = owner.animator;
            wait = default;
            if (step == 0)
            {
                if (animator.Alive()) animator.SetBool(name, true);
                wait = Wait.Seconds(time);
                return true;
            }
            if (animator.Alive()) animator.SetBool(name, false);
            return false;
        }
    }

    internal static string StateName(CameraState s)
    {
        int i = (int)s;
        return (uint)i < (uint)StateNames.Length ? StateNames[i] : s.ToString();
    }
}
