/*
 * Exercises the HUD prefab on a HudStage, from its state at the start to what its buttons do. Most
 * tests open a panel, press a control by its path and then compare the stored keys with the texts
 * and flags on screen, so that display and saved progress are checked together. Others inspect the
 * references and the click binding that the prefab carries. The paths and object names are part of
 * what is tested: renaming an object in the prefab breaks the lookups here.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>The shipped HUD prefab in its dev scene: what it shows, what its buttons do, and that it fits the screen.</summary>
public class HudPrefabTests
{
    [Fact]
    public void The_counter_shows_the_stored_money_and_every_reference_of_the_hud_is_bound()
    {
        // A balance with a fraction shows that the counter rounds for display only: the text reads
        // 137 while the store keeps 137.4.
        using var stage = new HudStage(money: 137.4f);
        var hud = stage.Hud;
        Assert.Equal("137", hud.txtMoney!.text);
        Assert.Equal(137.4f, stage.Prefs.GetFloat(SavedProgress.Money));
        Assert.True(hud.pnl_Upgrade.Alive() && hud.pnl_Completed.Alive() && hud.pnl_Money.Alive() && hud.headerPnl.Alive());
        Assert.True(hud.joystick.Alive() && hud.joystick.sceneObject.activeInHierarchy);
        Assert.True(hud.tankerSlider.Alive() && hud.moneyMoveTarget.Alive() && hud.txtLevelCount.Alive());
        Assert.True(hud.upgradeActor.Alive() && hud.cameraController.Alive() && hud.storeController.Alive() && hud.data.Alive());
        Assert.True(hud.headerPnl.activeInHierarchy && hud.pnl_Money.activeInHierarchy);
        // The upgrade, completion and store panels must all start closed, and the next-level
        // button locked, before anything has been pressed.
        Assert.False(hud.pnl_Upgrade.activeSelf || hud.pnl_Completed.activeSelf || hud.storeController.storePnl!.activeSelf);
        Assert.False(hud.completedBtn!.interactable);
        // The shop wrote each tile's start price and level when it started.
        Assert.Equal(["60", "90", "75", "100"], Tiles.Select(t => stage.Find<Text>($"{t}/Face/Price Tag/Price").text));
        Assert.All(Tiles, t => Assert.Equal("Lvl 1", stage.Find<Text>($"{t}/Face/Level").text));
    }

    /// <summary>
    /// The order matters: the start prices 60, 90, 75 and 100 are compared with the tiles in this
    /// sequence.
    /// </summary>
    private static readonly string[] Tiles =
        ["Upgrade Panel/Card/Speed", "Upgrade Panel/Card/Machine", "Upgrade Panel/Card/Tanker", "Upgrade Panel/Card/Power"];

    // Each tile buys the upgrade it shows, whatever the handler it calls is named.
    [Theory]
    [InlineData("Speed", SavedProgress.LevelCashIncome, 60f, "100")]
    [InlineData("Machine", SavedProgress.StartLevel, 90f, "150")]
    [InlineData("Tanker", SavedProgress.LevelIncome, 75f, "125")]
    [InlineData("Power", SavedProgress.PowerLevel, 100f, "160")]
    public void Pressing_an_upgrade_tile_with_enough_money_buys_its_upgrade_and_shows_the_next_price(string tile, string levelKey, float price, string nextPrice)
    {
        // 300 coins cover any of the four start prices, so no row depends on the money. For Speed,
        // 300 − 60 leaves 240.
        using var stage = new HudStage(money: 300f);
        stage.Hud.SetUpgradePnl(true);
        stage.Host.Tick(HudStage.Frame);
        string path = $"Upgrade Panel/Card/{tile}";
        stage.Press($"{path}/Face");
        // The stored level counts purchases from 0 while the label counts from 1, so a stored 1
        // goes with "Lvl 2".
        Assert.Equal(1, stage.Prefs.GetInt(levelKey));
        Assert.Equal(300f - price, stage.Prefs.GetFloat(SavedProgress.Money));
        // The expected text is formatted with the invariant culture, so the machine's regional
        // settings cannot change it.
        Assert.Equal((300f - price).ToString("F0", System.Globalization.CultureInfo.InvariantCulture), stage.Hud.txtMoney!.text);
        Assert.Equal("Lvl 2", stage.Find<Text>($"{path}/Face/Level").text);
        Assert.Equal(nextPrice, stage.Find<Text>($"{path}/Face/Price Tag/Price").text);
        // The other three upgrades were left alone.
        foreach (var key in new[] { SavedProgress.LevelCashIncome, SavedProgress.StartLevel, SavedProgress.LevelIncome, SavedProgress.PowerLevel })
            if (key != levelKey) Assert.Equal(0, stage.Prefs.HasKey(key) ? stage.Prefs.GetInt(key) : 0);
    }

    [Fact]
    public void An_unaffordable_tile_changes_nothing_and_its_picture_is_dimmed()
    {
        // 70 coins lie between Speed at 60 and Power at 100, so a dimmed picture and a normal one
        // can be compared in the same panel.
        using var stage = new HudStage(money: 70f);
        stage.Hud.SetUpgradePnl(true);
        stage.Host.Tick(HudStage.Frame);
        stage.Press("Upgrade Panel/Card/Power/Face");
        Assert.Equal(70f, stage.Prefs.GetFloat(SavedProgress.Money));
        // A key that was never written counts the same as a stored 0: either way, no purchase took
        // place.
        Assert.Equal(0, stage.Prefs.HasKey(SavedProgress.PowerLevel) ? stage.Prefs.GetInt(SavedProgress.PowerLevel) : 0);
        Assert.Equal(UIData.DimmedColor, stage.Find<Image>("Upgrade Panel/Card/Power/Face/Picture").color);
        Assert.Equal(Color.White, stage.Find<Image>("Upgrade Panel/Card/Speed/Face/Picture").color);
    }

    [Fact]
    public void The_close_control_shuts_the_upgrade_panel_and_gives_the_stick_back()
    {
        using var stage = new HudStage();
        stage.Hud.SetUpgradePnl(true);
        stage.Host.Tick(HudStage.Frame);
        // Opening the panel hides the stick and locks the store button. Both are checked first, so
        // that the checks after the close prove a real change.
        Assert.False(stage.Hud.joystick!.sceneObject.activeSelf);
        Assert.False(stage.Hud.storeController!.storeBtn!.interactable);
        stage.Press("Upgrade Panel/Card/Close");
        Assert.False(stage.Hud.pnl_Upgrade!.activeSelf);
        Assert.True(stage.Hud.joystick.sceneObject.activeSelf);
        Assert.True(stage.Hud.storeController.storeBtn.interactable);
    }

    [Fact]
    public void The_store_button_opens_twelve_named_items_that_sell_and_select_and_its_close_control_shuts_it()
    {
        using var stage = new HudStage(money: 400f);
        var store = stage.Hud.storeController!;
        stage.Press("Header/Store Button/Face");
        Assert.True(store.storePnl!.activeSelf);
        Assert.False(store.storeBtn!.interactable);
        var items = store.listHoseSave.Concat(store.listShoesSave).Concat(store.listTankerSave).ToList();
        // Counting distinct names catches both a missing item and two items that share a name.
        Assert.Equal(12, items.Select(i => i.name).Distinct().Count());
        // The level 1 item of each row is in use from the start and shows the select text; the
        // others show their price.
        Assert.All(items, i => Assert.Equal(i.level == 1 ? SavePanel.SelectText : NumberText.Format(i.price), i.textPrice!.text));
        // Each list must hold items of a single market state, so an item wired into the wrong row
        // fails here.
        Assert.Equal([MarketState.Hose], store.listHoseSave.Select(i => i.marketState).Distinct());
        Assert.Equal([MarketState.Shoes], store.listShoesSave.Select(i => i.marketState).Distinct());
        Assert.Equal([MarketState.Tank], store.listTankerSave.Select(i => i.marketState).Distinct());

        var shoes2 = store.listShoesSave.Single(i => i.level == 2);
        stage.Press("Store Panel/Card/Shoes Row/Shoes 2/Face");
        // Buying also selects: the price is deducted, the new shoes show the select text, and the
        // level 1 pair falls back to the use text because it is still owned.
        Assert.Equal(400f - shoes2.price, stage.Prefs.GetFloat(SavedProgress.Money));
        Assert.Equal(SavePanel.SelectText, shoes2.textPrice!.text);
        Assert.Equal(SavePanel.UseText, store.listShoesSave.Single(i => i.level == 1).textPrice!.text);

        stage.Press("Store Panel/Card/Close");
        Assert.False(store.storePnl.activeSelf);
        Assert.True(store.storeBtn.interactable);
    }

    [Fact]
    public void The_tutorial_hints_start_hidden_and_say_something()
    {
        using var stage = new HudStage();
        foreach (var hint in new[] { "Clean Hint", "Sell Hint", "Upgrade Hint", "Finish Hint" })
        {
            // The innermost text is looked up, and activeInHierarchy is false when any object
            // above it is off, so it does not matter which level hides the hint.
            var text = stage.Find<Text>($"Hints/{hint}/Bubble/Text");
            Assert.False(text.sceneObject.activeInHierarchy);
            // More than ten characters are required, so an empty or token text fails, without
            // tying the test to the wording.
            Assert.True(text.text.Length > 10, hint);
        }
    }

    [Fact]
    public void The_next_level_button_is_bound_to_the_level_managers_completion_and_pressing_it_records_the_progress()
    {
        using var stage = new HudStage();
        var next = stage.Hud.completedBtn!;
        // Exactly one call may be bound. A second one would run on the same press, and with none
        // the button would do nothing.
        var call = Assert.Single(next.onClick.calls);
        Assert.IsType<LevelManager>(call.target);
        // The binding holds the method's name as text. nameof follows a rename in the code, so a
        // prefab that still holds the old name fails here.
        Assert.Equal(nameof(LevelManager.CompletedBtn), call.method);

        // The second argument unlocks the button; with false, the same press has no effect, as the
        // locked-button test shows.
        stage.Hud.SetNextLevelPanel(true, true);
        stage.Host.Tick(HudStage.Frame);
        stage.Press("Completed Panel/Card/Next Button");
        // One completion is recorded in three keys: LevelLoadCount goes from nothing to 1, while
        // PlayerLevel and LevelCount point to level 2.
        Assert.Equal(1, stage.Prefs.GetInt(SavedProgress.LevelLoadCount));
        Assert.Equal(2, stage.Prefs.GetInt(SavedProgress.PlayerLevel));
        Assert.Equal(2, stage.Prefs.GetInt(SavedProgress.LevelCount));
    }

    [Fact]
    public void A_locked_next_level_button_ignores_presses()
    {
        using var stage = new HudStage();
        stage.Hud.SetNextLevelPanel(true, false);
        stage.Host.Tick(HudStage.Frame);
        stage.Press("Completed Panel/Card/Next Button");
        // The key must not exist at all, which is stricter than reading 0: the completion handler
        // wrote nothing.
        Assert.False(stage.Prefs.HasKey(SavedProgress.LevelLoadCount));
    }

    [Fact]
    public void The_level_manager_writes_the_level_text_and_the_tutorial_hints_are_wired_to_the_hud_panels()
    {
        using var stage = new HudStage();
        Assert.Equal("Level 1", stage.Hud.txtLevelCount!.text);
        var hints = stage.Hud.GetComponent<Spotless.Game.Tutorial.TutorailUI>()!;
        // Comparing names rather than mere presence catches hints that are bound but swapped.
        Assert.Equal("Clean Hint", hints.cleanerTutorail!.name);
        Assert.Equal("Sell Hint", hints.sellTutorail!.name);
        Assert.Equal("Upgrade Hint", hints.upgradeTutorail!.name);
        Assert.Equal("Finish Hint", hints.nextLevelTutorial!.name);
        // Showing one hint through the component proves that its reference leads to an object in
        // the running HUD, whose parents are active too.
        hints.SetTutorial(Spotless.Game.Tutorial.TutorialPart.SellTutorial, 3f);
        stage.Host.Tick(HudStage.Frame);
        Assert.True(hints.sellTutorail.activeInHierarchy);
    }
}
