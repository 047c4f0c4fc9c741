/*
 * Pins down how the deformer pushes vertices in rings around a contact point, what it counts as
 * collected, and how the mesh and collider follow. Most tests build dirt from a small generated
 * mesh, push it through DirtFixture.Nozzle or Deform, and read back the object's own mesh, not the
 * one passed in. The collider tests also run the host, because the refresh is spread over time
 * unless collision detection is on.
 */
using System.Numerics;
using Spotless.Engine;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Cleaning;

/// <summary>
/// Covers the deformation itself. The dirt sits at the origin unrotated and unscaled, so local
/// vertex positions can be compared directly with world contact points.
/// </summary>
public class MeshDeformerTests
{
    // The nozzle's contact at the origin, a vertex that far away along x: how far down it goes.
    [Theory]
    [InlineData(0.02f, 0.70f)]
    [InlineData(0.07f, 0.65f)]
    [InlineData(0.12f, 0.60f)]
    [InlineData(0.17f, 0.55f)]
    [InlineData(0.22f, 0.50f)]
    [InlineData(0.27f, 0.45f)]
    [InlineData(0.33f, 0.40f)]
    [InlineData(0.37f, 0.35f)]
    [InlineData(0.42f, 0.30f)]
    [InlineData(0.47f, 0.25f)]
    [InlineData(0.52f, 0.20f)]
    [InlineData(0.57f, 0.15f)]
    [InlineData(0.62f, 0.10f)]
    [InlineData(0.68f, 0.05f)]
    [InlineData(0.71f, 0f)]
    [InlineData(0.74f, 0f)]
    public void Nozzle_contact_pushes_each_ring_down_by_its_step(float distance, float drop)
    {
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Points(new Vector3(distance, 0f, 0f)));
        int n = DirtFixture.Nozzle(d, Vector3.Zero);
        var v = DirtFixture.MeshOf(d).Vertices[0];
        // The return value counts newly collected vertices. At 0.33 the first bound above the
        // distance is the seventh, 0.35, so the drop is 0.75 - 7 × 0.05 = 0.40; at 0.71 the vertex
        // is past the last bound, 0.70, and is neither moved nor counted.
        Assert.Equal(drop > 0 ? 1 : 0, n);
        Assert.Equal(-drop, v.Y, 5);
        Assert.Equal(distance, v.X);
    }

    [Fact]
    public void Ring_bounds_are_repeated_single_precision_sums_and_exclude_their_bound()
    {
        // Each bound t(k) = 0.05 added k times: a vertex exactly at it falls in the next ring, one just inside
        // it in ring k; the fourteenth bound is the outer edge, and no fifteenth ring exists below 0.75.
        using var host = new GameHost();
        float t = 0f;
        var points = new List<Vector3>();
        for (int k = 1; k <= 15; k++)
        {
            t += 0.05f;
            // Vertices go in as pairs: for ring k, index 2(k - 1) lies exactly on the bound and
            // the next index one float below it.
            points.Add(new Vector3(t, 0f, 0f));
            points.Add(new Vector3(MathF.BitDecrement(t), 0f, 0f));
        }
        var d = DirtFixture.Dirt(DirtMeshes.Points(points.ToArray()));
        DirtFixture.Nozzle(d, Vector3.Zero);
        var v = DirtFixture.MeshOf(d).Vertices;
        float s = -0.75f;
        var amounts = new List<float>();
        // The expected amounts are summed step by step as well, because k × 0.05 can round
        // differently and the comparisons below allow no tolerance.
        for (int k = 1; k <= 15; k++) { s -= -0.05f; amounts.Add(s); }
        for (int k = 1; k <= 15; k++)
        {
            float atBound = v[2 * (k - 1)].Y, inside = v[2 * (k - 1) + 1].Y;
            // Ring k's amount sits at amounts[k - 1]. A vertex on bound k takes amounts[k], the
            // weaker push of the next ring, until bound 14, where no ring is left and it stays at
            // 0.
            Assert.Equal(k <= 14 ? amounts[k - 1] : 0f, inside);
            Assert.Equal(k <= 13 ? amounts[k] : 0f, atBound);
        }
    }

    [Fact]
    public void A_second_identical_call_collects_nothing_but_moves_what_is_still_in_range()
    {
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Grid(41, 41, 0.05f));
        var point = new Vector3(0.013f, 0f, 0.021f);
        var before = DirtFixture.MeshOf(d).Vertices.ToArray();
        // 0.7 is the outermost ring bound, not the 0.75 radius. The grid spans -1 to 1, so the
        // whole circle around the point lies inside it.
        int inRange = before.Count(p => Vector3.Distance(point, p) < 0.7f);

        Assert.Equal(inRange, DirtFixture.Nozzle(d, point));
        Assert.Equal(inRange, d.collectableVert.Count);
        var afterFirst = DirtFixture.MeshOf(d).Vertices.ToArray();

        Assert.Equal(0, DirtFixture.Nozzle(d, point));
        Assert.Equal(inRange, d.collectableVert.Count);
        var afterSecond = DirtFixture.MeshOf(d).Vertices;
        int movedAgain = 0;
        for (int i = 0; i < before.Length; i++)
            if (afterSecond[i] != afterFirst[i]) movedAgain++;
        // Only part of them move again: a vertex nearest the point drops by 0.70 and is then out
        // of reach, while those further out drop less and can still be hit.
        Assert.InRange(movedAgain, 1, inRange);
        // The vertex at x = 0.3 lies 0.288 from the point: 0.45 down, then 0.534 away and 0.20 further.
        int side = Array.FindIndex(before, p => MathF.Abs(p.X - 0.3f) < 1e-4f && MathF.Abs(p.Z) < 1e-4f);
        Assert.Equal(-0.65f, afterSecond[side].Y, 4);
    }

    [Fact]
    public void A_fully_collected_mesh_returns_zero_and_keeps_every_index_once_in_collection_order()
    {
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Grid(20, 20, 0.05f));
        // The corners lie about 0.67 from the centre, inside ring 14, so one call pushes all 400
        // vertices down and collects them.
        int total = d.Deform(Vector3.Zero, 5f, 0.05f, -0.75f, -0.05f, Vector3.UnitY);
        Assert.Equal(400, total);
        // Within one call vertices are collected in ascending index order, each index once.
        Assert.Equal(Enumerable.Range(0, 400), d.collectableVert);
        // Zero here means nothing new was collected; vertices still in range may have moved all
        // the same.
        Assert.Equal(0, DirtFixture.Nozzle(d, Vector3.Zero));
        Assert.Equal(400, d.maxVert);
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-1f, 0.05f)]
    [InlineData(0.05f, 0.05f)]  // radius not above the step: the only bound tested is 0
    [InlineData(0.04f, 0.05f)]
    [InlineData(0.75f, 0f)]     // no step: the plain loop would never end; nothing moves instead
    [InlineData(0.75f, -0.05f)]
    public void Arguments_without_a_ring_move_nothing(float radius, float stepRadius)
    {
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.05f));
        var before = DirtFixture.MeshOf(d).Vertices.ToArray();
        // The nearest vertices lie about 0.035 from the origin, inside several of these radii, so
        // a wrongly accepted ring would move something. A bound of 0 catches nothing, as no
        // distance is below it.
        Assert.Equal(0, d.Deform(Vector3.Zero, radius, stepRadius, -0.75f, -0.05f, Vector3.UnitY));
        Assert.Equal(before, DirtFixture.MeshOf(d).Vertices.ToArray());
        Assert.Empty(d.collectableVert);
    }

    [Fact]
    public void The_mesh_is_the_objects_own_copy_and_follows_the_working_vertices()
    {
        using var host = new GameHost();
        var shared = DirtMeshes.Grid(10, 10, 0.05f);
        var a = DirtFixture.Dirt(shared, "a");
        var b = DirtFixture.Dirt(shared, "b");
        Assert.True(DirtFixture.Nozzle(a, Vector3.Zero) > 0);
        // Both objects were given the same mesh instance. Deforming one must leave the source and
        // the other object flat, or every patch using that mesh would be dented together.
        Assert.All(shared.Vertices.ToArray(), p => Assert.Equal(0f, p.Y));
        Assert.All(DirtFixture.MeshOf(b).Vertices.ToArray(), p => Assert.Equal(0f, p.Y));
        Assert.Equal(a.vertices, DirtFixture.MeshOf(a).Vertices.ToArray());

        // Someone else rewrites the mesh: the next call puts the working copy back, as a full push would.
        var mesh = DirtFixture.MeshOf(a);
        mesh.SetVertices(new Vector3[mesh.vertexCount]);
        // The contact is far outside the grid, which reaches only 0.225 from its centre, so no
        // vertex moves and what returns to the mesh is the working copy alone.
        DirtFixture.Nozzle(a, new Vector3(5f, 0f, 5f));
        Assert.Equal(a.vertices, mesh.Vertices.ToArray());
    }

    [Fact]
    public void A_dirt_object_without_a_mesh_filter_reports_it_and_collects_nothing()
    {
        using var host = new GameHost();
        var o = SceneObject.Create("Broken dirt");
        var d = o.AddComponent<MeshDeformer>();
        // The call must survive the missing component and return 0; the logged error has to name
        // both the object and the component so the broken dirt can be found.
        Assert.Equal(0, DirtFixture.Nozzle(d, Vector3.Zero));
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("Broken dirt") && e.Text.Contains("MeshFilter"));
    }
}

