/*
 * Checks which contact reports objects receive, in what order, and on which side. Scenes are built
 * in the host.Load callback with recorders attached to the objects of interest; the host then runs
 * for a set time, and the recorded callbacks are compared in folded form. Folding turns a run of
 * equal entries into one marked '*', so the expected lists do not depend on how many steps a
 * contact lasted. Movement comes from gravity, from a body's velocity, or from a Mover that writes
 * the transform, and the expected reports depend on which one it is.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

public sealed class ContactReportTests
{
    [Theory]
    [InlineData("Box")]
    [InlineData("Plane")]
    public void A_box_falls_on_a_floor_enters_once_and_stays_while_resting(string floorKind)
    {
        var host = Host();
        ContactRecorder? box = null;
        ContactRecorder? floor = null;
        host.Load("s", engine =>
        {
            // Both kinds of ground are named 'Floor' and have their surface at y = 0, so the same
            // expectations hold for a thick box and for a flat mesh.
            Collider ground = floorKind == "Box" ? Floor(engine) : Plane(engine);
            floor = Record<ContactRecorder>(ground);
            var falling = Box(engine, "Box", new Vector3(0.2f, 2f, 0f), Vector3.One);
            Body(falling);
            box = Record<ContactRecorder>(falling);
        });

        host.StepSeconds(3f);

        // A unit cube resting on y = 0 has its centre at 0.5. The tolerance leaves room for the
        // slight sinking or gap of a settled contact.
        Assert.Equal(0.5f, box!.Transform.Position.Y, 0.02f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        // The exact list also rules out bouncing: a box that left the floor and landed again would
        // add an exit and a second enter.
        Assert.Equal(["CollisionEnter Floor", "CollisionStay Floor*"], box.Folded);
        Assert.Equal(["CollisionEnter Box", "CollisionStay Box*"], floor!.Folded);
        // The report is seen from the receiver's side. The velocity is the other object's minus
        // its own, so for a box falling at v the resting floor counts as moving up at v. The
        // floor's own report has the opposite normal.
        var enter = box.FirstEnter!.Value;
        Assert.True(enter.Normal.Y > 0.99f, $"the box's normal points from the floor up to it, got {enter.Normal}");
        Assert.True(enter.RelativeVelocity.Y > 3f, $"the floor rises toward the falling box, got {enter.RelativeVelocity}");
        Assert.True(enter.Contacts > 0);
        // The floor has a collider but no rigid body, so the box is given null here. Callbacks
        // have to expect that for static scenery.
        Assert.Null(enter.OtherBody);
        Assert.Same(box.GetComponent<Rigidbody>(), floor.FirstEnter!.Value.OtherBody);
        Assert.True(floor.FirstEnter!.Value.Normal.Y < -0.99f);
    }

    [Fact]
    public void A_dynamic_body_crossing_a_trigger_enters_stays_and_exits_in_order_on_both_sides()
    {
        var host = Host();
        ContactRecorder? zone = null;
        ContactRecorder? ball = null;
        host.Load("s", engine =>
        {
            zone = Record<ContactRecorder>(Box(engine, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
            var sphere = Object(engine, "Ball", new Vector3(0f, 0f, -3f)).AddComponent<SphereCollider>();
            // Without gravity the ball keeps to the z axis. At 5 units per second for 2 s it goes
            // from z = -3 to about 7, and its centre is inside the zone, z -1 to 1, from 0.4 s to
            // 0.8 s.
            Body(sphere, gravity: false).Velocity = new Vector3(0f, 0f, 5f);
            ball = Record<ContactRecorder>(sphere);
        });

        host.StepSeconds(2f);

        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball*", "TriggerExit Ball"], zone!.Folded);
        Assert.Equal(["TriggerEnter Zone", "TriggerStay Zone*", "TriggerExit Zone"], ball!.Folded);
        Assert.True(ball.Transform.Position.Z > 6f, "a trigger does not stop what crosses it");
    }

    [Fact]
    public void Contact_reports_reach_switched_off_components()
    {
        var host = Host();
        ContactRecorder? zone = null;
        host.Load("s", engine =>
        {
            zone = Record<ContactRecorder>(Box(engine, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
            // This switches off the recorder, not the zone's collider. The trigger stays in the
            // world, and its callbacks still arrive at the disabled component.
            zone.Enabled = false;
            var sphere = Object(engine, "Ball", new Vector3(0f, 0f, -3f)).AddComponent<SphereCollider>();
            Body(sphere, gravity: false).Velocity = new Vector3(0f, 0f, 5f);
        });

        host.StepSeconds(2f);

        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball*", "TriggerExit Ball"], zone!.Folded);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_through_a_static_trigger_enters_and_exits()
    {
        var host = Host();
        ContactRecorder? zone = null;
        ContactRecorder? walker = null;
        host.Load("s", engine =>
        {
            zone = Record<ContactRecorder>(Box(engine, "Hazard", Vector3.Zero, Vector3.One, trigger: true));
            var capsule = Object(engine, "Character", new Vector3(-3f, 0f, 0f)).AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            Body(capsule, kinematic: true);
            // The Mover writes the transform and leaves the body's velocity alone, so the world
            // has to notice the new position by itself. The capsule goes from x = -3 to 3.6 in
            // steps of 0.06, too short to jump over the hazard, which is 1 wide.
            capsule.GameObject.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);
            walker = Record<ContactRecorder>(capsule);
        });

        host.StepSeconds(2.2f);

        Assert.Equal(["TriggerEnter Character", "TriggerStay Character*", "TriggerExit Character"], zone!.Folded);
        Assert.Equal(["TriggerEnter Hazard", "TriggerStay Hazard*", "TriggerExit Hazard"], walker!.Folded);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Plain_colliders_report_a_trigger_overlap_only_once_game_code_moves_one(bool moved, bool reports)
    {
        var host = Host();
        ContactRecorder? zone = null;
        BoxCollider? block = null;
        host.Load("s", engine =>
        {
            zone = Record<ContactRecorder>(Box(engine, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
            // The block overlaps the zone from the start, and neither has a rigid body. While
            // nothing moves, the pair stays silent.
            block = Box(engine, "Block", new Vector3(0.5f, 0f, 0f), Vector3.One);
            Record<ContactRecorder>(block);
        });
        host.Step(5);
        if (moved)
        {
            // The move goes from one overlapping position to another, yet an enter follows. What
            // counts is that the transform was written, not that the block crossed the zone's
            // border.
            block!.Transform.Position = new Vector3(0.2f, 0f, 0f);
        }

        host.Step(5);

        Assert.Equal(reports ? ["TriggerEnter Block", "TriggerStay Block*"] : [], zone!.Folded);
        Assert.Equal(reports ? ["TriggerEnter Zone", "TriggerStay Zone*"] : [], block!.GetComponent<ContactRecorder>()!.Folded);
    }

    /// <summary>
    /// The rows pair kinematic with static, kinematic with kinematic, and static with static,
    /// leaving out a dynamic body in each case.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Solid_contacts_without_a_dynamic_body_are_not_reported(bool firstKinematic, bool secondKinematic)
    {
        var host = Host();
        ContactRecorder? first = null;
        ContactRecorder? second = null;
        host.Load("s", engine =>
        {
            var a = Box(engine, "A", new Vector3(-2f, 0f, 0f), Vector3.One);
            var b = Box(engine, "B", Vector3.Zero, Vector3.One);
            if (firstKinematic)
            {
                Body(a, kinematic: true);
            }
            if (secondKinematic)
            {
                Body(b, kinematic: true);
            }
            // A really does run into B, so the empty lists mean something: from x = -2 at 2 units
            // per second the unit boxes touch at x = -1, after 0.5 s, and still overlap until
            // about the end of the 1.5 s.
            a.GameObject.AddComponent<Mover>().Velocity = new Vector3(2f, 0f, 0f);
            first = Record<ContactRecorder>(a);
            second = Record<ContactRecorder>(b);
        });

        host.StepSeconds(1.5f);

        Assert.Empty(first!.Events);
        Assert.Empty(second!.Events);
    }

    [Fact]
    public void Layers_that_do_not_collide_neither_touch_nor_report()
    {
        // A layer's number is its index in this list, so 'Box' is 8 and 'Movable' is 9; the empty
        // names hold the places between. The pair is set to be ignored before the host is built
        // from the list.
        var scenes = new SceneList(layerNames: ["Default", "", "", "", "", "", "", "", "Box", "Movable"]);
        scenes.Collisions.Ignore(8, 9);
        var host = Host(scenes);
        ContactRecorder? box = null;
        host.Load("s", engine =>
        {
            Floor(engine, layer: 9);
            // The zone lies in the path of the fall on the same ignored layer, so the test covers
            // trigger reports as well as solid contact.
            Box(engine, "Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true, layer: 9);
            var falling = Box(engine, "Box", new Vector3(0f, 2f, 0f), Vector3.One, layer: 8);
            Body(falling);
            box = Record<ContactRecorder>(falling);
        });

        host.StepSeconds(1.5f);

        Assert.True(box!.Transform.Position.Y < -2f, "the box falls through a floor on an ignored layer");
        Assert.Empty(box.Events);
    }

    [Fact]
    public void A_collider_switched_off_leaves_without_an_exit_and_enters_anew_when_switched_on()
    {
        var host = Host();
        BoxCollider? zoneCollider = null;
        ContactRecorder? ball = null;
        host.Load("s", engine =>
        {
            zoneCollider = Box(engine, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
            var sphere = Object(engine, "Ball", Vector3.Zero).AddComponent<SphereCollider>();
            Body(sphere, gravity: false);
            ball = Record<ContactRecorder>(sphere);
        });
        // Three steps leave room for an enter and two stays, the least that Folded needs before it
        // writes '*'.
        host.Step(3);

        // Switching the collider off ends the overlap without an exit report. Code that counts
        // enters against exits would therefore be left one too high.
        zoneCollider!.Enabled = false;
        host.Step(3);
        Assert.Equal(["TriggerEnter Zone", "TriggerStay Zone*"], ball!.Folded);

        zoneCollider.Enabled = true;
        host.Step(3);
        // The second enter shows that the old contact was forgotten: had it been kept, the stays
        // would have carried on and folded into the earlier entry.
        Assert.Equal(["TriggerEnter Zone", "TriggerStay Zone*", "TriggerEnter Zone", "TriggerStay Zone*"], ball.Folded);
    }

    [Fact]
    public void A_child_collider_reports_to_the_rigid_body_above_it_and_never_to_its_own_body()
    {
        var host = Host();
        ContactRecorder? character = null;
        ContactRecorder? sensor = null;
        host.Load("s", engine =>
        {
            Box(engine, "Wall", new Vector3(3f, 0f, 0f), Vector3.One);
            var root = Object(engine, "Character", Vector3.Zero).AddComponent<CapsuleCollider>();
            Body(root, kinematic: true);
            root.GameObject.AddComponent<Mover>().Velocity = new Vector3(2f, 0f, 0f);
            character = Record<ContactRecorder>(root);
            var child = Object(engine, "Sensor", new Vector3(0.5f, 0f, 0f)).AddComponent<SphereCollider>();
            child.IsTrigger = true;
            // The root is at the origin, so the sensor sits 0.5 ahead of it however the offset is
            // read. As a child it moves with the root, which gets to about x = 2 and brings the
            // sensor's centre to the wall's near face at 2.5.
            child.Transform.SetParent(root.Transform);
            sensor = Record<ContactRecorder>(child);
        });

        host.StepSeconds(1f);

        Assert.Equal(["TriggerEnter Wall", "TriggerStay Wall*"], sensor!.Folded);
        // The sensor has no body of its own, so its contact is also passed to the object above it
        // that has one. Neither list names 'Character' or 'Sensor', so the two parts of one body
        // do not report each other.
        Assert.Equal(["TriggerEnter Wall", "TriggerStay Wall*"], character!.Folded);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_components_still_hear()
    {
        // The fixtures' host fails on exceptions by default; here one is thrown on purpose and has
        // to end up in the log.
        var host = Host(failOnException: false);
        ContactRecorder? zone = null;
        host.Load("s", engine =>
        {
            var trigger = Box(engine, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
            // Added before the recorder, so if callbacks run in the order of adding, the throw
            // comes first and the recorder is heard in spite of it.
            trigger.GameObject.AddComponent<Thrower>();
            zone = Record<ContactRecorder>(trigger);
            Body(Object(engine, "Ball", Vector3.Zero).AddComponent<SphereCollider>(), gravity: false);
        });

        host.Step(3);

        Assert.Contains(host.Log, m => m.StartsWith("Exception in Thrower.OnTriggerEnter on 'Zone'", StringComparison.Ordinal));
        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball*"], zone!.Folded);
    }

    private static MeshCollider Plane(Engine engine)
    {
        var plane = Object(engine, "Floor", Vector3.Zero).AddComponent<MeshCollider>();
        plane.Mesh = "Plane";
        return plane;
    }

    /// <summary>
    /// Throws on enter and leaves the other callbacks alone, so the later stays run without an
    /// exception.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
