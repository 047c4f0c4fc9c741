/*
 * Checks the enter and exit notices that trigger volumes send, both to the volume and to whatever
 * crosses it. The tests build colliders through PhysicsFixture, attach a NoticeLog to the objects
 * of interest, run frames and compare the logged strings in order, so a duplicate, missing or
 * misplaced notice fails. They cover plain crossings, colliders disabled or destroyed during an
 * overlap, ignored layers, child colliders, and behaviours that change the scene from inside a
 * notice. Logs are attached before the first frame, since an overlap present from the start is
 * reported too.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The three ways of moving that must yield the same notices; MakeCrosser builds the matching
    /// object and Step drives it, so a new kind needs a case in both.
    /// </summary>
    public enum Crosser { KinematicBody, Mover, DynamicBody }

    private static SceneObject MakeCrosser(PhysicsFixture f, Crosser kind, Vector3 at) => kind switch
    {
        Crosser.KinematicBody => f.Sphere("walker", at, 0.4f, dynamic: false, kinematic: true),
        Crosser.Mover => f.Mover("walker", at, 0.4f, 1.6f),
        _ => WithoutGravity(f.Sphere("walker", at, 0.4f, dynamic: true)),
    };

    /// <summary>
    /// Without gravity the dynamic walker keeps the height of the zone's centre through both
    /// crossings. The object is returned so that the call fits in a switch arm.
    /// </summary>
    private static SceneObject WithoutGravity(SceneObject o) { o.GetComponent<Rigidbody>()!.useGravity = false; return o; }

    private static void Step(SceneObject walker, Crosser kind, Vector3 delta)
    {
        // Each kind covers the same delta per frame through its own interface. The dynamic body
        // takes no displacement, so the delta is divided by the time step to give the velocity
        // that covers it in one step.
        switch (kind)
        {
            case Crosser.Mover: walker.GetComponent<CharacterController>()!.Move(delta); break;
            case Crosser.KinematicBody: walker.GetComponent<Rigidbody>()!.MovePosition(walker.transform.position + delta); break;
            default: walker.GetComponent<Rigidbody>()!.velocity = delta / PhysicsFixture.Dt; break;
        }
    }

    [Theory]
    [InlineData(Crosser.KinematicBody)]
    [InlineData(Crosser.Mover)]
    [InlineData(Crosser.DynamicBody)]
    public void Crossing_a_volume_twice_reports_one_enter_and_one_exit_per_crossing_on_both_sides(Crosser kind)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<NoticeLog>();
        var walker = MakeCrosser(f, kind, new Vector3(0, 1, 0));
        var walkerLog = walker.AddComponent<NoticeLog>();
        for (int pass = 0; pass < 2; pass++)
        {
            var dir = pass == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            // Fifty steps of 0.2 carry the walker 10 units, from z = 0 to 10 and back on the
            // second pass. The zone spans z 4 to 6, so each pass starts and ends well clear of it.
            for (int i = 0; i < 50; i++) { Step(walker, kind, dir * 0.2f); f.Frames(1); }
        }
        Assert.Equal(["enter walker", "exit walker", "enter walker", "exit walker"], zoneLog.events);
        Assert.Equal(["enter zone", "exit zone", "enter zone", "exit zone"], walkerLog.events);
    }

    [Fact]
    public void Disabling_a_volume_with_something_inside_sends_exit_and_reenabling_sends_enter()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<NoticeLog>();
        var body = f.Sphere("body", Vector3.Zero, 0.5f, dynamic: false, kinematic: true);
        var bodyLog = body.AddComponent<NoticeLog>();
        // The sphere starts inside the zone, so the enter comes from the overlap alone, without
        // any movement.
        f.Frames(3);
        var col = zone.GetComponent<BoxCollider>()!;
        col.enabled = false;
        f.Frames(3);
        col.enabled = true;
        f.Frames(3);
        Assert.Equal(["enter zone", "exit zone", "enter zone"], bodyLog.events);
        // The zone's own behaviours still hear the exit: only its collider was switched off.
        Assert.Equal(["enter body", "exit body", "enter body"], log.events);
    }

    [Fact]
    public void Destroying_a_body_inside_a_volume_sends_one_exit_to_the_volume()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<NoticeLog>();
        var body = f.Sphere("body", Vector3.Zero, 0.5f, dynamic: false, kinematic: true);
        f.Frames(2);
        f.world.Destroy(body);
        // An exit could come from the destroy and again from the ordinary end of the overlap; the
        // spare frames give a second one time to show up.
        f.Frames(5);
        Assert.Equal(["enter body", "exit body"], log.events);
    }

    [Fact]
    public void Destroying_the_volume_while_something_is_inside_tells_the_survivor_once()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var body = f.Sphere("body", Vector3.Zero, 0.5f, dynamic: false, kinematic: true);
        var log = body.AddComponent<NoticeLog>();
        f.Frames(2);
        // Only the collider component goes. The log sits on the body, which did not move, so its
        // exit comes purely from the volume vanishing.
        f.world.Destroy(zone.GetComponent<BoxCollider>());
        f.Frames(5);
        Assert.Equal(["enter zone", "exit zone"], log.events);
    }

    /// <summary>
    /// Picks which side of the overlap is destroyed; the log that is read must belong to the side
    /// that survives.
    /// </summary>
    public enum Destroyed { BodyInside, Volume }

    /// <summary>
    /// A destroyed collider's exit goes out at the very next step and before that step's other notices; the
    /// ordinary end-of-overlap detection would send it too, but after the step's enters. A newcomer entering in
    /// that step tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(Destroyed.BodyInside)]
    [InlineData(Destroyed.Volume)]
    public void A_destroy_sends_its_exit_at_the_next_step_before_that_steps_enters(Destroyed which)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Spans x 8 to 12, clear of the first zone, so the surviving body can enter it only when
        // it is moved there.
        var other = f.Box("other", new Vector3(10, 0, 0), new Vector3(4, 4, 4), trigger: true);
        var body = f.Sphere("body", Vector3.Zero, 0.5f, dynamic: false, kinematic: true);
        var newcomer = f.Sphere("newcomer", new Vector3(0, 0, 10), 0.5f, dynamic: false, kinematic: true);
        var zoneLog = zone.AddComponent<NoticeLog>();
        var bodyLog = body.AddComponent<NoticeLog>();
        f.Frames(2);

        if (which == Destroyed.BodyInside) f.world.Destroy(body);
        else f.world.Destroy(zone.GetComponent<BoxCollider>());
        f.Frames(1); // the destroy is applied at the end of this frame
        // The new overlap has to begin in the same step that owes the exit. Started a frame
        // earlier or later, the order of the two notices would prove nothing.
        if (which == Destroyed.BodyInside) newcomer.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        else body.GetComponent<Rigidbody>()!.MovePosition(new Vector3(10, 0, 0));
        f.Frames(1);

        if (which == Destroyed.BodyInside)
            Assert.Equal(["enter body", "exit body", "enter newcomer"], zoneLog.events);
        else
            Assert.Equal(["enter zone", "exit zone", "enter other"], bodyLog.events);
        f.Frames(3);
        var log = which == Destroyed.BodyInside ? zoneLog : bodyLog;
        Assert.Equal(3, log.events.Count); // no second exit later
    }

    [Fact]
    public void Static_colliders_inside_a_static_volume_report_nothing_and_ignored_layers_never_enter()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<NoticeLog>();
        // The slab overlaps the zone, so the empty log below rests on two separate rules: static
        // against static stays silent, and so does layer 7 against layer 0.
        f.Box("ground", Vector3.Zero, new Vector3(10, 0.2f, 10));
        var body = f.Sphere("body", Vector3.Zero, 0.5f, dynamic: false, kinematic: true);
        body.layer = 7;
        f.physics.Layers.IgnoreLayerCollision(0, 7);
        f.Frames(3);
        Assert.Empty(log.events);
        f.physics.Layers.IgnoreLayerCollision(0, 7, false);
        // The body has not moved. Lifting the ignore is enough for the standing overlap to be
        // reported in the next frame, while the slab still adds nothing.
        f.Frames(1);
        Assert.Equal(["enter body"], log.events);
    }

    [Fact]
    public void Notices_reach_behaviours_on_the_rigid_body_object_for_colliders_on_its_children()
    {
        using var f = new PhysicsFixture();
        f.Box("zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        var root = SceneObject.Create("root");
        root.AddComponent<Rigidbody>().isKinematic = true;
        var rootLog = root.AddComponent<NoticeLog>();
        var child = SceneObject.Create("child", root.transform);
        // The child has a collider but no Rigidbody of its own, so it moves as part of the root's
        // body. A notice is due on both objects, once each.
        child.AddComponent<SphereCollider>().radius = 0.3f;
        var childLog = child.AddComponent<NoticeLog>();
        f.Frames(1);
        root.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, 0, 3));
        f.Frames(2);
        Assert.Equal(["enter zone"], rootLog.events);
        Assert.Equal(["enter zone"], childLog.events);
    }

    /// <summary>
    /// A volume that replaces itself from inside its own enter notice. The replacement carries no
    /// such behaviour, so the chain ends after one swap.
    /// </summary>
    private sealed class SwitchOffOnEnter : Behaviour
    {
        public int enters, exits;
        protected override void OnTriggerEnter(Collider other)
        {
            enters++;
            // Structure changes inside a notice: switch this volume off and put a new one in its place.
            GetComponent<BoxCollider>()!.enabled = false;
            var fresh = SceneObject.Create("fresh");
            fresh.transform.position = transform.position;
            var c = fresh.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.size = new Vector3(4, 4, 4);
        }
        protected override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void A_notice_may_disable_colliders_and_create_new_ones()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var sw = zone.AddComponent<SwitchOffOnEnter>();
        var body = f.Sphere("body", Vector3.Zero, 0.5f, dynamic: false, kinematic: true);
        var log = body.AddComponent<NoticeLog>();
        f.Frames(4);
        // The exit is still delivered to the volume that switched off its own collider, and
        // exactly once.
        Assert.Equal((1, 1), (sw.enters, sw.exits));
        // The body sees the old volume end before the new one begins, though both changes were
        // made within a single notice.
        Assert.Equal(["enter zone", "exit zone", "enter fresh"], log.events);
    }
}
