using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

public class ThreadingTests
{
#if DEBUG
    [Fact]
    public void A_thread_that_does_not_run_the_world_is_stopped_at_its_entry_points()
    {
        using var host = new GameHost();
        var o = SceneObject.Create("o");
        var fresh = new SceneObject("fresh");
        var calls = new (string what, Action call)[]
        {
            ("spawn", () => host.World.Spawn(fresh)),
            ("destroy", () => host.World.Destroy(o)),
            ("tween", () => o.transform.TweenScale(System.Numerics.Vector3.One * 2, 1f)),
        };
        foreach (var (what, call) in calls)
            Assert.True(OnOtherThread(call) is InvalidOperationException, $"{what} from another thread was let through");

        // The same calls on the world's own thread pass.
        o.transform.TweenScale(System.Numerics.Vector3.One * 2, 1f);
        host.World.Spawn(fresh);
        Assert.True(fresh.isLive);

        // Making the world current elsewhere hands it over: the old thread is now the stray one.
        Assert.Null(OnOtherThread(() => { host.World.MakeCurrent(); host.World.AssertOwnerThread(); }));
        Assert.Throws<InvalidOperationException>(() => Time.deltaTime);
        host.World.MakeCurrent();
        Assert.Equal(0f, Time.deltaTime);
    }

    private static Exception? OnOtherThread(Action call)
    {
        Exception? caught = null;
        var t = new Thread(() => { try { call(); } catch (Exception e) { caught = e; } });
        t.Start();
        t.Join();
        return caught;
    }
#endif
}
