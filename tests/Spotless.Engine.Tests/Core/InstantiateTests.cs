/*
 * Checks how Objects.Instantiate copies a scene object or one of its components. References that
 * point inside the copied tree must lead to the matching part of the copy, while references to
 * objects outside it, and to meshes, stay shared. Link carries those references in several shapes
 * (plain fields, a list, a nested class, structs), and the tests compare original and copy by
 * identity. Each test opens a GameHost before it makes scene objects, and disposes it at the end.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// The counter is an ordinary copied field, so a copy begins with the original's count and its
    /// own Awake adds one to that.
    /// </summary>
    private sealed class Link : Behaviour
    {
        public Transform? target;
        public Link? peer;
        public SceneObject? outside;
        public List<Transform> points = new();
        public Settings settings = new();
        public Mesh? mesh;
        public Pair pair;
        public List<Pair> pairs = new();
        public Pair[] pairArray = new Pair[1];
        /// <summary>
        /// Holds plain values with nothing to redirect, which shows that an array is duplicated
        /// even when it contains no references.
        /// </summary>
        public Vector3[] offsets = [new Vector3(1, 2, 3)];
        public int awakeCount;
        protected override void Awake() => awakeCount++;
    }

    private sealed class Settings { public float speed = 1; public Transform? anchor; }

    private struct Pair { public Transform? first; public SceneObject? second; public float weight; }

    [Fact]
    public void Copy_points_its_internal_references_into_the_copy_and_keeps_outside_ones()
    {
        using var host = new GameHost();
        var outside = SceneObject.Create("outside");
        // Built with the constructor and never spawned, so Awake does not run on it and its
        // awakeCount stays 0.
        var template = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(template.transform, false);
        // The copy's root is placed at (5, 0, 0), so this local offset must put the copied child
        // at (5, 2, 0) in the world.
        child.transform.localPosition = new Vector3(0, 2, 0);
        var rootLink = template.AddComponent<Link>();
        var childLink = child.AddComponent<Link>();
        rootLink.target = child.transform;
        rootLink.peer = childLink;
        rootLink.outside = outside;
        rootLink.points.Add(child.transform);
        rootLink.settings.anchor = child.transform;
        rootLink.mesh = new Mesh("shared");
        var pair = new Pair { first = child.transform, second = outside, weight = 0.5f };
        rootLink.pair = pair;
        rootLink.pairs.Add(pair);
        rootLink.pairArray[0] = pair;

        var copy = Objects.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyLink = copy.GetComponent<Link>()!;
        var copyChild = copy.transform.GetChild(0);

        Assert.Same(copyChild, copyLink.target);
        Assert.Same(copyChild.sceneObject.GetComponent<Link>(), copyLink.peer);
        Assert.Same(outside, copyLink.outside);
        Assert.NotSame(rootLink.points, copyLink.points);
        Assert.Same(copyChild, copyLink.points[0]);
        Assert.NotSame(rootLink.settings, copyLink.settings);
        Assert.Same(copyChild, copyLink.settings.anchor);
        Assert.Same(rootLink.mesh, copyLink.mesh); // meshes are shared assets
        // References held inside structs, whether in a field, a list or an array, follow the copy too.
        foreach (var p in new[] { copyLink.pair, copyLink.pairs[0], copyLink.pairArray[0] })
        {
            Assert.Same(copyChild, p.first);
            Assert.Same(outside, p.second);
            Assert.Equal(0.5f, p.weight);
        }
        Assert.Same(child.transform, rootLink.pairs[0].first);
        // A different array with equal elements: the storage is the copy's own and the values are
        // the same.
        Assert.NotSame(rootLink.offsets, copyLink.offsets);
        Assert.Equal(rootLink.offsets, copyLink.offsets);
        Assert.Equal(new Vector3(5, 2, 0), copyChild.position);
        // The copied count of 0 plus the copy's own Awake gives 1.
        Assert.Equal(1, copyLink.awakeCount);
        Assert.Equal(0, rootLink.awakeCount); // the detached template ran no hook
        Assert.Same(child.transform, rootLink.target); // template untouched
    }

    [Fact]
    public void Copy_of_a_live_object_starts_its_own_lifecycle()
    {
        using var host = new GameHost();
        var live = SceneObject.Create("live");
        var link = live.AddComponent<Link>();
        host.Tick(0.016f);
        // Given a component, Instantiate copies its whole scene object and returns the matching
        // component of the copy; the second argument becomes the copy's parent.
        var copy = Objects.Instantiate(link, live.transform);
        // Fields are copied as they stand on the original, then the copy runs its own Awake.
        Assert.Equal(link.awakeCount + 1, copy.awakeCount);
        Assert.Same(live.transform, copy.transform.parent);
        Assert.True(copy.sceneObject.activeInHierarchy);
    }
}
