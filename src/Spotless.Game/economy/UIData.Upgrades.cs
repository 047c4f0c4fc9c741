/*
 * Runs the purchase cycle of the four upgrades: price, payment, stored progress, then the display
 * and the game manager. Small switch helpers map an upgrade to its key, widgets and price
 * properties, so the purchase code is written once. After payment the new values are stored before
 * the texts refresh, because the refresh reads them back. Picture and tag colours are recomputed
 * against the current money after purchases and refusals alike.
 */
using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Flow;

namespace Spotless.Game.Economy;

public sealed partial class UIData
{
    /// <summary>
    /// The values index the two tag colour arrays, so they must stay contiguous from 0 and match
    /// the array length of 4.
    /// </summary>
    private enum Upgrade : byte { Speed, Count, Income, Power }

    /// <summary>The price tag's colour while the money does not cover the price.</summary>
    public static readonly Color UnaffordableTagColor = new(0.898f, 0.282f, 0.302f);
    // The authored tag colour of each upgrade, remembered the first time it is tinted.
    private readonly Color[] _tagColors = new Color[4];
    private readonly bool[] _tagColorKnown = new bool[4];

    // Stored levels run 0, 1, 3, 4, …: a purchase from 1 stores 3, so the shown level is one step per purchase.
    private static int DisplayLevel(int stored) => stored == 0 ? 1 : stored == 1 ? 2 : stored;

    /// <summary>
    /// With start price 100, increment 50 and factor 1.35, the first purchase costs 100, the second
    /// 150, and the third 67.5 + 150 = 217.5.
    /// </summary>
    private bool Buy(Upgrade u)
    {
        // This read also creates a missing key with 0, which the write-if-present below relies on.
        int s = GetValue(LevelKey(u));
        // A stored 1 counts as 2, so this purchase stores 3; level 2 is never written here.
        int e = s == 1 ? 2 : s;
        float price = (e != 0 ? GetIncrement(u) : 0f) + GetPriceBase(u);
        // A refusal returns before level, increment or price base is touched.
        if (!SavedProgress.SpendMoney(price))
        {
            SoundManager.PurchaseRefused();
            SetTransparentBtn();
            Spotless.Game.Hud.PressShake.Play(Button(u));
            return false;
        }
        // The first purchase keeps the increment; every later one grows it by the upgrade's own factor.
        if (e != 0) SetIncrement(u, GetIncrement(u) * GrowthFactor(u));
        // The price just paid becomes the next base; the setter stores nothing when it equals the
        // start price, which reads return anyway.
        SetPriceBase(u, price);
        SavedProgress.WriteIntIfPresent(LevelKey(u), e + 1);
        OnShake(Button(u));
        SoundManager.UpgradeBought();
        ShowAndApply(u, particle: true);
        SetTransparentBtn();
        return true;
    }

    /// <summary>The price the player pays now: the increment is added from the second purchase on.</summary>
    private float Price(Upgrade u) => (GetValue(LevelKey(u)) != 0 ? GetIncrement(u) : 0f) + GetPriceBase(u);

    /// <summary>
    /// Without the particle flag only the display refreshes; with it the game manager also receives
    /// the level.
    /// </summary>
    private void ShowAndApply(Upgrade u, bool particle)
    {
        int level = DisplayLevel(GetValue(LevelKey(u)));
        float price = Price(u);
        var (priceText, levelText) = Texts(u);
        if (priceText.Alive()) priceText.SetValue(price, "F0");
        if (levelText.Alive()) levelText.SetValue(level, null, "Lvl ");
        SetTransparentBtn();
        if (!particle) return;
        var game = GameManager.Instance;
        if (!game.Alive()) return;
        switch (u)
        {
            case Upgrade.Speed: game.UpdateSpeedValue(level); break;
            case Upgrade.Count: game.UpdateHoseValue(level); break;
            // A stored 0 shows as level 1 and gives capacity 0; a stored 3 gives 2.
            case Upgrade.Income: game.UpdateCapacity(level - 1); break; // capacity levels start at 0
            case Upgrade.Power: game.UpdatePowerValue(level); break;
        }
    }

