/*
 * Exercises the path from a physics contact to the money, the HUD counter and the bonus level's
 * tally. Plaza builds an economy world, a HUD, a BonusLevelManager and a row of pickups, and runs
 * until all have started. A test then moves a tagged toucher onto a pickup and ticks a few frames
 * for the contact to take effect. The manager's own list is tested directly, with a repeated and
 * an unknown pickup.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Tests.Economy;
using Spotless.Game.Tests.Hud;

namespace Spotless.Game.Tests.Flow;

/// <summary>A bonus level's money pickups: taken by the collider tagged "BonusTrigger", paid once, counted once.</summary>
public class BonusPickupTests
{
    private sealed class Plaza : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order, so the world exists before the HUD and the
        /// manager are created in it, and all three before the constructor adds pickups.
        /// </summary>
        public readonly EconomyWorld World = new(money: 10f);
        public readonly HudFixture Hud = new();
        public readonly BonusLevelManager Bonus = SceneObject.Create("Bonus").AddComponent<BonusLevelManager>();
        public readonly List<BonusMoney> Pickups = new();

        public Plaza(int pickups = 3)
        {
            for (int i = 0; i < pickups; i++)
            {
                var o = SceneObject.Create("Coin " + i);
                // Pickups stand at x = 0, 4 and 8, far enough apart for a toucher placed on one to
                // leave the others alone.
                o.transform.position = new Vector3(i * 4f, 0, 0);
                o.AddComponent<SphereCollider>().isTrigger = true;
                var m = o.AddComponent<BonusMoney>();
                m.addMoney = 5;
                Pickups.Add(m);
            }
            World.Run(0.5f); // everything started, the HUD's start shake over
        }

        /// <summary>A moving body (kinematic, as on the machine) with a trigger ball, far off until placed.</summary>
        public Transform Toucher(string tag)
        {
            var o = SceneObject.Create(tag + " toucher");
            o.tag = tag;
            o.transform.position = new Vector3(0, 50, 0);
            o.AddComponent<SphereCollider>().isTrigger = true;
            o.AddComponent<Rigidbody>().isKinematic = true;
            return o.transform;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_bonus_trigger_takes_a_pickup_once_it_pays_its_money_and_the_counter_shakes()
    {
        using var p = new Plaza();
        Assert.Equal((3, 3), (p.Bonus.GetTotalMoney(), p.Bonus.GetMoney()));
        // Read after the start shake has ended, so a different scale later can only come from the
        // pickup's own shake.
        var rest = p.Hud.Counter.localScale;
        var ball = p.Toucher(BonusMoney.TriggerTag);
        ball.position = p.Pickups[1].transform.position;
        p.World.Tick(3);
        Assert.Equal(15f, p.World.Money);
        Assert.Equal("15", p.Hud.Hud.txtMoney!.text);
        Assert.NotEqual(rest, p.Hud.Counter.localScale);
        Assert.False(p.Pickups[1].Alive());
        // The first number is how many pickups the level had and stays at 3; the second is how
        // many are left.
        Assert.Equal((3, 2), (p.Bonus.GetTotalMoney(), p.Bonus.GetMoney()));
        Assert.DoesNotContain(p.Pickups[1], p.Bonus.listMoney);
    }

    [Fact]
    public void A_collider_without_the_bonus_tag_passes_through_and_takes_nothing()
    {
        using var p = new Plaza();
        var other = p.Toucher("Player");
        other.position = p.Pickups[0].transform.position;
        p.World.Tick(3);
        Assert.Equal(10f, p.World.Money);
        Assert.True(p.Pickups[0].Alive());
        // This is the pickup's own flag, not the one on its collider, which Plaza set to true.
        Assert.False(p.Pickups[0].isTrigger);
        Assert.Equal(3, p.Bonus.GetMoney());
    }

    [Fact]
    public void Two_touches_in_one_physics_step_pay_once()
    {
        using var p = new Plaza();
        var a = p.Toucher(BonusMoney.TriggerTag);
        var b = p.Toucher(BonusMoney.TriggerTag);
        // The two balls sit 0.2 to either side of the pickup, so both overlap it from the same
        // step on. One payment makes 10 + 5 = 15; two would make 20.
        a.position = p.Pickups[2].transform.position + new Vector3(0.2f, 0, 0);
        b.position = p.Pickups[2].transform.position - new Vector3(0.2f, 0, 0);
        p.World.Tick(3);
        Assert.Equal(15f, p.World.Money);
        Assert.Equal(2, p.Bonus.GetMoney());
    }

    [Fact]
    public void Registering_a_pickup_twice_counts_it_once_and_removing_an_unregistered_one_changes_nothing()
    {
        using var p = new Plaza(pickups: 2);
        // The pickup already registered itself during start-up, so this second call must leave the
        // total, the remaining count and the list at 2.
        p.Bonus.AddMoney(p.Pickups[0]);
        Assert.Equal((2, 2, 2), (p.Bonus.GetTotalMoney(), p.Bonus.GetMoney(), p.Bonus.listMoney.Count));
        var stranger = SceneObject.Create("Stray coin").AddComponent<BonusMoney>();
        p.Bonus.RemoveMoney(stranger);
        Assert.Equal(2, p.Bonus.GetMoney());
        Assert.Equal(1f, p.Bonus.GetPercentMoney());
    }
}
