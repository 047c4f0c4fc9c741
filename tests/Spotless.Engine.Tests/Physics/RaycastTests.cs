/*
 * Checks what a ray reports, and how layer masks, distance limits, triggers, disabled colliders,
 * moved objects and scaled meshes change the answer. Boxes are 1 m wide, so a box centred at z = 5
 * is hit at 4.5. The two helper classes at the end serve vector comparison and mesh building; the
 * mesh collider tests build their surfaces with Grid too.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

public class RaycastTests
{
    [Theory]
    // mask, max distance, expected hit name (or "" for none)
    [InlineData(~0, float.PositiveInfinity, "near")]
    [InlineData(1 << 3, float.PositiveInfinity, "far")]
    [InlineData(1 << 0, float.PositiveInfinity, "near")]
    [InlineData(~0, 4.4f, "")]          // the near box's face is at 4.5
    [InlineData(~0, 4.6f, "near")]
    [InlineData(1 << 3, 8f, "")]        // the far box's face is at 9.5
    [InlineData(1 << 5, float.PositiveInfinity, "")]
    public void Ray_honours_layer_mask_and_distance(int mask, float maxDistance, string expected)
    {
        using var f = new PhysicsFixture();
        f.Box("near", new Vector3(0, 0, 5), Vector3.One);
        f.Box("far", new Vector3(0, 0, 10), Vector3.One, layer: 3);
        // No frame has run, so a ray must find colliders that were just added. With mask 1 << 3 it
        // passes through the near box and stops at the far one.
        bool hit = f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, maxDistance, mask);
        Assert.Equal(expected != "", hit);
        if (!hit) return;
        Assert.Equal(expected, h.collider.name);
        float face = expected == "near" ? 4.5f : 9.5f;
        Assert.Equal(face, h.distance, 3);
        TransformTestsHelpers.Close(new Vector3(0, 0, face), h.point);
        TransformTestsHelpers.Close(new Vector3(0, 0, -1), h.normal);
    }

    [Fact]
    public void Ray_skips_triggers_unless_asked_and_ignores_disabled_colliders()
    {
        using var f = new PhysicsFixture();
        // The zone stands in front of the wall, at 2.5 against 5.5, so it would be the first hit
        // whenever triggers count.
        f.Box("zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var wall = f.Box("wall", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("wall", h.collider.name);
        Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, includeTriggers: true));
        Assert.Equal("zone", h.collider.name);
        // Takes effect for the next ray without a step. The zone is still in the way but is
        // skipped as a trigger, so the ray finds nothing.
        wall.GetComponent<BoxCollider>()!.enabled = false;
        Assert.False(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_ray_from_the_camera_through_the_screen_centre_hits_what_it_looks_at()
    {
        using var f = new PhysicsFixture();
        f.Box("target", new Vector3(0, 0, 20), Vector3.One);
        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        var ray = cam.ScreenPointToRay(new Vector2(cam.pixelWidth / 2f, cam.pixelHeight / 2f));
        // The full name is needed because, inside this namespace, plain Physics means the
        // namespace itself. The call names no world, unlike the f.physics queries.
        Assert.True(Spotless.Engine.Physics.Raycast(ray, out var h));
        Assert.Equal("target", h.collider.name);
    }

    [Fact]
    public void Ray_sees_a_static_collider_where_its_object_was_moved()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0, 5), Vector3.One);
        // Lets the box settle at its first place, so the later miss there shows that the old
        // position was really given up.
        f.Frames(1);
        box.transform.position = new Vector3(10, 0, 5);
        f.Frames(1);
        Assert.False(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(f.physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var h));
        Assert.Equal(4.5f, h.distance, 3);
    }

    [Fact]
    public void Ray_hits_a_scaled_and_turned_mesh_from_either_side()
    {
        using var f = new PhysicsFixture();
        var o = SceneObject.Create("dirt");
        o.transform.position = new Vector3(0, 1, 0);
        // The 4 × 4 grid grows from ±2 to ±4 in x and z and lies at y = 1, so the ray from y = 5
        // travels 4 and the one from y = -5 travels 6.
        o.transform.localScale = new Vector3(2, 1, 2);
        o.AddComponent<MeshCollider>().sharedMesh = MeshFixtures.Grid(4, 4, 1f);
        Assert.True(f.physics.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, out var h));
        Assert.Equal(4f, h.distance, 3);
        TransformTestsHelpers.Close(Vector3.UnitY, h.normal);
        Assert.True(f.physics.Raycast(new Vector3(0.3f, -5, 0.2f), Vector3.UnitY, out h));
        Assert.Equal(6f, h.distance, 3);
        // The triangles face +y, yet the normal is turned toward the side the ray came from.
        TransformTestsHelpers.Close(-Vector3.UnitY, h.normal);
        Assert.False(f.physics.Raycast(new Vector3(5f, 5, 0), -Vector3.UnitY, out _)); // the grid spans ±4 after scaling
    }
}

internal static class TransformTestsHelpers
{
    /// <summary>
    /// The tolerance bounds the length of the whole difference, not each axis separately.
    /// </summary>
    public static void Close(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}

internal static class MeshFixtures
{
    /// <summary>A flat grid in the xz plane, centred at the origin, n×m quads of <paramref name="cell"/> size, facing +y.</summary>
    public static Mesh Grid(int n, int m, float cell)
    {
        // One more vertex than quads along each side: 4 × 4 quads need 25. Dividing by 2f below
        // keeps odd counts centred, so 3 quads run from -1.5 to 1.5 cells.
        var verts = new Vector3[(n + 1) * (m + 1)];
        for (int j = 0; j <= m; j++)
            for (int i = 0; i <= n; i++)
                verts[i + j * (n + 1)] = new Vector3((i - n / 2f) * cell, 0, (j - m / 2f) * cell);
        var tris = new int[n * m * 6];
        int k = 0;
        for (int j = 0; j < m; j++)
            for (int i = 0; i < n; i++)
            {
                // The quad's corners: b is one step in x from a, c one step in z, d opposite a.
                // With n = 4, i = 1, j = 2 they are 11, 12, 16 and 17.
                int a = i + j * (n + 1), b = a + 1, c = a + n + 1, d = c + 1;
                // The order matters: going a, c, b, the edge along z crossed with the edge along x
                // points to +y. Swapping two indices would turn the face over.
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var mesh = new Mesh("grid");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        return mesh;
    }
}
