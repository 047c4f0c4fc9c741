using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Game.Autopilot;

public sealed partial class Autopilot
{
    /// <summary>
    /// Presses the button of the next upgrade (<see cref="NextPrice(out SceneObject?)"/>) when the money covers it; false when none is affordable, with
    /// <paramref name="waiting"/> set while its button exists but does not take presses yet (the panel opening).
    /// </summary>
    private bool BuyCheapest(out bool waiting)
    {
        waiting = false;
        var data = _level.data;
        if (!data.Alive()) return false;
        float price = NextPrice(out var tile);
        if (tile is null || price > data.GetMoney()) return false;
        var b = tile.GetComponentInChildren<Button>();
        if (!b.Alive()) return false;
        if (!b.interactable || !b.isActiveAndEnabled) { waiting = true; return false; }
        Press(b);
        if (tile == data.PowerBtn) _wantPower = false;
        return true;
    }

    /// <summary>
    /// The upgrade it buys next: POWER while heavy mud is holding it up and the money covers it, otherwise the
    /// cheapest; its price and the object of its button.
    /// </summary>
    private float NextPrice(out SceneObject? button)
    {
        var data = _level.data;
        if (_wantPower && data.Alive() && data.PowerBtn.Alive() && data.PowerMoney <= data.GetMoney())
        {
            button = data.PowerBtn;
            return data.PowerMoney;
        }
        return CheapestPrice(out button);
    }

    private float NextPrice() => NextPrice(out _);

    /// <summary>The lowest current price among the four upgrades, and the object of its button.</summary>
    private float CheapestPrice(out SceneObject? button)
    {
        button = null;
        var data = _level.data;
        if (!data.Alive()) return float.PositiveInfinity;
        float best = float.PositiveInfinity;
        Consider(data.SpeedMoney, data.speedBtn, ref best, ref button);
        Consider(data.CountMoney, data.startLevelBtn, ref best, ref button);
        Consider(data.IncomeMoney, data.IncomeBtn, ref best, ref button);
        Consider(data.PowerMoney, data.PowerBtn, ref best, ref button);
        return best;
    }

    private static void Consider(float price, SceneObject? obj, ref float best, ref SceneObject? button)
    {
        if (!obj.Alive() || !(price < best)) return;
        best = price;
        button = obj;
    }
}
