using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Player;
using Spotless.Game.Tests.Cleaning;
using Spotless.Game.Tests.Hud;

namespace Spotless.Game.Tests.Economy;

/// <summary>
/// The HUD with an equipment store of four items per kind (levels 1 to 4, priced 0, 250, 500 and 750.5) under
/// a store panel that starts hidden, as in a level; a machine with four bar models, a tanker with four models and a player with three shoe models.
/// </summary>
internal sealed class StoreFixture
{
    public HudFixture Hud { get; }
    public StoreController Store => Hud.Store;
    public MachineActor Machine { get; }
    public TankerController Tanker { get; }
    public PlayerModel Shoes { get; }
    public Dictionary<(MarketState Kind, int Level), SavePanel> Items { get; } = new();

    public static readonly float[] Prices = [0f, 250f, 500f, 750.5f];

    public StoreFixture()
    {
        Machine = MachineFixture.Machine(states: 1, barLevels: [1, 2, 3, 4]);
        Tanker = TankerFixture.Tanker();
        for (int level = 1; level <= 4; level++)
        {
            var model = SceneObject.Create($"Tank model {level}", Tanker.transform).AddComponent<TankerUpgrade>();
            model._level = level;
            Tanker.tankerUpgrades.Add(model);
        }
        var player = SceneObject.Create("Player");
        Shoes = SceneObject.Create("Shoes", player.transform).AddComponent<PlayerModel>();
        for (int level = 2; level <= 4; level++) Shoes.shoesModels.Add(SceneObject.Create($"Shoe model {level}", Shoes.transform));
        player.AddComponent<PlayerController>().playerModel = Shoes;
        Hud = new HudFixture();
        Store.storePnl!.SetActive(false);
        foreach (var kind in Enum.GetValues<MarketState>())
            for (int level = 1; level <= 4; level++)
            {
                var o = SceneObject.Create($"{kind} {level}", Store.storePnl.transform);
                var item = o.AddComponent<SavePanel>();
                item.marketState = kind;
                item.level = level;
                item.price = Prices[level - 1];
                item.btnClick = o.AddComponent<Button>();
                item.textPrice = SceneObject.Create("Price", o.transform).AddComponent<Text>();
                Items[(kind, level)] = item;
                (kind switch { MarketState.Hose => Store.listHoseSave, MarketState.Tank => Store.listTankerSave, _ => Store.listShoesSave }).Add(item);
            }
    }

    public string[] Texts(MarketState kind) => Enumerable.Range(1, 4).Select(l => Items[(kind, l)].textPrice!.text).ToArray();
}

internal static class ShoeModels
{
    /// <summary>The level whose shoe model is shown: 1 when none is.</summary>
    public static int Shown(PlayerModel m)
    {
        int i = m.shoesModels.FindIndex(s => s.activeSelf);
        return i < 0 ? 1 : i + 2;
    }
}
