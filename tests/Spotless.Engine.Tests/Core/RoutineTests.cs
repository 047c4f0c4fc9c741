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
