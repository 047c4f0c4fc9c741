/*
 * Runs a scripted walk through a small scene and sorts its frames by whether the carry state
 * changed. Build makes the scene when the host loads it, and Run then looks up the stack, the
 * carrier's controller and the point in the running world. The loop reads the thread's allocation
 * counter around the move and the tick, then compares four numbers with those of the frame before
 * to decide which total gets the bytes. The positions in Build and the goals in Run must agree,
 * because the walk steers by frame number and position alone.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Template;

namespace Spotless.Bench;

/// <summary>
/// The carry stack in a code-made scene: a carrier walks over 20 pieces of litter, then stands in a point
/// asking for all 20. Prints the managed bytes of frames in which something is picked, lands, is handed
/// over or arrives, and of the frames in which items only jump or fly.
/// </summary>
internal sealed class CarryBench : IBenchmark
{
    /// <summary>
    /// Sets the number of pieces, the point's price and the length of the walk together. With 20,
    /// the last piece lies at z = 5 + 2 * 19 = 43 and the walk north ends at z = 45.
    /// </summary>
    private const int Items = 20;
    private const float Dt = 1f / 60f;

    public string Name => "carry";
    public string Description => "20 items picked onto the stack and paid to a point: bytes of event frames and of flight-only frames";

    public void Run()
    {
        var content = new CodeContent().AddScene("carry", Build);
        using var host = new GameHost(content, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        host.LoadScene(0);
        host.Tick(3, Dt);
        var stack = Objects.FindFirst<PlayerStack>()!;
        var mover = stack.GetComponent<CharacterController>()!;
        var point = Objects.FindFirst<OpenableItem>()!;
        long eventBytes = 0, quietBytes = 0, quietMax = 0;
        int eventFrames = 0, quietFrames = 0;
        // The cost numbers start from the point's own values, so that its opening price is not
        // taken for a change in the first compared frame.
        int lastCarried = 0, lastOwed = point.costItems[0].cost, lastTemp = point.costItems[0].tempCost, lastCollected = 0;
        // Filled once, before any piece is picked up; the loop can then count collected pieces
        // without searching the world again.
        var litter = new List<StackableObject>();
        Objects.FindAll(litter);
        for (int f = 0; f < 60 * 30 && point.Alive(); f++)
        {
            // Walk north over the row, then east into the point.
            var at = mover.transform.position;
            // A step is 6 / 60 = 0.1 units, so the 45 units north take about 450 of the first 720
            // frames and the rest is waiting. The 20 units east then take about 200 frames, which
            // leaves time for the payment before the limit of 1800.
            var goal = f < 60 * 12 ? new Vector3(0, 0, 5 + 2 * Items) : new Vector3(20, 0, 5 + 2 * Items);
            // Height is dropped, so that the difference between the carrier's height and the
            // goal's cannot keep it walking on the spot.
            var d = goal - at; d.Y = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The step is cut to the distance left, so the carrier does not overshoot and swing
            // around the goal; within 0.05 it stands still.
            if (d.Length() > 0.05f) mover.Move(Vector3.Normalize(d) * MathF.Min(d.Length(), 6f * Dt));
            host.Tick(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int collected = 0;
            // Items destroyed on arrival stay in the list, hence the check that they are alive.
            // One that disappears while collected lowers the count, which marks that frame as an
            // event too.
            foreach (var l in litter) if (l.Alive() && l.isCollect) collected++;
            var e = point.costItems[0];
            // A change in any one of the four numbers makes an event frame. If the stack goes from
            // 7 to 6 while the rest stay equal, the frame's bytes go to the events.
            bool evented = stack.list.Count != lastCarried || e.cost != lastOwed || e.tempCost != lastTemp || collected != lastCollected;
            (lastCarried, lastOwed, lastTemp, lastCollected) = (stack.list.Count, e.cost, e.tempCost, collected);
            // Skipping comes after the last values are stored, so frame 10 is compared with frame
            // 9 and not with the state before the loop.
            if (f < 10) continue; // the first frames start the scene's routines
            if (evented) { eventBytes += bytes; eventFrames++; }
            else { quietBytes += bytes; quietFrames++; quietMax = Math.Max(quietMax, bytes); if (bytes > 0 && Environment.GetEnvironmentVariable("CARRY_TRACE") is not null) Console.WriteLine($"frame {f}: {bytes} B, carried {stack.list.Count}, owed {e.cost}, asked {e.tempCost}, in {point.takeItemState}"); }
        }
        // A point that is gone counts as opened, since the loop also ends when it is no longer
        // alive.
        Console.WriteLine($"point opened:        {!point.Alive() || point.isOpened}");
        // The divisor is at least 1, so a run without events prints 0 and not a result of 0 / 0.
        Console.WriteLine($"event frames:        {eventFrames} frames (pick, land, hand-over, arrival), {eventBytes / (double)Math.Max(1, eventFrames):F0} bytes each on average (arrivals destroy the item)");
        Console.WriteLine($"jump/flight frames:  {quietFrames} frames, {quietBytes} bytes in all, {quietMax} bytes at most in one frame");
    }

    private static List<SceneObject> Build()
    {
        var settings = new VorbelUISettings { showUi = true };
        settings.SetDefaultMechanichalSetting();
        // The type must match the one in the point's cost entry at the end of Build.
        settings.stackableList.Add(new Stackable { stackableType = StackableType.item0, sprite = "hud/bag.png" });
        var menus = new SceneObject("Menus");
        menus.AddComponent<Canvas>();
        menus.AddComponent<ResourcesManager>();
        var manager = menus.AddComponent<UIMANAGER>();
        manager.uiSettings = settings;
        manager.resourcesRoot = Child(menus, "Resources");
        manager.resourcesRoot.AddComponent<UiRect>();
        var counter = new SceneObject("Counter");
        counter.AddComponent<UiRect>();
        var c = counter.AddComponent<UiStackableItems>();
        var icon = Child(counter, "Icon");
        icon.AddComponent<UiRect>();
        c.icon = icon.AddComponent<Image>();
        c.counter = Child(counter, "Count").AddComponent<Text>();
        manager.resourceUiTemplate = counter;

        var camera = new SceneObject("Camera");
        camera.transform.position = new Vector3(0, 10, -10);
        camera.AddComponent<Camera>();

        var carrier = new SceneObject("Player") { tag = OpenableItem.PlayerTag };
        var mover = carrier.AddComponent<CharacterController>();
        mover.center = new Vector3(0, 0.9f, 0);
        var anchor = Child(carrier, "Anchor");
        anchor.transform.localPosition = new Vector3(0, 1.5f, -0.3f);
        carrier.AddComponent<PlayerStack>().stackRoot = anchor.transform;

        // Holds top-level objects; children come along through their parents. The counter is left
        // out, as it is handed to the manager as a template.
        var roots = new List<SceneObject> { menus, camera, carrier };
        for (int i = 0; i < Items; i++)
        {
            var item = new SceneObject($"Item {i}") { tag = StackableObject.Tag };
            item.transform.position = new Vector3(0, 0.3f, 5 + 2 * i);
            var trigger = item.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.5f;
            var s = item.AddComponent<StackableObject>();
            s.stackOffset = new Vector3(0, 0.3f, 0);
            item.AddComponent<TrailRenderer>();
            roots.Add(item);
        }
        var point = new SceneObject("Point");
        // Shares x and z with the second goal in Run, so the carrier ends its walk at the centre
        // of the trigger volume.
        point.transform.position = new Vector3(20, 1, 5 + 2 * Items);
        var volume = point.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(4, 3, 4);
        var sign = Child(point, "Sign");
        sign.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        sign.AddComponent<UiRect>();
        var o = point.AddComponent<OpenableItem>();
        o.UiRoot = Child(sign, "Costs");
        o.UiRoot.AddComponent<UiRect>();
        o.updateCostUi = true;
        o.costItems.Add(new Openable { stackableType = StackableType.item0, cost = Items });
        roots.Add(point);
        return roots;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }
}
