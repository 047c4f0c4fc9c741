using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Economy;

/// <summary>
/// The upgrade shop on the HUD object: the four repeatable upgrades (Speed, Count, Income, Power), paid from
/// the money in <see cref="SavedProgress"/>. Each upgrade keeps a stored level, price base and price
/// increment; the shop shows price and level, dims an unaffordable picture, and on a purchase takes the
/// money, raises the level, grows the price and hands the new level to the game manager. All state lives in
/// the key-value store; fields are caches.
/// </summary>
public sealed partial class UIData : Behaviour
{
    // Speed: the walking speed and shoe model.
    public SceneObject? speedBtn;
    public Text? txtSpeedMoney;
    public Text? txtLevelSpeed;
    public Image? speedImage;
    public float addSpeedLevel;
    public float startSpeed;
    public float speedProductMoney = 1.35f;

    // Count: the vacuum machine's level.
    public SceneObject? startLevelBtn;
    public Text? txtStartLevelMoney;
    public Text? txtLevelStamina;
    public Image? countImage;
    public float addCountLevel;
    public float startCount;
    public float countProductMoney = 1.35f;

    // Income: the tanker capacity, hence the money per full tanker.
    public SceneObject? IncomeBtn;
    public Text? txtIncomelMoney;
    public Text? txtLevelIncomelMoney;
    public Image? incomeImage;
    public float addIncomeLevel;
    public float startIncome;
    public float incomeProductMoney = 1.35f;

    // Power: the vacuum power against dirt levels.
    public SceneObject? PowerBtn;
    public Text? txtPowerMoney;
    public Text? txtLevelPowerlMoney;
    public Image? powerImage;
    public float addPowerLevel;
    public float startPower;
    public float powerProductMoney = 1.35f;

    public int levelCount;

    /// <summary>The colour of a picture whose upgrade the money does not cover.</summary>
    public static readonly Color DimmedColor = new(0.72f, 0.72f, 0.72f, 0.72f);

    protected override void Start()
    {
        SetRangeMoney(false);
        SetStartLevelMoney(false);
        SetIncomeMoney(false);
        SetPowerMoney(false);
        SetLevel(false);
        for (var u = Upgrade.Speed; u <= Upgrade.Power; u++) Spotless.Game.Hud.PressShake.Prepare(Button(u));
    }

    /// <summary>The stored integer; a missing key is created with 0 first.</summary>
    public int GetValue(string id) => SavedProgress.ReadOrCreateInt(id);

    /// <summary>The stored float; a missing key is created with 0 first.</summary>
    public float GetValueFloat(string id) => SavedProgress.ReadOrCreateFloat(id);

    /// <summary>The money; every money check goes through here, so the key exists after the first one.</summary>
    public float GetMoney() => SavedProgress.ReadMoney();

    /// <summary>Buys Income (the HUD's <c>Speed_Btn</c>).</summary>
    public bool GetBoolSpeed() => Buy(Upgrade.Income);

    /// <summary>Buys Speed (the HUD's <c>Capacity_Btn</c>).</summary>
    public bool GetBoolCapacity() => Buy(Upgrade.Speed);

    /// <summary>Buys Count (the HUD's <c>Hose_Btn</c>).</summary>
    public bool GetBoolHose() => Buy(Upgrade.Count);

    /// <summary>Buys Power (the HUD's <c>Power_Btn</c>).</summary>
    public bool GetPowerBtn() => Buy(Upgrade.Power);

    /// <summary>Re-dims the four pictures against the current money, in the order Income, Speed, Count, Power.</summary>
    public void SetTransparentBtn()
    {
        Dim(Upgrade.Income);
        Dim(Upgrade.Speed);
        Dim(Upgrade.Count);
        Dim(Upgrade.Power);
    }

    /// <summary>The "Lvl" counter: a stored 0 becomes 1; <paramref name="increase"/> adds one.</summary>
    public void SetLevel(bool increase)
    {
        int a = GetValue(SavedProgress.Lvl);
        if (a == 0)
        {
            SavedProgress.WriteIntIfPresent(SavedProgress.Lvl, 1);
            a = 1;
        }
        if (increase)
        {
            a++;
            SavedProgress.WriteIntIfPresent(SavedProgress.Lvl, a);
        }
        levelCount = a;
    }

    /// <summary>
    /// The purchase bounce: ends what runs on <paramref name="obj"/> at its end state, punches its scale by a
    /// tenth and puts the remembered scale back exactly when the punch ends.
    /// </summary>
    public void OnShake(SceneObject? obj)
    {
        if (!obj.Alive()) return;
        var t = obj.transform;
        Tween.Kill(t, complete: true);
        var scale = t.localScale;
        // A punch ends exactly on the scale it started from: no completion callback (and no closure) needed.
        t.TweenPunchScale(scale * 0.1f, 0.2f, vibrato: 1, elasticity: 10f);
    }

    private void SetRangeMoney(bool particle) => ShowAndApply(Upgrade.Speed, particle);
    private void SetStartLevelMoney(bool particle) => ShowAndApply(Upgrade.Count, particle);
    private void SetIncomeMoney(bool particle) => ShowAndApply(Upgrade.Income, particle);
    private void SetPowerMoney(bool particle) => ShowAndApply(Upgrade.Power, particle);
}
