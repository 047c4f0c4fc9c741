/*
 * Tests the upgrade shop's prices, stored progress, dimming and button animation. Each test
 * creates an EconomyWorld with some money, then a shop from ShopFixture, and runs a frame so the
 * shop loads its stored state before anything is bought. A purchase takes the current price,
 * advances the level key, saves the price base and increment once the price has risen above the
 * start, and passes the new level to the game manager. ShopFixture.Of lets one test body cover all
 * four upgrades.
 */
using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Game.Tests.Economy;

public class UIDataTests
{
    public static TheoryData<string> Upgrades => new() { "Speed", "Count", "Income", "Power" };

    /// <summary>
    /// Each price adds an increment that grows by 1.35 from the second purchase on: 100 + 40 = 140,
    /// + 54 = 194, + 72.9 = 266.9, + 98.415 = 365.315, + 132.86 = 498.18. Texts show these rounded,
    /// but the unrounded values are paid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Five_purchases_show_prices_100_140_194_267_365_498_and_levels_1_to_6(string upgrade)
    {
        using var w = new EconomyWorld(money: 10_000f);
        var shop = ShopFixture.Shop();
        w.Tick();
        var (buy, price, level, _, key) = ShopFixture.Of(shop, upgrade);
        // The stored level is not the shown one: keys 0 and 1 show as levels 1 and 2, then the key
        // skips 2 and matches the text from 3 on.
        var shown = new List<(string, string, int)> { (price.text, level.text, w.Prefs.GetInt(key)) };
        for (int i = 0; i < 5; i++)
        {
            Assert.True(buy());
            shown.Add((price.text, level.text, w.Prefs.GetInt(key)));
        }
        Assert.Equal(
        [
            ("100", "Lvl 1", 0), ("140", "Lvl 2", 1), ("194", "Lvl 3", 3),
            ("267", "Lvl 4", 4), ("365", "Lvl 5", 5), ("498", "Lvl 6", 6),
        ], shown);
        // The money paid is the unrounded prices: 100 + 140 + 194 + 266.9 + 365.315.
        Assert.Equal(10_000f - 1066.215f, w.Money, 0.01f);
    }

    [Fact]
    public void A_fresh_install_creates_the_level_keys_at_0_and_the_Lvl_counter_at_1()
    {
        using var w = new EconomyWorld();
        var shop = ShopFixture.Shop();
        w.Tick();
        // Reading Values directly tells a stored 0 from a missing key.
        foreach (var key in new[] { "LevelIncome", "LevelCashIncome", "StartLevel", "PowerLevel" })
            Assert.Equal(0, w.Prefs.Values[key]);
        Assert.Equal(1, w.Prefs.GetInt("Lvl"));
        Assert.Equal(1, shop.levelCount);
        Assert.False(w.Prefs.HasKey("SpeedMoney")); // price bases stay absent until a purchase above the start price
        Assert.False(w.Prefs.HasKey("SpeedAdd"));
        shop.SetLevel(true);
        Assert.Equal(2, w.Prefs.GetInt("Lvl"));
    }

    /// <summary>
    /// One purchase takes the capacity level to 1 but the other three to 2. Income is the upgrade
    /// that feeds the capacity.
    /// </summary>
    [Theory]
    [InlineData("Income", "CapacityValue", 1)]
    [InlineData("Speed", "SpeedValue", 2)]
    [InlineData("Count", "HoseValue", 2)]
    [InlineData("Power", "PowerValue", 2)]
    public void The_first_purchase_hands_the_game_manager_its_level(string upgrade, string gameKey, int expected)
    {
        using var w = new EconomyWorld(money: 500f);
        var shop = ShopFixture.Shop();
        w.Tick();
        var heard = new List<(int, bool)>();
        w.Game.onCapacityEvent.AddListener((l, f) => heard.Add((l, f)));
        w.Game.onSpeedEvent.AddListener((l, f) => heard.Add((l, f)));
        w.Game.onPowerEvent.AddListener((l, f) => heard.Add((l, f)));

        Assert.True(ShopFixture.Of(shop, upgrade).Buy());

        Assert.Equal(expected, w.Prefs.GetInt(gameKey));
        // Count reaches HoseValue without raising any of the three events listened to here.
        Assert.Equal(upgrade == "Count" ? [] : [(expected, true)], heard);
    }

    [Fact]
    public void Money_equal_to_the_price_buys_and_leaves_0()
    {
        // The price check is inclusive, so exactly 100 is enough.
        using var w = new EconomyWorld(money: 100f);
        var shop = ShopFixture.Shop();
        w.Tick();
        Assert.True(shop.GetBoolCapacity());
        Assert.Equal(0f, w.Money);
        Assert.Equal(1, w.Prefs.GetInt("LevelCashIncome"));
    }

