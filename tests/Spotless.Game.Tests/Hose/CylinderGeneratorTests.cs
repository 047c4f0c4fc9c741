using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Game.Tests.Hose;

public class CylinderGeneratorTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-6f, string what = "")
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected}, got {actual}");

    private static Vector3[] SBend(int count, float height)
    {
        var p = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float s = i / (float)(count - 1);
            p[i] = new Vector3(MathF.Sin(s * 2f * MathF.PI) * 1.5f, height, s * 6f);
        }
        return p;
    }

    [Fact]
    public void Two_points_give_two_rings_starting_on_the_binormal_and_a_closed_quad_strip()
    {
        Mesh? mesh = null;
        CylinderGenerator.CreateMesh(ref mesh, [Vector3.Zero, new Vector3(0, 0, 1)], 4, 0.5f);

        Vector3[] ring = [new(0, -0.5f, 0), new(0.5f, 0, 0), new(0, 0.5f, 0), new(-0.5f, 0, 0)];
        Assert.Equal(8, mesh.vertexCount);
        for (int k = 0; k < 4; k++)
        {
            AssertClose(ring[k], mesh.Vertices[k], what: $"ring 0 step {k}");
            AssertClose(ring[k] + new Vector3(0, 0, 1), mesh.Vertices[4 + k], what: $"ring 1 step {k}");
        }
        Assert.Equal([0, 1, 4, 1, 5, 4, 1, 2, 5, 2, 6, 5, 2, 3, 6, 3, 7, 6, 3, 0, 7, 0, 4, 7], mesh.Triangles.ToArray());

        // Smooth normals pointing out of the tube, away from its axis (leaning with the diagonals at R = 4).
        for (int v = 0; v < 8; v++)
        {
            var radial = Vector3.Normalize(mesh.Vertices[v] with { Z = 0 });
            Assert.True(Vector3.Dot(mesh.Normals[v], radial) > 0.9f, $"normal {v} is {mesh.Normals[v]}");
        }
    }

    [Fact]
    public void A_polyline_going_straight_up_starts_from_world_back()
    {
        var frames = CylinderGenerator.CalcNormals([Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 2, 0)]);
        AssertClose(new Vector3(0, 1, 0), frames[0].tangent);
        AssertClose(new Vector3(1, 0, 0), frames[0].normal);
        AssertClose(new Vector3(1, 0, 0), frames[2].normal);
    }

    [Fact]
    public void A_planar_s_bend_keeps_every_normal_horizontal()
    {
        var p = SBend(40, 0.7f);
        var frames = CylinderGenerator.CalcNormals(p);

        for (int i = 0; i < p.Length; i++)
        {
            var f = frames[i];
            Assert.True(MathF.Abs(f.normal.Y) < 1e-5f, $"normal {i} is {f.normal}");
            Assert.Equal(1f, f.normal.Length(), 4);
            Assert.True(MathF.Abs(Vector3.Dot(f.normal, f.tangent)) < 1e-5f, $"normal {i} not across the tangent");
        }
    }

    [Fact]
    public void A_bend_out_of_plane_turns_the_rings_without_twisting_them()
    {
        // A quarter turn from +z to +y: the frame's normal (across the bend) must stay on x all along,
        // where a frame rebuilt from world up at every point would flip half way.
        var p = new Vector3[30];
        for (int i = 0; i < p.Length; i++)
        {
            float a = i / (float)(p.Length - 1) * MathF.PI / 2f;
            p[i] = new Vector3(0, 3f - 3f * MathF.Cos(a), 3f * MathF.Sin(a));
        }
        var frames = CylinderGenerator.CalcNormals(p);
        foreach (var f in frames) AssertClose(new Vector3(1, 0, 0), f.normal, 1e-4f);
    }

    [Fact]
    public void Rebuilding_into_the_same_mesh_reuses_it_and_replaces_all_its_data()
    {
        Mesh? mesh = null;
        CylinderGenerator.CreateMesh(ref mesh, SBend(12, 1f), 6, 0.3f);
        var first = mesh!;
        first.SetColors(new Color[first.vertexCount]);

        var smaller = SBend(5, 2f);
        CylinderGenerator.CreateMesh(ref mesh, smaller, 4, 0.2f);
        Mesh? fresh = null;
        CylinderGenerator.CreateMesh(ref fresh, smaller, 4, 0.2f);

        Assert.Same(first, mesh);
        Assert.Equal(fresh!.Vertices.ToArray(), mesh.Vertices.ToArray());
        Assert.Equal(fresh.Triangles.ToArray(), mesh.Triangles.ToArray());
        Assert.Equal(fresh.Normals.ToArray(), mesh.Normals.ToArray());
        Assert.Equal(0, mesh.Colors.Length);
        Assert.Equal(20, mesh.vertexCount);
        Assert.Equal(6 * 4 * 4, mesh.Triangles.Length);

        // Same counts again: the topology (index list) is kept, the positions move.
        int topology = mesh.topologyVersion, version = mesh.version;
        var moved = SBend(5, 3f);
        CylinderGenerator.CreateMesh(ref mesh, moved, 4, 0.2f);
        Assert.Equal(topology, mesh.topologyVersion);
        Assert.True(mesh.version > version);
        Assert.Equal(3f + 0.2f, mesh.bounds.max.Y, 4);
    }

    public static TheoryData<Vector3[]> Degenerate => new()
    {
        // Coincident consecutive points (c1 = 0), in the middle and at the end.
        new Vector3[] { new(0, 0, 0), new(0, 0, 1), new(0, 0, 1), new(1, 0, 2), new(2, 0, 2) },
        new Vector3[] { new(0, 0, 0), new(0, 1, 1), new(1, 1, 2), new(1, 1, 2) },
        // A polyline folding back on itself twice: two zero tangents in a row (c2 = 0).
        new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 0, 0), new(1, 0, 0), new(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Undefined_frames_keep_the_previous_axes_and_leave_the_rest_as_computed(Vector3[] p)
    {
        var frames = CylinderGenerator.CalcNormals(p);
        // A NaN reference would not show as NaN: normalising it gives zero, a ring of radius 0 from there on.
        foreach (var f in frames)
            if (f.tangent != Vector3.Zero) Assert.True(MathF.Abs(f.normal.Length() - 1f) < 1e-4f, $"{f}");

        // Frames before the first undefined step match those of the polyline cut short there.
        int cut = 1;
        while (cut < p.Length && p[cut] != p[cut - 1] && frames[cut] != frames[cut - 1]) cut++;
        Assert.True(cut < p.Length, "the case has no undefined step");
        Assert.Equal(frames[cut - 1], frames[cut]);
        var prefix = CylinderGenerator.CalcNormals(p[..(cut + 1)]);
        for (int i = 0; i < cut - 1; i++) Assert.Equal(prefix[i], frames[i]);

        Mesh? mesh = null;
        CylinderGenerator.CreateMesh(ref mesh, p, 6, 0.25f);
        foreach (var v in mesh!.Vertices) Assert.True(float.IsFinite(v.X + v.Y + v.Z), $"vertex {v}");
    }

    [Fact]
    public void Fewer_than_two_points_are_refused()
    {
        Mesh? mesh = null;
        Assert.Throws<ArgumentException>(() => CylinderGenerator.CreateMesh(ref mesh, [Vector3.One], 4, 1f));
        Assert.Null(mesh);
    }
}
