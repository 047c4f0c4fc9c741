using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator<Wait> WaitThenMark(float seconds)
        {
            log.Add("begin");
            yield return Wait.Seconds(seconds);
            log.Add($"after {Time.time:0.00}");
        }
        public IEnumerator<Wait> EveryFrame()
        {
            while (true) { log.Add($"frame {Time.frameCount}"); yield return Wait.NextFrame; }
        }
    }

    private static (GameHost Host, Runner Runner) Setup()
    {
        var host = new GameHost();
        var o = SceneObject.Create("r");
        var r = o.AddComponent<Runner>();
        host.Tick(0.1f);
        return (host, r);
    }

    [Theory]
    [InlineData(1.0f, 1.0f, 11)]   // one second at 0.1 s frames: resumes on the tenth frame after starting
    [InlineData(0.5f, 1.0f, 21)]   // half speed: one second of game time takes twenty frames
    [InlineData(2.0f, 1.0f, 6)]
    public void Wait_seconds_counts_scaled_time(float timeScale, float seconds, int framesUntilResume)
    {
        var (host, r) = Setup();
        using var _ = host;
        host.World.Time.timeScale = timeScale;
        r.StartRoutine(r.WaitThenMark(seconds));
        Assert.Equal(["begin"], r.log);
        int frames = 1;
        while (r.log.Count == 1 && frames < 100) { host.Tick(0.1f); frames++; }
        Assert.Equal(framesUntilResume, frames);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_deactivated_or_destroyed()
    {
        var (host, r) = Setup();
        using var _ = host;
        var h = r.StartRoutine(r.EveryFrame());
        host.Tick(0.1f);
        r.sceneObject.SetActive(false);
        Assert.False(h.IsRunning);
        int n = r.log.Count;
        r.sceneObject.SetActive(true);
        host.Tick(0.1f);
        Assert.Equal(n, r.log.Count);

        var h2 = r.StartRoutine(r.EveryFrame());
        Objects.Destroy(r.sceneObject);
        host.Tick(0.1f);
        Assert.False(h2.IsRunning);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_a_later_routine_that_reuses_its_entry()
    {
        var (host, r) = Setup();
        using var _ = host;
        var first = r.StartRoutine(r.WaitThenMark(0.05f));
        host.Tick(0.1f);
        host.Tick(0.1f);
        Assert.False(first.IsRunning);
        var second = r.StartRoutine(r.EveryFrame());
        r.StopRoutine(first);
        Assert.True(second.IsRunning);
    }
}

public class KeptRoutineTests
{
    // Records its step, waits a second, records again: the same shape as an iterator with one wait.
    private sealed class TwoSteps : KeptRoutine
    {
        public readonly List<int> steps = new(16);
        protected override bool Step(int step, out Wait wait)
        {
            steps.Add(step);
            wait = Wait.Seconds(1f);
            return step == 0;
        }
    }

    private sealed class RoutineOwner : Behaviour;

    private static (GameHost, RoutineOwner) Owner()
    {
        var host = new GameHost();
        var owner = SceneObject.Create("owner").AddComponent<RoutineOwner>();
        host.Tick(0.1f);
        return (host, owner);
    }

    [Fact]
    public void A_kept_body_runs_like_an_iterator_and_starts_again_without_allocating()
    {
        var (host, owner) = Owner();
        using var _ = host;
        var body = new TwoSteps();

        var run = owner.StartRoutine(body.Prepare());
        Assert.Equal([0], body.steps);           // the first step runs at the start, like an iterator's
        Assert.True(body.IsBusy);
        host.RunFor(1.05f, 0.1f);
        Assert.Equal([0, 1], body.steps);
        Assert.False(run.IsRunning);
        Assert.False(body.IsBusy);

        owner.StartRoutine(body.Prepare());       // the second start's path, once, before measuring
        host.RunFor(1.05f, 0.1f);
        // The whole host ticks in each window, so a one-off of the runtime's shared pools on this thread (seen
        // once in a dozen runs on a loaded machine) can land in any one of them; a start that allocates lands in all.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            body.steps.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            owner.StartRoutine(body.Prepare());
            host.RunFor(1.05f, 0.1f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal([0, 1], body.steps);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Kept_bodies_overlap_and_a_free_one_is_taken_again()
    {
        var (host, owner) = Owner();
        using var _ = host;
        int made = 0;
        var bodies = new KeptRoutines<TwoSteps>(() => { made++; return new TwoSteps(); }, ready: 2);
        Assert.Equal(2, made);

        var a = bodies.Take();
        owner.StartRoutine(a);
        host.RunFor(0.5f, 0.1f);
        var b = bodies.Take();                   // the first still waits: another body
        owner.StartRoutine(b);
        var c = bodies.Take();                   // both busy: one more is made
        owner.StartRoutine(c);
        Assert.Equal(3, new HashSet<TwoSteps> { a, b, c }.Count);
        Assert.Equal(3, made);

        host.RunFor(0.6f, 0.1f);                 // the first has ended, the others wait on
        Assert.Equal([0, 1], a.steps);
        Assert.Equal([0], b.steps);
        Assert.Same(a, bodies.Take());
        Assert.Equal(3, made);
    }

    [Fact]
    public void A_worlds_first_burst_of_routines_takes_entries_made_with_the_world()
    {
        // Many routines at once for the first time in a level (a sale's coins, hints, views): each needs an
        // entry of the scheduler, which must not be made mid-play.
        var (host, owner) = Owner();
        using var _ = host;
        var bodies = new TwoSteps[40];
        for (int i = 0; i < bodies.Length; i++) bodies[i] = new TwoSteps();
        var warm = new TwoSteps();
        owner.StartRoutine(warm.Prepare());      // the start's code path, once
        host.RunFor(1.05f, 0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var body in bodies) owner.StartRoutine(body.Prepare());
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.All(bodies, body => Assert.True(body.IsBusy));
    }

    [Fact]
    public void A_stopped_kept_body_is_free_again_and_a_busy_one_refuses_a_second_start()
    {
        var (host, owner) = Owner();
        using var _ = host;
        var body = new TwoSteps();
        var run = owner.StartRoutine(body.Prepare());
        Assert.Throws<InvalidOperationException>(() => body.Prepare());
        owner.StopRoutine(run);
        Assert.False(body.IsBusy);
        owner.StartRoutine(body.Prepare());
        owner.sceneObject.SetActive(false); // deactivation stops it too
        Assert.False(body.IsBusy);
        Assert.Equal([0, 0], body.steps);
    }
}
