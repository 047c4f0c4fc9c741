namespace Spotless.Engine.Tests.Physics;

/// <summary>The start-up physics warm-up runs in a world of its own and hands the thread back as it found it.</summary>
public class PhysicsWarmupTests
{
    [Fact]
    public void The_warm_up_leaves_the_current_world_current_and_untouched()
    {
        using var host = new GameHost();
        host.World.MakeCurrent();
        SceneObject.Create("kept").AddComponent<SphereCollider>();
        host.Tick(1f / 60f);
        int objects = host.World.ObjectCount;

        PhysicsWarmup.Run();

        Assert.Same(host.World, GameWorld.Current);
        Assert.False(host.World.IsDisposed);
        Assert.Equal(objects, host.World.ObjectCount);
        Assert.NotNull(Objects.Find("kept"));
        Assert.Null(Objects.Find("ball"));
    }

    [Fact]
    public void With_no_world_current_none_is_left_current()
    {
        // A fresh thread has no current world (the current world is per thread).
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { PhysicsWarmup.Run(); Assert.Null(GameWorld.Current); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }
}
