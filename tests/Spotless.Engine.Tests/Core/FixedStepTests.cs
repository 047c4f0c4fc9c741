using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

public class FixedStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    // Expected counts are worked by hand from the frame times: the backlog carries the remainder of each frame,
    // a frame runs at most the cap, and at the cap the rest of the backlog is dropped.
    public static TheoryData<string, float[], float, float, int, int[]> Cases => new()
    {
        // name, frame times, step, time scale, cap, FixedUpdate calls in each frame
        { "60 fps on a 50 Hz step", [1 / 60f, 1 / 60f, 1 / 60f, 1 / 60f, 1 / 60f, 1 / 60f], 0.02f, 1f, 4, [0, 1, 1, 1, 1, 1] },
        { "20 fps carries the half step", [0.05f, 0.05f, 0.05f, 0.05f], 0.02f, 1f, 4, [2, 3, 2, 3] },
        { "exactly one step a frame", [0.02f, 0.02f, 0.02f], 0.02f, 1f, 4, [1, 1, 1] },
        { "a slow frame is capped at four and its backlog dropped", [0.1f, 0.02f, 0.02f], 0.02f, 1f, 4, [4, 1, 1] },
        { "a lower cap holds", [0.1f, 0.02f], 0.02f, 1f, 2, [2, 1] },
        // A one-second hitch is cut to the longest accepted frame (a third of a second): still four steps, no debt.
        { "a one-second hitch", [1f, 1 / 60f, 1 / 60f], 0.02f, 1f, 4, [4, 0, 1] },
        { "half time scale halves the steps", [0.04f, 0.04f, 0.04f], 0.02f, 0.5f, 4, [1, 1, 1] },
        { "double time scale doubles them", [0.02f, 0.02f], 0.02f, 2f, 4, [2, 2] },
        { "paused time runs no step", [0.02f, 0.5f, 0.02f], 0.02f, 0f, 4, [0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fixed_steps_per_frame_follow_the_backlog_the_cap_and_the_time_scale(
        string name, float[] frames, float step, float timeScale, int cap, int[] expected)
    {
        using var host = new GameHost();
        var time = host.World.Time;
        time.fixedDeltaTime = step;
        time.timeScale = timeScale;
        time.maxFixedStepsPerFrame = cap;
        var o = new SceneObject("counter");
        var counter = o.AddComponent<StepCounter>();
        host.World.Spawn(o);
        host.Tick(0f); // Start runs; FixedUpdate reaches only started behaviours

        var actual = new int[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            int before = counter.steps;
            host.Tick(frames[i]);
            actual[i] = counter.steps - before;
        }
        Assert.True(expected.SequenceEqual(actual), $"{name}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");
    }

    [Fact]
    public void The_fixed_clock_advances_by_the_steps_run_not_by_the_frame_time()
    {
        using var host = new GameHost();
        var time = host.World.Time;
        float seenInStep = -1f;
        var o = new SceneObject("probe");
        o.AddComponent<StepProbe>().onStep = () => seenInStep = time.deltaTime;
        host.World.Spawn(o);
        host.Tick(0f);

        host.Tick(1f); // cut to a third of a second, capped at four steps of 0.02 s
        Assert.Equal(0.08, time.fixedTimeAsDouble, 6);
        Assert.Equal(1 / 3.0, time.unscaledTimeAsDouble, 6);
        Assert.Equal(0.02f, seenInStep);      // inside a step the frame step reads the fixed step
        Assert.Equal(1 / 3f, time.deltaTime, 5); // outside it reads the (cut) frame time again
    }

    private sealed class StepProbe : Behaviour
    {
        public Action? onStep;
        protected override void FixedUpdate() => onStep?.Invoke();
    }
}
