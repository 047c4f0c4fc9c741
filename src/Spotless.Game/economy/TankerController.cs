using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Cleaning;
using Spotless.Game.Flow;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Economy;

/// <summary>
/// The tanker that holds the collected dirt (one unit per collected vertex): its capacity for the stored
/// capacity level, its fill, the full reaction that folds the machine, the one-second drain of a sale, the
/// glass gauge, the parking moves and the choice of tanker model.
/// </summary>
public sealed partial class TankerController : Behaviour
{
    private MeshManager? _meshManager;
    public MachineActor? machineActor;
    public SceneObject? fullParticle;
    public SkinnedMeshRenderer? meshGlass;
    public List<TankerUpgrade> tankerUpgrades = new();
    public TankerUpgrade? selectedTanker;
    /// <summary>Told when the tanker is full; a level without a tutorial has none.</summary>
    public TutorialManager? tutorialManager;
    private float _tankerCurrentCapacity;
    [Authored] internal float _tankerAddCapacity;
    [Authored] internal float _addSliderCapacity = 20f;
    private float _tankerTotalCapacity;
    private float _tankerSliderCapacity;
    private float _totalAmountTanker;
    public float _amountTanker;
    private float _sliderAmountTanker;

    public float sliderAmountTanker => _sliderAmountTanker;
    public float TankerSliderCapacity => _tankerSliderCapacity;
    internal float TotalCapacity => _tankerTotalCapacity;

    protected override void Start()
    {
        WakeModels();
        StartPhysics();
        _meshManager = MeshManager.Instance;
        tutorialManager = TutorialManager.Instance; // may be absent
        if (machineActor.Alive()) machineActor.Init(this);
        if (fullParticle.Alive()) fullParticle.SetActive(false);
        var game = GameManager.Instance;
        UpgradeCapacity(game.Alive() ? game.CapacityValue : 0, false);
        if (game.Alive()) game.onCapacityEvent.AddListener(UpgradeCapacity);
        MakeDrainCalls();
    }

    protected override void Update()
    {
        if (meshGlass.Alive() && meshGlass.blendShapeCount > 0)
        {
            float weight = _amountTanker * (100f / _tankerTotalCapacity);
            // A level without dirt has no capacity: an empty glass rather than NaN.
            meshGlass.SetBlendShapeWeight(0, float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f));
        }
        SetTanker(0f);
    }

    /// <summary>
    /// Records collected dirt. Below capacity the add is taken whole, even past the capacity; at or above it
    /// the machine folds, the full effect shows and the tutorial's selling step is asked for, except on a level
    /// without dirt, where there is nothing to fill.
    /// </summary>
    public void SetTanker(float add)
    {
        if (_tankerTotalCapacity > _amountTanker)
        {
            _fullAnnounced = false;
            _amountTanker += add;
            _totalAmountTanker = _amountTanker;
        }
        else if (_tankerTotalCapacity > 0f)
        {
            // A level without dirt (a bonus level), before any capacity upgrade, has no capacity: nothing to fill, never full.
            if (machineActor.Alive()) machineActor.SetVacum(false);
            if (fullParticle.Alive()) fullParticle.SetActive(true);
            if (!_fullAnnounced) SoundManager.TankerFull(); // the full branch runs on every count and frame
            _fullAnnounced = true;
            if (tutorialManager.Alive()) tutorialManager.SellTutorial();
        }
        _sliderAmountTanker = FillFraction();
    }

    /// <summary>True while the tanker holds anything; the selling point admits the player only then.</summary>
    public bool IsFull() => _amountTanker > 0f;

    [NotCopied] private bool _fullAnnounced;

    public float GetTankerFullValue() => FillFraction();

    public float GetPercentValue() => _totalAmountTanker;

    public void SetSliderTanker() => _sliderAmountTanker = FillFraction();

    /// <summary>Starts the one-second drain and returns at once what the tanker held.</summary>
    public float GetTankerValue()
    {
        _totalAmountTanker = 0f;
        float held = _amountTanker;
        StartDrain(held);
        return held;
    }

    // The drain's end: collect again, full effect off.
    private void DrainDone()
    {
        SetTanker(0f);
        if (machineActor.Alive()) machineActor.SetVacum(true);
        if (fullParticle.Alive()) fullParticle.SetActive(false);
    }

    /// <summary>Capacities for a capacity level; level 0 is one step below the base. The flag is unused.</summary>
    public void UpgradeCapacity(int level, bool particle)
    {
        float l = level;
        _tankerCurrentCapacity = _meshManager.Alive() ? _meshManager.GetTankerFill() : 0f;
        _tankerTotalCapacity = _tankerCurrentCapacity + _tankerAddCapacity * (l - 1f);
        _tankerSliderCapacity = _addSliderCapacity * l + 100f;
    }

    /// <summary>Shows the model of a store level; a level without a model shows the previous one again.</summary>
    // Each hidden tank model is shown and hidden once now, so its parts wake with the level: a model first
    // shown by an upgrade in play then only shows (no mesh copies or list growth mid-play).
    private void WakeModels()
    {
        foreach (var t in tankerUpgrades)
        {
            if (!t.Alive() || t.sceneObject.activeSelf) continue;
            t.sceneObject.SetActive(true);
            t.sceneObject.SetActive(false);
        }
    }

    public void SetTankerUpgrade(int level)
    {
        foreach (var t in tankerUpgrades)
            if (t.Alive()) t.sceneObject.SetActive(false);
        foreach (var t in tankerUpgrades)
            if (t.Alive() && t.Level == level) { selectedTanker = t; break; }
        if (!selectedTanker.Alive()) return;
        selectedTanker.sceneObject.SetActive(true);
        meshGlass = selectedTanker.GetMeshWater();
    }

    // Always in this order: amount × (100 ÷ capacity) ÷ 100; 1 at capacity, above 1 when overfilled. A level
    // without dirt has no capacity: an empty tanker rather than NaN for the gauge and the coin count.
    private float FillFraction()
    {
        float f = _amountTanker * (100f / _tankerTotalCapacity) / 100f;
        return float.IsFinite(f) ? f : 0f;
    }
}
