/*
 * Steps cloth and rope actors in a PhysicsFixture and checks their particles, their mesh and
 * whether they are awake. A test creates an actor, sets its size, pins and wake rule, and then
 * runs frames before it reads results. Particles are addressed by row and column through Index,
 * with row 0 at the object's height and later rows hanging below. Wake state shows in isLoaded: an
 * actor that is asleep or inactive is not stepped, yet a sleeping cloth keeps its last shape.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

public class ClothActorTests
{
    /// <summary>
    /// Builds a sheet of 8 × 8 particles, 0.7 on a side, that starts at the object's position and
    /// extends along x. The loops over 64 particles in the tests depend on this size. The fields
    /// are set before any frame runs.
    /// </summary>
    private static ClothActor Banner(Vector3 at, ClothEdges pinned = ClothEdges.Top)
    {
        var o = SceneObject.Create("Cloth");
        o.transform.position = at;
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var cloth = o.AddComponent<ClothActor>();
        cloth.columns = 8;
        cloth.rows = 8;
        cloth.spacing = 0.1f;
        cloth.pinnedEdges = pinned;
        return cloth;
    }

    [Fact]
    public void Pinned_edges_stay_on_the_object_and_move_with_it_while_the_rest_hangs()
    {
        using var f = new PhysicsFixture();
        var cloth = Banner(new Vector3(0, 2, 0), ClothEdges.Top | ClothEdges.Left);
        f.Frames(100);
        // Pinned particles are placed from the object's transform and not simulated, so they must
        // match exactly even after 100 frames.
        for (int c = 0; c < 8; c++) Assert.Equal(new Vector3(c * 0.1f, 2, 0), cloth.GetParticlePosition(cloth.Index(0, c)));
        for (int r = 0; r < 8; r++) Assert.True(cloth.IsPinned(cloth.Index(r, 0)));
        Assert.False(cloth.IsPinned(cloth.Index(7, 7)));

        cloth.transform.position = new Vector3(1, 2, 0);
        f.Frames(100);
        for (int c = 0; c < 8; c++) Assert.Equal(1 + c * 0.1f, cloth.GetParticlePosition(cloth.Index(0, c)).X, 4);
        var corner = cloth.GetParticlePosition(cloth.Index(7, 7));
        // The free corner would lie at (1.7, 1.3) on a flat sheet. The wide ranges allow for sag
        // but fail if the corner stayed near its old x of 0.7.
        Assert.InRange(corner.X, 1.3f, 1.8f);
        Assert.InRange(corner.Y, 1.1f, 1.95f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sphere_or_capsule_in_the_collider_set_pushes_the_cloth_away(bool capsule)
    {
        using var f = new PhysicsFixture();
        // Starting at x = -0.35 centres the 0.7 wide sheet on the ball at x = 0.
        var cloth = Banner(new Vector3(-0.35f, 2, 0));
        f.Frames(60);
        // Hanging flat in the z = 0 plane; a ball (or a capsule from it) reaches into it from behind.
        var ball = SceneObject.Create("Ball");
        // With its centre at z = -0.1 and a radius of 0.2, the ball reaches z = 0.1, so it pushes
        // the sheet towards positive z.
        ball.transform.position = new Vector3(0, 1.6f, -0.1f);
        var s = ball.AddComponent<SphereCollider>();
        s.radius = 0.2f;
        SphereCollider? other = null;
        if (capsule)
        {
            var o = SceneObject.Create("Ball 2");
            o.transform.position = new Vector3(0, 1.3f, -0.1f);
            other = o.AddComponent<SphereCollider>();
            other.radius = 0.2f;
        }
        // A pair with no second sphere acts as one ball; with two it acts as the capsule between
        // them. The set is given to a cloth that is already running.
        cloth.SetSphereColliderPairs(new[] { new ClothSpherePair(s, other) });
        f.Frames(40);
        // Without a second sphere b equals a, so one distance formula covers both shapes.
        Vector3 a = ball.transform.position, b = other?.transform.position ?? a;
        int pushed = 0;
        for (int i = 0; i < 64; i++)
        {
            var p = cloth.GetParticlePosition(i);
            var ab = b - a;
            // Finds the nearest point on the segment from a to b, clamped to its ends. A particle
            // level with y = 1.45 between centres at 1.6 and 1.3 gets t = 0.5. For a single ball
            // the segment has no length, and the zero case avoids dividing by it.
            float t = ab == Vector3.Zero ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            Assert.True(Vector3.Distance(p, a + ab * t) >= 0.2f + cloth.thickness - 1e-3f, $"particle {i} at {p} is inside");
            if (p.Z > 0.05f) pushed++;
        }
        // The distance check alone would also pass if the cloth had slipped clear of the ball, so
        // some particles must be found in front of it.
        Assert.True(pushed >= (capsule ? 6 : 3), $"only {pushed} particles were pushed forward");

        // Without it the cloth falls back.
        cloth.SetSphereColliderPairs(Array.Empty<ClothSpherePair>());
        f.Frames(150);
        Assert.InRange(cloth.GetParticlePosition(cloth.Index(4, 4)).Z, -0.03f, 0.03f);
    }

    [Theory]
    [InlineData(false)] // the cart it rides on is moved in one go (parked after a sale, pushed clear)
    [InlineData(true)]  // the same while the cloth sleeps out of reach, waking where the cart now is
    public void A_cloth_pinned_to_a_body_that_jumps_5_m_stays_by_its_pole(bool asleep)
    {
        using var f = new PhysicsFixture();
        var player = SceneObject.Create("Player");
        var cart = SceneObject.Create("Cart");
        cart.transform.position = new Vector3(0, 0.5f, 0);
        cart.AddComponent<BoxCollider>();
        var body = cart.AddComponent<Rigidbody>();
        // A kinematic body is not pulled down by gravity, so the cart stays wherever the test puts
        // it.
        body.isKinematic = true;
        var flag = Banner(Vector3.Zero, ClothEdges.Left);
        // The flag takes its place relative to the cart, so its pinned left edge stands 1 above
        // the cart's centre and follows it.
        flag.transform.SetParent(cart.transform, worldPositionStays: false);
        flag.transform.localPosition = new Vector3(0, 1, 0);
        flag.wind = new Vector3(0.6f, 0, 1.2f);
        flag.wakeTarget = player.transform;
        flag.wakeDistance = 3f;
        f.Frames(60);

        // At 40 units the player is far beyond the wake distance of 3, so the cloth unloads and
        // the cart then moves while nothing steps the cloth.
        if (asleep) { player.transform.position = new Vector3(0, 0, 40); f.Frames(5); Assert.False(flag.isLoaded); }
        // The body is set directly, so the cart covers the 5 units in one go rather than at a
        // speed the cloth could follow.
        body.position = cart.transform.position + new Vector3(5, 0, 0);
        f.Frames(2);
        if (asleep) { player.transform.position = body.position; f.Frames(2); Assert.True(flag.isLoaded); } // woken where the cart is now
        f.Frames(3);

        // Nothing is farther from the pole than the sheet is wide (with a little stretch), and it has not stretched away since.
        var pole = flag.transform.position;
        // The sheet's diagonal is √2 × 7 × 0.1, about 0.99, and 30 % of stretch makes the limit
        // about 1.29. A particle left at the old place would be about 5 away.
        float reach = 1.3f * MathF.Sqrt(2f) * 7 * flag.spacing;
        for (int i = 0; i < 64; i++)
            Assert.True(Vector3.Distance(flag.GetParticlePosition(i), pole) < reach, $"particle {i} at {flag.GetParticlePosition(i)}, the pole at {pole}");
    }

    [Fact]
    public void The_sheet_has_both_faces_with_opposite_normals_matching_their_winding()
    {
        using var f = new PhysicsFixture();
        var cloth = Banner(new Vector3(0, 2, 0));
        f.Frames(2);
        var mesh = cloth.sceneObject.GetComponent<MeshFilter>()!.sharedMesh!;
        // Each particle has one vertex per face, because a shared vertex could not carry two
        // opposite normals.
        Assert.Equal(2 * 64, mesh.vertexCount);
        // There are 7 × 7 cells with two triangles each on two faces, 196 in all.
        Assert.Equal(7 * 7 * 4, mesh.Triangles.Length / 3);
        var v = mesh.Vertices; var n = mesh.Normals; var t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            // The cross product of two edges gives the direction that the winding faces; a
            // positive dot product means the stored normal lies on the same side.
            var face = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            Assert.True(Vector3.Dot(face, n[t[k]]) > 0, $"triangle {k / 3} is wound against its normal");
        }
        // The second half of the vertices repeats the first in the same order, so i + 64 is the
        // back of particle i.
        for (int i = 0; i < 64; i++) Assert.Equal(-n[i], n[i + 64]);
    }
}

public class SoftActorCopyTests
{
    [Fact]
    public void Copies_of_a_cloth_and_a_rope_each_join_the_physics_sleep_and_leave_it_with_a_collider_list_of_their_own()
    {
        using var f = new PhysicsFixture();
        var template = SceneObject.Create("Flag");
        template.transform.position = new Vector3(0, 2, 0);
        var cloth = template.AddComponent<ClothActor>();
        cloth.columns = 4;
        cloth.rows = 3;
        var ball = SceneObject.Create("Ball").AddComponent<SphereCollider>();
        ball.enabled = false;
        cloth.sphereColliders = new() { new ClothSpherePair(ball) };
        // The rope sits on a child object, so instantiating the template has to copy it along with
        // the cloth.
        var cable = SceneObject.Create("Cable", template.transform).AddComponent<RopeActor>();
        cable.particleCount = 5;

        // ToList makes the copies once. Left as a lazy query, every later loop over it would
        // instantiate two more.
        var copies = Enumerable.Range(0, 2).Select(_ => Objects.Instantiate(template)).ToList();
        f.Frames(3);
        // The template and its two copies each have one cloth and one rope, so 3 × 2 actors are
        // registered.
        Assert.Equal(6, f.physics.softActorCount);
        foreach (var copy in copies)
        {
            var c = copy.GetComponent<ClothActor>()!;
            Assert.True(c.isLoaded);
            Assert.Equal(12, c.particleTotal);
            Assert.Single(c.sphereColliderPairs);
            // A shared list would let a collider change on one cloth reach the others.
            Assert.NotSame(cloth.sphereColliders, c.sphereColliders);
            Assert.Equal(5, copy.transform.Find("Cable")!.GetComponent<RopeActor>()!.principalRadii.Length);
        }

        foreach (var copy in copies) copy.SetActive(false);
        f.Frames(1);
        Assert.All(copies, c => Assert.False(c.GetComponent<ClothActor>()!.isLoaded));
        // Only one copy is switched back on, so the other shows that waking does not spread
        // between copies.
        copies[1].SetActive(true);
        f.Frames(2);
        Assert.True(copies[1].GetComponent<ClothActor>()!.isLoaded);
        Assert.False(copies[0].GetComponent<ClothActor>()!.isLoaded);

        foreach (var copy in copies) Objects.Destroy(copy);
        Objects.Destroy(template);
        f.Frames(1);
        // The frame before this lets the destruction take effect. The ropes are never destroyed by
        // name, so they must leave the count with their parents.
        Assert.Equal(0, f.physics.softActorCount);
    }
}

public class SoftActorWakeTests
{
    // The cloth hangs from (0, 2, 0) to about (0.7, 1.3, 0); the player stands at x = playerX.
    [Theory]
    [InlineData(2f, 0f, true)]     // near, no camera
    [InlineData(20f, 0f, false)]   // far, no camera
    [InlineData(20f, 1f, true)]    // far, a camera looking at it
    [InlineData(20f, -1f, false)]  // far, a camera looking away
    public void A_cloth_with_a_wake_distance_is_stepped_only_near_its_target_or_in_view(float playerX, float cameraFacing, bool awake)
    {
        using var f = new PhysicsFixture();
        var player = SceneObject.Create("Player");
        player.transform.position = new Vector3(playerX, 0, 0);
        // Zero means no camera at all; otherwise the sign tells whether it faces the cloth or has
        // its back to it.
        if (cameraFacing != 0f)
        {
            var cam = SceneObject.Create("Camera");
            // The far case with a camera passes only if the cloth finds this camera by itself, as
            // the test never hands it over.
            cam.tag = "MainCamera";
            cam.transform.position = new Vector3(0.3f, 1.6f, -6f);
            cam.transform.rotation = cameraFacing > 0 ? Quaternion.Identity : MathUtil.Euler(0, 180, 0);
            cam.AddComponent<Camera>();
        }
        var cloth = Flag(player.transform);
        f.Frames(30);

        // The shape is taken after 30 frames and compared 20 frames later, so the check is about
        // ongoing motion and not the first drop.
        var shape = Snapshot(cloth);
        f.Frames(20);
        Assert.Equal(awake, cloth.isLoaded);
        Assert.Equal(awake ? 56 : 0, cloth.awakeParticleCount); // 8 × 8 less the pinned top row
        if (awake) Assert.NotEqual(shape, Snapshot(cloth)); // the wind keeps it moving
        else Assert.Equal(shape, Snapshot(cloth));
        // Asleep from its first step, it is still drawn: the sheet was built once.
        Assert.Equal(2 * 64, cloth.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }

    [Fact]
    public void A_sleeping_cloth_keeps_its_shape_and_wakes_when_its_target_comes_near()
    {
        using var f = new PhysicsFixture();
        var player = SceneObject.Create("Player");
        player.transform.position = new Vector3(1, 0, 0);
        var cloth = Flag(player.transform);
        f.Frames(60);
        Assert.True(cloth.isLoaded);

        player.transform.position = new Vector3(30, 0, 0);
        // Two frames let the cloth notice the distance and fall asleep, so the snapshot holds its
        // final shape.
        f.Frames(2);
        var shape = Snapshot(cloth);
        var mesh = cloth.GetComponent<MeshFilter>()!.sharedMesh!;
        int version = mesh.version;
        f.Frames(50);
        Assert.False(cloth.isLoaded);
        Assert.Equal(shape, Snapshot(cloth));
        // An unchanged version shows that the mesh is not written again during sleep, which equal
        // positions alone would not prove.
        Assert.Equal(version, mesh.version);

        player.transform.position = new Vector3(1, 0, 0);
        f.Frames(5);
        Assert.True(cloth.isLoaded);
        Assert.Equal(56, cloth.awakeParticleCount);
        Assert.NotEqual(shape, Snapshot(cloth));
        Assert.NotEqual(version, mesh.version);
    }

    /// <summary>
    /// The steady wind keeps an awake cloth changing; in still air it could settle and look the
    /// same as a sleeping one. The pinned edges stay at their default, and the count of 56 awake
    /// particles depends on that default holding one edge of eight.
    /// </summary>
    private static ClothActor Flag(Transform player)
    {
        var o = SceneObject.Create("Flag");
        o.transform.position = new Vector3(0, 2, 0);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var cloth = o.AddComponent<ClothActor>();
        cloth.columns = 8;
        cloth.rows = 8;
        cloth.spacing = 0.1f;
        cloth.wind = new Vector3(0, 0, 2f);
        cloth.wakeTarget = player;
        cloth.wakeDistance = 5f;
        return cloth;
    }

    /// <summary>
    /// Copies the positions into a new array, so later steps cannot alter it. The tests compare two
    /// such arrays element by element and without tolerance.
    /// </summary>
    private static Vector3[] Snapshot(ClothActor c) => Enumerable.Range(0, c.particleTotal).Select(c.GetParticlePosition).ToArray();
}
