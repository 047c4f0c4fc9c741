/*
 * Builds a small carry scene in code, loads it in a host with in-memory stores and recorded audio,
 * and drives it at a fixed frame length so that tests can read exact positions and counts. The
 * constructor fills the settings and the item list first, because Build reads both when it makes
 * the scene; two frames then run before the items are gathered. Tests move the carrier with WalkTo
 * or PickAll, let jumps finish with Run, and read results through Count and the lookup properties.
 * Those lookups search the running game, so they belong between construction and Dispose.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Template;

/// <summary>
/// A code-made scene for the carry stack and pay-to-open points: a panel manager with a resource manager and
/// a counter template (icon and number), a carrier (tag "Player", character mover, stack anchor 1.5 above its
/// feet and 0.3 behind), items lying in a row ahead of it, and optionally one point 20 units to its right.
/// </summary>
internal sealed class CarryFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Given to the items as stackOffset: with three items the slots lie at local heights 0, 0.5
    /// and 1, and the next free one at 1.5.
    /// </summary>
    public static readonly Vector3 StackStep = new(0, 0.5f, 0);
    public static readonly Vector3 PointPosition = new(20, 1, 0);

    public readonly GameHost Host;
    public readonly VorbelUISettings Settings = new();
    public PlayerStack Stack => Objects.FindFirst<PlayerStack>()!;
    public CharacterController Mover => Stack.GetComponent<CharacterController>()!;
    public ResourcesManager Resources => ResourcesManager.Instance!;
    public UIMANAGER Manager => UIMANAGER.Instance!;
    public OpenableItem? Point => Objects.FindFirst<OpenableItem>();
    public readonly List<StackableObject> Items = new();
    private readonly List<(StackableType kind, int amounth)> _items;

    /// <param name="items">Kind and amounth of each item, lying 3 units apart from z = 5 on.</param>
    /// <param name="cost">The point's cost entries, in order; none builds no point.</param>
    public CarryFixture(bool showUi, (StackableType kind, int amounth)[] items, (StackableType kind, int cost)[]? cost = null)
    {
        _items = items.ToList();
        Settings.SetDefaultMechanichalSetting();
        Settings.showUi = showUi;
        // Kinds 0 to 2 are listed in the order of their enum values, so a kind's number is also
        // the index of its counter; Count relies on that.
        for (int k = 0; k < 3; k++) Settings.stackableList.Add(new Stackable { stackableType = (StackableType)k, sprite = $"hud/kind{k}" });
        var content = new CodeContent().AddScene("carry", () => Build(cost));
        Host = new GameHost(content, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        Host.World.Services.Set<AudioService>(new RecordingAudio());
        Host.LoadScene(0);
        Host.Tick(2, Frame);
        // The sort makes Items[i] the item built from _items[i], whatever order FindAll gives:
        // item i lies at z = 5 + 3i, so depth order is list order.
        Objects.FindAll(Items);
        Items.Sort((a, b) => a.transform.position.Z.CompareTo(b.transform.position.Z));
    }

    private List<SceneObject> Build((StackableType kind, int cost)[]? cost)
    {
        var roots = new List<SceneObject>();
        var menus = new SceneObject("Menus");
        menus.AddComponent<Canvas>();
        menus.AddComponent<ResourcesManager>();
        var manager = menus.AddComponent<UIMANAGER>();
        manager.uiSettings = Settings;
        manager.resourcesRoot = Child(menus, "Resources");
        manager.resourcesRoot.AddComponent<UiRect>();
        manager.resourceUiTemplate = CounterTemplate();
        roots.Add(menus);

        var camera = new SceneObject("Camera");
        camera.transform.position = new Vector3(0, 10, -10);
        camera.AddComponent<Camera>();
        roots.Add(camera);

        var carrier = new SceneObject("Player") { tag = OpenableItem.PlayerTag };
        carrier.transform.position = new Vector3(0, 0.1f, 0);
        var mover = carrier.AddComponent<CharacterController>();
        mover.radius = 0.35f;
        mover.height = 1.8f;
        // Half of the 1.8 height, which puts the capsule's foot at the carrier's own origin.
        mover.center = new Vector3(0, 0.9f, 0);
        var anchor = Child(carrier, "Anchor");
        anchor.transform.localPosition = new Vector3(0, 1.5f, -0.3f);
        carrier.AddComponent<PlayerStack>().stackRoot = anchor.transform;
        roots.Add(carrier);

        for (int i = 0; i < _items.Count; i++)
        {
            var item = new SceneObject($"Item {i}") { tag = StackableObject.Tag };
            // Centres 3 apart leave room between pick-ups: the trigger's radius of 0.4 and the
            // mover's 0.35 add up to 0.75, so the carrier touches one item at a time.
            item.transform.position = new Vector3(0, 0.3f, 5 + 3 * i);
            var trigger = item.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.4f;
            var s = item.AddComponent<StackableObject>();
            s.stackableType = _items[i].kind;
            s.amounth = _items[i].amounth;
            s.stackOffset = StackStep;
            s.stackRotation = new Vector3(0, 90, 0);
            item.AddComponent<TrailRenderer>().time = 0.4f;
            roots.Add(item);
        }

        // An empty array still builds a point, one with no cost entries; only null leaves it out.
        if (cost is not null)
        {
            var point = new SceneObject("Point");
            point.transform.position = PointPosition;
            var volume = point.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            // Spans x from 18.5 to 21.5 and y from -0.5 to 2.5 around PointPosition, so a carrier
            // on the ground at the centre is inside it.
            volume.size = new Vector3(3, 3, 3);
            var sign = Child(point, "Sign");
            sign.transform.localPosition = new Vector3(0, 2, 0);
            sign.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
            sign.AddComponent<UiRect>();
            var o = point.AddComponent<OpenableItem>();
            o.UiRoot = Child(sign, "Costs");
            o.UiRoot.AddComponent<UiRect>();
            o.floor = Child(point, "Floor");
            o.updateCostUi = true;
            // Kept out of the returned roots, since it serves as a template; the marker and the 45
            // degree turn make a copy of it recognisable.
            o.openedTemplate = new SceneObject("Opened");
            o.openedTemplate.AddComponent<OpenedMarker>();
            o.openedTemplate.transform.rotation = MathUtil.Euler(0, 45, 0);
            foreach (var (kind, c) in cost) o.costItems.Add(new Openable { stackableType = kind, cost = c });
            roots.Add(point);
        }
        return roots;
    }

    private static SceneObject CounterTemplate()
    {
        var t = new SceneObject("Counter");
        t.AddComponent<UiRect>();
        var c = t.AddComponent<UiStackableItems>();
        var icon = Child(t, "Icon");
        icon.AddComponent<UiRect>();
        c.icon = icon.AddComponent<Image>();
        c.counter = Child(t, "Count").AddComponent<Text>();
        return t;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>The carrier's counter of <paramref name="kind"/>, 0 without one.</summary>
    public int Count(StackableType kind)
    {
        int i = (int)kind;
        // With showUi off the list is empty, so the index check answers 0 instead of throwing.
        return i < Resources.resourcesList.Count ? Resources.resourcesList[i].resourceAmount : 0;
    }

    /// <summary>Walks the carrier to <paramref name="target"/> (ground level), a frame at a time, at 6 units a second.</summary>
    public void WalkTo(Vector3 target)
    {
        // 600 frames at 0.1 unit each cover at most 60 units; a blocked carrier ends the loop
        // there without an error, and the test's own asserts have to notice.
        for (int guard = 0; guard < 600; guard++)
        {
            var d = target - Mover.transform.position;
            d.Y = 0;
            // Stopping within 0.05 also keeps Normalize from a zero vector, whose direction would
            // be NaN.
            if (d.Length() < 0.05f) break;
            // The last step is cut to the distance left, so the carrier does not overshoot and
            // swing around the target.
            float step = MathF.Min(d.Length(), 6f * Frame);
            Mover.Move(Vector3.Normalize(d) * step);
            Tick();
        }
        Tick(2);
    }

    /// <summary>Picks up every item by walking over the row, and waits for the last one to land.</summary>
    public void PickAll()
    {
        WalkTo(new Vector3(0, 0, 5 + 3 * (_items.Count - 1)));
        Run(1f);
    }

    public float LocalHeight(StackableObject item) => item.transform.localPosition.Y;

    public void Tick(int frames = 1) => Host.Tick(frames, Frame);
    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    public void Dispose() => Host.Dispose();
}

/// <summary>Marks the copy a paid point leaves behind.</summary>
internal sealed class OpenedMarker : Behaviour;
