using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Economy;

// The stored price increments and price bases. An increment read falls back to the authored default and
// copies the result into that field, which the setter then compares against; a price base is stored only
// above the authored start price, so the first purchase (at the start price) stores nothing.
public sealed partial class UIData
{
    public float AddSpeedMoney { get => ReadIncrement(SavedProgress.SpeedAdd, ref addSpeedLevel); set => WriteIncrement(SavedProgress.SpeedAdd, ref addSpeedLevel, value); }
    public float SpeedMoney { get => SavedProgress.ReadFloat(SavedProgress.SpeedMoney, startSpeed); set => WritePriceBase(SavedProgress.SpeedMoney, startSpeed, value); }

    public float AddCountMoney { get => ReadIncrement(SavedProgress.CountAdd, ref addCountLevel); set => WriteIncrement(SavedProgress.CountAdd, ref addCountLevel, value); }
    public float CountMoney { get => SavedProgress.ReadFloat(SavedProgress.CountMoney, startCount); set => WritePriceBase(SavedProgress.CountMoney, startCount, value); }

    public float AddIncomeMoney { get => ReadIncrement(SavedProgress.IncomeAdd, ref addIncomeLevel); set => WriteIncrement(SavedProgress.IncomeAdd, ref addIncomeLevel, value); }
    public float IncomeMoney { get => SavedProgress.ReadFloat(SavedProgress.IncomeMoney, startIncome); set => WritePriceBase(SavedProgress.IncomeMoney, startIncome, value); }

    public float AddPowerMoney { get => ReadIncrement(SavedProgress.PowerAdd, ref addPowerLevel); set => WriteIncrement(SavedProgress.PowerAdd, ref addPowerLevel, value); }
    public float PowerMoney { get => SavedProgress.ReadFloat(SavedProgress.PowerMoney, startPower); set => WritePriceBase(SavedProgress.PowerMoney, startPower, value); }

    private static float ReadIncrement(string key, ref float field)
    {
        field = SavedProgress.ReadFloat(key, field);
        return field;
    }

    private static void WriteIncrement(string key, ref float field, float value)
    {
        if (!(value > 0f) || value == field) return;
        Prefs.SetFloat(key, value);
        field = value;
    }

    private static void WritePriceBase(string key, float startPrice, float value)
    {
        if (value > startPrice) Prefs.SetFloat(key, value);
    }
}
