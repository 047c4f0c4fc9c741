using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Economy;
using Spotless.Game.Flow;

namespace Spotless.Game.Cleaning;

/// <summary>
/// The player's vacuum machine: shows the model of the stored machine level, folds away when the tanker is
/// full and unfolds after a sale, relays every count from its nozzle to the tanker, answers the player's
/// tanker questions and shows the bar model the store selected, stretched to the current model's length.
/// </summary>
public sealed class MachineActor : Behaviour
{
    public TankerController? tankerController;
    public SphereBehaviour? sphereBehaviour;
    public List<MachineState> machineStates = new();
    public List<BarController> barControllers = new();
    private MachineState? _selectedMachineState;
    public BarController? selectedBar;
    public SceneObject? bonusObj;
    public Vector3 openPos;
    public Vector3 openRot;
    public Vector3 closedPos;
    public Vector3 closedRot;
    private bool canVacum;

    private const float PoseSeconds = 0.45f;
    [NotCopied] private TweenHandle _poseMove;
    [NotCopied] private TweenHandle _poseTurn;
    [NotCopied] private bool _poseOpen;

    /// <summary>Unfolded and collecting; the nozzle ignores every contact while false.</summary>
    public bool CanVacum => canVacum;

    internal MachineState? SelectedMachineState => _selectedMachineState;

    protected override void Start()
    {
        // The pose the machine is placed in is its unfolded pose.
        openPos = transform.localPosition;
        openRot = transform.localEulerAngles;
        var game = GameManager.Instance;
        SetUpgradeLevel(game.Alive() ? game.HoseValue : 1, false);
        SetVacum(true);
    }

    public void Init(TankerController tanker) => tankerController = tanker;

    /// <summary>Unfolds (true) or folds (false). The flag changes at once; the pose follows over 0.45 s.</summary>
    public void SetVacum(bool active)
    {
        canVacum = active;
        SoundManager.MachineOut(active);
        if (active) MovePose(openPos, openRot);
        else MovePose(closedPos, closedRot);
        _selectedMachineState?.SetActiveWater(active);
    }

    /// <summary>Hands a nozzle count to the tanker, 0 included: the tanker notices it is full that way.</summary>
    public void SetValue(int vacumVal)
    {
        if (tankerController.Alive()) tankerController.SetTanker(vacumVal);
        if (canVacum) SoundManager.DirtTaken(vacumVal);
    }

    protected override void OnDisable() => SoundManager.MachineOut(false);

    /// <summary>True while the tanker holds anything (despite the name).</summary>
    public bool IsFull() => tankerController.Alive() && tankerController.IsFull();

    /// <summary>Starts draining the tanker and returns what it held.</summary>
    public float GetTankerValue() => tankerController.Alive() ? tankerController.GetTankerValue() : 0f;

    public float GetTankerFullValue() => tankerController.Alive() ? tankerController.GetTankerFullValue() : 0f;

    public float GetPercentValue() => tankerController.Alive() ? tankerController.GetPercentValue() : 0f;

    /// <summary>
    /// Shows the state of a machine level, clamped to 1…number of states; a level no state stands for keeps
    /// the previous one. <paramref name="particle"/> has no effect.
    /// </summary>
    public void SetUpgradeLevel(int level, bool particle)
    {
        foreach (var s in machineStates)
            if (s.machineParent.Alive()) s.machineParent.SetActive(false);
        int c = machineStates.Count;
        int lvl = level < 1 ? 1 : level > c ? c : level;
        foreach (var s in machineStates)
            if (s.level == lvl) { _selectedMachineState = s; break; }
        if (_selectedMachineState is null) return; // no states authored: nothing to show
        sphereBehaviour = _selectedMachineState.sphereBehaviour;
        if (sphereBehaviour.Alive()) sphereBehaviour.Init(this);
        if (_selectedMachineState.machineParent.Alive()) _selectedMachineState.machineParent.SetActive(true);
        if (selectedBar.Alive()) selectedBar.SetLevelBar(_selectedMachineState.barScale);
    }

    /// <summary>Shows the bar model of a store hose level; a level without a model keeps the previous one.</summary>
    public void SetBarLevel(int level)
    {
        foreach (var b in barControllers)
            if (b.Alive() && b.LevelBar == level) { selectedBar = b; break; }
        foreach (var b in barControllers)
            if (b.Alive()) b.sceneObject.SetActive(false);
        if (!selectedBar.Alive()) return;
        selectedBar.sceneObject.SetActive(true);
        if (_selectedMachineState is not null) selectedBar.SetLevelBar(_selectedMachineState.barScale);
    }

    public void UpdateBonus(bool active)
    {
        if (bonusObj.Alive()) bonusObj.SetActive(active);
    }

    // The 0.45 s pose tween toward the open or closed pose. A full tanker asks to fold every frame: a fold
    // already under way keeps going rather than restarting. A change of direction starts from wherever the
    // machine is.
    private void MovePose(Vector3 localPos, Vector3 localEuler)
    {
        bool open = canVacum;
        if (_poseMove.IsActive && _poseOpen == open) return;
        _poseMove.Kill();
        _poseTurn.Kill();
        _poseOpen = open;
        _poseMove = transform.TweenLocalMove(localPos, PoseSeconds).SetEase(Ease.OutSine);
        _poseTurn = transform.TweenLocalRotate(localEuler, PoseSeconds).SetEase(Ease.OutSine);
    }
}
