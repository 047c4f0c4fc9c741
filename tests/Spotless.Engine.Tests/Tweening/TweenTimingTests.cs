/*
 * Tests when tweens step, finish, loop, wait and pause, and in which part of the frame they run.
 * TweenFixture advances the world by a fixed frame time, so a frame count stands for an exact
 * moment on a tween's timeline. The tests record values through setters and completion callbacks
 * and compare them with numbers worked out from that moment. Tests that do not set an easing
 * depend on the OutQuad default or look only at start, end or order.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The last column is the duration divided by the frame time, rounded up: 2 / 0.3 = 6.67 gives
    /// 7 frames. The final step must land on the target itself and not on the overshot time.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1f, 0.25f, 4)]
    [InlineData(Ease.OutBack, 1f, 0.1f, 10)]     // 0.1 s frames do not sum to exactly 1 in binary
    [InlineData(Ease.InElastic, 0.45f, 1f / 60f, 27)]
    [InlineData(Ease.OutBounce, 2f, 0.3f, 7)]
    public void Move_reaches_its_target_exactly_at_its_duration_and_completes_once(Ease ease, float duration, float dt, int framesToEnd)
    {
        using var f = new TweenFixture(dt);
        var t = f.Spawn(position: new Vector3(0.3f, 1f, -2f));
        var to = new Vector3(1.1f, -2.3f, 7.7f);
        int completed = 0;
        var h = t.TweenMove(to, duration).SetEase(ease).OnComplete(() => completed++);

        // One frame short of the end the move must still be under way, so an early finish caused
        // by rounding fails here.
        f.Tick(framesToEnd - 1);
        Assert.NotEqual(to, t.position);
        Assert.True(h.IsActive);
        Assert.Equal(0, completed);

        f.Tick();
        Assert.Equal(to, t.position);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);

        f.Tick(5);
        Assert.Equal(1, completed);
        Assert.Equal(to, t.position);
    }

    [Fact]
    public void Tween_without_an_easing_uses_OutQuad()
    {
        using var f = new TweenFixture(0.25f);
        var values = new List<float>();
        Tween.Float(0f, 8f, 1f, values.Add);
        f.Tick(4);
        // OutQuad is 1 - (1 - t)^2, which gives 0.4375, 0.75, 0.9375 and 1 at the quarters. The
        // list also shows that the setter gets one call per frame and none when the tween is
        // created.
        Assert.Equal([8f * 0.4375f, 8f * 0.75f, 8f * 0.9375f, 8f], values);
    }

    [Fact]
    public void Float_reports_every_step_then_completes_once()
    {
        using var f = new TweenFixture(0.25f);
        var log = new List<string>();
        Tween.Float(10f, 20f, 1f, v => log.Add($"{v}")).SetEase(Ease.Linear).OnComplete(() => log.Add("done"));
        // Two frames more than needed, which would expose an extra step or a second completion.
        f.Tick(6);
        Assert.Equal(["12.5", "15", "17.5", "20", "done"], log);
    }

    [Fact]
    public void Delay_postpones_the_start_and_reads_the_start_value_when_it_ends()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        bool done = false;
        t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done = true);
        f.Tick();
        Assert.Equal(Vector3.Zero, t.localPosition);
        t.localPosition = new Vector3(2, 0, 0); // moved by game code during the delay
        f.Tick();                               // 0.5 s: delay over, tween at its start
        Assert.Equal(new Vector3(2, 0, 0), t.localPosition);
        // The start was read as 2 when the delay ended, so half way to 10 is 6. A start read at
        // creation would give 5.
        f.Tick(2);
        Assert.Equal(new Vector3(6, 0, 0), t.localPosition);
        f.Tick(2);
        Assert.True(done);
        Assert.Equal(new Vector3(10, 0, 0), t.localPosition);
    }

    /// <summary>
    /// An even number of yoyo loops ends on the start and an odd number on the end, while restart
    /// loops finish on the end.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, false)]
    [InlineData(4, LoopType.Yoyo, false)]
    [InlineData(3, LoopType.Yoyo, true)]
    [InlineData(2, LoopType.Restart, true)]
    public void Looping_tween_ends_on_the_start_or_the_end(int loops, LoopType type, bool endsAtEnd)
    {
        using var f = new TweenFixture(0.1f);
        var t = f.Spawn();
        var start = new Vector3(1.3f, 1.3f, 1.3f);
        t.localScale = start;
        var end = start * 1.03f;
        int completed = 0;
        // One loop takes 1.5 frames, so loops turn in the middle of a frame and the overshoot must
        // carry into the next loop.
        var h = t.TweenScale(end, 0.15f).SetEase(Ease.OutSine).SetLoops(loops, type).OnComplete(() => completed++);
        // Three loops need 4.5 frames, rounded up to 5. The two spare frames would reveal a second
        // completion.
        f.Tick((int)Math.Ceiling(loops * 0.15 / 0.1) + 2);
        Assert.False(h.IsActive);
        Assert.Equal(1, completed);
        Assert.Equal(endsAtEnd ? end : start, t.localScale);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]     // second loop runs back: 25 % of the way back from 10
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]  // second loop starts over
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]        // third loop runs forward again
    public void Loop_position_follows_the_loop_type(LoopType type, float at, float expected)
    {
        using var f = new TweenFixture(0.25f);
        float value = float.NaN;
        Tween.Float(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, type);
        // The sample times are multiples of 0.25, so the cast gives whole frames: 1.25 s is frame
        // 5, a quarter into the second loop.
        f.Tick((int)(at / 0.25f));
        Assert.Equal(expected, value, 1e-5f);
    }

    [Fact]
    public void Unscaled_tween_runs_while_time_is_stopped_and_scaled_one_waits()
    {
        using var f = new TweenFixture(0.25f);
        f.World.Time.timeScale = 0f;
        var scaled = f.Spawn("scaled");
        var unscaled = f.Spawn("unscaled");
        var to = new Vector3(0, 5, 0);
        var hs = scaled.TweenMove(to, 1f);
        var hu = unscaled.TweenMove(to, 1f).SetUnscaledTime();
        f.Tick(4);
        // Four frames are one second of real time. With the time scale at 0 the scaled tween has
        // received none of it, yet it stays active.
        Assert.Equal(to, unscaled.position);
        Assert.False(hu.IsActive);
        Assert.Equal(Vector3.Zero, scaled.position);
        Assert.True(hs.IsActive);
        f.World.Time.timeScale = 2f; // half a second of frames is a second of scaled time
        f.Tick(2);
        Assert.Equal(to, scaled.position);
    }

    [Fact]
    public void Late_tweens_update_after_LateUpdate_and_normal_ones_before()
    {
        using var f = new TweenFixture(0.25f);
        var log = new List<string>();
        var o = SceneObject.Create("logger");
        o.AddComponent<PhaseLogger>().log = log;
        // A first frame lets the new component settle before the log is cleared, so only full
        // frames are compared.
        f.Tick();
        log.Clear();
        // Started before the normal tween on purpose: its place at the end of the frame must come
        // from its phase and not from the order of creation. Ten seconds keep both running
        // throughout.
        Tween.Float(0, 1, 10f, _ => log.Add("late tween")).SetLatePhase();
        Tween.Float(0, 1, 10f, _ => log.Add("tween"));
        f.Tick(2);
        Assert.Equal(["Update", "tween", "LateUpdate", "late tween", "Update", "tween", "LateUpdate", "late tween"], log);
    }

    [Fact]
    public void Paused_tween_holds_and_resumes_without_a_jump()
    {
        using var f = new TweenFixture(0.25f);
        float value = 0;
        var h = Tween.Float(0, 1, 1f, v => value = v).SetEase(Ease.Linear);
        f.Tick();
        h.Pause();
        Assert.True(h.IsActive);
        Assert.False(h.IsPlaying);
        // The pause lasts a full second, enough to finish the tween if paused time counted. The
        // next step after Play then goes from 0.25 to 0.5.
        f.Tick(4);
        Assert.Equal(0.25f, value);
        h.Play();
        Assert.True(h.IsPlaying);
        f.Tick();
        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void Tween_started_from_a_completion_runs_from_where_the_first_ended()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        // Needs a value before the lambda captures it; the completion callback replaces it with
        // the real handle.
        var second = default(TweenHandle);
        t.TweenMove(new Vector3(1, 0, 0), 0.5f)
            .OnComplete(() => second = t.TweenMove(new Vector3(1, 2, 0), 0.5f).SetEase(Ease.Linear));
        // The first move ends on the second frame and its callback starts the next one. That tween
        // is active at once but makes no progress within the same frame, so it reaches half way on
        // frame 3 and its end on frame 4.
        f.Tick(2);
        Assert.True(second.IsActive);
        Assert.Equal(new Vector3(1, 0, 0), t.position);
        f.Tick(1);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
        f.Tick(1);
        Assert.Equal(new Vector3(1, 2, 0), t.position);
    }
}