    /// <summary>
    /// Money exactly equal to the price counts as enough.
    /// </summary>
    private void Dim(Upgrade u)
    {
        var picture = Picture(u);
        bool short_ = Price(u) > GetMoney();
        if (picture.Alive()) picture.color = short_ ? DimmedColor : Color.White;
        // The price tag turns red while the money falls short, so the reason a press is refused shows before it.
        var priceText = Texts(u).Price;
        var tagObject = priceText.Alive() ? priceText.transform.parent : null;
        if (tagObject is null || !tagObject.Alive()) return;
        var tag = tagObject.sceneObject.GetComponent<Image>();
        if (!tag.Alive()) return;
        int i = (int)u;
        // The colour must be captured before the tint below, or red could be remembered as the
        // authored colour.
        if (!_tagColorKnown[i]) { _tagColors[i] = tag.color; _tagColorKnown[i] = true; }
        tag.color = short_ ? UnaffordableTagColor : _tagColors[i];
    }

    /// <summary>
    /// Key names do not follow the enum names: Speed's level is under LevelCashIncome.
    /// </summary>
    private static string LevelKey(Upgrade u) => u switch
    {
        Upgrade.Speed => SavedProgress.LevelCashIncome,
        Upgrade.Count => SavedProgress.StartLevel,
        Upgrade.Income => SavedProgress.LevelIncome,
        _ => SavedProgress.PowerLevel,
    };

    private SceneObject? Button(Upgrade u) => u switch
    {
        Upgrade.Speed => speedBtn,
        Upgrade.Count => startLevelBtn,
        Upgrade.Income => IncomeBtn,
        _ => PowerBtn,
    };

    private Image? Picture(Upgrade u) => u switch
    {
        Upgrade.Speed => speedImage,
        Upgrade.Count => countImage,
        Upgrade.Income => incomeImage,
        _ => powerImage,
    };

    private (Text? Price, Text? Level) Texts(Upgrade u) => u switch
    {
        Upgrade.Speed => (txtSpeedMoney, txtLevelSpeed),
        Upgrade.Count => (txtStartLevelMoney, txtLevelStamina),
        Upgrade.Income => (txtIncomelMoney, txtLevelIncomelMoney),
        _ => (txtPowerMoney, txtLevelPowerlMoney),
    };

    private float GrowthFactor(Upgrade u) => u switch
    {
        Upgrade.Speed => speedProductMoney,
        Upgrade.Count => countProductMoney,
        Upgrade.Income => incomeProductMoney,
        _ => powerProductMoney,
    };

    /// <summary>
    /// Reading also refreshes the cached field that the setter compares against.
    /// </summary>
    private float GetIncrement(Upgrade u) => u switch
    {
        Upgrade.Speed => AddSpeedMoney,
        Upgrade.Count => AddCountMoney,
        Upgrade.Income => AddIncomeMoney,
        _ => AddPowerMoney,
    };

    /// <summary>
    /// The setters ignore a value that is not above zero or equals the cached one.
    /// </summary>
    private void SetIncrement(Upgrade u, float value)
    {
        switch (u)
        {
            case Upgrade.Speed: AddSpeedMoney = value; break;
            case Upgrade.Count: AddCountMoney = value; break;
            case Upgrade.Income: AddIncomeMoney = value; break;
            default: AddPowerMoney = value; break;
        }
    }

    private float GetPriceBase(Upgrade u) => u switch
    {
        Upgrade.Speed => SpeedMoney,
        Upgrade.Count => CountMoney,
        Upgrade.Income => IncomeMoney,
        _ => PowerMoney,
    };

    private void SetPriceBase(Upgrade u, float value)
    {
        switch (u)
        {
            case Upgrade.Speed: SpeedMoney = value; break;
            case Upgrade.Count: CountMoney = value; break;
            case Upgrade.Income: IncomeMoney = value; break;
            default: PowerMoney = value; break;
        }
    }
}
