/*
 * Drives the equipment store through its item buttons and selection properties, and reads the
 * outcome from the item texts, the saved keys, the money and the models on show. Open builds the
 * world before the StoreFixture, runs a frame, opens the store and runs another, so most tests
 * begin with the store view open. The selection is one saved level per kind, while ownership is a
 * saved flag per item, keyed by kind and level.
 */
using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Game.Tests.Economy;

public class StoreControllerTests
{
    /// <summary>
    /// The world must exist before the fixture creates its scene objects. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private static (EconomyWorld World, StoreFixture Store) Open(float money = 0f, Action<MemorySaveFileStore>? saved = null)
    {
        var w = new EconomyWorld(money);
        saved?.Invoke(w.Saves);
        var f = new StoreFixture();
        w.Tick();
        f.Store.StoreBtn(true);
        w.Tick();
        w.Haptics.Pulses.Clear(); // the store view's own pulse; the tests count the items' pulses
        return (w, f);
    }

    [Fact]
    public void A_fresh_install_shows_EQUIPPED_on_the_level_1_items_and_the_prices_on_the_others()
    {
        var (w, f) = Open();
        // The world comes out of a tuple, so this declaration is what disposes it at the end of
        // the test.
        using var _ = w;
        foreach (var kind in Enum.GetValues<MarketState>())
            Assert.Equal(["EQUIPPED", "250", "500", "750.5"], f.Texts(kind));
        // The level 1 item is recorded as owned without a purchase, whereas an item not yet bought
        // has no key at all.
        Assert.Equal(1, w.Saves.LoadInt("Hose 1Pressed"));
        Assert.False(w.Saves.KeyExists("Hose 2Pressed"));
    }

    [Theory]
    [InlineData(MarketState.Hose, "SelectedHoseCount")]
    [InlineData(MarketState.Tank, "SelectedTankerCount")]
    [InlineData(MarketState.Shoes, "SelectedShoesCount")]
    public void Buying_the_level_3_item_for_500_with_800_pays_selects_and_shows_it(MarketState kind, string selectionKey)
    {
        var (w, f) = Open(money: 800f);
        using var _ = w;
        // 800 - 500 leaves 300, and the level 1 item falls back from EQUIPPED to EQUIP because it
        // stays owned.
        f.Items[(kind, 3)].btnClick!.Click();

        Assert.Equal(300f, w.Money);
        Assert.Equal("300", f.Hud.Hud.txtMoney!.text);
        Assert.Equal(["EQUIP", "250", "EQUIPPED", "750.5"], f.Texts(kind));
        Assert.Equal(3, w.Saves.LoadInt(selectionKey));
        Assert.Equal(1, w.Saves.LoadInt($"{kind} 3Pressed"));
        Assert.Equal([HapticPulse.Light], w.Haptics.Pulses);
        int shown = kind switch
        {
            MarketState.Hose => f.Machine.selectedBar!.LevelBar,
            MarketState.Tank => f.Tanker.selectedTanker!.Level,
            _ => ShoeModels.Shown(f.Shoes),
        };
        Assert.Equal(3, shown);
    }

    [Fact]
    public void Clicking_an_owned_item_costs_nothing_and_selects_it()
    {
        var (w, f) = Open(money: 800f);
        using var _ = w;
        // The first click buys level 2 for 250, leaving 550; the second selects level 1, already
        // owned, and still gives a pulse.
        f.Items[(MarketState.Tank, 2)].btnClick!.Click();
        f.Items[(MarketState.Tank, 1)].btnClick!.Click();
        Assert.Equal(550f, w.Money);
        Assert.Equal(["EQUIPPED", "EQUIP", "500", "750.5"], f.Texts(MarketState.Tank));
        Assert.Equal(1, f.Tanker.selectedTanker!.Level);
        Assert.Equal(2, w.Haptics.Pulses.Count);
    }

    [Fact]
    public void An_item_the_money_does_not_cover_changes_nothing_and_gives_no_pulse()
    {
        // One below the price of 500, the closest whole amount that must be refused.
        var (w, f) = Open(money: 499f);
        using var _ = w;
        // A copy, so the comparison after the click is against the values from before it.
        var saved = new Dictionary<string, int>(w.Saves.Values);
        f.Items[(MarketState.Hose, 3)].btnClick!.Click();
        Assert.Equal(499f, w.Money);
        Assert.Equal(saved, w.Saves.Values);
        Assert.Empty(w.Haptics.Pulses);
        Assert.Equal(["EQUIPPED", "250", "500", "750.5"], f.Texts(MarketState.Hose));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_selection_outside_1_to_4_is_not_stored(int level)
    {
        var (w, f) = Open();
        using var _ = w;
        // A valid selection comes first, so a rejected level has a stored value it must leave
        // alone.
        f.Store.SelectedHoseCount = 2;
        f.Store.SelectedHoseCount = level;
        Assert.Equal(2, w.Saves.LoadInt("SelectedHoseCount"));
        Assert.Equal(2, f.Store._selectedHouseCount);
        // The ownership flag has a range of its own: 7 is dropped and no key is written.
        f.Items[(MarketState.Hose, 2)].ButtonPressedValue = 7;
        Assert.False(w.Saves.KeyExists("Hose 2Pressed"));
    }

    [Fact]
    public void After_a_restart_the_stored_selections_are_applied_before_the_first_frame()
    {
        // Open is not used, because it would open the store; here the models must be right after
        // one frame with the store panel still hidden.
        using var w = new EconomyWorld();
        w.Saves.SaveInt("SelectedHoseCount", 2);
        w.Saves.SaveInt("SelectedTankerCount", 4);
        w.Saves.SaveInt("SelectedShoesCount", 3);
        var f = new StoreFixture();
        w.Tick();
        Assert.Equal(3, ShoeModels.Shown(f.Shoes));
        Assert.Equal(2, f.Machine.selectedBar!.LevelBar);
        Assert.Equal(4, f.Tanker.selectedTanker!.Level);
        Assert.True(f.Tanker.selectedTanker.sceneObject.activeSelf);
        Assert.False(f.Tanker.tankerUpgrades[0].sceneObject.activeSelf);
    }

    [Fact]
    public void The_store_button_is_pressable_exactly_while_the_store_is_closed_and_the_joystick_hides_for_the_store_view()
    {
        // Open has already pressed the store button, so the first half checks the open state and
        // StoreBtn(false) then reverses each part of it.
        var (w, f) = Open();
        using var _ = w;
        Assert.True(f.Store.storePnl!.activeSelf);
        Assert.False(f.Store.storeBtn!.interactable);
        Assert.False(f.Hud.Hud.joystick!.sceneObject.activeSelf);
        Assert.True(f.Hud.Views.GetBool("Stock"));
        f.Store.StoreBtn(false);
        Assert.False(f.Hud.Views.GetBool("Stock"));
        Assert.False(f.Store.storePnl.activeSelf);
        Assert.True(f.Store.storeBtn.interactable);
        Assert.True(f.Hud.Hud.joystick.sceneObject.activeSelf);
    }
}
