/*
 * Checks mesh colliders against moving bodies, rays and sphere queries, on grids that start flat
 * at y = 0 so expected heights are easy to work out. The first class covers when edited vertices
 * reach the collider: Dirt builds the object, Raise edits its mesh, and a new assignment to
 * sharedMesh makes the collider take the edit up. The second class drops dynamic bodies onto a
 * grid and checks where they come to rest. Contacts are read from NoticeLog, which fills while
 * f.Frames runs, so its points are cleared before a later step is examined by itself.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>
    /// The defaults span 16 × 0.25 = 4 m, from -2 to 2 in x and z. The mesh is returned as well, so
    /// a test can edit it while the collider still holds the old surface.
    /// </summary>
    private static (MeshCollider collider, Mesh mesh) Dirt(PhysicsFixture f, int n = 16, float cell = 0.25f)
    {
        var o = SceneObject.Create("dirt");
        var mesh = MeshFixtures.Grid(n, n, cell);
        var c = o.AddComponent<MeshCollider>();
        c.sharedMesh = mesh;
        return (c, mesh);
    }

    private static void Raise(Mesh mesh, Vector3 around, float radius, float by)
    {
        // Distance is measured in x and z alone, so the height of a vertex or of the centre does
        // not matter. The limit is strict: around the origin with radius 0.5 and 0.25 m cells, the
        // vertex at x = 0.25 moves and the one at x = 0.5 stays.
        var v = mesh.EditVertices();
        for (int i = 0; i < v.Length; i++)
            if (Vector2.Distance(new Vector2(v[i].X, v[i].Z), new Vector2(around.X, around.Z)) < radius) v[i].Y += by;
        mesh.MarkVerticesChanged();
    }

    [Fact]
    public void A_sphere_on_the_mesh_reports_contacts_that_follow_the_surface_after_a_refresh()
    {
        using var f = new PhysicsFixture();
        var (col, mesh) = Dirt(f);
        // The bottom sits at 0.45 - 0.5 = -0.05, so the ball cuts the surface in a circle of
        // radius sqrt(0.25 - 0.2025), about 0.22 m. That is why points within 0.35 m of its centre
        // are accepted below.
        var nozzle = f.Sphere("nozzle", new Vector3(0.1f, 0.45f, 0.1f), 0.5f, dynamic: false, kinematic: true);
        var log = nozzle.AddComponent<NoticeLog>();
        var dirtLog = col.sceneObject.AddComponent<NoticeLog>();
        f.Frames(1);
        Assert.Equal(["stay dirt"], log.events);
        Assert.Equal(["stay nozzle"], dirtLog.events);
        var before = log.points[0];
        Assert.NotEmpty(before);
        foreach (var p in before)
        {
            Assert.Equal(0f, p.point.Y, 3);
            Assert.True(p.normal.Y > 0.9f, $"normal toward the nozzle, got {p.normal}");
            Assert.True(Vector2.Distance(new Vector2(p.point.X, p.point.Z), new Vector2(0.1f, 0.1f)) < 0.35f);
        }
        // The other side hears the same points with the normal turned toward itself.
        Assert.Equal(before.Select(p => -p.normal), dirtLog.points[0].Select(p => p.normal));

        Raise(mesh, new Vector3(0.1f, 0, 0.1f), 0.6f, 0.1f);
        log.points.Clear();
        f.Frames(1);
        Assert.All(log.points[0], p => Assert.Equal(0f, p.point.Y, 3)); // not reassigned yet: the old surface

        // Clearing first does not hide the edit: when the same mesh comes back, its changed
        // vertices are still noticed and the contacts move up to 0.1.
        col.sharedMesh = null;
        col.sharedMesh = mesh;
        log.points.Clear();
        f.Frames(1);
        Assert.NotEmpty(log.points[0]);
        Assert.All(log.points[0], p => Assert.Equal(0.1f, p.point.Y, 2));
    }

    [Fact]
    public void Reassigning_refreshes_only_changed_meshes_and_rebuilds_only_new_topology()
    {
        using var f = new PhysicsFixture();
        var (col, mesh) = Dirt(f);
        // The build is counted straight after the assignment in Dirt, before any frame has run.
        Assert.Equal((1, 0), (col.buildCount, col.refreshCount));
        col.sharedMesh = null;
        col.sharedMesh = mesh;
        Assert.Equal((1, 0), (col.buildCount, col.refreshCount));
        Raise(mesh, Vector3.Zero, 1f, 0.2f);
        col.sharedMesh = mesh;
        Assert.Equal((1, 1), (col.buildCount, col.refreshCount));
        // Drops the last six indices, which are the two triangles of the grid's last quad. The
        // vertices stay the same, yet the changed triangle list calls for a build and leaves the
        // refresh count at 1.
        mesh.SetTriangles(mesh.Triangles[..^6].ToArray());
        col.sharedMesh = mesh;
        Assert.Equal((2, 1), (col.buildCount, col.refreshCount));
        // A fresh mesh with the same shape is another mesh: it is filed anew.
        col.sharedMesh = MeshFixtures.Grid(4, 4, 1f);
        Assert.Equal(3, col.buildCount);
    }

    [Fact]
    public void Rays_and_sphere_queries_see_the_refreshed_vertices()
    {
        using var f = new PhysicsFixture();
        var (col, mesh) = Dirt(f);
        // Digs a pit with its floor at -0.7, so a ray from y = 5 travels 5.7. No frame runs in
        // this test: the queries must see the new surface right after the assignment.
        Raise(mesh, Vector3.Zero, 0.5f, -0.7f);
        col.sharedMesh = mesh;
        Assert.True(f.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h));
        Assert.Equal(5.7f, h.distance, 3);
        var found = new List<Collider>();
        // This sphere reaches from -0.5 to 0.1. It would touch the old flat surface at 0 but hangs
        // clear of the pit floor, so zero hits shows that the old surface is gone.
        Assert.Equal(0, f.physics.OverlapSphere(new Vector3(0, -0.2f, 0), 0.3f, found));
        // Now it reaches from -0.8 to -0.2, which crosses the new floor at -0.7 and would miss the
        // old surface.
        Assert.Equal(1, f.physics.OverlapSphere(new Vector3(0, -0.5f, 0), 0.3f, found));
        Assert.Same(col, found[0]);
    }

    [Fact]
    public void Colliders_without_a_rigid_body_and_ignored_layers_get_no_mesh_contacts()
    {
        using var f = new PhysicsFixture();
        var (col, _) = Dirt(f);
        // Both spheres sink 0.05 into the mesh, so their silence cannot come from a gap. This one
        // gets no Rigidbody; the other has one, but its layer pair is ignored. They stand about
        // 1.41 m apart, too far to touch each other.
        var still = f.Sphere("still", new Vector3(0, 0.45f, 0), 0.5f, dynamic: false);
        var stillLog = still.AddComponent<NoticeLog>();
        var other = f.Sphere("other", new Vector3(1, 0.45f, 1), 0.5f, dynamic: false, kinematic: true);
        other.layer = 4;
        var otherLog = other.AddComponent<NoticeLog>();
        f.physics.Layers.IgnoreLayerCollision(0, 4);
        f.Frames(2);
        Assert.Empty(stillLog.events);
        Assert.Empty(otherLog.events);
    }

    [Fact]
    public void A_copy_made_by_instantiate_has_its_own_collision_grid()
    {
        using var f = new PhysicsFixture();
        var (col, mesh) = Dirt(f);
        var copy = Objects.Instantiate(col.sceneObject).GetComponent<MeshCollider>()!;
        Assert.Same(mesh, copy.sharedMesh);
        // The mesh is shared but the shape is not, so moving the copy must leave the first
        // collider's shape alone.
        Assert.NotSame(col.meshShape, copy.meshShape);
        copy.transform.position = new Vector3(50, 0, 0);
        Assert.True(f.physics.Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, out var h));
        Assert.Same(copy, h.collider);
    }
}

public class MeshColliderResponseTests
{
    [Fact]
    public void A_dynamic_ball_dropped_on_a_mesh_comes_to_rest_on_it_and_falls_once_the_mesh_is_gone()
    {
        using var f = new PhysicsFixture();
        var o = SceneObject.Create("dirt");
        var col = o.AddComponent<MeshCollider>();
        col.sharedMesh = MeshFixtures.Grid(16, 16, 0.5f);
        var ball = f.Sphere("ball", new Vector3(0.2f, 2, 0.3f), 0.5f, dynamic: true);
        f.Frames(150);
        Assert.InRange(ball.transform.position.Y, 0.44f, 0.52f);
        // Switching the object off must take its surface out of the simulation. The ball's centre
        // can then drop below y = 0 within 20 steps (0.4 s).
        o.SetActive(false);
        f.Frames(20);
        Assert.True(ball.transform.position.Y < 0f);
    }

    public enum Kind { Sphere, Box, Capsule, SquashedSphere }

    [Theory]
    [InlineData(Kind.Sphere, 0.5f)]
    [InlineData(Kind.Box, 0.5f)]            // unit box
    [InlineData(Kind.Capsule, 0.3f)]        // lying along x, radius 0.3
    [InlineData(Kind.SquashedSphere, 0.25f)] // radius 0.5 scaled by 0.5 in y
    public void Each_shape_comes_to_rest_on_a_mesh_and_reports_upward_contacts(Kind kind, float restHeight)
    {
        using var f = new PhysicsFixture();
        var dirt = SceneObject.Create("dirt");
        dirt.AddComponent<MeshCollider>().sharedMesh = MeshFixtures.Grid(16, 16, 0.5f);
        var o = SceneObject.Create("body");
        o.transform.position = new Vector3(0.3f, 1.5f, -0.2f);
        switch (kind)
        {
            case Kind.Sphere: o.AddComponent<SphereCollider>().radius = 0.5f; break;
            case Kind.Box: o.AddComponent<BoxCollider>(); break;
            case Kind.Capsule:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.radius = 0.3f; cap.height = 1.5f; cap.direction = 0;
                break;
            // The scale applies per axis, giving a half-height of 0.5 × 0.5 = 0.25. A shape that
            // ignored the squash would rest at 0.5 and fail.
            case Kind.SquashedSphere:
                o.transform.localScale = new Vector3(1, 0.5f, 1);
                o.AddComponent<SphereCollider>().radius = 0.5f;
                break;
        }
        var rb = o.AddComponent<Rigidbody>();
        // Without this the box could tip or the capsule roll, and the rest height would no longer
        // be simply the half-height of the starting pose.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var log = o.AddComponent<NoticeLog>();
        f.Frames(150);
        Assert.InRange(o.transform.position.Y, restHeight - 0.06f, restHeight + 0.02f);
        log.points.Clear();
        f.Frames(1);
        // A shape may touch several triangles at once, but they must arrive as one notice per
        // step, with the points gathered inside it.
        Assert.Single(log.points);
        Assert.All(log.points[0], p => Assert.True(p.normal.Y > 0.9f && MathF.Abs(p.point.Y) < 0.01f, $"{p}"));
    }
}
