/*
 * Checks how rigid bodies fall, rest, push and take forces, and how body and transform stay in
 * agreement. Most tests follow one pattern: build a scene through PhysicsFixture, set the body up,
 * run f.Frames and compare positions or velocities with simple arithmetic at 0.02 s a step.
 * Gravity is switched off where a test needs a known straight motion. Values that come out of
 * contacts are checked by range, while states that must not drift, and repeated runs, are compared
 * exactly.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dynamic_sphere_falls_onto_a_box_and_rests_there_reporting_contact_every_step()
    {
        using var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = f.Sphere("ball", new Vector3(0, 3, 0), 0.5f, dynamic: true);
        var log = ball.AddComponent<NoticeLog>();
        f.Frames(150);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.52f);
        // Forgets the fall and the landing, so the next ten steps must give exactly ten notices. A
        // resting body may not stop reporting.
        log.events.Clear();
        log.points.Clear();
        f.Frames(10);
        Assert.Equal(Enumerable.Repeat("stay ground", 10), log.events);
        foreach (var pts in log.points)
        {
            Assert.NotEmpty(pts);
            // Normals point toward the ball, points lie on the ground's top face under it.
            foreach (var p in pts) { Assert.True(p.normal.Y > 0.99f, $"normal {p.normal}"); Assert.InRange(p.point.Y, -0.05f, 0.05f); }
        }
    }

    [Fact]
    public void A_kinematic_body_stays_put_and_falls_once_switched_back()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(0, 5, 0), 0.5f, dynamic: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Gives the ball some speed first, so that turning kinematic has to stop a moving body.
        f.Frames(5);
        float y0 = ball.transform.position.Y;
        Assert.True(y0 < 5f);
        rb.isKinematic = true;
        f.Frames(20);
        // Exact on purpose: a kinematic body may not creep, even slightly.
        Assert.Equal(y0, ball.transform.position.Y);
        Assert.Equal(Vector3.Zero, rb.velocity);
        rb.isKinematic = false;
        f.Frames(20);
        Assert.True(ball.transform.position.Y < y0 - 0.5f);
    }

    [Fact]
    public void Velocity_change_is_mass_independent_and_impulse_is_not()
    {
        using var f = new PhysicsFixture();
        var a = f.Sphere("a", new Vector3(0, 0, 0), 0.5f, dynamic: true);
        var b = f.Sphere("b", new Vector3(10, 0, 0), 0.5f, dynamic: true);
        var ra = a.GetComponent<Rigidbody>()!; var rbb = b.GetComponent<Rigidbody>()!;
        ra.useGravity = rbb.useGravity = false;
        ra.mass = 1; rbb.mass = 4;
        f.Frames(1);
        ra.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        rbb.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        // The masses are 1 and 4, yet both gain the same 2 m/s. An impulse of 4 is divided by the
        // mass instead, giving 4 / 1 = 4 and 4 / 4 = 1. The velocities are read with no step in
        // between, so both modes must act at once.
        Assert.Equal(ra.velocity, rbb.velocity);
        ra.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        rbb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(4f, ra.velocity.X, 4);
        Assert.Equal(1f, rbb.velocity.X, 4);
    }

    [Fact]
    public void A_velocity_given_before_the_body_exists_or_while_it_is_off_carries_over()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("glider"); // detached, as content builds it: no body yet
        o.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 2);
        f.world.Spawn(o);
        f.Frames(30);
        Assert.Equal(new Vector3(0, 0, 2), rb.velocity);
        float z = o.transform.position.Z;
        Assert.InRange(z, 1.1f, 1.3f); // 0.6 s at 2 m/s
        // No frame runs between off and on, so the velocity must survive the switch itself; 0.6 s
        // more adds another 1.2 m.
        o.SetActive(false);
        o.SetActive(true);
        f.Frames(30);
        Assert.InRange(o.transform.position.Z, z + 1.1f, z + 1.3f); // and on again after a switch off and on
    }

    [Fact]
    public void A_kinematic_child_of_a_moving_dynamic_body_keeps_its_place_on_it()
    {
        using var f = new PhysicsFixture();
        var cart = f.Sphere("cart", Vector3.Zero, 0.3f, dynamic: true);
        var rb = cart.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        var arm = f.Sphere("arm", new Vector3(0, 0, 1), 0.2f, dynamic: false, kinematic: true);
        // The cart is at the origin, so the arm's local place equals its world place (0, 0, 1).
        // The two spheres have 0.5 m between them and cannot push each other.
        arm.transform.SetParent(cart.transform, worldPositionStays: true);
        f.Frames(1);
        Assert.Equal(Vector3.Zero, cart.transform.position);
        rb.velocity = new Vector3(3, 0, 0);
        f.Frames(25);
        // 25 steps are 0.5 s, and at 3 m/s that is 1.5 m.
        Assert.InRange(cart.transform.position.X, 1.4f, 1.6f);
        Assert.Equal(new Vector3(0, 0, 1), arm.transform.localPosition);
        // and its body is where the transform is, give or take the step it follows behind
        var armBody = arm.GetComponent<Rigidbody>()!;
        // One step at 3 m/s is 0.06 m, hence the allowance of 0.07 behind the cart and almost
        // nothing ahead.
        Assert.InRange(armBody.position.X, cart.transform.position.X - 0.07f, cart.transform.position.X + 1e-3f);
    }

    [Fact]
    public void Move_position_lands_at_the_next_step_and_the_transform_follows()
    {
        using var f = new PhysicsFixture();
        var o = f.Sphere("k", Vector3.Zero, 0.5f, dynamic: false, kinematic: true);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(1, 2, 3));
        // The call only sets a target; the transform must not move before the step.
        Assert.Equal(Vector3.Zero, o.transform.position);
        f.Frames(1);
        Assert.Equal(new Vector3(1, 2, 3), o.transform.position);
        Assert.True(f.physics.Raycast(new Vector3(1, 10, 3), -Vector3.UnitY, out var h));
        // The sphere's top is at 2 + 0.5 = 2.5, and 10 - 2.5 = 7.5. This shows that the collider
        // moved along with the transform.
        Assert.Equal(7.5f, h.distance, 3);
    }

    [Theory]
    [InlineData(true)]   // a kinematic body glided by its transform
    [InlineData(false)]  // a dynamic body teleported by its transform
    public void A_transform_move_survives_setting_the_bodys_rotation_or_position_before_the_step(bool kinematic)
    {
        using var f = new PhysicsFixture();
        var o = f.Sphere("cart", Vector3.Zero, 0.5f, dynamic: !kinematic, kinematic: kinematic);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        f.Frames(1);
        // Game code moves the transform, then something else turns the body before the physics step.
        o.transform.position = new Vector3(3, 0, 0);
        // At this point the body has not yet stepped with the new position. Setting the rotation
        // must not write its old place, the origin, back over the transform's x = 3.
        rb.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        f.Frames(2);
        Assert.Equal(3f, rb.position.X, 3);
        Assert.Equal(3f, o.transform.position.X, 3);
        // and the other way round: a turn of the transform survives setting the position
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        o.transform.rotation = turn;
        rb.position = new Vector3(4, 0, 0);
        f.Frames(2);
        Assert.Equal(4f, rb.position.X, 3);
        // The absolute value is needed because q and -q are the same rotation. The limit 0.9999
        // allows a difference of about 0.028 rad, or 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rb.rotation, turn)) > 0.9999f, $"rotation {rb.rotation}");
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one()
    {
        using var f = new PhysicsFixture();
        var pusher = f.Sphere("pusher", new Vector3(0, 0, -2), 0.5f, dynamic: false, kinematic: true);
        var ball = f.Sphere("ball", new Vector3(0, 0, 0), 0.5f, dynamic: true);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var rb = pusher.GetComponent<Rigidbody>()!;
        // The next target starts from the transform, which follows the last step, so the moves add
        // up: 30 × 0.1 carries the pusher from z = -2 to 1. The spheres meet when it reaches -1,
        // after about ten steps.
        for (int i = 0; i < 30; i++) { rb.MovePosition(pusher.transform.position + new Vector3(0, 0, 0.1f)); f.Frames(1); }
        Assert.True(ball.transform.position.Z > 0.5f, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void Freezing_rotation_keeps_the_body_upright_when_hit_off_centre()
    {
        using var f = new PhysicsFixture();
        var o = SceneObject.Create("box");
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // At x = 0.45 the bullet strikes near the edge of a box 0.5 wide on either side, which
        // would spin it if rotation were free. It covers the 2.3 m to contact in about 12 of the
        // 40 steps.
        var bullet = f.Sphere("bullet", new Vector3(0.45f, 0, -3), 0.2f, dynamic: true);
        var brb = bullet.GetComponent<Rigidbody>()!;
        brb.useGravity = false;
        brb.velocity = new Vector3(0, 0, 10);
        f.Frames(40);
        // Proves that the hit landed; after a miss the rotation check would pass without testing
        // anything.
        Assert.True(o.transform.position.Z > 0.01f);
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, o.transform.rotation), 2);
    }

    [Fact]
    public void Constraints_set_at_run_time_take_effect_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(0, 5, 0), 0.5f, dynamic: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        f.Frames(2);
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        // The downward part must be dropped by the new constraint while x is left free: 0.2 s at 1
        // m/s gives about 0.2 m.
        rb.velocity = new Vector3(1, -3, 0);
        f.Frames(10);
        Assert.Equal(0f, rb.velocity.Y, 4);
        Assert.True(ball.transform.position.X > 0.1f);
    }

    [Fact]
    public void A_copy_of_a_body_is_a_body_of_its_own()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(0, 5, 0), 0.5f, dynamic: true);
        f.Frames(5);
        // The copy starts at y = 5 when the ball has already fallen for five steps. After five
        // more the ball has fallen for ten and must be lower.
        var copy = Objects.Instantiate(ball, new Vector3(10, 5, 0), Quaternion.Identity);
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(ball.GetComponent<Rigidbody>()!.body, crb.body);
        f.Frames(5);
        Assert.Equal(10f, copy.transform.position.X, 4);
        Assert.True(copy.transform.position.Y < 5f);
        Assert.True(ball.transform.position.Y < copy.transform.position.Y, "the original fell for longer");
    }

    [Fact]
    public void Runs_repeat_exactly()
    {
        static Vector3 Run()
        {
            using var f = new PhysicsFixture();
            f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            SceneObject last = null!;
            // Neighbours are about 0.32 m apart sideways, less than two radii (0.8), so they land
            // on one another. The last one's place therefore depends on the contacts below it,
            // which makes it a sharp test of repeatability.
            for (int i = 0; i < 5; i++) last = f.Sphere("s" + i, new Vector3(i * 0.3f, 1 + i, 0.1f * i), 0.4f, dynamic: true);
            f.Frames(120);
            return last.transform.position;
        }
        // Compared without tolerance: two fresh worlds must give the same floating-point result.
        Assert.Equal(Run(), Run());
    }
}
