/*
 * Pins down when behaviour hooks run: at spawn or load, within a tick, on activation and enabling,
 * and at destruction. Most tests build objects with TestScenes.Make, spawn them into a GameHost,
 * tick it and compare the shared log with an exact sequence, so a hook that is extra, missing or
 * out of order fails the test. ParkedObjectTests looks at cost instead, and measures the bytes
 * allocated when many inactive objects are shown in one frame.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

public class LifecycleTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Scene_objects_get_every_awake_before_any_start_then_update_and_late_update()
    {
        var log = new List<string>();
        var content = new CodeContent().AddScene("level", () =>
        {
            // Only A is returned as a root; B reaches the scene as A's child, which is why A's
            // hooks come first.
            var (a, _) = TestScenes.Make("A", log);
            TestScenes.Make("B", log, a);
            return [a];
        });
        using var host = new GameHost(content);
        host.World.Time.fixedDeltaTime = 1f; // keep FixedUpdate out of this sequence
        host.LoadScene(0);
        // Loading alone runs Awake and OnEnable, object by object; Start waits for the first tick.
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable"], log);

        host.Tick(Frame);
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable",
                      "A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"], log);
    }

    [Fact]
    public void Object_created_during_update_wakes_at_once_and_starts_next_frame()
    {
        var log = new List<string>();
        using var host = new GameHost();
        host.World.Time.fixedDeltaTime = 1f;
        var (spawner, rec) = TestScenes.Make("S", log);
        bool spawned = false;
        rec.onUpdate = _ =>
        {
            // Without this guard the second tick would spawn another C and lengthen the log.
            if (spawned) return;
            spawned = true;
            var (child, _) = TestScenes.Make("C", log);
            host.World.Spawn(child);
        };
        host.World.Spawn(spawner);
        host.Tick(Frame);
        host.Tick(Frame);
        // C wakes in the middle of S's Update but gets no Update or LateUpdate in that frame. In
        // the next one its Start comes before S's Update, since pending starts run ahead of the
        // updates.
        Assert.Equal(["S:Awake", "S:OnEnable", "S:Start", "S:Update", "C:Awake", "C:OnEnable", "S:LateUpdate",
                      "C:Start", "S:Update", "C:Update", "S:LateUpdate", "C:LateUpdate"], log);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_first_activation()
    {
        var log = new List<string>();
        using var host = new GameHost();
        var (o, _) = TestScenes.Make("I", log);
        // Switched off before Spawn, so the object enters the world without having been active,
        // and Awake is still owed to it.
        o.SetActive(false);
        host.World.Spawn(o);
        host.Tick(Frame);
        Assert.Empty(log);
        o.SetActive(true);
        Assert.Equal(["I:Awake", "I:OnEnable"], log);
        o.SetActive(false);
        Assert.Equal("I:OnDisable", log[^1]);
    }

    [Fact]
    public void Disabled_behaviour_is_awake_but_not_started_until_enabled()
    {
        var log = new List<string>();
        using var host = new GameHost();
        host.World.Time.fixedDeltaTime = 1f;
        var (o, rec) = TestScenes.Make("D", log);
        // Disabling the behaviour, unlike deactivating its object, does not hold Awake back;
        // OnEnable and Start are what wait.
        rec.enabled = false;
        host.World.Spawn(o);
        host.Tick(Frame);
        Assert.Equal(["D:Awake"], log);
        rec.enabled = true;
        host.Tick(Frame);
        Assert.Equal(["D:Awake", "D:OnEnable", "D:Start", "D:Update", "D:LateUpdate"], log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var log = new List<string>();
        using var host = new GameHost();
        host.World.Time.fixedDeltaTime = 1f;
        var (a, ra) = TestScenes.Make("A", log);
        var (b, rb) = TestScenes.Make("B", log);
        host.World.Spawn(a);
        host.World.Spawn(b);
        host.Tick(Frame);
        // Drops the hooks of the first frame, so the log below holds just the frame that asks for
        // the destruction.
        log.Clear();
        bool aliveAfterRequest = false;
        // A updates before B, so the request is made while B's Update is still to come. The flag
        // keeps what Alive() said straight after the request.
        ra.onUpdate = _ => { Objects.Destroy(b); aliveAfterRequest = b.Alive(); };
        host.Tick(Frame);
        Assert.True(aliveAfterRequest);
        // B still updates in the frame that asked for its destruction, then goes.
        Assert.Equal(["A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate", "B:OnDisable", "B:OnDestroy"], log);
        Assert.False(b.Alive());
        Assert.False(rb.Alive());
        Assert.DoesNotContain(rb, Objects.FindAll<Recorder>());
    }

    [Fact]
    public void Only_overridden_hooks_are_dispatched()
    {
        using var host = new GameHost();
        var o = new SceneObject("plain");
        o.AddComponent<UpdateOnly>();
        host.World.Spawn(o);
        host.Tick(Frame);
        // UpdateOnly overrides Update alone, so it may enter the update list but neither of the
        // other two.
        Assert.Equal(0, host.World.fixedUpdateList.Count);
        Assert.Equal(1, host.World.updateList.Count);
        Assert.Equal(0, host.World.lateUpdateList.Count);
    }

    [Fact]
    public void Destroying_a_parent_runs_the_hooks_of_its_whole_subtree()
    {
        var log = new List<string>();
        using var host = new GameHost();
        var (p, _) = TestScenes.Make("P", log);
        TestScenes.Make("C", log, p);
        host.World.Spawn(p);
        host.Tick(Frame);
        log.Clear();
        Objects.Destroy(p);
        host.Tick(Frame);
        Assert.Contains("C:OnDestroy", log);
        Assert.Contains("P:OnDestroy", log);
        // The child must be disabled before its parent is destroyed; the order of the remaining
        // hooks is left open.
        Assert.True(log.IndexOf("C:OnDisable") < log.IndexOf("P:OnDestroy"));
        Assert.Equal(0, host.World.ObjectCount);
    }

    private sealed class UpdateOnly : Behaviour
    {
        public int frames;
        protected override void Update() => frames++;
    }
}

public class ParkedObjectTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The empty Start and LateUpdate matter: hooks are dispatched only when overridden, so these
    /// bodies put the object on those paths as well and let the measurement cover them.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int updates;
        protected override void Start() { }
        protected override void Update() => updates++;
        protected override void LateUpdate() { }
    }

    /// <summary>
    /// Components are added to an active object, so they wake here, and it is switched off before
    /// any tick. Start is therefore still pending when the object is shown.
    /// </summary>
    private static List<Ticker> Park(int count)
    {
        var parked = new List<Ticker>(count);
        for (int i = 0; i < count; i++)
        {
            var o = SceneObject.Create("parked");
            o.AddComponent<MeshRenderer>();
            parked.Add(o.AddComponent<Ticker>());
            o.SetActive(false);
        }
        return parked;
    }

    [Fact]
    public void Showing_many_parked_objects_at_once_grows_no_per_frame_list()
    {
        // Made (and woken) ahead like a pool, then all shown in one frame: like a sale's coins.
        using var host = new GameHost();
        // Takes one object through showing and ticking first, so that one-time costs such as JIT
        // compilation fall outside the measured window.
        var warm = Park(1);
        warm[0].sceneObject.SetActive(true);
        host.Tick(Frame);
        var parked = Park(400);
        host.Tick(Frame);

        // The counter belongs to the current thread, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in parked) t.sceneObject.SetActive(true);
        host.Tick(Frame);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        // One update each shows that an object activated between ticks gets Start and its first
        // Update in the same tick.
        Assert.All(parked, t => Assert.Equal(1, t.updates));
        // The 400 parked renderers plus the warm-up object's one.
        Assert.Equal(401, host.World.Rendering.Renderers.Count);
        Assert.Equal(0, used);
    }
}
