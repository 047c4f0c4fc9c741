/*
 * Checks StaticCasters against a small world of standing boxes. Street spawns a bin and a lamp and
 * bakes the first map with Rebuild; Frame then calls BeginFrame, asks Holds about the world's
 * renderers and closes with EndFrame. Only after EndFrame does Stale tell whether the baked map
 * still matches the scene, and the next Rebuild leaves out what changed. The last test skips
 * Street and bakes a world with nothing to hold.
 */
using System.Numerics;
using Spotless.Desktop.Rendering;
using Spotless.Engine;

namespace Spotless.Desktop.Tests;

/// <summary>What the street's fixed shadow map holds: a caster that moves, changes or goes must leave it.</summary>
public class StaticCastersTests
{
    private static readonly Material Stone = new("stone");

    /// <summary>
    /// A sheet 2 units high, so its bounds have height, unlike the flat road quad of the last test.
    /// Each call builds a new mesh, so reshaping the bin's leaves the lamp's alone.
    /// </summary>
    private static Mesh Box()
    {
        var m = new Mesh("box");
        m.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 2, 0), new(0, 2, 1)]);
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        return m;
    }

    private sealed class Street : IDisposable
    {
        public readonly GameHost host = new();
        public readonly StaticCasters casters = new();
        public readonly MeshRenderer bin, lamp;

        public Street()
        {
            bin = Add("bin", new Vector3(0, 0, 0));
            lamp = Add("lamp", new Vector3(4, 0, 0));
            // Rebuild returns null when it holds nothing, so a street without casters stops the
            // test here.
            Assert.NotNull(casters.Rebuild(host.World.Rendering.Renderers.Items, Stone));
        }

        private MeshRenderer Add(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.AddComponent<MeshFilter>().sharedMesh = Box();
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = Stone;
            o.transform.position = at;
            host.World.Spawn(o);
            return r;
        }

        /// <summary>One frame's questions, as the renderer asks them: every caster met.</summary>
        public (bool bin, bool lamp) Frame()
        {
            casters.BeginFrame();
            bool b = false, l = false;
            foreach (var r in host.World.Rendering.Renderers.Items)
            {
                var mesh = r.renderMesh!;
                // Asked for all renderers, not just the two reported, since a held caster that
                // goes unasked until EndFrame makes the map stale.
                bool held = casters.Holds(r, mesh, r.sharedMaterial!, r.transform.localToWorldMatrix);
                if (ReferenceEquals(r, bin)) b = held;
                if (ReferenceEquals(r, lamp)) l = held;
            }
            casters.EndFrame();
            return (b, l);
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Casters_that_stay_put_stay_held_frame_after_frame()
    {
        using var s = new Street();
        for (int i = 0; i < 3; i++) Assert.Equal((true, true), s.Frame());
        Assert.False(s.casters.Stale);
        Assert.Equal(2, s.casters.Count);
    }

    public static TheoryData<string> Changes => new() { "moved", "reshaped", "new material", "disabled", "stopped casting" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_caster_that_changes_makes_the_map_stale_and_is_left_out_of_the_next(string change)
    {
        using var s = new Street();
        s.Frame();
        switch (change)
        {
            case "moved": s.bin.transform.position += new Vector3(0.01f, 0, 0); break;
            // The mesh object and vertex count stay the same and only the top rises from 2 to 3,
            // so comparing references or counts would miss this change.
            case "reshaped": s.bin.GetComponent<MeshFilter>()!.sharedMesh!.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 3, 0), new(0, 3, 1)]); break;
            case "new material": s.bin.sharedMaterial = new Material("wet stone"); break;
            case "disabled": s.bin.enabled = false; break;
            case "stopped casting": s.bin.castShadows = false; break;
        }
        // The renderer only asks about casters, as the frame's own walk does.
        s.casters.BeginFrame();
        // A disabled or non-casting bin is not asked about here, so only its absence by EndFrame
        // can give it away; the other changes reach Holds as a new matrix, shape or material.
        foreach (var r in s.host.World.Rendering.Renderers.Items)
            if (StaticCasters.IsCaster(r, r.sharedMaterial!, r.bounds))
                s.casters.Holds(r, r.renderMesh!, r.sharedMaterial!, r.transform.localToWorldMatrix);
        s.casters.EndFrame();
        Assert.True(s.casters.Stale);

        s.casters.Rebuild(s.host.World.Rendering.Renderers.Items, Stone);
        Assert.False(s.casters.Stale);
        Assert.Equal(1, s.casters.Count);
        // The bin is out of the bake, so Holds answers false for it, and that answer must not make
        // the new map stale.
        Assert.Equal((false, true), s.Frame());
        Assert.False(s.casters.Stale);
    }

    [Fact]
    public void A_caster_that_moved_once_is_never_held_again_even_standing_still()
    {
        using var s = new Street();
        s.lamp.transform.position += Vector3.UnitY;
        s.Frame();
        // The lamp keeps its new position from here on, yet this bake drops it for having moved
        // since the first one.
        s.casters.Rebuild(s.host.World.Rendering.Renderers.Items, Stone);
        for (int i = 0; i < 3; i++) Assert.Equal((true, false), s.Frame());
        Assert.False(s.casters.Stale);
    }

    [Fact]
    public void Casters_turning_into_movers_one_by_one_in_play_allocate_nothing()
    {
        using var s = new Street();
        var props = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("prop" + i);
            o.AddComponent<MeshFilter>().sharedMesh = Box();
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = Stone;
            o.transform.position = new Vector3(i * 2, 0, 5);
            s.host.World.Spawn(o);
            props.Add(r);
        }
        // The level's first bake, at load, with every renderer of the street.
        s.casters.Rebuild(s.host.World.Rendering.Renderers.Items, Stone);
        s.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each pass lifts one more prop by 1, so the map goes stale and is rebuilt 40 times, while
        // the held casters fall from 42 (40 props, bin and lamp) to 2. The measured bytes cover
        // moves, frames and rebuilds together.
        foreach (var r in props)
        {
            r.transform.position += Vector3.UnitY;
            s.Frame();
            Assert.True(s.casters.Stale);
            s.casters.Rebuild(s.host.World.Rendering.Renderers.Items, Stone);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, s.casters.Count); // only the bin and the lamp never moved
        Assert.Equal(0, used);
    }

    [Fact]
    public void Ground_see_through_surfaces_and_what_a_body_carries_are_never_held()
    {
        using var host = new GameHost();
        var road = new SceneObject("road");
        var flat = new Mesh("quad");
        flat.SetVertices([new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)]);
        flat.SetTriangles([0, 1, 2, 0, 2, 3]);
        road.AddComponent<MeshFilter>().sharedMesh = flat;
        road.AddComponent<MeshRenderer>().sharedMaterial = Stone;
        var glass = new SceneObject("glass");
        glass.AddComponent<MeshFilter>().sharedMesh = Box();
        glass.AddComponent<MeshRenderer>().sharedMaterial = new Material("glass") { blend = BlendMode.Transparent };
        var cart = new SceneObject("cart");
        cart.AddComponent<Rigidbody>();
        var crate = new SceneObject("crate");
        crate.AddComponent<MeshFilter>().sharedMesh = Box();
        crate.AddComponent<MeshRenderer>().sharedMaterial = Stone;
        // The body sits on the parent, not on the crate, so the crate is ruled out through its
        // hierarchy.
        crate.transform.SetParent(cart.transform);
        host.World.Spawn(road);
        host.World.Spawn(glass);
        host.World.Spawn(cart);
        // Road, glass and crate are all registered, the crate through its parent's spawn, so the
        // null below means each was refused, not that the list was empty.
        Assert.Equal(3, host.World.Rendering.Renderers.Count);
        var c = new StaticCasters();
        Assert.Null(c.Rebuild(host.World.Rendering.Renderers.Items, Stone));
        Assert.Equal(0, c.Count);
    }
}
