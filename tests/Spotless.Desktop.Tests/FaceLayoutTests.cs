using System.Numerics;
using Spotless.Desktop.Rendering;
using Spotless.Engine;

namespace Spotless.Desktop.Tests;

/// <summary>
/// The layout flat faces are drawn in: each triangle must end on a vertex of its own (the face's lighting is
/// read from it), keep its corners and winding, and cost few extra vertices.
/// </summary>
public class FaceLayoutTests
{
    public static TheoryData<string, Mesh> Meshes => new()
    {
        { "box", Shapes.Box(Vector3.One) },
        { "grid 12x9", Shapes.Grid(12, 9, new Vector2(0.5f, 0.5f)) },
        { "sphere", Shapes.Sphere(1f, 12, 6) },
        { "cylinder", Shapes.Cylinder(0.5f, 2f, 10) },
        { "closed cube on 8 vertices", Cube8() },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_ends_on_its_own_vertex_with_its_corners_in_the_same_turn(string name, Mesh mesh)
    {
        var tris = mesh.Triangles;
        FaceLayout.Build(tris, mesh.vertexCount, out var source, out var face, out var indices);
        int count = tris.Length / 3;
        Assert.Equal(tris.Length, indices.Length);
        Assert.Equal(source.Length, face.Length);
        var ends = new HashSet<int>();
        for (int t = 0; t < count; t++)
        {
            int end = indices[3 * t + 2];
            Assert.True(ends.Add(end), $"{name}: triangle {t} ends on a vertex another triangle ends on");
            Assert.Equal(t, face[end]);
            // The same mesh vertices in the same cyclic order: the winding, and so the culling, is unchanged.
            int a = source[indices[3 * t]], b = source[indices[3 * t + 1]], c = source[indices[3 * t + 2]];
            int oa = tris[3 * t], ob = tris[3 * t + 1], oc = tris[3 * t + 2];
            Assert.True((a, b, c) == (oa, ob, oc) || (a, b, c) == (ob, oc, oa) || (a, b, c) == (oc, oa, ob),
                $"{name}: triangle {t} is ({a}, {b}, {c}), from ({oa}, {ob}, {oc})");
        }
        // A vertex no triangle ends on carries no face.
        for (int v = 0; v < face.Length; v++)
            if (!ends.Contains(v)) Assert.Equal(-1, face[v]);
        // The mesh's own vertices keep their places; copies come after them.
        for (int v = 0; v < mesh.vertexCount; v++) Assert.Equal(v, source[v]);
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Vertices_are_copied_only_where_every_corner_of_a_triangle_is_taken(string name, Mesh mesh)
    {
        FaceLayout.Build(mesh.Triangles, mesh.vertexCount, out var source, out _, out _);
        int count = mesh.Triangles.Length / 3;
        // Each triangle needs a vertex to itself, so the least is the larger of the two counts; fully separate
        // faces would take three per triangle.
        int least = Math.Max(mesh.vertexCount, count);
        Assert.True(source.Length <= least + count / 50 + 1, $"{name}: {source.Length} vertices for {count} triangles on {mesh.vertexCount}");
        // A mesh that already has more vertices than triangles (separate faces, as the box has) needs no copies
        // at all when each triangle has a corner to itself.
        if (name == "box") Assert.Equal(mesh.vertexCount, source.Length);
        // A closed cube on 8 shared vertices has 12 triangles: 4 copies, no more.
        if (name == "closed cube on 8 vertices") Assert.Equal(12, source.Length);
    }

    [Fact]
    public void An_empty_mesh_gives_an_empty_layout()
    {
        FaceLayout.Build([], 3, out var source, out var face, out var indices);
        Assert.Empty(indices);
        Assert.Equal([0, 1, 2], source);
        Assert.All(face, f => Assert.Equal(-1, f));
    }

    private static Mesh Cube8()
    {
        var m = new Mesh("cube8");
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1);
        m.SetVertices(v);
        m.SetTriangles([0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5]);
        return m;
    }
}
