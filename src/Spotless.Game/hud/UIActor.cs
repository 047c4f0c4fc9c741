using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Framework;

namespace Spotless.Game.Hud;

/// <summary>
/// The in-level HUD: the money counter and level number, the HUD panels, the joystick while a panel or the
/// store is open, the four upgrade buttons (forwarded to the shop on the same object) and the coins that fly
/// into the counter. The money itself lives in <see cref="SavedProgress"/>; this adds to it, shows it and
/// shakes the counter.
/// </summary>
public sealed class UIActor : Singleton<UIActor>
{
    /// <summary>Authored hook point; nothing in the game raises it.</summary>
    public OnStartEvent OnPlayEvent = new();
    public UpgradeActor? upgradeActor;
    public StoreController? storeController;
    public SceneObject? pnl_Upgrade;
    public SceneObject? pnl_Completed;
    public SceneObject? pnl_Money;
    public SceneObject? headerPnl;
    public Joystick? joystick;
    /// <summary>The money counter; its parent is what shakes.</summary>
    public Text? txtMoney;
    public Text? txtLevelCount;
    public UIData? data;
    /// <summary>Added to the money at every level start (and restart).</summary>
    public int startAddMoney;
    public AnimationUI? tankerSlider;
    /// <summary>Where the coins fly to: the money counter.</summary>
    public UiRect? moneyMoveTarget;
    /// <summary>Next-level button; pressable only while the level may be finished.</summary>
    public Button? completedBtn;
    /// <summary>The rig whose store view opens and closes with the store panel.</summary>
    public CameraController? cameraController;

    /// <summary>The resource template each coin of a sale is copied from.</summary>
    public const string CoinTemplate = "CoinUIEffect";

    [NotCopied] private bool _missingCoinReported;
    [NotCopied] private Stack<DOMoney>? _parkedCoins;
    /// <summary>
    /// Coins made and parked when the street starts: a long sale at 60 frames a second has about a second of
    /// coins (one a frame) in the air at once, with an opened area's bonus coins on top.
    /// </summary>
    public const int ParkedCoinsAtStart = 72;
    /// <summary>Money earned on this street since it started (sales, rewards, pickups; not spending).</summary>
    [NotCopied] public float coinsEarned;
    /// <summary>Game time at which this street started, for the time the completion panel shows.</summary>
    [NotCopied] public double levelStartTime;
    [NotCopied] private bool _counting;

    // Made with the level, so the street's first frame does not pay for them.
    protected override void Awake() => ParkCoinsAhead();

    protected override void Start()
    {
        upgradeActor = Objects.FindFirst<UpgradeActor>();
        cameraController = Objects.FindFirst<CameraController>();
        storeController = GetComponent<StoreController>();
        data = GetComponent<UIData>();
        AddMoney(startAddMoney);
        levelStartTime = Time.timeAsDouble;
        Scenes.Resumed += OnResumed;
        _counting = true; // the start gift is not earned on the street
        ClosedPnl(false);
        if (headerPnl.Alive()) headerPnl.SetActive(true);
        if (pnl_Money.Alive()) pnl_Money.SetActive(true);
        SetJoystickActive(true);
        if (completedBtn.Alive()) completedBtn.interactable = false;
        if (tankerSlider.Alive()) tankerSlider.SetAnimation(0f);
        // A coin in the air runs up to three tweens (pop, shrink, flight). Reserved here, not with the coins at
        // load: the room is counted from what runs when it is reserved, and the street's own tweens run by now.
        if (_parkedCoins is { Count: > 0 }) Tween.Reserve(ParkedCoinsAtStart * 3);
    }

    // The street's clock ran on while it waited under the sandbox; that time was not spent on the street.
    private void OnResumed(Scene scene)
    {
        if (scene == sceneObject.sceneInfo) levelStartTime += Scenes.TimeAway;
    }

    protected override void OnDestroy() => Scenes.Resumed -= OnResumed;