/// <summary>
/// Covers when the collider catches up with the mesh. Refreshes and builds are counted separately,
/// and most tests add the two, so either way of updating passes.
/// </summary>
public class MeshDeformerColliderTests
{
    [Fact]
    public void The_collider_follows_the_deformed_mesh_within_a_twentieth_of_a_second()
    {
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Grid(20, 20, 0.05f), collider: true);
        var collider = d.GetComponent<MeshCollider>()!;
        host.RunFor(0.1f, 0.02f); // the first refresh moves the collider onto the object's own mesh copy
        Assert.Same(DirtFixture.MeshOf(d), collider.sharedMesh);
        int before = collider.refreshCount + collider.buildCount;
        host.RunFor(0.2f, 0.02f);
        Assert.Equal(before, collider.refreshCount + collider.buildCount); // unchanged mesh: nothing rebuilt

        DirtFixture.Nozzle(d, Vector3.Zero);
        // Three ticks of 0.02 s make 0.06 s, just over the twentieth of a second allowed for a
        // refresh.
        host.RunFor(0.06f, 0.02f);
        Assert.True(collider.refreshCount + collider.buildCount > before);
        Assert.Same(DirtFixture.MeshOf(d), collider.sharedMesh);
    }

    [Fact]
    public void Dirt_parked_ahead_and_shown_later_keeps_following_its_shape_without_a_rebuild()
    {
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Grid(20, 20, 0.05f), collider: true);
        var collider = d.GetComponent<MeshCollider>()!;
        // Preparing moves the collider onto the object's own mesh before it is hidden, without
        // waiting for a tick. The build count is read afterwards, so it includes that work and any
        // later build shows up.
        d.PrepareCollider();
        d.sceneObject.SetActive(false);
        Assert.Same(DirtFixture.MeshOf(d), collider.sharedMesh);
        int builds = collider.buildCount;
        host.RunFor(0.2f, 0.02f);

        d.sceneObject.SetActive(true);
        host.RunFor(0.1f, 0.02f);
        Assert.Equal(builds, collider.buildCount); // the collider was on the object's own mesh already
        int refreshes = collider.refreshCount;
        DirtFixture.Nozzle(d, Vector3.Zero);
        host.RunFor(0.06f, 0.02f);
        Assert.True(collider.refreshCount > refreshes, "a shown-again dirt object stopped refreshing its collider");

        // Hidden and shown once more: the refresh starts again with it.
        d.sceneObject.SetActive(false);
        host.Tick(0.02f);
        d.sceneObject.SetActive(true);
        // The baseline is taken after showing the object again, so only refreshes that follow the
        // new push can satisfy the check.
        refreshes = collider.refreshCount;
        DirtFixture.Nozzle(d, new Vector3(0.3f, 0f, 0.3f));
        host.RunFor(0.06f, 0.02f);
        Assert.True(collider.refreshCount > refreshes);
    }

    [Fact]
    public void Collision_detection_rebuilds_the_collider_in_the_same_call()
    {
        using var host = new GameHost();
        var d = DirtFixture.Dirt(DirtMeshes.Grid(20, 20, 0.05f), collider: true);
        var collider = d.GetComponent<MeshCollider>()!;
        d.collisionDetection = true;
        d.recalculateNormals = true;
        host.Tick(0.02f);
        int before = collider.refreshCount + collider.buildCount;
        DirtFixture.Nozzle(d, Vector3.Zero);
        // No tick lies between the push and this check, so the update has to happen inside the
        // Deform call.
        Assert.True(collider.refreshCount + collider.buildCount > before);
        Assert.Equal(400, DirtFixture.MeshOf(d).Normals.Length);
    }
}
