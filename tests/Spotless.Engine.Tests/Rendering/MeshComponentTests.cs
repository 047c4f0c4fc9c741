/*
 * Checks how mesh filters and renderers share, copy and blend their data, and which renderers are
 * listed for drawing. Reading mesh or material gives a component its own copy, while sharedMesh
 * and sharedMaterial read without copying, and the tests pin down when that copy is made or
 * dropped. Skinned renderers add blend shapes on top of a source mesh that must stay unchanged.
 * Tests that need the world, its draw list or deferred destruction create a GameHost; the others
 * work on unspawned objects.
 */
using System.Numerics;

namespace Spotless.Engine.Tests.Rendering;

public class MeshComponentTests
{
    /// <summary>
    /// A unit square in the z = 0 plane with a corner at the origin, which keeps the expected
    /// positions below easy to work out by hand.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh("quad");
        m.SetVertices([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)]);
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        m.RecalculateNormals();
        return m;
    }

    [Fact]
    public void Mesh_gives_the_object_its_own_copy_once_and_leaves_the_shared_mesh_alone()
    {
        var shared = Quad();
        var a = new SceneObject("a").AddComponent<MeshFilter>();
        var b = new SceneObject("b").AddComponent<MeshFilter>();
        a.sharedMesh = shared; b.sharedMesh = shared;

        // This read has a side effect: it makes the copy and also puts it in sharedMesh. Later
        // reads return the same copy.
        var own = a.mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.mesh);
        Assert.Same(own, a.sharedMesh);
        // EditVertices gives direct access to the vertices, and MarkVerticesChanged then announces
        // the edit. The shared mesh must not see it.
        own.EditVertices()[0] = new Vector3(-5, 0, 0);
        own.MarkVerticesChanged();
        Assert.Equal(Vector3.Zero, shared.Vertices[0]);
        Assert.Same(shared, b.sharedMesh);
    }

    [Fact]
    public void A_copy_of_an_object_with_its_own_mesh_copies_again_on_first_access()
    {
        using var host = new GameHost();
        var o = new SceneObject("dirt");
        var f = o.AddComponent<MeshFilter>();
        f.sharedMesh = Quad();
        host.World.Spawn(o);
        var own = f.mesh;
        var copy = Objects.Instantiate(o).GetComponent<MeshFilter>()!;
        // The clone points at the same mesh but does not count as its owner, so its first read of
        // mesh copies again. Otherwise editing one object would alter the other.
        Assert.Same(own, copy.sharedMesh);
        Assert.NotSame(own, copy.mesh);
        Assert.Same(own, f.mesh);
    }

    [Fact]
    public void Material_gives_the_renderer_its_own_copy_and_shared_material_assignment_resets_it()
    {
        var shared = new Material("paint") { color = Color.Red };
        shared.SetFloat("_Size", 2f);
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        r.material.SetFloat("_Size", 5f);
        Assert.Equal(2f, shared.GetFloat("_Size"));
        Assert.Equal(5f, r.sharedMaterial!.GetFloat("_Size"));
        Assert.Equal(Color.Red, r.material.color);
        // Assigning the shared material drops the private copy with its _Size of 5, and the next
        // read of material makes a new one.
        r.sharedMaterial = shared;
        Assert.NotSame(shared, r.material);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var host = new GameHost();
        var o = new SceneObject("box");
        o.AddComponent<MeshFilter>().sharedMesh = Quad();
        var r = o.AddComponent<MeshRenderer>();
        host.World.Spawn(o);
        o.transform.position = new Vector3(10, 0, 0);
        o.transform.localScale = new Vector3(2, 2, 2);
        // The square spans 0 to 1 in x and y; doubled and moved by 10, it reaches from (10, 0, 0)
        // to (12, 2, 0).
        var b = r.bounds;
        Assert.Equal(new Vector3(10, 0, 0), b.min);
        Assert.Equal(new Vector3(12, 2, 0), b.max);
    }

    [Fact]
    public void Only_active_enabled_renderers_are_listed_for_drawing()
    {
        using var host = new GameHost();
        var o = new SceneObject("prop");
        o.AddComponent<MeshFilter>().sharedMesh = Quad();
        var r = o.AddComponent<MeshRenderer>();
        // Fetched once and read throughout, so the same list has to follow every change. An object
        // that is not spawned is not in it.
        var list = host.World.Rendering.Renderers;
        Assert.Equal(0, list.Count);
        host.World.Spawn(o);
        Assert.Equal(1, list.Count);
        r.enabled = false;
        Assert.Equal(0, list.Count);
        r.enabled = true;
        var copy = Objects.Instantiate(o);
        Assert.Equal(2, list.Count);
        o.SetActive(false);
        Assert.Equal(1, list.Count);
        Assert.Same(copy.GetComponent<MeshRenderer>(), list[0]);
        Objects.Destroy(copy);
        host.Tick(1f / 60f);
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// The first shape lifts all four vertices by 2; the second moves only vertex 0, by 4 in x.
    /// Vertex 0 therefore shows both weights, and vertex 1 only the first.
    /// </summary>
    private static (SkinnedMeshRenderer r, Mesh src) Skinned()
    {
        var src = Quad();
        src.AddBlendShape(new BlendShape("up", [new(0, 2, 0), new(0, 2, 0), new(0, 2, 0), new(0, 2, 0)]));
        src.AddBlendShape(new BlendShape("right", [new(4, 0, 0), default, default, default]));
        var r = new SceneObject("glass").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = src;
        return (r, src);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 1f, 0f)]
    [InlineData(100f, 2f, 0f)]
    [InlineData(150f, 2f, 0f)]   // clamped to 100
    [InlineData(-20f, 0f, 0f)]   // clamped to 0
    public void Blend_shape_weight_moves_vertices_by_that_share_of_the_offsets(float weight, float dy, float dx)
    {
        var (r, src) = Skinned();
        r.SetBlendShapeWeight(0, weight);
        var m = r.renderMesh!;
        // A weight is a percentage: at 50, vertex 1 rises by half of 2, from y = 1 to 2.
        Assert.Equal(src.Vertices[1] + new Vector3(dx, dy, 0), m.Vertices[1]);
        Assert.Equal(Math.Clamp(weight, 0f, 100f), r.GetBlendShapeWeight(0));
        Assert.Equal(new Vector3(0, 1, 0), src.Vertices[1]); // the source is untouched
    }

    [Fact]
    public void Blended_mesh_is_rebuilt_only_when_a_weight_or_the_source_changes()
    {
        var (r, src) = Skinned();
        r.SetBlendShapeWeight(0, 100f);
        r.SetBlendShapeWeight(1, 25f);
        var m = r.renderMesh!;
        // Shapes add up: 100 % of 2 in y and 25 % of 4 in x give (1, 2, 0).
        Assert.Equal(new Vector3(1, 2, 0), m.Vertices[0]);
        int v = m.version;
        Assert.Equal(v, r.renderMesh!.version);
        // Setting a weight to the value it already has must not trigger a rebuild, so the version
        // stays.
        r.SetBlendShapeWeight(1, 25f);
        Assert.Equal(v, r.renderMesh!.version);
        r.SetBlendShapeWeight(1, 50f);
        Assert.NotEqual(v, r.renderMesh!.version);
        // Read through the reference taken earlier, so the rebuild must update that same mesh in
        // place. Half of 4 gives x = 2.
        Assert.Equal(new Vector3(2, 2, 0), m.Vertices[0]);
        src.EditVertices()[0] = new Vector3(-1, 0, 0);
        src.MarkVerticesChanged();
        // The new source x of -1 plus half of 4 gives 1, with the weights kept from before.
        Assert.Equal(new Vector3(1, 2, 0), r.renderMesh!.Vertices[0]);
        r.SetBlendShapeWeight(7, 50f); // no such shape: ignored
        Assert.Equal(0f, r.GetBlendShapeWeight(7));
    }
}