    [Fact]
    public void An_unaffordable_purchase_changes_nothing_and_its_picture_is_dimmed_until_the_money_covers_it()
    {
        using var w = new EconomyWorld(money: 99.5f);
        var shop = ShopFixture.Shop();
        w.Tick();
        // A copy of the preferences, so the refused purchase can be compared against the state
        // before it.
        var before = new Dictionary<string, object>(w.Prefs.Values);

        Assert.False(shop.GetPowerBtn());

        Assert.Equal(before, w.Prefs.Values);
        Assert.Equal(new Color(0.72f, 0.72f, 0.72f, 0.72f), shop.powerImage!.color);
        Assert.Equal(1, w.Game.PowerValue);
        // Money is written straight to the preferences here, so the test asks for the dimming to
        // be worked out again itself.
        w.Prefs.SetFloat("Money", 100f);
        shop.SetTransparentBtn();
        Assert.Equal(Color.White, shop.powerImage.color);
    }

    [Fact]
    public void Dimming_follows_each_upgrade_own_price()
    {
        // Exactly the first two Income prices, 100 + 140.
        using var w = new EconomyWorld(money: 240f);
        var shop = ShopFixture.Shop();
        w.Tick();
        Assert.True(shop.GetBoolSpeed()); // Income now costs 140, the others still 100; 140 money left
        Assert.True(shop.GetBoolSpeed()); // Income now costs 194; 0 money left
        shop.SetTransparentBtn();
        Assert.All(new[] { shop.incomeImage!, shop.speedImage!, shop.countImage!, shop.powerImage! },
            i => Assert.Equal(UIData.DimmedColor, i.color));
        // 150 covers the untouched price of 100 but not Income's 194, so only Income must stay
        // dimmed.
        w.Prefs.SetFloat("Money", 150f);
        shop.SetTransparentBtn();
        Assert.Equal(UIData.DimmedColor, shop.incomeImage!.color);
        Assert.Equal(Color.White, shop.speedImage!.color);
    }

    [Fact]
    public void Buying_power_grows_only_the_power_increment_by_its_own_factor()
    {
        using var w = new EconomyWorld(money: 1000f);
        var shop = ShopFixture.Shop();
        shop.powerProductMoney = 2f;
        w.Tick();
        shop.GetPowerBtn();
        shop.GetPowerBtn(); // the second purchase grows the increment: 40 × 2
        // After two purchases the base is 140 and the increment 80, and their sum is the next
        // price, 220. The first purchase leaves the increment at 40.
        Assert.Equal(80f, w.Prefs.GetFloat("PowerAdd"));
        Assert.Equal(140f, w.Prefs.GetFloat("PowerMoney"));
        Assert.Equal("220", shop.txtPowerMoney!.text);
        Assert.Equal("100", shop.txtStartLevelMoney!.text);
        Assert.False(w.Prefs.HasKey("CountAdd"));
        Assert.False(w.Prefs.HasKey("CountMoney"));
    }

    [Fact]
    public void Stored_prices_outlive_the_shop_and_a_new_level_shows_them()
    {
        using var w = new EconomyWorld(money: 1000f);
        var first = ShopFixture.Shop();
        w.Tick();
        first.GetBoolHose();
        first.GetBoolHose();
        first.GetBoolHose();
        // The second shop has the start values 100 and 40 in its fields, so a price of 267 can
        // only come from the preferences.
        var next = ShopFixture.Shop(SceneObject.Create("Next HUD"));
        w.Tick();
        Assert.Equal(("267", "Lvl 4"), (next.txtStartLevelMoney!.text, next.txtLevelStamina!.text));
        // 40 × 1.35 × 1.35, as the first of the three purchases does not grow the increment.
        Assert.Equal(72.9f, next.addCountLevel, 0.001f); // the stored increment is copied into the field
    }

    [Fact]
    public void The_purchase_bounce_ends_on_the_button_scale_it_started_from()
    {
        using var w = new EconomyWorld(money: 1000f);
        var shop = ShopFixture.Shop();
        // Unequal axes that are not 1 would expose a bounce that ends on a fixed or uniform scale.
        var scale = new System.Numerics.Vector3(2f, 1.5f, 1f);
        shop.IncomeBtn!.transform.localScale = scale;
        w.Tick();
        shop.GetBoolSpeed();
        // Three frames leave the bounce under way, so the next purchase interrupts it at a changed
        // scale.
        w.Tick(3);
        Assert.NotEqual(scale, shop.IncomeBtn.transform.localScale);
        shop.GetBoolSpeed(); // a second bounce completes the first at once and starts from the same scale
        w.Run(0.3f);
        Assert.Equal(scale, shop.IncomeBtn.transform.localScale);
    }
}
