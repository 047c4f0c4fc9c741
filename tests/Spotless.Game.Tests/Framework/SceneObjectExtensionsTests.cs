/*
 * Covers the scene object helpers that clear children, look up behaviours by interface and measure
 * drawn bounds, and the template lists of queue providers. Each test takes a world from Host,
 * builds a small hierarchy in it and compares the helper's answer with the objects it made. Marked
 * gives the interface lookups something to find, IOther is implemented by nothing here, and Plain
 * is a class passed where an interface is demanded.
 */
using System.Numerics;
using Ostrel;
using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Tests.Framework;

public class SceneObjectExtensionsTests
{
    public interface IMarked { }
    public interface IOther { }
    public sealed class Marked : Behaviour, IMarked { }
    public sealed class Plain : Behaviour { }

    /// <summary>
    /// Uses in-memory stores, so a test leaves no saved data behind. The world is made current
    /// because SceneObject.Create takes no world argument. The caller owns the host and disposes
    /// it.
    /// </summary>
    private static GameHost Host()
    {
        var host = new GameHost(null, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        host.World.MakeCurrent();
        return host;
    }

    [Fact]
    public void Clear_children_destroys_every_direct_child_with_its_own_children_at_the_end_of_the_frame()
    {
        using var host = Host();
        var root = SceneObject.Create("Root");
        var kids = Enumerable.Range(0, 3).Select(i => SceneObject.Create($"Child {i}", root.transform)).ToArray();
        var grandchild = SceneObject.Create("Grandchild", kids[1].transform);
        root.transform.ClearChildren();
        Assert.Equal(3, root.transform.childCount); // deferred, like every destroy
        host.Tick(1f / 60f);
        Assert.Equal(0, root.transform.childCount);
        Assert.All(kids, k => Assert.False(k.Alive()));
        // The grandchild was not passed to anything: it goes because its parent goes.
        Assert.False(grandchild.Alive());
        Assert.True(root.Alive());
    }

    [Fact]
    public void Interface_lookups_find_behaviours_by_interface_in_order_and_skip_inactive_descendants()
    {
        using var host = Host();
        var root = SceneObject.Create("Root");
        var first = root.AddComponent<Marked>();
        root.AddComponent<Plain>();
        var second = root.AddComponent<Marked>();
        var child = SceneObject.Create("Child", root.transform);
        var third = child.AddComponent<Marked>();
        var hidden = SceneObject.Create("Hidden", root.transform);
        hidden.AddComponent<Marked>();
        hidden.SetActive(false);

        // Results follow the order in which the behaviours were added, and the Plain between them
        // is skipped.
        Assert.Equal<IMarked>([first, second], root.GetInterfaces<IMarked>());
        Assert.Same(first, root.GetInterface<IMarked>());
        // The object's own behaviours come before its child's. The one on the hidden child is left
        // out because that child is inactive.
        Assert.Equal<IMarked>([first, second, third], root.GetInterfacesInChildren<IMarked>());
        Assert.Same(third, child.GetInterfaceInChildren<IMarked>());
        Assert.Null(root.GetInterface<IOther>());
        Assert.Null(root.GetInterfaceInChildren<IOther>());
        // A list lookup that finds nothing gives an empty list, where the single lookups above
        // give null.
        Assert.Empty(hidden.GetInterfaces<IOther>());
    }

    [Fact]
    public void Interface_lookups_refuse_a_type_that_is_not_an_interface()
    {
        using var host = Host();
        var o = SceneObject.Create("Object");
        o.AddComponent<Plain>();
        // Plain is attached to the object, so a lookup without the type check would find it. The
        // exception therefore comes from the type and not from a missing behaviour.
        Action[] calls = [() => o.GetInterfaces<Plain>(), () => o.GetInterface<Plain>(), () => o.GetInterfacesInChildren<Plain>(), () => o.GetInterfaceInChildren<Plain>()];
        foreach (var call in calls) Assert.Equal(SceneObjectExtensions.NotAnInterface, Assert.Throws<ArgumentException>(call).Message);
    }

    [Fact]
    public void Global_bounds_enclose_every_drawn_mesh_and_always_the_world_origin()
    {
        using var host = Host();
        var root = SceneObject.Create("Root");
        // With nothing drawn, the bounds shrink to a point at the origin.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), root.GetGlobalBounds());

        var box = SceneObject.Create("Box", root.transform);
        box.transform.position = new Vector3(11, 1, 0);
        box.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(new Vector3(2, 2, 2));
        box.AddComponent<MeshRenderer>();
        var b = root.GetGlobalBounds();
        // The box spans 10 to 12 along x and 0 to 2 along y. The minimum x is 0 and not 10,
        // because the origin is always enclosed.
        Assert.Equal(0f, b.min.X, 4);
        Assert.Equal(12f, b.max.X, 4);
        Assert.Equal(2f, b.max.Y, 4);

        // If it were counted, this unit box at x = -30 would pull the minimum x to -30.5.
        var far = SceneObject.Create("Far", root.transform);
        far.transform.position = new Vector3(-30, 0, 0);
        far.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(Vector3.One);
        far.AddComponent<MeshRenderer>();
        far.SetActive(false); // inactive: not counted
        Assert.Equal(b, root.GetGlobalBounds());
    }

    [Fact]
    public void Queue_providers_give_a_fresh_empty_list_or_their_own_authored_list()
    {
        using var host = Host();
        var o = SceneObject.Create("Provider");
        var plain = o.AddComponent<QueueProvider>();
        var a = plain.GetTemplates();
        Assert.Empty(a);
        // A new list for each call means that a caller filling one does not change what the next
        // caller gets.
        Assert.NotSame(a, plain.GetTemplates());

        var extra = o.AddComponent<AdditionnalQueueProvider>();
        extra.addTemplateList.Add(new SceneObject("Template"));
        Assert.Same(extra.addTemplateList, extra.GetTemplates());
        // Called through the base type as well, so the derived list must come from an override. A
        // method that only hid the base one would return an empty list here.
        Assert.Same(extra.addTemplateList, ((QueueProvider)extra).GetTemplates());
    }
}
