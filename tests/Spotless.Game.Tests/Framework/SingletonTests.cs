/*
 * Checks how the singleton base classes find, cache and forget their instance across level loads,
 * absent or inactive objects and several worlds. The nested managers each close a base class over
 * their own type, and Keeper does so for the persistent kind. TwoLevels and Make supply levels
 * whose ids tell which level an instance came from. Lookups are static and answer for the current
 * world, which the two-world test switches by hand.
 */
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Framework;

namespace Spotless.Game.Tests.Framework;

public class SingletonTests
{
    public sealed class Manager : Singleton<Manager> { public int id; }
    public sealed class OtherManager : Singleton<OtherManager> { }
    public sealed class MenuManager : MonoSingleton<MenuManager> { public int id; }
    public sealed class KitManager : Ostrel.Singleton<KitManager> { public int id; }

    public sealed class Keeper : Ostrel.SingletonPersist<Keeper>
    {
        public int id;
        /// <summary>
        /// Takes the id from the object's name, so the name must be a whole number: "2" gives 2,
        /// and int.Parse throws on other text.
        /// </summary>
        protected override void OnAwake()
        {
            // Authored data sets the id before the object wakes; a test scene can only name the object.
            id = int.Parse(sceneObject.name);
            base.OnAwake();
        }
    }

    /// <summary>
    /// Both levels hold a Manager on the root and a MenuManager on its only child, with the level's
    /// number as id, so reading an id shows which level answered.
    /// </summary>
    private static CodeContent TwoLevels() => new CodeContent()
        .AddScene("one", root =>
        {
            root.AddComponent<Manager>().id = 1;
            new SceneObject("1").transform.SetParent(root.transform, false);
            root.transform.GetChild(0).sceneObject.AddComponent<MenuManager>().id = 1;
        })
        .AddScene("two", root =>
        {
            root.AddComponent<Manager>().id = 2;
            new SceneObject("2").transform.SetParent(root.transform, false);
            root.transform.GetChild(0).sceneObject.AddComponent<MenuManager>().id = 2;
        });

    [Fact]
    public void Instance_is_found_once_then_cached_and_found_again_after_a_level_load()
    {
        using var host = new GameHost(TwoLevels());
        host.LoadScene(0);
        var first = Manager.Instance;
        Assert.Equal(1, first!.id);
        Assert.Equal(1, MenuManager.Instance!.id);

        // Cached: a second instance added later is not picked up while the first lives.
        SceneObject.Create("late").AddComponent<Manager>().id = 9;
        Assert.Same(first, Manager.Instance);

        // The tick gives the load a frame to happen. It destroys the cached instance, so the next
        // read has to search again and finds level two's.
        Scenes.Load(1);
        host.Tick(0.016f);
        Assert.False(first.Alive());
        Assert.Equal(2, Manager.Instance!.id);
        Assert.Equal(2, MenuManager.Instance!.id);
    }

    [Fact]
    public void A_type_without_an_instance_reads_absent_each_time_and_caches_nothing()
    {
        using var host = new GameHost();
        // These reads happen before the instances exist. If the null were cached, the reads after
        // AddComponent would still return it.
        Assert.Null(OtherManager.Instance);
        Assert.Null(KitManager.Instance);
        var o = SceneObject.Create("m");
        var m = o.AddComponent<OtherManager>();
        var k = o.AddComponent<KitManager>();
        Assert.Same(m, OtherManager.Instance);
        Assert.Same(k, KitManager.Instance);
        Assert.Null(Manager.Instance); // separate cache per closed type
    }

    [Fact]
    public void Inactive_instances_are_not_found()
    {
        using var host = new GameHost();
        var o = SceneObject.Create("m");
        o.AddComponent<OtherManager>();
        // Deactivated before the first read, so no cached instance can answer and the search alone
        // decides.
        o.SetActive(false);
        Assert.Null(OtherManager.Instance);
    }

    [Fact]
    public void A_persistent_singleton_keeps_the_first_and_a_later_copy_destroys_itself()
    {
        // Each level brings its own Keeper on an object named after its id, so the second load
        // creates a rival to the first.
        var content = new CodeContent()
            .AddScene("one", () => [Make("1")])
            .AddScene("two", () => [Make("2")]);
        using var host = new GameHost(content);
        host.LoadScene(0);
        host.Tick(0.016f);
        var first = Keeper.Instance!;
        Assert.Equal(1, first.id);

        Scenes.Load(1);
        host.Tick(0.016f);
        // Destroys take effect at the end of a frame, so the extra tick makes sure the rival is
        // gone before the count.
        host.Tick(0.016f);
        Assert.True(first.Alive());
        Assert.True(first.sceneObject.isPersistent);
        Assert.Same(first, Keeper.Instance);
        Assert.Single(Objects.FindAll<Keeper>());
        // The rival's whole scene object is gone, not just its Keeper component.
        Assert.Null(Objects.Find("2"));
    }

    [Fact]
    public void Each_world_finds_and_keeps_its_own_instances_even_on_one_thread()
    {
        using var a = new GameHost(TwoLevels());
        a.LoadScene(0);
        // Taken while world a is current, to compare with what the same properties return after
        // the switch to b and back.
        var inA = (Manager.Instance!, MenuManager.Instance!, Intro: SceneObject.Create("intro").AddComponent<Intro>());

        using var b = new GameHost(TwoLevels());
        b.LoadScene(1);
        // Both of world a's objects are alive, yet world b must not see them.
        Assert.Equal(2, Manager.Instance!.id);
        Assert.Equal(2, MenuManager.Instance!.id);
        // World b has no Intro. A value shared by the whole thread would show world a's here.
        Assert.Null(Intro.instance);

        a.World.MakeCurrent();
        Assert.Same(inA.Item1, Manager.Instance);
        Assert.Same(inA.Item2, MenuManager.Instance);
        Assert.Same(inA.Intro, Intro.instance);
    }

    private static SceneObject Make(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<Keeper>();
        return o;
    }
}
