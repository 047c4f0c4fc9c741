/*
 * Plays whole sales at the selling point and checks the coins paid, the glass fill, the collected
 * share and the locks held meanwhile. The usual path is to build a SaleFixture, run a frame, fill
 * the tanker with SetTanker and call Enter; the next physics step reports the entry and starts the
 * sale. Leave needs a frame as well before another Enter counts as new. Coins are counted through
 * the stored balance and the light haptic pulses. SaleHitchTests repeats the sale with very long
 * frames.
 */
using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Game.Tests.Economy;

public class SellCarControllerTests
{
    /// <summary>
    /// The level is stored before the fixture builds the tanker and the selling point. Levels 0, 1
    /// and 2 give display capacities of 100, 120 and 140, which scale what a sale pays.
    /// </summary>
    private static EconomyWorld World(int capacityLevel = 1)
    {
        var w = new EconomyWorld(money: 0f, new ContentLibrary(null, [typeof(DOMoney).Assembly]));
        w.Prefs.SetInt("CapacityValue", capacityLevel);
        return w;
    }

    [Theory]
    [InlineData(50f, 100f, 2, 70)]  // fill 0.5 × 100 × 140 / 100
    [InlineData(100f, 50f, 1, 60)]  // fill 1 × 50 × 120 / 100
    [InlineData(33f, 100f, 0, 33)]  // display capacity 100: one coin per unit
    public void A_sale_pays_one_coin_per_money_unit_and_each_coin_is_worth_1(float amount, float eachMoneyLevel, int capacityLevel, int coins)
    {
        using var w = World(capacityLevel);
        var f = new SaleFixture(dirtVertices: 200, eachMoneyLevel); // tanker capacity 100
        w.Tick();
        f.Tanker.SetTanker(amount);
        f.Enter();
        // Five seconds cover the 2.25 s sale and the flight of its last coins, so the balance is
        // final and no coin may remain.
        w.Run(5f);
        Assert.Equal(coins, w.Money);
        Assert.Equal(coins, w.Haptics.Pulses.Count(p => p == HapticPulse.Light));
        Assert.Empty(Objects.FindAll<DOMoney>());
    }

    [Fact]
    public void Two_sales_fill_the_glass_from_0_to_25_and_from_25_to_40_each_over_one_second()
    {
        // The glass shows delivered dirt as a percentage of the level's total: 250 of 1000 is 25,
        // and 250 + 150 = 400 of 1000 is 40. The second fill must therefore start at 25 and not at
        // 0.
        using var w = World();
        var f = new SaleFixture(dirtVertices: 1000, eachMoneyLevel: 10f); // total 1000, tanker capacity 500
        w.Tick();
        var weights = new List<float>();

        f.Tanker.SetTanker(250f);
        f.Enter();
        w.Tick();
        Assert.True(f.Seller.isTrigger);
        w.Run(0.5f);
        weights.Add(f.Glass.GetBlendShapeWeight(0));
        // Together with the half second before it this passes the one-second mark, so the weight
        // has reached its end value and is compared exactly. The halfway samples get a tolerance
        // of 1, because they depend on which frame they fall on.
        w.Run(0.55f);
        weights.Add(f.Glass.GetBlendShapeWeight(0));
        Assert.Equal(250f, f.Seller.sliderAmountLevel);
        // Lets the sale run out before the player leaves. The two frames after Leave let the exit
        // register, without which the second Enter would not be a new entry.
        w.Run(2f);
        f.Leave();
        w.Tick(2);

        f.Tanker.SetTanker(150f);
        f.Enter();
        w.Tick();
        w.Run(0.5f);
        weights.Add(f.Glass.GetBlendShapeWeight(0));
        w.Run(0.55f);
        weights.Add(f.Glass.GetBlendShapeWeight(0));
        Assert.Equal(400f, f.Seller.sliderAmountLevel);

        Assert.Equal(12.5f, weights[0], 1f);
        Assert.Equal(25f, weights[1]);
        Assert.Equal(32.5f, weights[2], 1f);
        Assert.Equal(40f, weights[3]);
    }

    [Fact]
    public void The_collected_share_counts_delivered_and_tanker_dirt_and_holds_while_a_sale_runs()
    {
        using var w = World();
        var f = new SaleFixture(dirtVertices: 1000, eachMoneyLevel: 1f);
        w.Tick();
        f.Tanker.SetTanker(400f);
        f.Enter();
        w.Run(2.5f);
        f.Leave();
        w.Tick(2);
        f.Tanker.SetTanker(100f);
        w.Tick();
        // 400 delivered plus 100 in the tanker, out of 1000.
        Assert.Equal(0.5f, f.Seller.tankerTotalValue);

        f.Enter();
        var during = new List<float>();
        // Twelve samples 0.15 s apart cover 1.8 s, all within the 2.25 s sale. Dirt passes from
        // the tanker to the delivered amount in that time, and the share must neither dip nor
        // count it twice.
        for (int i = 0; i < 12; i++)
        {
            w.Run(0.15f);
            during.Add(f.Seller.tankerTotalValue);
        }
        Assert.All(during, s => Assert.Equal(0.5f, s));
        w.Run(1f);
        Assert.False(f.Seller.isFillUp);
        Assert.Equal(0.5f, f.Seller.tankerTotalValue); // 500 delivered, none in the tanker
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EachMoney_pays_the_tanker_at_the_base_rate_whatever_the_capacity_level(int capacityLevel)
    {
        using var w = World(capacityLevel);
        var f = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 100f);
        w.Tick();
        f.Tanker.SetTanker(35f);
        // Pays directly, without an entry or flying coins. The amount is 35/100 × 100 = 35 at both
        // levels, whereas a normal sale at level 1 would scale the same fill by 120 and pay 42.
        f.Seller.EachMoney();
        Assert.Equal(35f, w.Money);
        Assert.Equal(35f, f.Tanker._amountTanker); // no drain
        w.Run(1f);
        Assert.Empty(Objects.FindAll<DOMoney>());
    }

