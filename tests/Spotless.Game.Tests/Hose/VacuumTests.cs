/*
 * Runs the Vacuum hose in a live host and checks its solved points, the drawn tube, its colliders
 * and its pull on the base body. HoseStage builds the whole setup, so a GameHost must exist first,
 * and the first tick then makes the first hose update. Tests usually move the head next, tick long
 * enough for one more update and read the hose's public state. An update only decides the pull,
 * and the body moves in a later physics step, so movement is measured over a further tick. The
 * authored length chooses the case, since it sets how far the ends may part before the hose pulls.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Game.Tests.Hose;

public class VacuumTests
{
    /// <summary>
    /// A base body at (0, 0.5, 0) carrying the rest shape as a child path, a head 3 away along x, a mesh
    /// object for the tube and a collider holder on layer 5. The rest shape bows out sideways, about 4.2 long.
    /// </summary>
    private sealed class HoseStage
    {
        public readonly SceneObject Base, Head, View, Holder;
        public readonly Rigidbody Body;
        public readonly BezierPath Path;
        public readonly Vacuum Vacuum;

        /// <summary>
        /// authoredLength is added to the rest shape's own length of about 4.2, while the ends
        /// start 3.2 apart. With 0 the ends are already past 70 % of the length (about 75 %). With
        /// 1 the hose is about 5.2 long (61 %), and with 4 about 8 (40 %), so neither pulls at
        /// rest.
        /// </summary>
        public HoseStage(float authoredLength = 0f, bool kinematic = false, float thickness = 0.2f)
        {
            Base = SceneObject.Create("Tanker");
            Base.transform.position = new Vector3(0, 0.5f, 0);
            Body = Base.AddComponent<Rigidbody>();
            // Without gravity, a movement of the base can be put down to the hose.
            Body.useGravity = false;
            Body.isKinematic = kinematic;

            var pathObject = SceneObject.Create("HosePath", Base.transform);
            Path = pathObject.AddComponent<BezierPath>();
            Head = SceneObject.Create("HoseHead");
            Head.transform.position = new Vector3(3, 1.5f, 0);
            // The base is not rotated, so the difference of the two world positions is also the
            // head's place in the path's local space: (3, 1, 0).
            SetRestShape(Path, Head.transform.position - Base.transform.position);

            View = SceneObject.Create("HoseView");
            // Off the origin on purpose. The tube's vertices are world positions, so the hose has
            // to bring this object to zero, and a test checks that it did.
            View.transform.position = new Vector3(5, 5, 5);
            View.AddComponent<MeshFilter>();
            Holder = SceneObject.Create("Cape");
            Holder.layer = 5;
            // Also off the origin, so colliders placed at world zero can be told from ones left at
            // the holder's position.
            Holder.transform.position = new Vector3(1, 2, 3);

            // Filled in completely before it is added to the base, so the references are in place
            // when the component starts.
            Vacuum = new Vacuum
            {
                hoseHeadConnectionPoint = Head.transform,
                hosePath = Path,
                hoseThickness = thickness,
                hoseMeshFilter = View.GetComponent<MeshFilter>(),
                hoseCapeColliderHolder = Holder.transform,
                w1 = 2f,
                w2 = 3f,
                hoseLength = authoredLength,
            };
            Base.AddComponent(Vacuum);
        }
    }

    /// <summary>
    /// The curve starts at the path's own origin and ends at headLocal, given in the path's local
    /// space. For (3, 1, 0) the handles are (0.5, 0.8, 1.5) and (2.5, 0.8, 1.5), which makes the
    /// hose longer than the gap it spans.
    /// </summary>
    private static void SetRestShape(BezierPath path, Vector3 headLocal)
    {
        // Cubic: base, two handles bowing out along z, head.
        path.controlPoints = [Vector3.Zero, new Vector3(0.5f, 0.8f, 1.5f), headLocal + new Vector3(-0.5f, -0.2f, 1.5f), headLocal];
    }

    [Fact]
    public void The_hose_runs_from_the_head_to_the_base_as_a_tube_of_forty_rings()
    {
        using var host = new GameHost();
        var stage = new HoseStage();
        host.Tick(1f / 60f);
        var vac = stage.Vacuum;

        // Point 0 is the head and is matched exactly. Point 39 is the base end, which the solver
        // only brings within a centimetre.
        Assert.Equal(stage.Head.transform.position, vac.hosePointsWorld[0]);
        Assert.True(Vector3.Distance(vac.hosePointsWorld[39], stage.Path.transform.position) <= 0.01f, $"{vac.hosePointsWorld[39]}");
        Assert.InRange(vac.hoseLength, 3.2f, 6f);

        var filter = stage.View.GetComponent<MeshFilter>()!;
        Assert.Same(vac.hoseMesh, filter.sharedMesh);
        Assert.Equal(Vector3.Zero, stage.View.transform.position);
        Assert.Equal(400, filter.sharedMesh!.vertexCount);
        // 39 gaps between rings, each with 10 sides of two triangles, make 780 triangles of three
        // indices.
        Assert.Equal(780 * 3, filter.sharedMesh.Triangles.Length);
        // Ring 20 starts at vertex 20 × 10 = 200. Its distance from the centre line shows that
        // hoseThickness is the tube's radius.
        Assert.Equal(0.2f, Vector3.Distance(vac.hosePointsWorld[20], filter.sharedMesh.Vertices[200]), 3);
        // The stage adds only a MeshFilter, so the renderer and its material must come from the
        // hose.
        var renderer = stage.View.GetComponent<MeshRenderer>();
        Assert.True(renderer.Alive());
        Assert.Equal(Shading.Smooth, renderer.sharedMaterial!.shading);
    }

    [Fact]
    public void The_tube_is_drawn_out_of_a_prop_the_solved_hose_runs_through_while_the_solved_shape_stays()
    {
        using var host = new GameHost();
        var stage = new HoseStage();
        host.Tick(1f / 60f);
        var vac = stage.Vacuum;
        // A block round the middle of the hose, its top 5 cm above the solved point there.
        var middle = vac.hosePointsWorld[20];
        var prop = SceneObject.Create("Prop");
        // The box is 0.6 high, so its top is 0.3 above its centre. Lowering the centre by 0.25
        // leaves the solved point 0.05 below the top.
        prop.transform.position = middle - new Vector3(0, 0.25f, 0);
        prop.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        host.Tick(0.04f);   // one hose update

        var box = prop.GetComponent<BoxCollider>()!;
        var shown = vac.shownPoints;
        // Checks the premise: if the solved hose had left the prop, the shown points would be
        // clear of it without having been moved out.
        Assert.True(box.SpherePenetration(vac.hosePointsWorld[20], vac.hoseThickness, out _), "the solved hose no longer runs through the prop");
        // A point pushed out just far enough touches the box at the full radius, and the factor
        // 0.99 keeps rounding from counting that as contact.
        for (int i = 0; i < 40; i++)
            Assert.False(box.SpherePenetration(shown[i], vac.hoseThickness * 0.99f, out _), $"shown point {i} at {shown[i]} is in the prop");
        Assert.True(Vector3.Distance(shown[20], vac.hosePointsWorld[20]) > 0.05f, $"point 20 was not moved out: {shown[20]}");
        // The ends stay where the solver put them, so the tube remains joined to the head and the
        // base.
        Assert.Equal(vac.hosePointsWorld[0], shown[0]);
        Assert.Equal(vac.hosePointsWorld[39], shown[39]);
        // The tube's ring 20 is drawn round the shown point, not the solved one.
        var mesh = stage.View.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(vac.hoseThickness, Vector3.Distance(shown[20], mesh.Vertices[200]), 3);
    }

    [Fact]
    public void Within_seventy_percent_of_its_length_the_hose_only_bends()
    {
        using var host = new GameHost();
        var stage = new HoseStage(authoredLength: 4f);   // about 8 long, ends 3.2 apart
        var rotation = stage.Body.rotation;
        // Frames of 0.1 s are long enough for an update each, so the hose has five chances to
        // pull.
        host.Tick(5, 0.1f);

        Assert.Equal(Vector3.Zero, stage.Vacuum.v);
        Assert.False(stage.Vacuum.updateRot);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), stage.Base.transform.position) < 1e-4f, $"{stage.Base.transform.position}");
        Assert.Equal(rotation, stage.Body.rotation);
    }

    [Fact]
    public void Past_seventy_percent_a_hose_that_still_reaches_the_base_leaves_a_resting_body_where_it_is()
    {
        using var host = new GameHost();
        var stage = new HoseStage();   // about 4.2 long: ends 3.2 apart are past 70 %, within reach
        host.Tick(1f / 60f);
        var vac = stage.Vacuum;
        // Checks the premise: 3.2 has to exceed 70 % of about 4.2, which is 2.9. With a longer
        // rest shape the body would stay still merely because no pull had started.
        Assert.True(Vector3.Distance(stage.Path.transform.position, stage.Head.transform.position) > 0.7f * vac.hoseLength, "the stage does not reach the pull");
        var start = stage.Body.position;
        var rotation = stage.Body.rotation;
        host.Tick(120, 1f / 60f);
        // The solver's last centimetre of miss is no direction to push in: the body stays, unturned.
        Assert.True(Vector3.Distance(start, stage.Body.position) < 0.02f, $"the body crept from {start} to {stage.Body.position}");
        Assert.True(MathUtil.Angle(rotation, stage.Body.rotation) < 0.5f);
    }

    [Fact]
    public void A_parked_kinematic_body_is_neither_dragged_nor_turned_by_its_hose()
    {
        using var host = new GameHost();
        var stage = new HoseStage(authoredLength: 1f, kinematic: true);
        host.Tick(1f / 60f);
        stage.Head.transform.position = new Vector3(10, 0.5f, 0);   // far beyond the hose's reach
        host.Tick(30, 1f / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), stage.Body.position) < 1e-4f, $"{stage.Body.position}");
        // The dragging test below uses the same length and head position with a body that is not
        // kinematic, and there v becomes (1, 0, 0).
        Assert.Equal(Vector3.Zero, stage.Vacuum.v);
        Assert.False(stage.Vacuum.updateRot);
    }

    [Fact]
    public void Beyond_its_full_length_the_hose_lies_straight_and_drags_the_base_toward_the_head()
    {
        using var host = new GameHost();
        var stage = new HoseStage(authoredLength: 1f);   // no pull at rest (ends 3.2 apart of about 5.2)
        host.Tick(1f / 60f);
        var vac = stage.Vacuum;

        // Carry the head far off along x: ten units from the base, more than twice the hose length.
        stage.Head.transform.position = new Vector3(10, 0.5f, 0);
        host.Tick(0.04f);   // one fixed step (last update's push), then the hose update

        var head = stage.Head.transform.position;
        var along = Vector3.Normalize(vac.hosePointsWorld[39] - head);
        // Starts at 1 because point 0 is the head itself and has no direction from it. The cross
        // product of two unit vectors has the sine of their angle as its length, so 1e-3 allows
        // about 0.06 degrees.
        for (int i = 1; i < 40; i++)
            Assert.True(Vector3.Cross(Vector3.Normalize(vac.hosePointsWorld[i] - head), along).Length() < 1e-3f, $"point {i} off the line");
        // v is the unit direction from the base to the head, and r below turns the forward axis z
        // onto it.
        AssertClose(new Vector3(1, 0, 0), vac.v, 1e-5f);
        Assert.True(vac.updateRot);
        AssertClose(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, vac.r), 1e-5f);

        var before = stage.Body.position;
        // Read before the next tick, because the physics step moves the path along with the body
        // and would close the gap.
        var shortfall = vac.hosePointsWorld[39] - stage.Path.transform.position;
        host.Tick(0.02f);   // the next physics step moves the body by the shortfall, plus the push
        var moved = stage.Body.position - before;
        // The solved chain reaches about 4.2 from the head at x = 10, so its end lies near x = 5.8
        // while the base is still near 0.
        Assert.InRange(shortfall.X, 5f, 6.5f);
        Assert.True(Vector3.Distance(shortfall, moved) < 0.1f, $"moved {moved}, shortfall {shortfall}");
        // and turns it toward the head by 2 × the step's share of the way: 4 % of a quarter turn.
        Assert.Equal(90f * 2f * 0.02f, MathUtil.Angle(Quaternion.Identity, stage.Body.rotation), 2);
        // The angle above has no sign, so this shows that the turn goes toward the head and not
        // away from it.
        Assert.True(Vector3.Transform(Vector3.UnitZ, stage.Body.rotation).X > 0f);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, true)]
    public void Only_a_shortfall_over_a_tenth_moves_the_body(float shortfall, bool moves)
    {
        using var host = new GameHost();
        var stage = new HoseStage(authoredLength: 20f);   // long enough that no pull ever starts
        host.Tick(1f / 60f);
        // The reach is the solver's chain length, not hoseLength, which also counts the authored
        // 20. That 20 lifts the 70 % mark to about 17, far beyond the head's distance here, so
        // only the shortfall can move the body.
        float reach = stage.Vacuum.ikSolver!.TotalLength;

        // Head straight out along x from the base end, just out of the hose's reach.
        var basePoint = stage.Path.transform.position;
        stage.Head.transform.position = basePoint + new Vector3(reach + shortfall, 0, 0);
        // This tick updates the hose for the new head position, and the physics in the next one
        // applies the result. The position is therefore read between the two.
        host.Tick(0.04f);
        var before = stage.Body.position;
        host.Tick(0.04f);

        Assert.Equal(Vector3.Zero, stage.Vacuum.v);
        float distance = Vector3.Distance(before, stage.Body.position);
        if (moves) Assert.True(MathF.Abs(distance - shortfall) < 0.02f, $"moved {distance}");
        else Assert.True(distance < 1e-5f, $"moved {distance}");
    }

    /// <summary>
    /// A frame of 0.1 s is longer than the update interval but still gives one update, with no
    /// catching up. At 0.02 s every second frame updates, so ten frames give five, and at 0.04 s
    /// each frame does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5, 5)]
    [InlineData(0.02f, 10, 5)]
    [InlineData(0.04f, 3, 3)]
    public void The_hose_updates_at_most_once_a_frame(float frame, int frames, int updates)
    {
        using var host = new GameHost();
        var stage = new HoseStage();
        host.Tick(frames, frame);
        Assert.Equal(updates, stage.Vacuum.hoseUpdates);
    }

    [Fact]
    public void Ten_sphere_colliders_wait_under_the_holder_from_the_first_frame()
    {
        using var host = new GameHost();
        // A thickness other than the stage's default, so the radius of 0.6 checked below must
        // follow from this hose's own value.
        var stage = new HoseStage(thickness: 0.4f);
        host.Tick(1f / 60f);

        var holder = stage.Holder.transform;
        Assert.Equal(10, holder.childCount);
        for (int c = 0; c < 10; c++)
        {
            var child = holder.GetChild(c).sceneObject;
            Assert.Equal("Collider " + c, child.name);
            Assert.Equal(5, child.layer);
            // World position zero, although the holder stands at (1, 2, 3): the colliders have not
            // been placed along the hose yet.
            Assert.Equal(Vector3.Zero, child.transform.position);
            var sphere = child.GetComponent<SphereCollider>();
            Assert.True(sphere.Alive());
            Assert.Equal(0.4f * 1.5f, sphere.radius);
        }
    }

    [Fact]
    public void Each_update_starts_from_the_last_shape_carried_with_the_head()
    {
        // Two identical hoses; in one, head and base move together between updates. The carried shape
        // must then solve to the other's shape, shifted: a hose that kept its old world points would not.
        using var host = new GameHost();
        var still = new HoseStage(authoredLength: 4f);
        var moved = new HoseStage(authoredLength: 4f);
        host.Tick(1f / 60f);

        var offset = new Vector3(1.5f, 0f, -2f);
        // Base and head shift by the same offset, so the distance between the ends is unchanged
        // and no pull starts to disturb the comparison.
        moved.Body.position += offset;
        moved.Head.transform.position += offset;
        host.Tick(0.04f);

        Assert.Equal(2, moved.Vacuum.hoseUpdates);
        for (int i = 0; i < 40; i++)
            AssertClose(still.Vacuum.hosePointsWorld[i] + offset, moved.Vacuum.hosePointsWorld[i], 1e-3f);
    }

    [Fact]
    public void A_missing_reference_is_reported_by_field_and_turns_the_hose_off()
    {
        using var host = new GameHost();
        var stage = new HoseStage();
        // Cleared after the component was added but before the first tick, so the check made when
        // the hose starts has to catch it.
        stage.Vacuum.hosePath = null;
        host.Tick(2, 0.1f);

        Assert.False(stage.Vacuum.enabled);
        Assert.Contains(host.World.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("'hosePath'") && l.Text.Contains("Tanker"));
        // No colliders were made, so the hose stops at the missing reference before it sets
        // anything up under the holder.
        Assert.Equal(0, stage.Holder.transform.childCount);
    }

    [Fact]
    public void Validating_pins_the_rest_shape_to_the_base_and_the_head()
    {
        using var host = new GameHost();
        var stage = new HoseStage();
        stage.Head.transform.position = new Vector3(-2, 1, 4);
        // Called directly and without a tick, so the path is corrected by the validation alone and
        // not by a hose update.
        stage.Vacuum.OnValidate();

        // The path runs from the base at 0 to the head at 1, the opposite way to hosePointsWorld,
        // which starts at the head.
        AssertClose(stage.Path.transform.position, stage.Path.GetPoint(0f), 1e-5f);
        AssertClose(new Vector3(-2, 1, 4), stage.Path.GetPoint(1f), 1e-5f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
