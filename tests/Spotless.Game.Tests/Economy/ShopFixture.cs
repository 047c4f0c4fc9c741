/*
 * Builds an upgrade shop for tests and gives uniform access to its four upgrades. Shop hangs
 * texts, pictures and buttons under one HUD object and wires them into a UIData component; Of then
 * maps an upgrade name to the buy method, widgets and level key that belong together. That pairing
 * cannot be read off the names: Speed buys through GetBoolCapacity, Count through GetBoolHose and
 * Income through GetBoolSpeed. An unknown name throws ArgumentException.
 */
using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Game.Tests.Economy;

/// <summary>An upgrade shop with its texts, pictures and buttons, every upgrade priced from 100 with increment 40.</summary>
internal static class ShopFixture
{
    /// <summary>
    /// With a null on, a new HUD object is created; passing one puts a second shop into the same
    /// world.
    /// </summary>
    public static UIData Shop(SceneObject? on = null, float start = 100f, float add = 40f)
    {
        var hud = on ?? SceneObject.Create("HUD");
        var shop = hud.AddComponent<UIData>();
        Text T(string name) => SceneObject.Create(name, hud.transform).AddComponent<Text>();
        Image I(string name) => SceneObject.Create(name, hud.transform).AddComponent<Image>();
        SceneObject B(string name) => SceneObject.Create(name, hud.transform);

        shop.speedBtn = B("Speed"); shop.txtSpeedMoney = T("Speed price"); shop.txtLevelSpeed = T("Speed level"); shop.speedImage = I("Speed picture");
        shop.startLevelBtn = B("Count"); shop.txtStartLevelMoney = T("Count price"); shop.txtLevelStamina = T("Count level"); shop.countImage = I("Count picture");
        shop.IncomeBtn = B("Income"); shop.txtIncomelMoney = T("Income price"); shop.txtLevelIncomelMoney = T("Income level"); shop.incomeImage = I("Income picture");
        shop.PowerBtn = B("Power"); shop.txtPowerMoney = T("Power price"); shop.txtLevelPowerlMoney = T("Power level"); shop.powerImage = I("Power picture");
        // One start price and one increment serve all four upgrades, so a single expected price
        // list fits each of them.
        shop.startSpeed = shop.startCount = shop.startIncome = shop.startPower = start;
        shop.addSpeedLevel = shop.addCountLevel = shop.addIncomeLevel = shop.addPowerLevel = add;
        return shop;
    }

    /// <summary>The buy operation, price text, level text, picture and stored level key of one upgrade.</summary>
    public static (Func<bool> Buy, Text Price, Text Level, Image Picture, string LevelKey) Of(UIData shop, string upgrade) => upgrade switch
    {
        "Speed" => (shop.GetBoolCapacity, shop.txtSpeedMoney!, shop.txtLevelSpeed!, shop.speedImage!, "LevelCashIncome"),
        "Count" => (shop.GetBoolHose, shop.txtStartLevelMoney!, shop.txtLevelStamina!, shop.countImage!, "StartLevel"),
        "Income" => (shop.GetBoolSpeed, shop.txtIncomelMoney!, shop.txtLevelIncomelMoney!, shop.incomeImage!, "LevelIncome"),
        "Power" => (shop.GetPowerBtn, shop.txtPowerMoney!, shop.txtLevelPowerlMoney!, shop.powerImage!, "PowerLevel"),
        _ => throw new ArgumentException(upgrade),
    };
}
