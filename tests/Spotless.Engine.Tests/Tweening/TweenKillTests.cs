/*
 * Tests how tweens end early: by their handle, by their target, through the destruction of an
 * object, or from inside their own step. Each test starts tweens on a TweenFixture, ends them
 * part-way, and often ticks on past the normal end to show that no late step or completion
 * follows. Counters and logs filled by the callbacks show what ran. Handles outlive their tweens,
 * and tween objects are pooled, so a handle must recognise when its tween is gone.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Tweening;

public class TweenKillTests
{
    /// <summary>
    /// One frame is a quarter of the linear move, so a plain kill leaves x at 2.5. Completing jumps
    /// to 10 and runs the callback once.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_leaves_the_value_or_completes_it(bool complete, float expectedX, int expectedCompletions)
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        int completed = 0;
        var h = t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        f.Tick();
        h.Kill(complete);
        Assert.False(h.IsActive);
        Assert.Equal(expectedX, t.position.X);
        Assert.Equal(expectedCompletions, completed);
        // Runs well beyond the one second the move would have taken, so a tween that survived the
        // kill would show.
        f.Tick(8);
        Assert.Equal(expectedX, t.position.X);
        Assert.Equal(expectedCompletions, completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_ends_only_that_targets_tweens(bool complete)
    {
        using var f = new TweenFixture(0.25f);
        var a = f.Spawn("a");
        var b = f.Spawn("b");
        var log = new List<string>();
        var move = a.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("move"));
        var scale = a.TweenScale(3f, 1f).OnComplete(() => log.Add("scale"));
        // This tween has no transform of its own. It is tied to the object through one of its
        // components, and killing by the scene object must find it too.
        var label = Tween.Float(0, 1, 1f, _ => { }).SetTarget(a.sceneObject.AddComponent<PhaseLogger>()).OnComplete(() => log.Add("label"));
        var other = b.TweenMove(new Vector3(4, 0, 0), 1f).OnComplete(() => log.Add("other"));
        f.Tick();

        int killed = Tween.Kill(a.sceneObject, complete);

        Assert.Equal(3, killed);
        Assert.False(move.IsActive || scale.IsActive || label.IsActive);
        Assert.True(other.IsActive);
        // Completions run in the order in which the tweens were started.
        Assert.Equal(complete ? ["move", "scale", "label"] : [], log);
        Assert.Equal(complete ? new Vector3(4, 0, 0) : new Vector3(1, 0, 0), a.position);
        Assert.Equal(complete ? new Vector3(3f) : new Vector3(1.875f), a.localScale); // OutQuad at a quarter: 0.4375 of the way
    }

    [Fact]
    public void Stale_handle_cannot_touch_the_tween_that_reuses_its_object()
    {
        using var f = new TweenFixture(0.25f);
        var t = f.Spawn();
        int oldCompletions = 0;
        var old = t.TweenMove(new Vector3(1, 0, 0), 0.25f).OnComplete(() => oldCompletions++);
        f.Tick(2); // ends, and the ended tween goes back to the pool

        var fresh = t.TweenMove(new Vector3(0, 8, 0), 1f).SetEase(Ease.Linear);
        // A precondition of the test: without reuse of the object, the calls on the old handle
        // below would prove nothing.
        Assert.Same(old.entry, fresh.entry); // the pool handed out the same object

        // Each of these calls would disturb the new tween if it got through: ending it, bending
        // its curve, delaying it or pausing it. The last one kills by a target that no tween has.
        old.Kill();
        old.Kill(complete: true);
        old.SetEase(Ease.InBounce).SetDelay(5f).SetLoops(3).Pause();
        Tween.Kill(new object());

        Assert.False(old.IsActive);
        Assert.False(old.IsPlaying);
        Assert.True(fresh.IsActive);
        Assert.True(fresh.IsPlaying);
        // The two handles share an entry and still differ, so equality cannot rest on the entry
        // alone.
        Assert.NotEqual(old, fresh);
        f.Tick(2);
        Assert.Equal(new Vector3(0.5f, 4, 0), t.position); // half way from where the old move ended
        Assert.Equal(1, oldCompletions);
    }

    /// <summary>
    /// A handle that never had a tween accepts calls without throwing, so fields of this type need
    /// no check before use.
    /// </summary>
    [Fact]
    public void Default_handle_is_inert()
    {
        using var f = new TweenFixture();
        var h = default(TweenHandle);
        h.Kill(complete: true);
        Assert.False(h.SetEase(Ease.OutBack).IsActive);
        Assert.Equal(0f, h.Duration);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("float with target")]
    [InlineData("move of a child")]
    public void Tween_on_a_destroyed_object_stops_silently(string kind)
    {
        using var f = new TweenFixture(0.25f);
        var root = f.Spawn("root");
        var child = f.Spawn("child");
        child.SetParent(root, false);
        int steps = 0, completed = 0;
        // Steps are counted through OnUpdate for the moves but through the setter for the float.
        // The last arm tweens a child, whose object goes away with the root destroyed below.
        var h = kind switch
        {
            "move" => root.TweenMove(new Vector3(5, 0, 0), 1f).OnUpdate(() => steps++),
            "float with target" => Tween.Float(0, 1, 1f, _ => steps++).SetTarget(root.sceneObject),
            _ => child.TweenLocalMove(new Vector3(5, 0, 0), 1f).OnUpdate(() => steps++),
        };
        h.OnComplete(() => completed++);
        f.Tick();
        Assert.Equal(1, steps);

        Objects.Destroy(root.sceneObject);
        // Six more frames pass the end of the one-second tween, so a completion that still fired
        // would be counted.
        f.Tick(6);

        Assert.False(h.IsActive);
        Assert.Equal(0, completed);
        Assert.True(steps <= 2, $"{steps} steps"); // the frame of the destroy may still step once
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Tween_that_kills_itself_from_its_step_does_not_complete()
    {
        using var f = new TweenFixture(0.25f);
        int completed = 0;
        // Declared first so that the lambda can capture the variable. The step runs during a tick,
        // when h already holds the real handle.
        var h = default(TweenHandle);
        // The duration is a single frame, so the kill comes in the very step that would otherwise
        // complete the tween.
        h = Tween.Float(0, 1, 0.25f, _ => h.Kill()).OnComplete(() => completed++);
        f.Tick(3);
        Assert.False(h.IsActive);
        Assert.Equal(0, completed);
    }
}