    [Fact]
    public void An_empty_tanker_is_not_admitted_and_walking_out_and_in_with_dirt_starts_a_sale()
    {
        using var w = World();
        var f = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 100f);
        w.Tick();
        f.Enter();
        w.Tick(3);
        Assert.False(f.Seller.isTrigger);
        // Filling the tanker while the player is already inside is not enough, since admission is
        // decided on entry.
        f.Tanker.SetTanker(10f);
        w.Tick(3);
        Assert.False(f.Seller.isTrigger); // still inside: no new entry
        f.Leave();
        w.Tick(2);
        f.Enter();
        w.Tick(2);
        Assert.True(f.Seller.isTrigger);
    }

    [Fact]
    public void During_a_sale_the_player_stands_the_tanker_is_parked_and_the_store_is_locked_for_225_s()
    {
        using var w = World();
        var f = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 100f);
        w.Tick();
        f.Tanker.SetTanker(20f);
        f.Enter();
        w.Tick(2);
        var body = f.Tanker.GetComponent<Rigidbody>()!;
        Assert.Equal((false, true, false), (f.Player.canMove, body.isKinematic, f.Hud.Store.storeBtn!.interactable));
        Assert.True(f.Hud.Views.GetBool("SellCar"));
        w.Run(0.5f);
        Assert.Equal(f.Seller.playerMoveTarget!.position, f.Player.transform.position);
        // About 2.13 s have passed since Enter, so the sale must still be on; the 0.2 s below take
        // it to about 2.33 s, past the end at 2.25 s.
        w.Run(1.6f);
        Assert.True(f.Seller.isTrigger);
        w.Run(0.2f);
        Assert.Equal((false, true, false, true), (f.Seller.isTrigger, f.Player.canMove, body.isKinematic, f.Hud.Store.storeBtn.interactable));
        Assert.False(f.Hud.Views.GetBool("SellCar"));
    }

    [Fact]
    public void The_first_eight_coins_come_at_shrinking_gaps_and_the_rest_one_per_frame()
    {
        using var w = World(capacityLevel: 0);
        var f = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 100f);
        w.Tick();
        f.Tanker.SetTanker(12f); // 12 coins
        f.Enter();
        // Frames of 5 ms are as short as the smallest gap expected, so the shrinking steps can be
        // told apart. At level 0 each unit of dirt gives one coin, and the 200-frame limit stops
        // the loop after one second if coins are missing.
        const float dt = 0.005f;
        var times = new List<double>();
        for (int frame = 0; frame < 200 && times.Count < 12; frame++)
        {
            int before = w.Haptics.Pulses.Count;
            w.Tick(1, dt);
            // Pulses mark the moments coins appear. Should several come in one frame, each is
            // recorded with that frame's time, which would show up as a gap of 0.
            for (int n = before; n < w.Haptics.Pulses.Count; n++) times.Add(w.Host.World.Time.timeAsDouble);
        }
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        double[] expected = [0.04, 0.035, 0.03, 0.025, 0.02, 0.015, 0.01, 0.005, dt, dt, dt];
        Assert.Equal(expected.Length, gaps.Length);
        // A coin due between two frames appears on the later one, so a gap may be up to one frame
        // longer than planned but not shorter. Twelve coins make eleven gaps: eight shrinking
        // ones, then three of a single frame.
        for (int i = 0; i < gaps.Length; i++) Assert.InRange(gaps[i], expected[i] - 0.0001, expected[i] + dt + 0.0001);
        Assert.All(gaps[^3..], g => Assert.Equal(dt, g, 4)); // from the ninth coin on: one per frame
    }
}

/// <summary>A frame of a whole second in the middle of a sale: every coin still arrives and pays exactly once.</summary>
public class SaleHitchTests
{
    [Theory]
    [InlineData(0.05f, 1)] // while the first coins are spawning
    [InlineData(0.6f, 1)]  // with coins in flight and more to come
    [InlineData(0.6f, 3)]  // three long frames in a row
    [InlineData(1.6f, 1)]  // as the last coins land
    public void Long_frames_while_coins_fly_lose_and_double_no_coin(float hitchAt, int hitches)
    {
        using var w = new EconomyWorld(money: 0f, new ContentLibrary(null, [typeof(DOMoney).Assembly]));
        w.Prefs.SetInt("CapacityValue", 2);
        var f = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 100f); // 70 coins
        w.Tick();
        f.Tanker.SetTanker(50f);
        f.Enter();
        // Places the long frames at a chosen stage of the sale, counted from Enter.
        w.Run(hitchAt);
        for (int i = 0; i < hitches; i++) w.Tick(1, 1f);
        w.Run(5f);

        // Fill 0.5 × 100 × 140 / 100 gives 70. The balance exposes payments lost or made twice,
        // the pulses expose coins skipped or spawned twice, and the empty search shows that none
        // is stuck in flight.
        Assert.Equal(70f, w.Money);
        Assert.Equal(70, w.Haptics.Pulses.Count(p => p == HapticPulse.Light));
        Assert.Empty(Objects.FindAll<DOMoney>());
    }
}
