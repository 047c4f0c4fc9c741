/*
 * Checks the carry stack through CarryFixture: how a picked item flies to its slot, when it
 * counts, how the stack follows the carrier and how the counters keep up. The tests lean on one
 * timeline, in which an item joins the stack's list and raises its counter on landing, half a
 * second after Collect, and not when it is picked. Run times are chosen around that moment.
 * Vector3Tolerance lets vector asserts allow for rounding.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Template;

public class CarryStackTests
{
    private const StackableType A = StackableType.item0, B = StackableType.item1;

    [Fact]
    public void Items_picked_in_a_row_stack_slot_above_slot_and_close_up_when_the_middle_one_goes()
    {
        using var f = new CarryFixture(showUi: true, [(A, 1), (A, 1), (A, 1)]);
        var s = f.Stack;
        // Picked in quick succession: each aims at the slot the top pointed at when it was picked.
        foreach (var item in f.Items) { item.Collect(s); f.Run(0.1f); }
        Assert.Empty(s.list.Skip(1)); // the later ones are still in the air
        // The last item was picked at 0.2 s and lands at 0.7 s; this run ends at 0.8 s, when the
        // three have landed.
        f.Run(0.5f);
        Assert.Equal(f.Items, s.list);
        Assert.Equal([0f, 0.5f, 1f], f.Items.Select(i => MathF.Round(f.LocalHeight(i), 4)));
        // Three slots of 0.5: the next free height within the stack, not the anchor's 1.5 above
        // the carrier.
        Assert.Equal(new Vector3(0, 1.5f, 0), s.topPos!.localPosition);
        Assert.Equal(3, f.Count(A));

        s.GiveItem(f.Items[1]);
        Assert.Equal(0.5f, f.LocalHeight(f.Items[2]), 4); // at once, without a frame
        Assert.Equal(0f, f.LocalHeight(f.Items[0]), 4);
        Assert.Equal(2, f.Count(A));
        Assert.Equal(new Vector3(0, 1f, 0), s.topPos.localPosition);
    }

    [Fact]
    public void A_picked_item_jumps_one_unit_high_for_half_a_second_then_its_trail_fades_in_0_3_seconds()
    {
        using var f = new CarryFixture(showUi: true, [(A, 1)]);
        var item = f.Items[0];
        var start = item.transform.position;
        item.Collect(f.Stack);
        Assert.Equal(start, item.transform.position, new Vector3Tolerance(1e-3f)); // it keeps its world placement when it joins the stack
        var local = item.transform.localPosition;
        f.Run(0.25f);
        // Halfway, linear: the midpoint of start and slot, lifted by the jump height.
        var mid = Vector3.Lerp(local, Vector3.Zero, 0.5f) + new Vector3(0, StackableObject.JumpHeight, 0);
        Assert.Equal(mid.Y, item.transform.localPosition.Y, 1);
        Assert.Empty(f.Stack.list);
        Assert.Equal(0, f.Count(A));
        // Passes the landing at 0.5 s by about a frame, so the list and the counter change between
        // the two groups of asserts.
        f.Run(0.27f);
        Assert.Single(f.Stack.list);
        Assert.Equal(1, f.Count(A));
        Assert.Equal(new Vector3(0, 90, 0), item.transform.localEulerAngles, new Vector3Tolerance(0.1f));
        Assert.True(item.trail!.enabled);
        f.Run(0.33f);
        Assert.False(item.trail.enabled);
        Assert.Equal(0f, item.trail.time);
    }

    [Fact]
    public void The_stack_follows_its_anchor_and_its_tilt_but_keeps_its_heading()
    {
        using var f = new CarryFixture(showUi: true, [(A, 1)]);
        var s = f.Stack;
        var carrier = s.transform;
        carrier.position = new Vector3(4, 0.1f, 2);
        // With the carrier at 90 degrees, a heading passed on to tempRoot would show as 90 instead
        // of 0.
        carrier.rotation = MathUtil.Euler(0, 90, 0); // the carrier turns
        f.Tick();
        Assert.Equal(s.stackRoot!.position, s.tempRoot!.position, new Vector3Tolerance(1e-4f));
        Assert.Equal(0f, s.tempRoot.eulerAngles.Y, 3);

        s.stackRoot.localRotation = MathUtil.Euler(20, 0, 0); // the anchor tilts forward
        f.Tick();
        var e = s.tempRoot.eulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(0f, e.Y, 2);
        // Guards the test itself: the anchor does have another heading, so the 0 above is not just
        // the anchor's own value.
        Assert.NotEqual(s.stackRoot.eulerAngles.Y, e.Y, 2);
    }

    [Fact]
    public void Walking_into_an_item_twice_picks_it_once_and_its_amounth_counts_on_landing()
    {
        using var f = new CarryFixture(showUi: true, [(B, 3)]);
        var item = f.Items[0];
        f.WalkTo(new Vector3(0, 0, 5));
        f.WalkTo(new Vector3(0, 0, 0));
        // This second visit comes after the item was collected; picking it again could raise the
        // count past 3.
        f.WalkTo(new Vector3(0, 0, 5));
        f.Run(0.6f);
        Assert.True(item.isCollect);
        Assert.Single(f.Stack.list);
        Assert.Equal(3, f.Count(B));
        Assert.Same(f.Stack.tempRoot, item.transform.parent);

        Assert.Same(item, f.Stack.ItemControl(B));
        Assert.Null(f.Stack.ItemControl(A));
        f.Stack.GiveItem(item);
        Assert.Equal(2, f.Count(B)); // one unit a hand-over, whatever the item brought
        Assert.Empty(f.Stack.list);
    }

    [Fact]
    public void Without_show_ui_landing_items_count_nothing_and_nothing_can_be_given()
    {
        // The stack will hold an A, the kind the point asks for, so the null from ItemControl and
        // the unpaid cost come from showUi being off and not from a missing item.
        using var f = new CarryFixture(showUi: false, [(A, 1), (B, 1)], cost: [(A, 1)]);
        Assert.False(f.Manager.resourcesRoot!.activeSelf);
        f.PickAll();
        Assert.Equal(2, f.Stack.list.Count);
        Assert.Empty(f.Resources.resourcesList);
        Assert.Null(f.Stack.ItemControl(A));
        f.WalkTo(CarryFixture.PointPosition);
        f.Run(1f);
        Assert.Equal(2, f.Stack.list.Count);
        Assert.Equal(1, f.Point!.costItems[0].cost);
    }

    [Fact]
    public void Rebuilding_the_counters_keeps_one_counter_per_kind_and_counting_goes_on()
    {
        using var f = new CarryFixture(showUi: true, [(B, 1)]);
        // Run twice so that counters left over from an earlier build would show up as more than 3
        // entries or children.
        f.Settings.SetStackableObjectsInformations();
        f.Settings.SetStackableObjectsInformations();
        Assert.Equal(3, f.Resources.resourcesList.Count);
        Assert.Equal(3, f.Manager.resourcesRoot!.transform.childCount);
        Assert.Equal([A, B, StackableType.item2], f.Resources.resourcesList.Select(c => c.stackableItem!.stackableType));
        f.PickAll();
        Assert.Equal(1, f.Count(B));
        Assert.True(f.Resources.resourcesList[1].sceneObject.activeSelf);
        Assert.Equal("hud/kind1", f.Resources.resourcesList[1].icon!.sprite);
        Assert.Equal("1", f.Resources.resourcesList[1].counter!.text);
    }

    [Fact]
    public void A_counter_shows_when_raised_from_zero_and_hides_when_lowered_to_exactly_zero()
    {
        using var f = new CarryFixture(showUi: true, []);
        var c = f.Resources.resourcesList[0];
        Assert.False(c.sceneObject.activeSelf); // an empty counter starts hidden
        (Action step, int amount, bool shown)[] steps =
        [
            (() => c.AddResource(2), 2, true),
            (() => c.DecreaseResource(), 1, true),
            (() => c.DecreaseResource(), 0, false),
            (() => c.AddResource(1), 1, true),
        ];
        // The steps share one counter, and each starts from the amount the last one left: 0, 2, 1,
        // 0, 1.
        foreach (var (step, amount, shown) in steps)
        {
            step();
            Assert.Equal(amount, c.resourceAmount);
            Assert.Equal(amount.ToString(), c.counter!.text);
            Assert.Equal(shown, c.sceneObject.activeSelf);
        }
    }
}

/// <summary>
/// Equality by distance for the asserts: two vectors match when they are at most the given
/// tolerance apart.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal can differ in their bits, so one constant hash keeps the rule
    /// that equal values share a hash.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
