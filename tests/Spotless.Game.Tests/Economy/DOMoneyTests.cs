/*
 * Follows coins from the HUD's CreateEffectMoney through spawning, flight, payment and reuse. Each
 * test builds a world, adds a HudFixture and runs one frame before it asks for a coin. Payment is
 * read back from the stored balance, while the coins in flight are found by searching the scene
 * for active DOMoney components.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Tests.Hud;

namespace Spotless.Game.Tests.Economy;

public class DOMoneyTests
{
    /// <summary>
    /// Starting at 0 makes the balance equal to the number of coins paid. EconomyWorld's own
    /// default would leave the stored balance unset.
    /// </summary>
    private static EconomyWorld World(float money = 0f)
        => new(money, new ContentLibrary(null, [typeof(DOMoney).Assembly]));

    private static Transform Glass() => SceneObject.Create("Glass").transform;

    [Fact]
    public void Each_coin_pays_exactly_1_three_quarters_of_a_second_after_it_was_created()
    {
        using var w = World();
        var f = new HudFixture();
        w.Tick();
        var glass = Glass();
        f.Hud.CreateEffectMoney(glass);
        f.Hud.CreateEffectMoney(glass);
        f.Hud.CreateEffectMoney(glass);
        // The two runs bracket the arrival at 0.75 s: nothing is paid by 0.72 s and everything by
        // 0.77 s. The later extra second shows that no coin pays twice.
        w.Run(0.72f);
        Assert.Equal(0f, w.Money);
        w.Run(0.05f);
        Assert.Equal(3f, w.Money);
        Assert.Equal("3", f.Hud.txtMoney!.text);
        w.Run(1f);
        Assert.Equal(3f, w.Money);
    }

    [Fact]
    public void A_coin_spawns_3_units_toward_the_camera_spread_by_at_most_1_along_world_x_and_y()
    {
        using var w = World();
        var f = new HudFixture();
        w.Tick();
        var glass = Glass();
        glass.position = new Vector3(2, 1, 4);
        var centre = glass.position - f.Camera.transform.forward * 3f;
        var offsets = new List<Vector3>();
        var seen = new HashSet<DOMoney>();
        for (int i = 0; i < 20; i++)
        {
            f.Hud.CreateEffectMoney(glass);
            // Add returns true only for a coin not met before, so Single picks out the new one
            // among those already flying and fails if there is none or more than one. No frame
            // runs inside the loop, so no coin can finish and be reused meanwhile.
            var coin = Assert.Single(Objects.FindAll<DOMoney>(), c => seen.Add(c));
            offsets.Add(coin.parent!.position - centre);
        }
        Assert.All(offsets, o =>
        {
            Assert.InRange(o.X, -1.001f, 1.001f);
            Assert.InRange(o.Y, -1.001f, 1.001f);
            Assert.Equal(0f, o.Z, 1e-4f);
        });
        Assert.True(offsets.Select(o => o.X).Distinct().Count() > 10); // spread, not a fixed point
    }

    [Fact]
    public void Near_the_end_of_its_flight_the_coin_is_over_the_counter_and_about_2_4_percent_of_its_size()
    {
        using var w = World();
        var f = new HudFixture();
        w.Tick();
        f.Hud.CreateEffectMoney(Glass());
        w.Tick();
        var coin = Assert.Single(Objects.FindAll<DOMoney>());
        w.Run(0.2f);
        Assert.Equal(new Vector3(1f, 1f, 0f), coin.transform.localScale);
        // One frame plus 0.2 s plus 0.52 s is about 0.74 s, just short of the payment at 0.75 s,
        // so the coin is still in the scene at almost its smallest size.
        w.Run(0.52f);
        Assert.True(coin.IsAlive);
        Assert.InRange(coin.transform.localScale.X, DOMoney.ArrivalScale, 0.04f);
        var onScreen = f.Camera.WorldToScreenPoint(coin.parent!.position);
        var counter = f.Hud.moneyMoveTarget!.screenCenter;
        Assert.InRange(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), counter), 0f, 30f);
    }

    [Fact]
    public void A_paid_coin_leaves_the_scene_and_a_later_coin_flies_it_again_from_the_start()
    {
        using var w = World();
        var f = new HudFixture();
        w.Tick();
        f.Hud.CreateEffectMoney(Glass());
        w.Tick();
        var first = Assert.Single(Objects.FindAll<DOMoney>());
        w.Run(1f);
        // Nothing of the coin is left active: no flying part, no face drawn.
        Assert.Empty(Objects.FindAll<DOMoney>());
        Assert.DoesNotContain(Objects.FindAll<MeshRenderer>(), r => r.sceneObject.name == "Face");
        // The paid coin is switched off, not destroyed, which lets the next request below return
        // the same object.
        Assert.False(first.sceneObject.activeInHierarchy);

        f.Hud.CreateEffectMoney(Glass());
        w.Tick();
        var again = Assert.Single(Objects.FindAll<DOMoney>());
        Assert.Same(first, again);
        w.Run(0.2f);
        Assert.Equal(new Vector3(1f, 1f, 0f), again.transform.localScale); // popped up afresh, not left shrunk
        w.Run(0.6f);
        // One unit from each of the two flights: reusing the object must neither skip nor repeat a
        // payment.
        Assert.Equal(2f, w.Money);
    }

    [Fact]
    public void A_coin_keeps_facing_the_camera_while_the_camera_moves()
    {
        using var w = World();
        var f = new HudFixture();
        w.Tick();
        f.Hud.CreateEffectMoney(Glass());
        w.Tick();
        var coin = Assert.Single(Objects.FindAll<DOMoney>()).parent!;
        foreach (var x in new[] { -6f, 0f, 6f })
        {
            // The camera jumps sideways before each frame, so the coin has to turn again every
            // time. A dot product above 0.999 allows an error of roughly 2.5 degrees. The few
            // frames used here end well before the coin is paid.
            f.Camera.transform.position = new Vector3(x, 6, -8);
            w.Tick();
            var toCamera = Vector3.Normalize(f.Camera.transform.position - coin.position);
            Assert.True(Vector3.Dot(coin.forward, toCamera) > 0.999f);
        }
    }
}
