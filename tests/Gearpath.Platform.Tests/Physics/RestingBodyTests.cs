/*
 * Checks that bodies and colliders the simulation has left alone still react when something
 * changes. The tests follow one pattern: load a scene, step until it has settled, change one thing
 * such as a force, a collider setting or a position, then step again and read the outcome. The
 * outcome is read from a recorder's contact reports, from a raycast or from a transform. The first
 * wait matters, because without it the change would meet a body that is still moving or a collider
 * that is still new.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

/// <summary>Bodies at rest are left out of the step until something changes them; nothing of theirs may be lost.</summary>
public sealed class RestingBodyTests
{
    [Fact]
    public void A_sleeping_box_keeps_its_contact_quietly_and_a_push_wakes_it_into_an_exit()
    {
        var host = Host();
        ContactRecorder? box = null;
        host.Load("s", engine =>
        {
            Floor(engine);
            var resting = Box(engine, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
            Body(resting);
            box = Record<ContactRecorder>(resting);
        });
        var body = box!.GetComponent<Rigidbody>()!;
        // Long enough for the box to settle and fall asleep; the assertion that follows guards the
        // premise of the rest of the test.
        host.StepSeconds(4f);
        Assert.True(body.IsSleeping);

        // Dropping the enter and stay reports of the settling phase lets the next check prove
        // silence, and leaves the exit as the only entry at the end.
        box.Events.Clear();
        host.StepSeconds(1f);
        Assert.Empty(box.Events);

        // Leaving at 8 m/s, the box would climb 4 m in half a second without gravity, which leaves
        // ample room above the 1 m limit.
        body.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);

        Assert.True(box.Transform.Position.Y > 1f, $"the push lifts the sleeping box, it is at {box.Transform.Position}");
        Assert.Equal(["CollisionExit Floor"], box.Folded);
    }

    /// <summary>
    /// Holds a label, whether to use a sphere, the change, and the expected hit distance, with null
    /// for no hit. The target sits at z = 5 with its front at 4.5. A depth of 3 puts the front at 5
    /// − 1.5 = 3.5, a centre moved by −1 at 4.5 − 1 = 3.5, and a radius of 1.5 at 3.5 again.
    /// </summary>
    public static TheoryData<string, bool, Action<Collider>, float?> SettingChanges => new()
    {
        { "box grown", false, c => ((BoxCollider)c).Size = new Vector3(1f, 1f, 3f), 3.5f },
        { "centre moved", false, c => c.Center = new Vector3(0f, 0f, -1f), 3.5f },
        { "made a trigger", false, c => c.IsTrigger = true, null },
        { "sphere widened", true, c => ((SphereCollider)c).Radius = 1.5f, 3.5f },
    };

    [Theory]
    [MemberData(nameof(SettingChanges))]
    public void A_setting_changed_on_a_collider_at_rest_reaches_the_world_in_the_next_step(string label, bool sphere, Action<Collider> change, float? distance)
    {
        var host = Host();
        Collider? target = null;
        host.Load(label, engine =>
        {
            var position = new Vector3(0f, 0f, 5f);
            target = sphere
                ? Object(engine, "Target", position).AddComponent<SphereCollider>()
                : Box(engine, "Target", position, Vector3.One);
        });
        // The collider has no rigid body and has gone through several steps unchanged before the
        // setting is touched.
        host.Step(5);

        change(target!);
        host.Step(2);

        // Triggers are ignored here, which is how the collider turned into a trigger shows up as a
        // miss.
        var hits = PhysicsWorld.Of(host.Engine).Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, queryTriggers: QueryTriggers.Ignore);
        Assert.Equal(distance is not null, hits);
        if (distance is { } expected)
        {
            Assert.Equal(expected, hit.Distance, 0.01f);
        }
    }

    [Fact]
    public void A_sleeping_box_made_kinematic_stays_put_when_its_floor_goes()
    {
        var host = Host();
        BoxCollider? floor = null;
        Rigidbody? body = null;
        host.Load("s", engine =>
        {
            floor = Floor(engine);
            body = Body(Box(engine, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One));
        });
        host.StepSeconds(4f);
        Assert.True(body!.IsSleeping);

        // The order matters: the body becomes kinematic while asleep, the steps let that take
        // hold, and then the floor is removed and the body woken. A body still treated as dynamic
        // would now fall.
        body.IsKinematic = true;
        host.Step(2);
        floor!.Enabled = false;
        body.WakeUp();
        host.StepSeconds(1f);

        Assert.Equal(0.5f, body.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_child_collider_follows_a_dynamic_parent_that_falls()
    {
        var host = Host();
        BoxCollider? probe = null;
        host.Load("s", engine =>
        {
            Floor(engine);
            var parent = Box(engine, "Crate", new Vector3(0f, 3f, 0f), Vector3.One);
            Body(parent);
            probe = Box(engine, "Probe", new Vector3(0f, 3f, 3f), new Vector3(0.2f, 0.2f, 0.2f));
            // The probe has no rigid body of its own and moves only through its parent.
            probe.Transform.SetParent(parent.Transform);
        });

        host.StepSeconds(3f);

        // The crate falls 2.5 m to rest at y = 0.5 and the probe sinks with it to the height of
        // this ray. Had the probe stayed at y = 3, the ray would pass below it and hit the crate
        // instead.
        Assert.True(PhysicsWorld.Of(host.Engine).Raycast(new Vector3(0f, 0.5f, 6f), -Vector3.UnitZ, out var hit));
        Assert.Same(probe, hit.Collider);
    }

    [Fact]
    public void A_contact_that_ended_leaves_no_trace_in_the_reports_of_a_later_one()
    {
        var host = Host();
        BoxCollider? box = null;
        ContactRecorder? floor = null;
        host.Load("s", engine =>
        {
            floor = Record<ContactRecorder>(Floor(engine));
            // Its top lies at y = 0, so the box dropped from y = 1 falls half a metre, just as it
            // does onto the floor.
            Box(engine, "Ledge", new Vector3(20f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            box = Box(engine, "Box", new Vector3(0f, 1f, 0f), Vector3.One);
            Body(box);
            Record<ContactRecorder>(box);
            Record<EnterWitness>(box);
        });
        host.StepSeconds(1.5f);

        // Moving the box by its transform ends the floor contact without a push or a bounce, and
        // both sides must report the exit.
        box!.Transform.Position = new Vector3(20f, 1f, 0f);
        host.StepSeconds(1.5f);

        Assert.Equal(["CollisionEnter Floor", "CollisionStay Floor*", "CollisionExit Floor", "CollisionEnter Ledge", "CollisionStay Ledge*"], box.GetComponent<ContactRecorder>()!.Folded);
        Assert.Equal(["CollisionEnter Box", "CollisionStay Box*", "CollisionExit Box"], floor!.Folded);
        // The contact point has to name the collider of the current contact, with the reporting
        // object as its own side; a leftover from the first landing would show Floor in the second
        // entry.
        Assert.Equal(["Floor: Box touches Floor", "Ledge: Box touches Ledge"], box.GetComponent<EnterWitness>()!.Seen);
    }

    /// <summary>Writes down, for each collision-enter report, whom it names and what its first contact point says.</summary>
    private sealed class EnterWitness : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Reading the point inside the callback and storing plain text keeps the record
            // independent of what later happens to the collision object.
            var contact = collision.GetContact(0);
            Seen.Add($"{collision.Collider.Name}: {contact.ThisCollider.Name} touches {contact.OtherCollider.Name}");
        }
    }
}
