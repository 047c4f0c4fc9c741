using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Flow;

/// <summary>
/// Every key the game keeps in its two stores, and the four ways the game touches them. Values are read from
/// the store on every access and written through at once; nothing is cached here and nothing is ever deleted.
/// The names are part of the saved data: they must never change, misspellings included.
/// </summary>
public static class SavedProgress
{
    /// <summary>Every float the game keeps is money, a price or an upgrade value: a NaN or infinity there is damage.</summary>
    public static readonly StoreRules Rules = new() { FiniteFloats = true };

    // Key-value store: level progress.
    public const string PlayerLevel = "PlayerLevel";
    public const string LevelCount = "LevelCount";
    public const string LevelLoadCount = "LevelLoadCount";

    // Key-value store: money (a float).
    public const string Money = "Money";

    // Key-value store: the upgrade shop's four upgrades (purchase level, last price, price increment).
    public const string LevelIncome = "LevelIncome";
    public const string IncomeMoney = "IncomeMoney";
    public const string IncomeAdd = "IncomeAdd";
    public const string LevelCashIncome = "LevelCashIncome";
    public const string SpeedMoney = "SpeedMoney";
    public const string SpeedAdd = "SpeedAdd";
    public const string StartLevel = "StartLevel";
    public const string CountMoney = "CountMoney";
    public const string CountAdd = "CountAdd";
    public const string PowerLevel = "PowerLevel";
    public const string PowerMoney = "PowerMoney";
    public const string PowerAdd = "PowerAdd";
    public const string Lvl = "Lvl";

    // Key-value store: the game state's upgrade values.
    public const string HoseValue = "HoseValue";
    public const string PowerValue = "PowerValue";
    public const string SpeedValue = "SpeedValue";
    public const string CapacityValue = "CapacityValue";

    // Key-value store: tutorial and consent. The two settings toggles take their key names from the
    // template settings asset ("SoundKey" and "VibrationKey" by default).
    public const string CompletedTutorail = "CompletedTutorail";
    public const string Policy = "Policy";
    /// <summary>1 once the litter tip (the template tutorial panel in the first street with litter) has been closed.</summary>
    public const string LitterTutorial = "LitterTutorial";

    // Key-value store: the settings panel's desktop options (volumes and UI scale as floats, the rest as
    // integers). A missing key reads as the default of PlayerPreferences.
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string Fullscreen = "Fullscreen";
    public const string VSync = "VSync";
    public const string ScreenEffects = "ScreenEffects";
    public const string ShadowQuality = "ShadowQuality";
    public const string UiScale = "UiScale";
    public const string RenderScale = "RenderScale";

    // Save-file store: the equipment store's selections, and one ownership flag per store item.
    public const string SelectedHoseCount = "SelectedHoseCount";
    public const string SelectedTankerCount = "SelectedTankerCount";
    public const string SelectedShoesCount = "SelectedShoesCount";

    /// <summary>
    /// The money. Every read goes through here and creates the key with 0.0 when absent, so the writes of
    /// <see cref="AddMoney"/> and <see cref="SpendMoney"/>, the only writers of the key, always land.
    /// </summary>
    public static float ReadMoney() => ReadOrCreateFloat(Money);

    /// <summary>Stores money + <paramref name="amount"/> (negative to take) and returns it. No clamp.</summary>
    public static float AddMoney(float amount)
    {
        float sum = ReadMoney() + amount;
        WriteFloatIfPresent(Money, sum);
        return sum;
    }

    /// <summary>Takes <paramref name="price"/> when the money covers it; false, and nothing changed, when it does not.</summary>
    public static bool SpendMoney(float price)
    {
        if (ReadMoney() < price) return false;
        AddMoney(-price);
        return true;
    }

    /// <summary>The ownership key of a store item: its scene object name followed by "Pressed".</summary>
    public static string PressedKey(string itemObjectName) => itemObjectName + "Pressed";

    /// <summary>Read-or-fallback: the stored integer, or <paramref name="fallback"/> while absent; writes nothing.</summary>
    public static int ReadInt(string key, int fallback) => Prefs.HasKey(key) ? Prefs.GetInt(key) : fallback;

    /// <summary>Read-or-fallback for a float key.</summary>
    public static float ReadFloat(string key, float fallback) => Prefs.HasKey(key) ? Prefs.GetFloat(key) : fallback;

    /// <summary>Read-or-create: an absent key is written as 0 first, so it exists from then on.</summary>
    public static int ReadOrCreateInt(string key)
    {
        if (Prefs.HasKey(key)) return Prefs.GetInt(key);
        Prefs.SetInt(key, 0);
        return 0;
    }

    /// <summary>Read-or-create for a float key (written as 0.0).</summary>
    public static float ReadOrCreateFloat(string key)
    {
        if (Prefs.HasKey(key)) return Prefs.GetFloat(key);
        Prefs.SetFloat(key, 0f);
        return 0f;
    }

    /// <summary>Write-if-present: dropped silently while the key is absent. True when written.</summary>
    public static bool WriteIntIfPresent(string key, int value)
    {
        if (!Prefs.HasKey(key)) return false;
        Prefs.SetInt(key, value);
        return true;
    }

    /// <summary>Write-if-present for a float key.</summary>
    public static bool WriteFloatIfPresent(string key, float value)
    {
        if (!Prefs.HasKey(key)) return false;
        Prefs.SetFloat(key, value);
        return true;
    }

    /// <summary>Guarded write of an integer that must be at least <paramref name="min"/>; others are dropped silently.</summary>
    public static bool WriteIntAtLeast(string key, int value, int min)
    {
        if (value < min) return false;
        Prefs.SetInt(key, value);
        return true;
    }

    /// <summary>Read-or-fallback in the save-file store.</summary>
    public static int LoadSaved(string key, int fallback) => SaveFile.KeyExists(key) ? SaveFile.LoadInt(key) : fallback;

    /// <summary>Guarded save-file write: only values from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static bool SaveInRange(string key, int value, int min, int max)
    {
        if (value < min || value > max) return false;
        SaveFile.SaveInt(key, value);
        return true;
    }
}
