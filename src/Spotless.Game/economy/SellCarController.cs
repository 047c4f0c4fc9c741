using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Cleaning;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Economy;

/// <summary>
/// The level's selling point. Walking in with dirt in the tanker runs a 2.25 s sale: player and tanker are
/// parked, the selling view shows, the tanker drains into the glass tank, which fills by the share of the
/// level's dirt just delivered, and one coin per money unit flies to the counter. It also keeps the level's
/// collected share (delivered plus in the tanker, over all dirt), frozen while a sale runs.
/// </summary>
public sealed class SellCarController : Behaviour
{
    public UIActor? uiActor;
    public MeshManager? meshManager;
    public PlayerController? playerController;
    public TankerController? tankerController;
    /// <summary>The rig whose selling view is raised for the length of a sale.</summary>
    public CameraController? cameraController;
    /// <summary>Told when a sale ends; a level without a tutorial has none.</summary>
    public TutorialManager? tutorialManager;
    /// <summary>The glass tank: blend shape 0 shows the delivered share (0 to 100); coins start at it.</summary>
    public SkinnedMeshRenderer? meshGlass;
    /// <summary>A sale has been admitted and has not ended.</summary>
    public bool isTrigger;
    /// <summary>Tanker units delivered in this level so far.</summary>
    public float amountTanker;
    /// <summary>The level's total collectable vertex count.</summary>
    public float totalAmount;
    public Transform? playerMoveTarget;
    public Transform? tankerMoveTarget;
    /// <summary>Coins for one full tanker at display capacity 100.</summary>
    public float eachMoneyLevel;
    private bool _isFillUp;
    public float _sliderAmountLevel;
    public float _tankerTotalValue;
    public float tankerGameValue;

    /// <summary>Delivered units as of the last sale.</summary>
    public float sliderAmountLevel => _sliderAmountLevel;
    /// <summary>The level's collected share, 0 to 1: what the finish zone and the progress bar read.</summary>
    public float tankerTotalValue => _tankerTotalValue;
    /// <summary>A sale is in progress.</summary>
    public bool isFillUp => _isFillUp;

    /// <summary>The wait before the first coin; each coin waits 0.005 s less than the one before.</summary>
    public const float FirstCoinWait = 0.045f;

    [NotCopied] private Action<float>? _writeGlass;

    protected override void Start()
    {
        tutorialManager = TutorialManager.Instance;
        uiActor = Objects.FindFirst<UIActor>();
        playerController = Objects.FindFirst<PlayerController>();
        cameraController = Objects.FindFirst<CameraController>();
        tankerController = Objects.FindFirst<TankerController>();
        meshManager = Objects.FindFirst<MeshManager>();
        totalAmount = meshManager.Alive() ? meshManager.GetTotalPercent() : 0f;
        // Made now rather than by the level's first sale, which then allocates nothing either.
        _writeGlass ??= WriteGlass;
        _sale ??= new SaleRun(this);
        _coins ??= new CoinRun(this);
    }

