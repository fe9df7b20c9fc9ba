/*
 * Drives a headless host through scenes whose objects spend some time inactive, then checks the
 * physics world through raycasts, resting positions, contact reports and its body list. Objects
 * are made inside the load callback and handed out through captured locals, which stay null until
 * Load has run that callback. After that each test steps the host, changes active state, transform
 * or velocity, and steps again before asserting. State is read after stepping because falls and
 * contacts only develop as the host advances.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

/// <summary>
/// Bodies of switched-off objects are built at load or kept when switched off, and come back when switched on:
/// they must come back exactly as a body made at that moment would be.
/// </summary>
public sealed class SwitchedOffBodyTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void A_floor_switched_off_at_load_is_out_of_the_world_until_switched_on_then_stops_what_falls_and_reports()
    {
        var host = Host();
        BoxCollider? floor = null;
        // Switching off inside the load callback means the floor is already inactive when the
        // first step runs.
        host.Load("s", engine => (floor = Floor(engine)).GameObject.SetActive(false));
        var physics = PhysicsWorld.Of(host.Engine);
        host.Step(3);
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), Down, out _));

        floor!.GameObject.SetActive(true);
        // The recorder goes on before any further step, so it is in place when the box lands and
        // can catch the enter report.
        var floorContacts = Record<ContactRecorder>(floor);
        var box = Box(host.Engine, "Box", new Vector3(0f, 2f, 0f), Vector3.One);
        Body(box);
        var boxContacts = Record<ContactRecorder>(box);
        host.StepSeconds(3f);

        // The ray comes down at x = 3, clear of the box, which spans -0.5 to 0.5, and within the
        // floor, which reaches x = 5.
        Assert.True(physics.Raycast(new Vector3(3f, 5f, 0f), Down, out var hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 0.001f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        // A folded entry gets its star only when the event repeats, so this demands one enter
        // followed by several stays. An exit or a second enter, as from a bounce, would add
        // entries and fail.
        Assert.Equal(["CollisionEnter Floor", "CollisionStay Floor*"], boxContacts.Folded);
        Assert.Equal(["CollisionEnter Box", "CollisionStay Box*"], floorContacts.Folded);
    }

    [Fact]
    public void A_floor_moved_and_shrunk_while_switched_off_comes_back_where_and_as_large_as_it_is_now()
    {
        var host = Host();
        BoxCollider? floor = null;
        host.Load("s", engine => floor = Floor(engine));
        var physics = PhysicsWorld.Of(host.Engine);
        host.Step(3);

        floor!.GameObject.SetActive(false);
        host.Step(3);
        // Position and size both change while the object is inactive. The top is now at -2.5 + 0.5
        // = -2 and the sides at 2 instead of 5.
        floor.Transform.Position = new Vector3(0f, -2.5f, 0f);
        floor.Size = new Vector3(4f, 1f, 4f);
        floor.GameObject.SetActive(true);
        var onFloor = Box(host.Engine, "OnFloor", new Vector3(0f, 0f, 0f), Vector3.One);
        Body(onFloor);
        // This box spans x from 2.5 to 3.5: past the new edge at 2 but inside the old one at 5, so
        // only a stale shape could hold it up.
        var pastEdge = Box(host.Engine, "PastEdge", new Vector3(3f, 0f, 0f), Vector3.One);
        Body(pastEdge);
        host.StepSeconds(2f);

        Assert.True(physics.Raycast(new Vector3(-1.5f, 5f, 1.5f), Down, out var hit));
        Assert.Equal(-2f, hit.Point.Y, 0.001f);
        Assert.False(physics.Raycast(new Vector3(-2.5f, 5f, 0f), Down, out _));
        // The new top at -2 plus half the box's height gives -1.5.
        Assert.Equal(-1.5f, onFloor.Transform.Position.Y, 0.02f);
        Assert.True(pastEdge.Transform.Position.Y < -5f, $"the old floor's edge no longer holds anything, got {pastEdge.Transform.Position}");
    }

    [Fact]
    public void A_dynamic_body_switched_on_after_a_move_falls_from_where_its_object_is_now()
    {
        var host = Host();
        Rigidbody? crate = null;
        host.Load("s", engine =>
        {
            Floor(engine);
            // The rigid body is added before the object is switched off, so the move below happens
            // to an inactive object that already has a body.
            crate = Body(Box(engine, "Crate", new Vector3(0f, 3f, 0f), Vector3.One));
            crate.GameObject.SetActive(false);
        });
        host.Step(3);

        crate!.Transform.Position = new Vector3(3f, 2f, -1f);
        crate.GameObject.SetActive(true);
        host.StepSeconds(2f);

        // X and Z must match the moved position, which shows the crate did not come back at its
        // loaded place. Y is half the crate's height above the floor's top at 0.
        Assert.Equal(new Vector3(3f, 0.5f, -1f), crate.Transform.Position, new Vector3Comparer(0.02f));
        Assert.True(crate.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_trigger_crossed_again_and_by_another_body_reports_each_crossing_with_the_right_colliders()
    {
        var host = Host();
        ContactRecorder? zone = null;
        Rigidbody? first = null;
        Rigidbody? second = null;
        host.Load("s", engine =>
        {
            zone = Record<ContactRecorder>(Box(engine, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
            // The zone spans -1 to 1 on each axis. Without gravity the sphere keeps to the z axis,
            // and 6 units per second for one second takes it from z = -3 to z = 3, right through.
            first = Body(Object(engine, "First", new Vector3(0f, 0f, -3f)).AddComponent<SphereCollider>(), gravity: false);
            second = Body(Object(engine, "Second", new Vector3(0f, 3f, 0f)).AddComponent<SphereCollider>(), gravity: false);
        });

        first!.Velocity = new Vector3(0f, 0f, 6f);
        host.StepSeconds(1f);
        first.Velocity = new Vector3(0f, 0f, -6f);
        host.StepSeconds(1f);
        // First is halted beyond the zone, so the reports that follow can only come from Second,
        // which has waited above at y = 3.
        first.Velocity = Vector3.Zero;
        second!.Velocity = new Vector3(0f, -6f, 0f);
        host.StepSeconds(1f);

        Assert.Equal(
            [
                "TriggerEnter First", "TriggerStay First*", "TriggerExit First",
                "TriggerEnter First", "TriggerStay First*", "TriggerExit First",
                "TriggerEnter Second", "TriggerStay Second*", "TriggerExit Second",
            ],
            zone!.Folded);
    }

    [Fact]
    public void The_world_keeps_no_body_for_objects_destroyed_while_switched_off()
    {
        var host = Host();
        GameObject? neverOn = null;
        GameObject? onThenOff = null;
        host.Load("s", engine =>
        {
            Floor(engine);
            neverOn = Box(engine, "NeverOn", new Vector3(3f, 1f, 0f), Vector3.One).GameObject;
            neverOn.SetActive(false);
            onThenOff = Box(engine, "OnThenOff", new Vector3(-3f, 1f, 0f), Vector3.One).GameObject;
        });
        // The underlying world is fetched before the scene changes, so the final check looks at
        // the same instance that held these bodies.
        var jitter = PhysicsWorld.Of(host.Engine).Jitter;
        host.Step(2);
        onThenOff!.SetActive(false);
        host.Step(2);

        host.Engine.Destroy(onThenOff);
        host.Engine.Destroy(neverOn!);
        host.Step(2);
        // Loading an empty scene takes the floor away too, leaving the null body as the only entry
        // the list may hold.
        host.Load("empty", _ => { });
        host.Step(2);

        Assert.Equal([jitter.NullBody], jitter.RigidBodies);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so a
        /// constant is the simple choice that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
