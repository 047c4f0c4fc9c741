/*
 * Drives the HUD through its public methods and checks what the player would see, together with
 * the stored balance. Each test creates an EconomyWorld, builds a HudFixture inside it and ticks
 * once or longer, so the HUD's start is over before the test acts. Tests that assert straight
 * after a call, with no tick between, prove that the call itself had the effect; those that run
 * the world for a while check shakes and delays.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Tests.Economy;

namespace Spotless.Game.Tests.Hud;

public class UIActorTests
{
    /// <summary>
    /// Only the 10.5 row tells the two rounding rules apart: rounding to even would give 10, while
    /// 11.5 gives 12 either way. 1234567 is below 2^24, so a float holds it exactly.
    /// </summary>
    [Theory]
    [InlineData(10.4f, "10")]
    [InlineData(10.5f, "11")]   // halves round away from zero, not to even
    [InlineData(11.5f, "12")]
    [InlineData(1234567f, "1234567")] // no digit grouping
    public void The_counter_shows_the_money_rounded_and_the_store_keeps_it_unrounded(float stored, string shown)
    {
        using var w = new EconomyWorld(money: stored);
        var f = new HudFixture();
        w.Tick();
        // Adding zero makes the HUD write the counter but leaves the balance as it was, so both
        // can be checked against the same stored value.
        f.Hud.AddMoney(0f);
        Assert.Equal(shown, f.Hud.txtMoney!.text);
        Assert.Equal(stored, w.Money);
    }

    [Fact]
    public void AddMoney_does_not_clamp_below_zero()
    {
        using var w = new EconomyWorld(money: 20f);
        var f = new HudFixture();
        w.Tick();
        f.Hud.AddMoney(-25f);
        // 20 - 25 = -5, in the balance as well as in the text.
        Assert.Equal(-5f, w.Money);
        Assert.Equal("-5", f.Hud.txtMoney!.text);
    }

    [Fact]
    public void The_start_adds_the_start_amount_shows_only_header_and_money_and_locks_the_next_button()
    {
        using var w = new EconomyWorld();
        var f = new HudFixture(startAddMoney: 30);
        w.Tick();
        Assert.Equal(30f, w.Money);
        Assert.Equal("30", f.Hud.txtMoney!.text);
        // The start sets the visibility itself, since the fixture leaves these objects as created.
        // Order: upgrade, completed, money, header.
        Assert.Equal((false, false, true, true),
            (f.Hud.pnl_Upgrade!.activeSelf, f.Hud.pnl_Completed!.activeSelf, f.Hud.pnl_Money!.activeSelf, f.Hud.headerPnl!.activeSelf));
        Assert.True(f.Hud.joystick!.sceneObject.activeSelf);
        Assert.False(f.Hud.completedBtn!.interactable);
    }

    [Fact]
    public void A_second_AddMoney_completes_the_running_shake_and_starts_a_new_one()
    {
        using var w = new EconomyWorld(money: 5f);
        var f = new HudFixture();
        w.Run(0.5f); // the start's own shake is over
        // Taken only once the counter is still; a scale read in mid-shake would make the later
        // comparisons meaningless.
        var rest = f.Counter.localScale;
        f.Hud.AddMoney(1f);
        w.Tick(3);
        Assert.NotEqual(rest, f.Counter.localScale);
        f.Hud.AddMoney(1f);
        // No frame has run since the second call, so the scale is back at rest only because
        // AddMoney finished the old shake. Without that, the new shake would start from a
        // displaced scale and could settle there.
        Assert.Equal(rest, f.Counter.localScale);
        w.Tick(3);
        Assert.NotEqual(rest, f.Counter.localScale);
        w.Run(0.25f);
        Assert.Equal(rest, f.Counter.localScale);
    }

    [Fact]
    public void An_upgrade_button_shows_the_reduced_money_and_an_unaffordable_one_leaves_the_counter_alone()
    {
        using var w = new EconomyWorld(money: 150f);
        var f = new HudFixture();
        w.Run(0.5f);
        // 150 - 100 leaves 50, and the bought level is stored as 1.
        f.Hud.Speed_Btn(); // Income, 100
        Assert.Equal(("50", 50f), (f.Hud.txtMoney!.text, w.Money));
        Assert.Equal(1, w.Prefs.GetInt("LevelIncome"));
        // Lets the shake of the successful purchase run out, so that a tween found below could
        // come only from the refused one.
        w.Run(0.5f);
        f.Hud.Speed_Btn(); // Income now costs 140
        Assert.Equal(("50", 50f), (f.Hud.txtMoney.text, w.Money));
        Assert.False(Tween.IsTweening(f.Counter));
    }

    [Fact]
    public void Opening_the_upgrade_panel_hides_the_joystick_and_locks_the_store_and_closing_restores_both_and_closes_the_zone()
    {
        using var w = new EconomyWorld(money: 0f);
        var zone = SceneObject.Create("Upgrade zone").AddComponent<UpgradeActor>();
        var f = new HudFixture();
        w.Tick();
        // Set by hand to stand for an open zone: opening the panel must leave it set, and only
        // UpgradeBtn clears it.
        zone.isActive = true;

        f.Hud.SetUpgradePnl(true);
        Assert.Equal((false, false, true), (f.Hud.joystick!.sceneObject.activeSelf, f.Store.storeBtn!.interactable, f.Hud.pnl_Upgrade!.activeSelf));
        Assert.True(zone.isActive);
        // With a balance of 0 the first income level, at 100, is out of reach, so its image is
        // dimmed on opening.
        Assert.Equal(UIData.DimmedColor, f.Shop.incomeImage!.color);

        f.Hud.UpgradeBtn();
        Assert.Equal((true, true, false), (f.Hud.joystick.sceneObject.activeSelf, f.Store.storeBtn.interactable, f.Hud.pnl_Upgrade.activeSelf));
        Assert.False(zone.isActive);
    }

    [Fact]
    public void A_sale_locks_the_store_button_and_its_end_unlocks_it()
    {
        using var w = new EconomyWorld();
        var f = new HudFixture();
        w.Tick();
        f.Hud.SetSellCarPnl(true);
        Assert.False(f.Store.storeBtn!.interactable);
        f.Hud.SetSellCarPnl(false);
        Assert.True(f.Store.storeBtn.interactable);
    }

    [Fact]
    public void Hiding_the_joystick_clears_its_input()
    {
        using var w = new EconomyWorld();
        var f = new HudFixture();
        w.Tick();
        // The axes stay held for the rest of the test, and the tick lets the joystick pick them
        // up.
        w.Host.World.Input.SetMoveAxes(new Vector2(0, 1));
        w.Tick();
        Assert.NotEqual(Vector2.Zero, f.Hud.joystick!.Direction);
        f.Hud.StoreActive(true);
        // No tick separates this from StoreActive, so the hiding itself must clear the direction;
        // otherwise a hidden joystick would keep reporting the last push.
        Assert.Equal(Vector2.Zero, f.Hud.joystick!.Direction);
        Assert.False(f.Hud.joystick.sceneObject.activeSelf);
    }

    [Fact]
    public void The_completion_panel_can_show_with_its_button_locked_and_the_final_panel_comes_07_s_after_the_header_goes()
    {
        using var w = new EconomyWorld();
        var f = new HudFixture();
        w.Tick();
        f.Hud.SetNextLevelPanel(true, false);
        Assert.True(f.Hud.pnl_Completed!.activeSelf);
        Assert.False(f.Hud.completedBtn!.interactable);

        // Hides the panel again, so that its later appearance can come only from GameCompleted.
        f.Hud.SetNextLevelPanel(false, true);
        f.Hud.GameCompleted();
        Assert.False(f.Hud.headerPnl!.activeSelf);
        // The two runs bracket the 0.7 s delay: still hidden at 0.65 s, shown by 0.75 s.
        w.Run(0.65f);
        Assert.False(f.Hud.pnl_Completed.activeSelf);
        w.Run(0.1f);
        Assert.True(f.Hud.pnl_Completed.activeSelf);
        Assert.True(f.Hud.completedBtn.interactable);
    }

    [Fact]
    public void The_level_text_reads_Level_and_the_number()
    {
        using var w = new EconomyWorld();
        var f = new HudFixture();
        w.Tick();
        // The number is shown as passed, with no offset from a zero-based index.
        f.Hud.SetLevelText(12);
        Assert.Equal("Level 12", f.Hud.txtLevelCount!.text);
    }

    [Fact]
    public void Without_the_coin_template_each_coin_is_paid_at_once_and_the_fault_is_logged_once()
    {
        // Empty content, so the coin template cannot be found.
        using var w = new EconomyWorld(money: 0f, content: new CodeContent());
        var f = new HudFixture();
        w.Tick();
        var log = new List<string>();
        // Attached after the first tick, so the list holds only messages logged from here on.
        w.Host.World.Log.AddSink((level, message) => log.Add(message));
        var glass = SceneObject.Create("Glass").transform;
        f.Hud.CreateEffectMoney(glass);
        f.Hud.CreateEffectMoney(glass);
        // Each call pays 1 without waiting for a coin to fly: 0 + 1 + 1 = 2 before any further
        // frame. Losing the effect must not lose the money.
        Assert.Equal(2f, w.Money);
        Assert.Single(log, m => m.Contains("CoinUIEffect"));
    }
}