    protected override void Update()
    {
        if (_isFillUp || !playerController.Alive()) return;
        float p = playerController.GetPercentValue();
        _tankerTotalValue = Share(p + _sliderAmountLevel);
        tankerGameValue = p;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrigger) return;
        var player = other.GetComponent<PlayerController>();
        if (!player.Alive() || !player.TankerFull()) return;
        isTrigger = true;
        StartRoutine(Sale(player));
    }

    /// <summary>Pays the tanker's content at the base rate at once: no display-capacity factor, no coins, no drain.</summary>
    public void EachMoney()
    {
        if (!playerController.Alive() || !uiActor.Alive()) return;
        uiActor.AddMoney((int)(playerController.GetTankerFullValue() * eachMoneyLevel));
    }

    // The sale and its coin run are kept bodies, started again each sale: a sale allocates no routine. A body
    // still running (a long coin run when the next sale starts) makes the new start take a fresh one.
    [NotCopied] private SaleRun? _sale;
    [NotCopied] private CoinRun? _coins;

    private sealed class SaleRun(SellCarController owner) : KeptRoutine
    {
        public PlayerController player = null!;
        public float fill;
        protected override bool Step(int step, out Wait wait) => owner.SaleStep(this, step, out wait);
    }

    private sealed class CoinRun(SellCarController owner) : KeptRoutine
    {
        public int count;
        public float wait;
        protected override bool Step(int step, out Wait next) => owner.CoinStep(this, step, out next);
    }

    private IEnumerator<Wait> Sale(PlayerController player)
    {
        var run = _sale is { IsBusy: false } kept ? kept : new SaleRun(this);
        _sale ??= run;
        run.Prepare();
        run.player = player;
        return run;
    }

    private bool SaleStep(SaleRun run, int step, out Wait wait)
    {
        var player = run.player;
        switch (step)
        {
            case 0:
                _isFillUp = true;
                SoundManager.SaleStarted();
                if (uiActor.Alive()) uiActor.SetSellCarPnl(true);
                player.TriggerSell(true);
                player.MoveTarget(ParkingSpot.Of(playerMoveTarget, player.transform));
                if (tankerController.Alive()) tankerController.MoveTarget(ParkingSpot.Of(tankerMoveTarget, tankerController.transform), true);
                ShowSellView(true);
                float delivered = amountTanker;
                run.fill = player.GetTankerFullValue();
                float drained = player.GetTankerValue();
                amountTanker = drained + delivered;
                Tween.Float(GlassWeight(delivered), GlassWeight(amountTanker), 1f, _writeGlass ??= WriteGlass)
                    .SetEase(Ease.Linear).SetTarget(this);
                _sliderAmountLevel = amountTanker;
                wait = Wait.Seconds(0.25f);
                return true;
            case 1:
                float capacity = tankerController.Alive() ? tankerController.TankerSliderCapacity : 100f;
                StartRoutine(CreateMoney((int)(run.fill * eachMoneyLevel * (capacity / 100f))));
                wait = Wait.Seconds(2f);
                return true;
            default:
                ShowSellView(false);
                player.TriggerSell(false);
                isTrigger = false;
                if (uiActor.Alive()) uiActor.SetSellCarPnl(false);
                if (tankerController.Alive()) tankerController.MoveTarget(ParkingSpot.Of(tankerMoveTarget, tankerController.transform), false);
                if (tutorialManager.Alive()) tutorialManager.UpgradeTutorial();
                _isFillUp = false;
                run.player = null!;
                wait = default;
                return false;
        }
    }

    /// <summary>
    /// Spawns <paramref name="moneyCount"/> coins at the glass tank with shrinking gaps (0.04, 0.035, … s);
    /// from the ninth coin on they follow one per frame. Runs on after the sale when there are many.
    /// </summary>
    public IEnumerator<Wait> CreateMoney(int moneyCount)
    {
        var run = _coins is { IsBusy: false } kept ? kept : new CoinRun(this);
        _coins ??= run;
        run.Prepare();
        run.count = moneyCount;
        run.wait = FirstCoinWait;
        return run;
    }

    private bool CoinStep(CoinRun run, int coin, out Wait wait)
    {
        wait = default;
        if (coin >= run.count) return false;
        run.wait -= 0.005f;
        if (uiActor.Alive()) uiActor.CreateEffectMoney(meshGlass.Alive() ? meshGlass.transform : transform);
        var v = VibrationManager.Instance;
        if (v.Alive()) v.Vibrate_GoodJobFeedback();
        wait = Wait.Seconds(run.wait);
        return true;
    }

    // A level without dirt has nothing to deliver: its share stays 0 rather than 0 × infinity.
    private float Share(float units) => totalAmount > 0f ? units * (100f / totalAmount) / 100f : 0f;

    private float GlassWeight(float units) => totalAmount > 0f ? units * (100f / totalAmount) : 0f;

    private void WriteGlass(float weight)
    {
        if (meshGlass.Alive() && meshGlass.blendShapeCount > 0) meshGlass.SetBlendShapeWeight(0, weight);
    }

    private void ShowSellView(bool active)
    {
        if (cameraController.Alive()) cameraController.CameraAnimation(CameraState.SellCar, active);
    }
}
