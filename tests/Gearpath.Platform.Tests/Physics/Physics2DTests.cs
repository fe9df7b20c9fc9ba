/*
 * Checks the 2D overlap reports, which are separate from the 3D contacts: a pair is reported when
 * one side is a trigger and a Rigidbody2D marks one of the objects. Scene tests move or place a
 * circle against a box and read the names that Recorder2D collected. The shape arithmetic is
 * tested on Shape2D directly, without a host, and a last test covers sizes that cannot be used.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Services;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

public sealed class Physics2DTests
{
    [Fact]
    public void A_marked_object_entering_a_2D_trigger_reports_once_to_both_and_again_after_leaving()
    {
        var host = Host();
        Recorder2D? slot = null;
        Recorder2D? token = null;
        Mover? mover = null;
        host.Load("s", engine =>
        {
            // The slot is at z = 5 and the token at z = 0, yet they meet: depth plays no part in a
            // 2D overlap.
            var box = Object(engine, "Slot", new Vector3(0f, 0f, 5f)).AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2f, 2f);
            box.IsTrigger = true;
            slot = Record<Recorder2D>(box);
            var circle = Object(engine, "Token", new Vector3(-3f, 0.5f, 0f)).AddComponent<CircleCollider2D>();
            circle.GameObject.AddComponent<Rigidbody2D>();
            mover = circle.GameObject.AddComponent<Mover>();
            mover.Velocity = new Vector3(4f, 0f, 0f);
            token = Record<Recorder2D>(circle);
        });

        // At 4 units per second the token's centre goes from x = -3 to about 1, the slot's right
        // edge, so the circle is inside and still overlapping. One entry after that many steps
        // shows that staying is not reported as entering.
        host.StepSeconds(1f);
        Assert.Equal(["Token"], slot!.Entered);
        Assert.Equal(["Slot"], token!.Entered);

        // Another second takes the token to about x = 5, clear of the slot. Turning back then
        // brings it to about x = 1 again, which has to count as a new entry.
        host.StepSeconds(1f);
        mover!.Velocity = new Vector3(-4f, 0f, 0f);
        host.StepSeconds(1f);
        Assert.Equal(["Token", "Token"], slot.Entered);
    }

    /// <summary>
    /// Each row leaves out one of the two conditions: first the Rigidbody2D, then the trigger flag.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Overlaps_without_a_marked_body_or_without_a_trigger_are_not_reported(bool trigger, bool marked)
    {
        var host = Host();
        Recorder2D? slot = null;
        host.Load("s", engine =>
        {
            var box = Object(engine, "Slot", Vector3.Zero).AddComponent<BoxCollider2D>();
            box.IsTrigger = trigger;
            slot = Record<Recorder2D>(box);
            var circle = Object(engine, "Token", new Vector3(0.5f, 0f, 0f)).AddComponent<CircleCollider2D>();
            if (marked)
            {
                circle.GameObject.AddComponent<Rigidbody2D>();
            }
        });

        host.Step(3);

        Assert.Empty(slot!.Entered);
    }

    /// <summary>
    /// Two circles of radius 0.5 meet below a distance of 1. For a circle against a box the nearest
    /// point decides: with the box at (1.3, 1.3) its corner (0.3, 0.3) is 0.42 away, inside 0.5,
    /// but at (1.5, 1.5) the corner is 0.71 away and misses, although the circle's bounding square
    /// touches it. Boxes of half size 1 meet at 1.9 and not at 2.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0f, 0.99f, 0f, 0f, 0f, 0.5f, true)]
    [InlineData(0f, 0f, 0.5f, 0f, 1.01f, 0f, 0f, 0f, 0.5f, false)]
    [InlineData(0f, 0f, 0.5f, 0f, 1.3f, 1.3f, 1f, 1f, 0f, true)]
    [InlineData(0f, 0f, 0.5f, 0f, 1.5f, 1.5f, 1f, 1f, 0f, false)]
    [InlineData(0f, 0f, 0f, 1f, 1.9f, 0f, 1f, 1f, 0f, true)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 2.1f, 1f, 1f, 0f, false)]
    public void Circles_and_boxes_overlap_where_their_areas_meet(
        float ax, float ay, float aRadius, float aHalf, float bx, float by, float bHalfX, float bHalfY, float bRadius, bool overlaps)
    {
        // A shape is a centre, half extents and a radius: a circle has zero extents, a box has
        // zero radius.
        var a = new Shape2D(new Vector2(ax, ay), new Vector2(aHalf), aRadius);
        var b = new Shape2D(new Vector2(bx, by), bRadius > 0f ? Vector2.Zero : new Vector2(bHalfX, bHalfY), bRadius);

        Assert.Equal(overlaps, a.Overlaps(b));
        // Asked both ways round, because a circle against a box and a box against a circle must
        // agree.
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void A_bad_size_is_reported_once_and_left_out()
    {
        var host = Host();
        host.Load("s", engine =>
        {
            var circle = Object(engine, "Token", Vector3.Zero).AddComponent<CircleCollider2D>();
            circle.Radius = float.NaN;
            circle.IsTrigger = true;
            circle.GameObject.AddComponent<Rigidbody2D>();
            // The slot is neither a trigger nor marked, but its size is still checked and
            // reported.
            Object(engine, "Slot", Vector3.Zero).AddComponent<BoxCollider2D>().Size = new Vector2(-1f, 1f);
        });

        host.Step(5);

        // The whole sequence is compared, so the order of the two messages matters as well as
        // their number after five steps.
        Assert.Equal(
            ["CircleCollider2D on 'Token': Radius must be positive and finite, got NaN; the collider is left out of 2D overlaps.",
             "BoxCollider2D on 'Slot': Size must be positive and finite, got <-1, 1>; the collider is left out of 2D overlaps."],
            host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    /// <summary>
    /// Notes enters and nothing else, so the length of the list is the number of entries and no
    /// folding is needed.
    /// </summary>
    private sealed class Recorder2D : Component
    {
        public List<string> Entered { get; } = [];

        protected internal override void OnTriggerEnter2D(Collider2D other) => Entered.Add(other.Name);
    }
}
