/*
 * Checks the points an arc effect produces between two transforms. The constructor loads a scene
 * with a start, an end 4 m along x and an arc between them; xUnit creates a new instance for each
 * test, so changes don't carry over. Tests alter the end points or settings, step the host so that
 * the arc updates, and read Points and IsVisible.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class ArcEffectTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set by the load callback in the constructor, before a test body runs.
    /// </summary>
    private ArcEffect _arc = null!;
    private Transform _start = null!;
    private Transform _end = null!;

    public ArcEffectTests()
    {
        _host.Load("scene", engine =>
        {
            _start = new GameObject(engine, "emitter").Transform;
            _end = new GameObject(engine, "target").Transform;
            _end.Position = new Vector3(4f, 0f, 0f);
            _arc = _start.GameObject.AddComponent<ArcEffect>();
            _arc.ShapePoints = [_start, _end];
            _arc.Segments = 8;
            _arc.Jaggedness = 0.3f;
            _arc.FlickerInterval = 0.1f;
        });
    }

    [Fact]
    public void A_connected_arc_runs_from_the_first_point_to_the_second_with_kinks_in_between()
    {
        _host.Step();

        var points = _arc.Points;
        Assert.True(_arc.IsVisible);
        // Eight segments need nine points, counting both ends.
        Assert.Equal(9, points.Count);
        Assert.Equal(_start.Position, points[0]);
        Assert.Equal(_end.Position, points[^1]);
        // The straight line runs along x, so a kink shows as an offset in y or z.
        Assert.Contains(points, p => MathF.Abs(p.Y) > 1e-4f || MathF.Abs(p.Z) > 1e-4f);
        // Each of the two offsets may reach 0.3, which allows a diagonal of 0.3 · √2, about 0.42.
        Assert.All(points, p => Assert.True(new Vector2(p.Y, p.Z).Length() <= 0.3f * MathF.Sqrt(2f) + 1e-4f));
    }

    [Fact]
    public void Nothing_is_drawn_while_the_end_point_is_null_or_destroyed()
    {
        _arc.ShapePoints[1] = null;
        _host.Step();
        Assert.False(_arc.IsVisible);
        Assert.Empty(_arc.Points);

        _arc.ShapePoints[1] = _end;
        _host.Step();
        Assert.True(_arc.IsVisible);

        // The array still holds the destroyed transform, so the arc must notice the destruction
        // and not just a null entry.
        _host.Engine.Destroy(_end.GameObject);
        _host.Step(2);
        Assert.Empty(_arc.Points);
    }

    [Fact]
    public void The_kinks_hold_still_between_flickers_and_jump_after_the_interval()
    {
        _host.Step();
        var first = _arc.Points.ToArray();
        _host.Step();
        Assert.Equal(first, _arc.Points);

        // Together with the earlier steps this exceeds the interval of 0.1 s, so new kinks are
        // due.
        _host.StepSeconds(0.12f);
        Assert.NotEqual(first, _arc.Points);
    }

    [Fact]
    public void The_arc_follows_a_moving_end_point_in_the_same_frame()
    {
        _host.Step();
        // One step is allowed: the ends track their transforms even while the kinks hold still.
        _end.Position = new Vector3(0f, 5f, 0f);
        _host.Step();

        Assert.Equal(new Vector3(0f, 5f, 0f), _arc.Points[^1]);
    }

    [Fact]
    public void With_a_reach_an_arc_without_an_end_runs_that_far_along_the_start_points_forward_axis()
    {
        _arc.Reach = 100f;
        _start.Position = new Vector3(1f, 2f, 3f);
        _start.EulerAngles = new Vector3(0f, 90f, 0f);
        _arc.ShapePoints[1] = null;
        _host.Step();

        Assert.True(_arc.IsVisible);
        Assert.Equal(_start.Position, _arc.Points[0]);
        // Turned 90° about y, forward is +x, so 100 m from x = 1 ends at 101.
        Assert.True(Vector3.Distance(new Vector3(101f, 2f, 3f), _arc.Points[^1]) < 1e-3f);

        // A real end point takes precedence over the reach, while a missing start hides the arc
        // whatever the reach.
        _arc.ShapePoints[1] = _end;
        _host.Step();
        Assert.Equal(_end.Position, _arc.Points[^1]);

        _arc.ShapePoints[0] = null;
        _host.Step();
        Assert.False(_arc.IsVisible);
    }
}
