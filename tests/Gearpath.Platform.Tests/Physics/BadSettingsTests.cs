/*
 * Checks how physics components treat settings they cannot use. A test builds its scene in the
 * callback given to host.Load, keeps the component in a local, steps the host, and then compares
 * the error log with the component's state. Two outcomes are covered: a collider with bad settings
 * stays out of the world until they are corrected, while a rigid body keeps running on a
 * substitute value or ignores the bad call. Errors reads the log back, and Set lets a component be
 * added and spoiled in one expression.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Services;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

public sealed class BadSettingsTests
{
    /// <summary>
    /// A row holds a label, a function that adds the broken collider, and text the error must
    /// contain. The label becomes part of the object's name, so the test can tell that the message
    /// names the right object. Rows with a short text pin down just the start of the problem, which
    /// leaves the printed value free.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Collider>, string> BadColliders => new()
    {
        { "zero box size", o => Set(o.AddComponent<BoxCollider>(), c => c.Size = new Vector3(0f, 1f, 1f)), "Size must be positive and finite on every axis, got <0, 1, 1>" },
        { "negative box size", o => Set(o.AddComponent<BoxCollider>(), c => c.Size = new Vector3(1f, -2f, 1f)), "Size must be positive" },
        { "NaN box size", o => Set(o.AddComponent<BoxCollider>(), c => c.Size = new Vector3(1f, 1f, float.NaN)), "Size must be positive" },
        { "NaN centre", o => Set(o.AddComponent<BoxCollider>(), c => c.Center = new Vector3(float.NaN, 0f, 0f)), "Center must be finite" },
        { "zero sphere radius", o => Set(o.AddComponent<SphereCollider>(), c => c.Radius = 0f), "Radius must be positive and finite, got 0" },
        { "negative sphere radius", o => Set(o.AddComponent<SphereCollider>(), c => c.Radius = -1f), "Radius must be positive" },
        { "NaN capsule radius", o => Set(o.AddComponent<CapsuleCollider>(), c => c.Radius = float.NaN), "Radius must be positive" },
        { "zero capsule height", o => Set(o.AddComponent<CapsuleCollider>(), c => c.Height = 0f), "Height must be positive" },
        { "capsule axis 3", o => Set(o.AddComponent<CapsuleCollider>(), c => c.Direction = 3), "Direction must be 0 (x), 1 (y) or 2 (z), got 3" },
        { "negative cylinder height", o => Set(o.AddComponent<CylinderCollider>(), c => c.Height = -2f), "Height must be positive" },
        { "infinite cylinder radius", o => Set(o.AddComponent<CylinderCollider>(), c => c.Radius = float.PositiveInfinity), "Radius must be positive" },
        { "unknown mesh", o => Set(o.AddComponent<MeshCollider>(), c => c.Mesh = "Teapot"), "unknown mesh 'Teapot'" },
    };

    [Theory]
    [MemberData(nameof(BadColliders))]
    public void A_collider_with_bad_settings_is_reported_once_by_name_and_stays_out_of_the_world(string label, Func<GameObject, Collider> add, string problem)
    {
        var host = Host();
        Collider? collider = null;
        host.Load("s", engine => collider = add(Object(engine, "Broken " + label, Vector3.Zero)));

        // Five steps, so a report repeated on each step would leave five entries and fail
        // Assert.Single.
        host.Step(5);

        var errors = Errors(host);
        var error = Assert.Single(errors);
        Assert.Contains($"on 'Broken {label}'", error);
        Assert.Contains(problem, error);
        Assert.False(collider!.IsInWorld);
        // The ray starts at z = -5 and runs along +z through the origin, where the object stands.
        // A collider that had slipped into the world with some fallback shape would be in its
        // path.
        Assert.False(PhysicsWorld.Of(host.Engine).Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out _));
        // Without a usable shape the query answers with the object's own position, here the
        // origin, and not with the asked point (3, 0, 0). The bounds likewise shrink to zero size,
        // so callers get finite numbers.
        Assert.Equal(collider.Transform.Position, collider.ClosestPoint(new Vector3(3f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, collider.Bounds.Size);
    }

    [Fact]
    public void Settings_set_right_later_bring_the_collider_into_the_world()
    {
        var host = Host();
        BoxCollider? box = null;
        host.Load("s", engine => box = Set(Object(engine, "Crate", Vector3.Zero).AddComponent<BoxCollider>(), c => c.Size = Vector3.Zero));
        // This step meets the zero size and keeps the box out. Without it the size would be
        // corrected before the world had looked at the collider, and the recovery would go
        // untested.
        host.Step();

        // Changing the property is enough: the collider is neither added again nor switched off
        // and on. The next step takes it in, and the unit box then spans -0.5 to 0.5 around the
        // origin, across the ray.
        box!.Size = Vector3.One;
        host.Step();

        Assert.True(box.IsInWorld);
        Assert.True(PhysicsWorld.Of(host.Engine).Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Theory]
    [InlineData(0f, "Mass must be a positive finite number, got 0; using 1")]
    [InlineData(-3f, "Mass must be a positive finite number, got -3; using 1")]
    [InlineData(float.NaN, "Mass must be a positive finite number, got NaN; using 1")]
    public void A_bad_mass_is_reported_and_the_body_moves_as_one_kilogram(float mass, string problem)
    {
        var host = Host();
        Rigidbody? body = null;
        host.Load("s", engine => body = Body(Object(engine, "Crate", Vector3.Zero).AddComponent<BoxCollider>(), gravity: false, mass: mass));

        // An impulse changes velocity by impulse / mass, so 5 / 1 gives 5. Had the mass of -3 been
        // used as given, the result would be about -1.67, and NaN would have spread into the
        // velocity.
        body!.AddForce(new Vector3(5f, 0f, 0f), ForceMode.Impulse);
        host.Step(3);

        Assert.Equal($"Rigidbody on 'Crate': {problem}.", Assert.Single(Errors(host)));
        Assert.Equal(5f, body.Velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData(-1f, 0f, "Drag must be a finite number of 0 or more, got -1; using 0")]
    [InlineData(0f, float.NaN, "AngularDrag must be a finite number of 0 or more, got NaN; using 0")]
    public void A_bad_drag_is_reported_and_left_out(float drag, float angularDrag, string problem)
    {
        var host = Host();
        Rigidbody? body = null;
        host.Load("s", engine =>
        {
            body = Body(Object(engine, "Crate", Vector3.Zero).AddComponent<BoxCollider>(), gravity: false);
            // Set after Body, because Body writes AngularDrag = 0 itself and would overwrite a bad
            // value given earlier.
            body.Drag = drag;
            body.AngularDrag = angularDrag;
        });

        body!.Velocity = new Vector3(2f, 0f, 0f);
        // Ten steps of 0.02 make 0.2 s, long enough for a drag of -1 taken literally to alter the
        // speed. An unchanged 2 shows that zero was used in its place.
        host.Step(10);

        Assert.Equal($"Rigidbody on 'Crate': {problem}.", Assert.Single(Errors(host)));
        Assert.Equal(2f, body.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Non_finite_forces_and_velocities_are_reported_and_ignored()
    {
        var host = Host();
        Rigidbody? body = null;
        host.Load("s", engine => body = Body(Object(engine, "Crate", Vector3.Zero).AddComponent<BoxCollider>(), gravity: false));

        body!.AddForce(new Vector3(float.NaN, 0f, 0f));
        body.AddTorque(new Vector3(0f, float.PositiveInfinity, 0f));
        body.Velocity = new Vector3(0f, float.NaN, 0f);
        body.AddExplosionForce(float.NaN, Vector3.Zero, 5f);
        host.Step(2);

        // One entry for each of the four rejected calls, unlike bad settings, which are logged
        // once however many steps follow.
        Assert.Equal(4, Errors(host).Count);
        Assert.All(Errors(host), e => Assert.StartsWith("Rigidbody on 'Crate': ", e));
        // A single NaN let through would spread from velocity to position, so both are checked to
        // be exactly zero after stepping.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void A_second_rigid_body_on_an_object_is_reported_and_left_alone()
    {
        var host = Host();
        host.Load("s", engine =>
        {
            var crate = Object(engine, "Crate", Vector3.Zero);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
            // The second body is kinematic so that the two can be told apart: if it took over, the
            // crate would hang still instead of falling.
            crate.AddComponent<Rigidbody>().IsKinematic = true;
        });

        host.Step(30);

        // This is logged as a warning, which Errors filters out, so the test searches the sink's
        // entries directly.
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Crate' has more than one Rigidbody", StringComparison.Ordinal));
        Assert.True(host.Engine.Find("Crate")!.Transform.Position.Y < -0.1f, "the first, dynamic one still falls");
    }

    /// <summary>
    /// Returns the same object it was given, typed as the concrete collider, so the lambda can
    /// reach properties such as Size or Height that differ between collider types.
    /// </summary>
    private static T Set<T>(T collider, Action<T> change)
    {
        change(collider);
        return collider;
    }

    /// <summary>
    /// Builds a new list from the sink on each call, in log order, so a list fetched earlier does
    /// not show later errors.
    /// </summary>
    private static List<string> Errors(HeadlessHost host) =>
        [.. host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];
}
