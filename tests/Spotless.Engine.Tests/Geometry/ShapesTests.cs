/*
 * Checks the generated meshes: counts, bounds, winding, normals and the layout of their vertices.
 * A table of shapes goes through one shared test, and separate tests cover what a table can't
 * express: grid order and noise, bent tubes, merged parts and refilling a mesh through a reused
 * builder. The rule behind most of them is that a triangle's edge cross product, taken in index
 * order, points out of the visible side and agrees with the stored normals.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Geometry;

public class ShapesTests
{
    /// <summary>Name, mesh, vertex count, triangle count, bounds min, bounds max, convex (every face looks away from the centre).</summary>
    public static TheoryData<string, Func<Mesh>, int, int, Vector3, Vector3, bool> Table => new()
    {
        { "box", () => Shapes.Box(new Vector3(1, 2, 4)), 24, 12, new(-0.5f, -1, -2), new(0.5f, 1, 2), true },
        { "rounded box", () => Shapes.RoundedBox(new Vector3(2, 1, 1), 0.25f, 2), 24 * 9, 6 * 25 * 2, new(-1, -0.5f, -0.5f), new(1, 0.5f, 0.5f), true },
        { "rounded cube of full radius", () => Shapes.RoundedBox(Vector3.One, 0.5f, 2), 6 * 25, 6 * 16 * 2, new(-0.5f), new(0.5f), true },
        { "rounded box of no radius is a box", () => Shapes.RoundedBox(Vector3.One, 0f), 24, 12, new(-0.5f), new(0.5f), true },
        { "cylinder", () => Shapes.Cylinder(0.5f, 2, 12), 4 * 12 + 4, 4 * 12, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f), true },
        { "open cylinder", () => Shapes.Cylinder(1, 1, 8, caps: false), 18, 16, new(-1, -0.5f, -1), new(1, 0.5f, 1), true },
        { "cone", () => Shapes.Cone(1, 2, 16), 34 + 17, 32, new(-1, -1, -1), new(1, 1, 1), true },
        { "sphere", () => Shapes.Sphere(1, 16, 8), 17 * 9, 2 * 16 * 7, new(-1, -1, -1), new(1, 1, 1), true },
        { "capsule", () => Shapes.Capsule(0.5f, 3, 12, 3), 13 * 8, 4 * 12 * 3, new(-0.5f, -1.5f, -0.5f), new(0.5f, 1.5f, 0.5f), true },
        { "short capsule is a sphere", () => Shapes.Capsule(0.5f, 0.2f, 8, 2), 9 * 5, 2 * 8 * 3, new(-0.5f), new(0.5f), true },
        { "plane", () => Shapes.Plane(new Vector2(4, 2), 4, 2), 15, 16, new(-2, 0, -1), new(2, 0, 1), false },
        { "grid", () => Shapes.Grid(5, 3, new Vector2(0.5f, 1)), 15, 16, new(-1, 0, -1), new(1, 0, 1), false },
        { "tube", () => Shapes.Tube([new(0, 0, 0), new(0, 0, 1), new(0, 0, 1.5f), new(0, 0, 3)], 0.1f, 8), 4 * 9, 2 * 8 * 3, new(-0.1f, -0.1f, 0), new(0.1f, 0.1f, 3), true },
        { "capped tube", () => Shapes.Tube([new(0, 0, 0), new(2, 0, 0)], 0.5f, 8, caps: true), 18 + 18, 16 + 16, new(0, -0.5f, -0.5f), new(2, 0.5f, 0.5f), true },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Generators_give_the_expected_counts_bounds_and_outward_faces(string name, Func<Mesh> make, int vertices, int triangles, Vector3 min, Vector3 max, bool convex)
    {
        var m = make();
        // Rings hold one vertex more than they have sides, so the open cylinder with 8 sides has 2
        // × 9 = 18. The sphere has 8 bands of 16 segments, but the two pole bands need only one
        // triangle per segment: 2 × 16 × 6 + 2 × 16 = 2 × 16 × 7.
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(triangles * 3, m.Triangles.Length);
        Assert.Equal(vertices, m.Normals.Length);
        Assert.Equal(vertices, m.UV.Length);
        AssertClose(min, m.bounds.min, name);
        AssertClose(max, m.bounds.max, name);

        var v = m.Vertices;
        var n = m.Normals;
        var t = m.Triangles;
        var center = m.bounds.center;
        int degenerate = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the triangle runs
            // clockwise, and its length is twice the area.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no usable direction, so it is counted and skipped
            // here; the count must be zero after the loop.
            if (face.LengthSquared() < 1e-14f) { degenerate++; continue; }
            // The sum needs no normalizing because only the sign of the dot product matters.
            // Smooth normals may lean away from the face, but not past a right angle in total.
            var stored = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, stored) > 0f, $"{name}: triangle {i / 3} is wound against its normals");
            if (convex)
            {
                var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                // For a convex shape, the way from the centre to a face's centroid leads outward.
                // Flat sheets are marked as not convex because that vector lies in their own plane
                // and the product would be 0.
                Assert.True(Vector3.Dot(face, centroid - center) > 0f, $"{name}: triangle {i / 3} faces inward");
            }
        }
        Assert.True(degenerate == 0, $"{name}: {degenerate} degenerate triangles");
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    [Fact]
    public void A_ground_quad_wound_clockwise_from_above_gets_an_upward_normal()
    {
        // +x right, +z forward, seen from +y: (0,0,0) → (0,0,1) → (1,0,1) → (1,0,0) runs clockwise.
        var m = new Mesh();
        m.SetVertices([new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)]);
        // Both triangles keep the clockwise order. For the first, the edges (0,0,1) and (1,0,1)
        // have the cross product (0,1,0), which is up.
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        m.RecalculateNormals();
        Assert.All(m.Normals.ToArray(), n => AssertClose(Vector3.UnitY, n, "quad"));

        var plane = Shapes.Plane(Vector2.One);
        var stored = plane.normals;
        plane.RecalculateNormals();
        // The generator's own normals must equal the recomputed ones exactly, so recalculating a
        // plane changes nothing.
        Assert.Equal(stored, plane.normals);
    }

    [Fact]
    public void Grid_vertices_run_in_row_order_and_noise_stays_in_range_and_repeats_with_the_seed()
    {
        // Four columns 1 apart run from x -1.5 to 1.5, and three rows 2 apart from z -2 to 2.
        // Index 6 is row 1, column 2, at (0.5, 0, 0).
        var flat = Shapes.Grid(4, 3, new Vector2(1, 2));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(new Vector3(-1.5f + c, 0, -2 + 2 * r), flat.Vertices[r * 4 + c]);

        var a = Shapes.Grid(20, 20, new Vector2(0.25f), noise: 0.3f, seed: 7);
        var b = Shapes.Grid(20, 20, new Vector2(0.25f), noise: 0.3f, seed: 7);
        var other = Shapes.Grid(20, 20, new Vector2(0.25f), noise: 0.3f, seed: 8);
        Assert.Equal(a.vertices, b.vertices);
        Assert.NotEqual(a.vertices, other.vertices);
        // Noise only raises vertices, up to the given height. A flat grid would pass this too, so
        // the next check asks for real relief.
        Assert.All(a.vertices, p => Assert.InRange(p.Y, 0f, 0.3f));
        Assert.True(a.bounds.size.Y > 0.05f, "the noise should raise some vertices");
        // Bumpy normals still point up, and match what the mesh itself recomputes.
        var stored = a.normals;
        a.RecalculateNormals();
        for (int i = 0; i < stored.Length; i++)
        {
            // A Y above 0.5 keeps each unit normal within 60 degrees of straight up.
            Assert.True(stored[i].Y > 0.5f);
            AssertClose(a.Normals[i], stored[i], "grid normal");
        }
    }

    [Fact]
    public void A_bent_tube_keeps_round_untwisted_rings_around_its_path()
    {
        Vector3[] path = [new(0, 0, 0), new(0, 0, 1), new(0, 1, 2), new(1, 1, 3), new(1, 1, 3.5f)];
        const int sides = 8;
        var m = Shapes.Tube(path, 0.2f, sides);
        var v = m.Vertices;
        for (int i = 0; i < path.Length; i++)
        {
            // The direction at a point runs from its previous to its next neighbour; the clamped
            // indices make the two ends use their single segment. At point 1 it is (0, 1, 2)
            // normalized, halfway into the bend.
            var tangent = Vector3.Normalize(path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)]);
            // The bound is inclusive because each ring stores sides + 1 vertices, which is also
            // the stride in the index below.
            for (int s = 0; s <= sides; s++)
            {
                var d = v[i * (sides + 1) + s] - path[i];
                // Equal distance from the path point makes the ring round; the dot product below
                // makes it flat and square to the path.
                Assert.Equal(0.2f, d.Length(), 4);
                Assert.True(MathF.Abs(Vector3.Dot(d, tangent)) < 1e-4f, $"ring {i} is not square to the path");
            }
            if (i > 0)
            {
                // Parallel transport: a ring's first spoke turns no more than the path does.
                var a = Vector3.Normalize(v[(i - 1) * (sides + 1)] - path[i - 1]);
                var b = Vector3.Normalize(v[i * (sides + 1)] - path[i]);
                // A dot product of 0.6 allows about 53 degrees between the first spokes of
                // neighbouring rings, enough for this path's bends but not for a ring that flips
                // over.
                Assert.True(Vector3.Dot(a, b) > 0.6f, $"ring {i} twisted");
            }
        }
    }

    [Fact]
    public void Merge_places_parts_tints_them_and_keeps_mirrored_parts_facing_out()
    {
        var box = Shapes.Box(Vector3.One);
        var merged = Shapes.Merge([
            MeshPart.At(box, new Vector3(2, 0, 0), Quaternion.Identity, Vector3.One, Color.Red),
            MeshPart.At(box, new Vector3(-2, 0, 0), MathUtil.Euler(0, 45, 0), new Vector3(-1, 1, 1)),
        ]);
        // Each box brings 24 vertices and 36 indices, and the parts are laid one after the other:
        // the second starts at vertex 24 and index 36.
        Assert.Equal(48, merged.vertexCount);
        Assert.Equal(72, merged.Triangles.Length);
        Assert.Equal(2.5f, merged.bounds.max.X, 4);
        // Turned by 45 degrees, the unit box reaches half its diagonal, √0.5 ≈ 0.707, to the side,
        // so the edge lies at about -2.707.
        Assert.Equal(-2 - MathF.Sqrt(0.5f), merged.bounds.min.X, 4);
        Assert.Equal(Color.Red, merged.Colors[0]);
        // The second part was given no colour and comes out white.
        Assert.Equal(Color.White, merged.Colors[24]);

        var v = merged.Vertices;
        var t = merged.Triangles;
        for (int i = 36; i < t.Length; i += 3) // the mirrored box
        {
            // A scale of -1 on one axis reverses the winding, so these faces point outward only if
            // the merge turns their index order back.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - new Vector3(-2, 0, 0)) > 0f);
            Assert.True(Vector3.Dot(face, merged.Normals[t[i]]) > 0f);
        }
    }

    [Fact]
    public void A_reused_builder_refills_a_mesh_of_the_same_shape_in_place()
    {
        var b = new MeshBuilder();
        var mesh = new Mesh();
        Vector3[] path = [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2)];
        Shapes.Tube(b, path, 0.1f, 6);
        b.ApplyTo(mesh);
        // Taken after the first fill, so the comparison below counts only what the refill adds.
        int topology = mesh.topologyVersion;

        path[2] = new Vector3(1, 0, 2);
        // The builder must be emptied before it is used again, so that the mesh receives only the
        // new tube.
        b.Clear();
        Shapes.Tube(b, path, 0.1f, 6);
        b.ApplyTo(mesh);
        Assert.Equal(topology + 1, mesh.topologyVersion); // SetTriangles bumps it once; the vertex count is unchanged
        // The straight tube reached only 0.1 in x; passing 0.9 shows that the bounds follow the
        // moved end point.
        Assert.True(mesh.bounds.max.X > 0.9f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
