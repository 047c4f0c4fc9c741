/*
 * Checks how a deformable sheet takes tracks. Surface builds a flat grid with the deformer on it;
 * a test then presses it directly through Press, or lets TrackMaker objects press it while the
 * host ticks. VertexAt finds a vertex by its untouched position and returns where it is now, so
 * the assertions read depths in world space. Each test creates its GameHost before the scene
 * objects and disposes it at the end.
 */
using System.Numerics;

namespace Spotless.Engine.Tests.Deformation;

public class SurfaceTrackDeformerTests
{
    // A flat 2 m × 2 m sheet, vertices 0.05 apart, centred on the origin at y 0.
    private static SurfaceTrackDeformer Surface(bool collider = false, Vector3 at = default)
    {
        // The deformer is added last, so the mesh filter, renderer and optional collider are
        // already on the object when it arrives. The 41 vertices per side leave 40 gaps of 0.05,
        // which gives the 2 m.
        var o = SceneObject.Create("Mud");
        o.transform.position = at;
        o.AddComponent<MeshFilter>().sharedMesh = Shapes.Grid(41, 41, new Vector2(0.05f, 0.05f));
        o.AddComponent<MeshRenderer>();
        if (collider) o.AddComponent<MeshCollider>().sharedMesh = o.GetComponent<MeshFilter>()!.sharedMesh;
        return o.AddComponent<SurfaceTrackDeformer>();
    }

    // The vertex whose untouched spot is nearest (x, z), where it is now.
    private static Vector3 VertexAt(SurfaceTrackDeformer s, float x, float z)
    {
        var mesh = s.GetComponent<MeshFilter>()!.mesh;
        var spot = new Vector3(x, 0, z);
        // Taking the pressed offset away from the current world position gives the spot before any
        // press. Searching by current position could pick a neighbour once a slanted push has
        // moved vertices sideways.
        Vector3 Rest(int i) => s.transform.TransformPoint(mesh.Vertices[i]) - s.PressedOffset(i);
        int best = 0;
        // The strict comparison keeps the lowest index when two vertices are equally near.
        for (int i = 1; i < mesh.vertexCount; i++)
            if (Flat(Rest(i) - spot) < Flat(Rest(best) - spot)) best = i;
        return s.transform.TransformPoint(mesh.Vertices[best]);
    }

    /// <summary>
    /// Squared distance on the ground plane. Height is left out so that depth can't influence which
    /// vertex is chosen, and no root is needed just to compare.
    /// </summary>
    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    // Depth at a distance d across the push: |push| × unit × (1 − (d/r)²)², r = radius × unit; none at r or beyond.
    [Theory]
    [InlineData(1.5f, -1.5f, 0f, 0.15f)]
    [InlineData(1.5f, -1.5f, 0.05f, 0.15f * 0.790123f)]   // (1 − 1/9)²
    [InlineData(1.5f, -1.5f, 0.1f, 0.15f * 0.308642f)]    // (1 − 4/9)²
    [InlineData(1.5f, -1.5f, 0.15f, 0f)]
    [InlineData(5f, -0.65f, 0f, 0.065f)]
    [InlineData(5f, -0.65f, 0.25f, 0.065f * 0.5625f)]     // (1 − 1/4)²
    [InlineData(5f, -0.65f, 0.45f, 0.065f * 0.036100f)]   // (1 − 0.81)²
    [InlineData(5f, -0.65f, 0.5f, 0f)]
    public void A_press_sinks_the_vertices_within_the_radius_with_a_smooth_fall_off(float radius, float push, float distance, float depth)
    {
        using var host = new GameHost();
        var s = Surface();
        s.instantRadius = radius;
        s.pushDirection = new Vector3(0, push, 0);
        host.Tick(0f);
        // The point lies on a grid vertex, and each tested distance is a multiple of the 0.05
        // spacing, so the formula can be checked at a vertex without interpolation. With a unit of
        // 0.1, radius 1.5 reaches 0.15 m and push 1.5 sinks 0.15 m. The press point's own height
        // of 0.05 doesn't enter the depth.
        s.Press(new Vector3(0.2f, 0.05f, 0f));
        var v = VertexAt(s, 0.2f + distance, 0f);
        Assert.Equal(-depth, v.Y, 4);
        Assert.Equal(0.2f + distance, v.X, 4); // straight down: nothing moves sideways
    }