    // The first sale then takes parked coins like every later one, instead of making them as it goes.
    private void ParkCoinsAhead()
    {
        var template = Resources.Load(CoinTemplate);
        if (template is null) return;
        for (int i = 0; i < ParkedCoinsAtStart; i++)
        {
            var copy = Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            if (copy.GetComponentInChildren<DOMoney>() is { } coin) ParkCoin(coin);
            else { Objects.Destroy(copy); return; }
        }
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative for store purchases) to the stored money, shows it rounded to
    /// a whole number and shakes the counter. No clamp: purchases check affordability before calling.
    /// </summary>
    public void AddMoney(float amount)
    {
        float money = SavedProgress.AddMoney(amount);
        if (_counting && amount > 0f) coinsEarned += amount;
        if (!txtMoney.Alive()) return;
        txtMoney.SetValue(money, "F0");
        var shaker = txtMoney.transform.parent;
        if (shaker is null || !shaker.Alive()) return;
        Tween.Kill(shaker, complete: true); // a new shake restarts from the counter's resting scale
        shaker.TweenPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.2f, vibrato: 10, elasticity: 10f);
    }

    public float GetMoney() => data.Alive() ? data.GetMoney() : 0f;

    // The four upgrade buttons: on a purchase the counter shows the reduced money and shakes.
    public void Speed_Btn() { if (data.Alive() && data.GetBoolSpeed()) AddMoney(0f); }
    public void Capacity_Btn() { if (data.Alive() && data.GetBoolCapacity()) AddMoney(0f); }
    public void Hose_Btn() { if (data.Alive() && data.GetBoolHose()) AddMoney(0f); }
    public void Power_Btn() { if (data.Alive() && data.GetPowerBtn()) AddMoney(0f); }

    /// <summary>The upgrade panel's close button.</summary>
    public void UpgradeBtn() => SetUpgradePnl(false);

    public void SetUpgradePnl(bool active)
    {
        SetJoystickActive(!active);
        if (data.Alive()) data.SetTransparentBtn();
        if (!active && upgradeActor.Alive()) upgradeActor.SetTrigger(false);
        SetStoreButton(!active);
        if (pnl_Upgrade.Alive()) pnl_Upgrade.SetActive(active);
    }

    /// <summary>While a sale runs the store cannot be opened.</summary>
    public void SetSellCarPnl(bool active) => SetStoreButton(!active);

    /// <summary>The store panel opened or closed: no joystick while it is open, and the store view.</summary>
    public void StoreActive(bool active)
    {
        SetJoystickActive(!active);
        if (cameraController.Alive()) cameraController.StoreCamera(active);
    }

    /// <summary>Clears the stick's input, then shows or hides it.</summary>
    public void SetJoystickActive(bool active)
    {
        if (!joystick.Alive()) return;
        joystick.ResetInput();
        joystick.sceneObject.SetActive(active);
    }

    public void SetLevelText(int level)
    {
        if (txtLevelCount.Alive()) txtLevelCount.SetValue(level, null, "Level ");
    }

    public void SetNextLevelPanel(bool active, bool isSuccess)
    {
        if (completedBtn.Alive()) completedBtn.interactable = isSuccess;
        if (pnl_Completed.Alive()) pnl_Completed.SetActive(active);
    }

    public void GameCompleted() => StartRoutine(FinalPanel(pnl_Completed));

    /// <summary>The end of a level: the header goes, and <paramref name="panel"/> shows 0.7 s later.</summary>
    public IEnumerator<Wait> FinalPanel(SceneObject? panel)
    {
        if (headerPnl.Alive()) headerPnl.SetActive(false);
        yield return Wait.Seconds(0.7f);
        if (panel.Alive()) panel.SetActive(true);
        if (ReferenceEquals(panel, pnl_Completed)) SoundManager.LevelCompleted();
    }

    public void SetFillTanker(float value)
    {
        if (tankerSlider.Alive()) tankerSlider.SetAnimation(value);
    }

    public void SaveLevel()
    {
        if (data.Alive()) data.SetLevel(true);
    }

    /// <summary>Hides the upgrade, completion and money panels; the header is shown exactly when <paramref name="isHeader"/>.</summary>
    public void ClosedPnl(bool isHeader)
    {
        if (pnl_Upgrade.Alive()) pnl_Upgrade.SetActive(false);
        if (pnl_Completed.Alive()) pnl_Completed.SetActive(false);
        if (pnl_Money.Alive()) pnl_Money.SetActive(false);
        if (headerPnl.Alive()) headerPnl.SetActive(isHeader);
    }

    /// <summary>
    /// Spawns one coin 3 units from <paramref name="target"/> toward the camera, spread by up to 1 unit along
    /// world x and y; the coin flies to the counter by itself and pays 1 when it arrives.
    /// </summary>
    public void CreateEffectMoney(Transform target)
    {
        var template = Resources.Load(CoinTemplate);
        if (template is null)
        {
            // Without the coin the sale would pay nothing: pay its 1 at once instead, and say why once.
            if (!_missingCoinReported) Debug.LogError($"HUD '{name}': resource '{CoinTemplate}' (content/resources/{CoinTemplate}.json) is missing; coins are paid without their effect.");
            _missingCoinReported = true;
            AddMoney(1f);
            return;
        }
        float r1 = Rng.Range(-1f, 1f);
        float r2 = Rng.Range(-1f, 1f);
        var cam = Camera.main;
        var toward = cam.Alive() ? cam.transform.forward * -3f : Vector3.Zero;
        var position = target.position + toward + new Vector3(r1, 0f, 0f) + new Vector3(0f, r2, 0f);
        if (_parkedCoins is not null && _parkedCoins.TryPop(out var coin) && coin.Alive())
        {
            var root = coin.Root;
            root.transform.SetPositionAndRotation(position, Quaternion.Identity);
            root.SetActive(true);
        }
        else Objects.Instantiate(template, position, Quaternion.Identity);
    }

    /// <summary>Takes back a paid coin: it leaves the scene inactive and the next sale flies it again.</summary>
    public void ParkCoin(DOMoney coin)
    {
        coin.Root.SetActive(false);
        (_parkedCoins ??= new Stack<DOMoney>(ParkedCoinsAtStart)).Push(coin);
    }

    private void SetStoreButton(bool interactable)
    {
        if (storeController.Alive() && storeController.storeBtn.Alive()) storeController.storeBtn.interactable = interactable;
    }
}
