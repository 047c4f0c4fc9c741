/*
 * Checks what outlives a level change and what object lookups return. TwoLevels builds two scenes
 * in code, each with a Manager whose id tells which scene it came from. Scenes.Load only queues
 * the change, so a test must tick the host before it looks at the new level.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

public class ScenesTests
{
    private sealed class Manager : Behaviour { public int id; }

    private static CodeContent TwoLevels() => new CodeContent()
        .AddScene("one", root => root.AddComponent<Manager>().id = 1)
        .AddScene("two", root => root.AddComponent<Manager>().id = 2);

    [Fact]
    public void A_cached_reference_into_an_unloaded_scene_reads_as_absent()
    {
        using var host = new GameHost(TwoLevels());
        host.LoadScene(0);
        host.Tick(0.016f);
        var first = Objects.FindFirst<Manager>();
        Assert.True(first.Alive());

        Scenes.Load(1);
        Assert.True(first.Alive()); // the load waits for the end of the frame
        host.Tick(0.016f);

        Assert.False(first.Alive());
        // The C# reference is still non-null and its sceneObject can still be read; Alive() is
        // what reports that both are gone.
        Assert.False(first!.sceneObject.Alive());
        Assert.Equal(2, Objects.FindFirst<Manager>()!.id);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.Equal(2, Scenes.Count);
    }

    [Fact]
    public void Persistent_objects_survive_a_level_load()
    {
        using var host = new GameHost(TwoLevels());
        host.LoadScene(0);
        var keeper = SceneObject.Create("keeper");
        Objects.DontDestroyOnLoad(keeper);
        // Parented after DontDestroyOnLoad was called, so the child must gain persistence from its
        // parent rather than from that call.
        var child = SceneObject.Create("child", keeper.transform);
        host.Tick(0.016f);
        Scenes.Load(1);
        host.Tick(0.016f);
        Assert.True(keeper.Alive());
        Assert.True(child.Alive());
        Assert.True(child.isPersistent);
    }

    [Fact]
    public void Find_first_and_all_skip_inactive_objects_and_keep_load_order()
    {
        using var host = new GameHost();
        var a = SceneObject.Create("a"); a.AddComponent<Manager>().id = 1;
        var b = SceneObject.Create("b"); b.AddComponent<Manager>().id = 2;
        var c = SceneObject.Create("c"); c.AddComponent<Manager>().id = 3;
        // With b off, FindAll gives 1 and 3 in creation order; once a is off too, FindFirst moves
        // on to 3.
        b.SetActive(false);
        Assert.Equal([1, 3], Objects.FindAll<Manager>().Select(m => m.id));
        a.SetActive(false);
        Assert.Equal(3, Objects.FindFirst<Manager>()!.id);
    }

    [Fact]
    public void Loading_an_index_outside_the_build_list_is_refused()
    {
        using var host = new GameHost(TwoLevels());
        // Two scenes make 0 and 1 the valid indices, so 2 is the first one past the end. The call
        // itself throws, with no tick needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.Load(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.Load(-1));
    }
}