    [Fact]
    public void A_slanted_push_moves_vertices_along_it_and_tracks_only_ever_deepen()
    {
        using var host = new GameHost();
        var s = Surface();
        s.pushDirection = new Vector3(0.3f, -0.4f, 0); // length 0.5: 0.05 m at the centre
        host.Tick(0f);
        // Press returns a number above zero when it moved something and 0 when it did not; the
        // repeated press below relies on that.
        Assert.True(s.Press(Vector3.Zero) > 0);
        var centre = VertexAt(s, 0, 0);
        // Z is blanked so only the slanted part is compared: 0.05 m along (0.6, -0.8) gives (0.03,
        // -0.04).
        Assert.Equal(new Vector3(0.03f, -0.04f, 0), centre with { Z = 0 }, new Vec3Comparer(1e-4f));

        // The same press again moves nothing; a deeper one moves the centre on, a shallower wide one only the rim.
        Assert.Equal(0, s.Press(Vector3.Zero));
        s.pushDirection = new Vector3(0, -1.5f, 0);
        s.instantRadius = 1.5f;
        s.Press(Vector3.Zero);
        float deep = VertexAt(s, 0, 0).Y;
        Assert.True(deep < -0.14f);
        s.pushDirection = new Vector3(0, -0.65f, 0);
        s.instantRadius = 5f;
        Assert.True(s.Press(Vector3.Zero) > 0);
        // Compared exactly: a press of 0.065 m on a track of about 0.15 m must leave the vertex
        // wholly untouched.
        Assert.Equal(deep, VertexAt(s, 0, 0).Y);
        // The 1.5 radius press ended 0.15 m out, so this vertex at 0.25 m takes the wide one:
        // 0.065 × (1 − 0.25)² ≈ 0.0366.
        Assert.Equal(-0.065f * 0.5625f, VertexAt(s, 0.25f, 0).Y, 4);
    }

    [Fact]
    public void Track_makers_press_where_they_stand_after_each_frame_unless_they_are_off_the_surface_or_above_it()
    {
        using var host = new GameHost();
        // Moving the sheet to x 10 makes it span 9 to 11, so a press that mixed up world and local
        // coordinates would miss.
        var s = Surface(at: new Vector3(10, 0, 0));
        var foot = SceneObject.Create("Foot").AddComponent<TrackMaker>();
        var raised = SceneObject.Create("Raised Foot").AddComponent<TrackMaker>();
        var off = SceneObject.Create("Parked Wheel").AddComponent<TrackMaker>();
        foot.transform.position = new Vector3(9.6f, 0.02f, 0.5f);
        raised.transform.position = new Vector3(10.5f, 0.5f, -0.5f); // 0.5 above the surface: higher than its 0.3 reach
        off.transform.position = new Vector3(9.6f, 0.02f, -0.5f);
        // This maker stands over the sheet at the same height as the foot, so only its inactive
        // object keeps it from leaving a track.
        off.sceneObject.SetActive(false);
        // No test code calls Press here; the frame itself has to make the tracks.
        host.Tick(1f / 60f);
        Assert.Equal(-0.15f, VertexAt(s, 9.6f, 0.5f).Y, 4);
        Assert.Equal(0f, VertexAt(s, 10.5f, -0.5f).Y);
        Assert.Equal(0f, VertexAt(s, 9.6f, -0.5f).Y);

        // The foot walks on: the track follows it, and what it left stays.
        foot.transform.position = new Vector3(10.4f, 0.02f, 0.5f);
        host.Tick(1f / 60f);
        Assert.Equal(-0.15f, VertexAt(s, 10.4f, 0.5f).Y, 4);
        Assert.Equal(-0.15f, VertexAt(s, 9.6f, 0.5f).Y, 4);
    }

    [Fact]
    public void The_collider_takes_the_pressed_shape_within_a_twentieth_of_a_second()
    {
        using var host = new GameHost();
        var s = Surface(collider: true);
        host.Tick(0f);
        s.Press(Vector3.Zero);
        // The collider may lag behind the visible mesh, so six steps of 0.01 s run just past the
        // 0.05 s allowed before the ray is cast.
        host.RunFor(0.06f, 0.01f);
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out var hit, 3f));
        Assert.Equal(-0.15f, hit.point.Y, 2);
    }

    [Fact]
    public void A_surface_without_a_mesh_filter_reports_it_and_takes_no_tracks()
    {
        using var host = new GameHost();
        var s = SceneObject.Create("Broken Mud").AddComponent<SurfaceTrackDeformer>();
        Assert.Equal(0, s.Press(Vector3.Zero));
        // No frame has been ticked, so the error must come from adding the component or from
        // Press. It has to name both the object and the missing component.
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("Broken Mud") && e.Text.Contains("MeshFilter"));
    }

    private sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they need equal hash codes too; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
