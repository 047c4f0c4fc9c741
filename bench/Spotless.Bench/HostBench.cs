/*
 * Measures the same scene twice through Measure1, first with behaviours alone and then with tweens
 * added, so that subtracting the two medians in Run leaves the cost of the tweens. Each pass
 * builds and disposes its own GameHost, so no tween or object carries over. Inside a pass the
 * scene is built, warmed up by wall clock, then timed and checked for allocation with the same
 * Frame function.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// The engine core at steady state: a headless host running 1,000 behaviours with Update and 500 tweens
/// (endless loops of every kind, plus short tweens restarted from their completion so the pool turns over).
/// </summary>
internal sealed class HostBench : IBenchmark
{
    private const int Behaviours = 1000;
    private const int LoopingTweens = 450;
    /// <summary>
    /// Shuttles take the objects right after the looping ones, so the two tween counts together
    /// must not exceed Behaviours.
    /// </summary>
    private const int RestartedTweens = 50;
    private const int Frames = 1000;

    public string Name => "host";
    public string Description => "GameHost frame: 1,000 Update behaviours and 500 running tweens";

    private sealed class Spinner : Behaviour
    {
        public float speed;
        protected override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0));
    }

    /// <summary>Starts a short move and starts the next one when it completes, through a cached delegate.</summary>
    private sealed class Shuttle
    {
        private readonly Transform _t;
        /// <summary>
        /// Made once in the constructor; passing Next itself to OnComplete would allocate a new
        /// delegate at every restart and show up in the byte count.
        /// </summary>
        private readonly Action _next;
        private bool _out;
        public Shuttle(Transform t) { _t = t; _next = Next; }
        public void Next()
        {
            // Flipped before use, so the first move goes up to (0, 1, 0) and the second returns to
            // zero.
            _out = !_out;
            _t.TweenLocalMove(_out ? new Vector3(0, 1, 0) : Vector3.Zero, 0.2f).SetEase(Ease.OutBack).OnComplete(_next);
        }
    }

    public void Run()
    {
        var (baseMs, baseBytes) = Measure1(withTweens: false);
        var (ms, bytes) = Measure1(withTweens: true);
        Console.WriteLine($"behaviours only:   median {baseMs * 1000:F1} µs per frame, {baseBytes:F1} bytes allocated per frame");
        // A millisecond is 1e6 ns, so a difference of 0.1 ms over 500 tweens prints as 200 ns per
        // tween.
        Console.WriteLine($"with 500 tweens:   median {ms * 1000:F1} µs per frame, {bytes:F1} bytes allocated per frame " +
                          $"(tweens add {(ms - baseMs) * 1000:F1} µs, {(ms - baseMs) * 1e6 / (LoopingTweens + RestartedTweens):F0} ns per tween)");
    }

    private static (double Ms, double Bytes) Measure1(bool withTweens)
    {
        using var host = new GameHost();
        var objects = new Transform[Behaviours];
        for (int i = 0; i < Behaviours; i++)
        {
            var o = SceneObject.Create($"spinner {i}");
            o.AddComponent<Spinner>().speed = 10 + i % 7;
            objects[i] = o.transform;
        }
        float sink = 0;
        Action<float> write = v => sink = v;
        for (int i = 0; withTweens && i < LoopingTweens; i++)
        {
            var t = objects[i];
            // Durations run from 0.5 to 1.5 s in five steps, which spreads the loop ends over
            // different frames; i = 7 gives 0.5 + 2 * 0.25 = 1 s.
            float d = 0.5f + i % 5 * 0.25f;
            var h = (i % 6) switch
            {
                0 => t.TweenMove(new Vector3(i, 1, 0), d),
                1 => t.TweenScale(1.2f, d).SetLatePhase(),
                2 => t.TweenLocalRotate(new Vector3(0, 0, 40), d),
                3 => t.TweenPunchScale(new Vector3(0.2f), d, 10, 1f),
                4 => t.TweenLocalJump(new Vector3(0, 0, 2), 1f, 2, d).SetUnscaledTime(),
                _ => Tween.Float(0, 1, d, write),
            };
            h.SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; withTweens && i < RestartedTweens; i++) new Shuttle(objects[LoopingTweens + i]).Next();

        void Frame() => host.Tick(1f / 60f);

        // Warms up for 1.5 s of real time, so the number of frames run here depends on the
        // machine.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) Frame();
        long gc0 = GC.CollectionCount(0);
        double ms = Measure.MedianMs(warmup: 60, samples: Frames, Frame);
        double bytes = Measure.AllocatedBytesPerRun(Frames, Frame);
        Console.WriteLine($"  {host.World.Tweens.ActiveCount} tweens running, {GC.CollectionCount(0) - gc0} gen-0 collections over {2 * Frames} measured frames ({sink:F2})");
        return (ms, bytes);
    }
}
