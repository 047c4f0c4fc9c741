using System.Numerics;
using Spotless.Engine;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Cleaning;

/// <summary>The indexed deformer against the plain full scan on random meshes, placements and argument sets.</summary>
public class DeformEquivalenceTests
{
    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (int s = 1; s <= 40; s++) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Indexed_deform_matches_the_full_scan_bit_for_bit(int seed)
    {
        var rng = new Random(seed);
        using var host = new GameHost();
        int nx = rng.Next(3, 45), nz = rng.Next(3, 45);
        float spacing = 0.02f + (float)rng.NextDouble() * 0.15f;
        var mesh = rng.Next(2) == 0 ? DirtMeshes.Grid(nx, nz, spacing) : DirtMeshes.Irregular(rng, nx, nz, spacing);

        Transform? parent = null;
        if (rng.Next(3) == 0)
        {
            // A rotated, unevenly scaled parent shears the child: the local box must still hold every hit.
            parent = SceneObject.Create("parent").transform;
            Place(parent, rng);
        }
        var d = DirtFixture.Dirt(mesh, "dirt", parent);
        Place(d.transform, rng);
        var plain = new PlainDeform(DirtFixture.MeshOf(d).Vertices.ToArray());

        for (int call = 0; call < 40; call++)
        {
            var (radius, stepRadius, strength, stepStrength, direction) = Arguments(rng);
            var point = PointNear(d, rng);
            int expected = plain.Deform(d.transform, point, radius, stepRadius, strength, stepStrength, direction);
            int actual = d.Deform(point, radius, stepRadius, strength, stepStrength, direction);
            Assert.Equal(expected, actual);
            AssertBoundsHold(DirtFixture.MeshOf(d));
        }
        Assert.Equal(plain.collectableVert, d.collectableVert);
        AssertBitIdentical(plain.vertices, DirtFixture.MeshOf(d).Vertices);
        AssertBitIdentical(plain.vertices, d.vertices);
    }

    [Fact]
    public void More_rings_than_the_table_holds_still_match_the_full_scan()
    {
        // 0.0001 steps out to 2.5: about 25,000 rings, the outer ones walked by repeated addition.
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Grid(12, 12, 0.4f));
        var plain = new PlainDeform(DirtFixture.MeshOf(d).Vertices.ToArray());
        var point = new Vector3(0.07f, 0.1f, -0.13f);
        Assert.Equal(plain.Deform(d.transform, point, 2.5f, 0.0001f, -0.5f, -0.00001f, Vector3.UnitY),
            d.Deform(point, 2.5f, 0.0001f, -0.5f, -0.00001f, Vector3.UnitY));
        Assert.Equal(plain.collectableVert, d.collectableVert);
        AssertBitIdentical(plain.vertices, DirtFixture.MeshOf(d).Vertices);
        Assert.Contains(d.collectableVert, i => Vector3.Distance(point, plain.vertices[i] with { Y = 0f }) > 1.7f);
    }

    [Fact]
    public void Vertices_a_float_step_either_side_of_the_outer_bound_go_where_the_full_scan_puts_them()
    {
        using var host = new GameHost();
        var rings = new DeformRings();
        rings.Prepare(0.75f, 0.05f, -0.75f, -0.05f);
        float outer = rings.Outer;
        // On the x axis from a contact at the origin the distance is the coordinate itself, bit for bit.
        float[] xs = [MathF.BitDecrement(MathF.BitDecrement(outer)), MathF.BitDecrement(outer), outer, MathF.BitIncrement(outer), 0.75f];
        var mesh = new Mesh("edge");
        var v = new Vector3[80];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(5f + i * 0.01f, 0f, i * 0.013f); // enough for the grid, out of reach
        for (int i = 0; i < xs.Length; i++) v[i * 7] = new Vector3(xs[i], 0f, 0f);
        mesh.SetVertices(v);
        var d = DirtFixture.Dirt(mesh);
        var plain = new PlainDeform(v.ToArray());
        int expected = plain.Deform(d.transform, Vector3.Zero, 0.75f, 0.05f, -0.75f, -0.05f, Vector3.UnitY);
        Assert.Equal(expected, d.Deform(Vector3.Zero, 0.75f, 0.05f, -0.75f, -0.05f, Vector3.UnitY));
        Assert.Equal(2, expected); // the two just inside the bound, not the bound itself nor beyond
        Assert.Equal(plain.collectableVert, d.collectableVert);
        AssertBitIdentical(plain.vertices, d.vertices);
    }

    // The mesh's bounds are only grown by each call, never rescanned: they must still hold every vertex moved
    // (within the rounding of their centre-and-extents form).
    private static void AssertBoundsHold(Mesh mesh)
    {
        var b = mesh.bounds;
        var slack = new Vector3(1e-5f * (b.extents.Length() + b.center.Length()) + 1e-6f);
        var held = Bounds.FromMinMax(b.min - slack, b.max + slack);
        foreach (var v in mesh.Vertices)
            if (float.IsFinite(v.X + v.Y + v.Z) && !held.Contains(v))
                Assert.Fail($"vertex {v:R} lies outside the mesh bounds {b.min:R} .. {b.max:R}");
    }

    private static void Place(Transform t, Random rng)
    {
        t.localPosition = new Vector3(R(rng, -5, 5), R(rng, -2, 2), R(rng, -5, 5));
        var axis = Vector3.Normalize(new Vector3(R(rng, -1, 1), R(rng, -1, 1), R(rng, -1, 1)) + new Vector3(1e-3f));
        t.localRotation = Quaternion.CreateFromAxisAngle(axis, R(rng, 0, MathF.Tau));
        t.localScale = new Vector3(R(rng, 0.3f, 3f), R(rng, 0.3f, 3f), R(rng, 0.3f, 3f));
    }

    private static (float, float, float, float, Vector3) Arguments(Random rng) => rng.Next(6) switch
    {
        0 or 1 => (0.75f, 0.05f, -0.75f, -0.05f, Vector3.UnitY),                                    // the nozzle
        2 => (R(rng, 0.01f, 0.2f), R(rng, 0.05f, 0.3f), -0.3f, -0.02f, Vector3.UnitY),                 // radius often ≤ step
        3 => (R(rng, 0.1f, 3f), R(rng, 0.01f, 0.4f), R(rng, -1, 1), R(rng, -0.1f, 0.1f), RandomDirection(rng)),
        4 => (R(rng, 1f, 6f), R(rng, 0.2f, 1f), 0.5f, 0.05f, -Vector3.UnitY),                          // wide reach
        _ => (R(rng, 0.05f, 1f), 0.0037f, -0.2f, -0.001f, RandomDirection(rng)),                      // many thin rings
    };

    // Mostly on the surface (a vertex's world position plus a little), sometimes anywhere near the mesh.
    private static Vector3 PointNear(MeshDeformer d, Random rng)
    {
        var v = d.vertices[rng.Next(d.vertices.Length)];
        var w = d.transform.TransformPoint(v);
        float jitter = rng.Next(4) == 0 ? 2f : 0.1f;
        return w + new Vector3(R(rng, -jitter, jitter), R(rng, -jitter, jitter), R(rng, -jitter, jitter));
    }

    private static Vector3 RandomDirection(Random rng) => new(R(rng, -1, 1), R(rng, -1, 1), R(rng, -1, 1));

    private static float R(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    private static void AssertBitIdentical(ReadOnlySpan<Vector3> expected, ReadOnlySpan<Vector3> actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            if (Bits(expected[i]) != Bits(actual[i]))
                Assert.Fail($"vertex {i}: expected {expected[i]:R}, got {actual[i]:R}");
        }
    }

    private static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
