/*
 * Runs a pool inside a live GameHost and checks how it builds, hands out, refuses and takes back
 * its items. Build makes a template carrying one Item and a pool of the wanted size from it. The
 * tests then read the pool's answers and look at the container "Pool (Item)", which they find by
 * name. The host comes first in each test, because the pool's container has to land in the world
 * that Objects.Find searches.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Tests.Framework;

public class PoolTests
{
    public sealed class Item : PooledItem
    {
        /// <summary>
        /// Counts Reset calls, so a test can tell that one finish ran the reset exactly once.
        /// </summary>
        public int resets;
        public void Finish() => DestroyPooled();
        protected override void Reset() => resets++;
    }

    private static (Pool<Item> Pool, SceneObject Template) Build(int count)
    {
        var template = new SceneObject("Spark");
        // Away from the origin, so the copies can be seen to keep the template's position.
        template.transform.localPosition = new Vector3(1, 2, 3);
        template.AddComponent<Item>();
        return (new Pool<Item>(template.GetComponent<Item>()!, count), template);
    }

    [Fact]
    public void Items_are_made_up_front_inactive_under_one_container()
    {
        using var host = new GameHost();
        var (pool, _) = Build(3);
        var container = Objects.Find("Pool (Item)")!;
        Assert.Equal(3, container.transform.childCount);
        Assert.All(container.transform.children, c => Assert.False(c.sceneObject.activeSelf));
        Assert.All(container.transform.children, c => Assert.Equal(new Vector3(1, 2, 3), c.position));
        Assert.True(pool.IsAvailable());
    }

    [Fact]
    public void An_empty_pool_refuses_every_request()
    {
        using var host = new GameHost();
        var (pool, _) = Build(0);
        Assert.False(pool.IsAvailable());
        Assert.False(pool.TryInstantiate(out var item));
        Assert.Null(item);
        Assert.Equal(1, pool.RefusedRequests);
    }

    [Fact]
    public void A_pool_of_two_hands_out_two_then_refuses_and_counts_the_refusal()
    {
        using var host = new GameHost();
        var (pool, _) = Build(2);
        var at = new Vector3(4, 5, 6);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.True(pool.TryInstantiate(out var a, at, turn));
        Assert.True(pool.TryInstantiate(out var b));
        Assert.False(pool.TryInstantiate(out _));
        Assert.Equal(1, pool.RefusedRequests);
        Assert.NotSame(a, b);
        Assert.True(a!.sceneObject.activeSelf);
        Assert.Equal(at, a.transform.position);
        // The dot of two unit quaternions is the cosine of half the angle between them, so this
        // leaves room only for rounding.
        Assert.True(Quaternion.Dot(turn, a.transform.rotation) > 0.99999f);
        // Without a position the item goes to the origin, not to the template's (1, 2, 3).
        Assert.Equal(Vector3.Zero, b!.transform.position);
    }

    [Fact]
    public void A_finished_item_is_reset_deactivated_and_parked_at_the_back()
    {
        using var host = new GameHost();
        var (pool, _) = Build(2);
        var container = Objects.Find("Pool (Item)")!;
        var first = container.transform.GetChild(0).sceneObject.GetComponent<Item>()!;
        var second = container.transform.GetChild(1).sceneObject.GetComponent<Item>()!;

        Assert.True(pool.TryInstantiate(out var taken));
        Assert.Same(first, taken);
        taken.Finish();
        Assert.False(taken.sceneObject.activeSelf);
        Assert.Equal(1, taken.resets);

        // The finished item now stands behind the unused one, so the order is second, then first.
        // Parked at the front, it would come straight out again.
        Assert.True(pool.TryInstantiate(out var next));
        Assert.Same(second, next);
        Assert.True(pool.TryInstantiate(out var again));
        Assert.Same(first, again);
    }
}
