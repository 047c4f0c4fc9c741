/*
 * Tests sequences, which place tweens, callbacks and gaps on one shared timeline. Each test builds
 * a sequence from handles, steps a TweenFixture by whole frames, and then checks transforms, the
 * log of callbacks and whether the handle is still active. Once placed, a tween belongs to its
 * sequence: it gets its time from there and ends with it. Frame counts are picked so that the
 * checks fall on known points of the timeline.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Append puts a piece at the end, Join at the start of the last appended piece, and Insert at
    /// a given time. So the moves cover 0 to 1 and 1 to 1.5, the scale 1 to 1.25 and the float 0.25
    /// to 0.75. The interval then stretches the end to 2.
    /// </summary>
    [Fact]
    public void Pieces_run_at_their_places_on_the_timeline()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        var log = new List<string>();
        void Mark(string what) => log.Add($"{f.World.Time.time:0.00} {what}");
        var seq = Tween.Sequence()
            .Append(t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => Mark("move a")))
            .Append(t.TweenMove(new Vector3(4, 2, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("move b")))
            .Join(t.TweenScale(2f, 0.25f).OnComplete(() => Mark("scale")))
            .Insert(0.25, Tween.Float(0, 1, 0.5f, _ => { }).OnComplete(() => Mark("float")))
            .InsertCallback(0.5, () => Mark("callback"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("end callback"))
            .OnComplete(() => Mark("sequence"));
        Assert.Equal(2f, seq.Duration);
        Assert.Equal(1, f.Tweens.ActiveCount); // the placed tweens no longer run on their own

        // Five frames reach 1.25 s, half way through the second move.
        f.Tick(5);
        Assert.Equal(new Vector3(4, 1, 0), t.position); // the second move starts where the first ended
        f.Tick(4);

        Assert.Equal(
            ["0.50 callback", "0.75 float", "1.00 move a", "1.25 scale", "1.50 move b", "2.00 end callback", "2.00 sequence"],
            log);
        Assert.Equal(new Vector3(4, 2, 0), t.position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Two_loop_yoyo_sequence_ends_where_it_began()
    {
        using var f = new TweenFixture(0.1f);
        var t = f.Spawn(position: new Vector3(1, 1, 1));
        var seq = Tween.Sequence()
            .Append(t.TweenMove(new Vector3(3, 1, 1), 0.3f))
            .Append(t.TweenScale(0.5f, 0.3f))
            .SetLoops(2, LoopType.Yoyo);
        // Six frames of 0.1 s reach the turning point, where both pieces stand at their ends. The
        // backward loop needs six more, and the seventh leaves room for rounding in the summed
        // frame times.
        f.Tick(6);
        Assert.Equal(new Vector3(3, 1, 1), t.position);
        Assert.Equal(new Vector3(0.5f), t.localScale);
        f.Tick(7);
        Assert.False(seq.IsActive);
        Assert.Equal(new Vector3(1, 1, 1), t.position);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Restart_loop_rewinds_the_pieces_and_replays_callbacks()
    {
        using var f = new TweenFixture(0.25f);
        float value = float.NaN;
        int calls = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tween.Float(0, 1, 1f, v => value = v).SetEase(Ease.Linear))
            .SetLoops(3);
        // At 1.25 s the second loop is a quarter done. The float has gone back to 0.25 and the
        // callback at the loop's start has run a second time.
        f.Tick(5);
        Assert.Equal(0.25f, value);
        Assert.Equal(2, calls);
        f.Tick(8);
        Assert.Equal(1f, value);
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_with_completing_finishes_every_piece()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(t.TweenMove(new Vector3(1, 0, 0), 1f).OnComplete(() => log.Add("move")))
            .Append(t.TweenScale(3f, 1f).OnComplete(() => log.Add("scale")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("sequence"));
        // Only the move has begun after one frame. Completing must still run the scale and the
        // callback, in timeline order, before the sequence reports its own completion.
        f.Tick();
        seq.Kill(complete: true);
        Assert.Equal(["move", "scale", "callback", "sequence"], log);
        Assert.Equal(new Vector3(1, 0, 0), t.position);
        Assert.Equal(new Vector3(3f), t.localScale);
    }

    [Fact]
    public void Placed_tweens_are_driven_only_by_their_sequence()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        var move = t.TweenMove(new Vector3(1, 0, 0), 1f);
        var seq = Tween.Sequence().AppendInterval(1f).Append(move);
        move.Kill(); // a nested tween is controlled through its sequence
        Assert.True(move.IsActive);
        // Four frames use up the interval, so the move is only now due to begin and the target has
        // not shifted.
        f.Tick(4);
        Assert.Equal(Vector3.Zero, t.position);
        seq.Kill();
        Assert.False(move.IsActive);
        // The handle died with its sequence, and a dead handle cannot be placed again.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(move));
    }

    [Fact]
    public void Sequence_on_a_destroyed_target_skips_that_piece()
    {
        using var f = new TweenFixture(0.25f);
        var a = f.Spawn("a");
        var b = f.Spawn("b");
        var seq = Tween.Sequence()
            .Append(a.TweenMove(new Vector3(1, 0, 0), 0.5f))
            .Join(b.TweenMove(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear));
        f.Tick();
        // Destroying one target must not stop the sequence: the joined move of b still runs to its
        // end at 0.5 s.
        Objects.Destroy(a.sceneObject);
        f.Tick(2);
        Assert.False(seq.IsActive);
        Assert.Equal(new Vector3(2, 0, 0), b.position);
    }
}
