/*
 * Checks how an agent follows a path over the mesh, using motion worked out by hand from its speed
 * of 3.5 m/s and acceleration of 8 m/s². Tests load a scene, set a destination and step the host,
 * either for a fixed time or through RunUntil, which calls its condition before each frame. Some
 * tests use that condition to record samples as well. Setting a destination gives the agent its
 * path within the call, so path status and remaining distance are read before any frame has run,
 * while velocity and position change only with frames.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;
using static Gearpath.Platform.Tests.Navigation.AgentScene;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>An agent walking over a mesh: reaching and stopping, its velocities, the distance left and path statuses.</summary>
public sealed class NavMeshAgentWalkTests
{
    private static readonly Vector3 Target = new(8f, 0f, 8f);

    private readonly AgentScene _scene = new();

    /// <summary>
    /// Start is used as given. Callers keep it and their goals at least 1 m inside the floor, clear
    /// of the 0.3 m margin the mesh leaves at the edges.
    /// </summary>
    private NavMeshAgent AgentOnFloor(Vector3 start)
    {
        return _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            return Agent(engine, start);
        });
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, false)]
    public void The_agent_walks_to_its_destination_and_comes_to_a_halt_within_the_stopping_distance(float stoppingDistance, bool autoBraking)
    {
        var agent = AgentOnFloor(new Vector3(1f, 0f, 1f));
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;

        Assert.True(agent.SetDestination(Target));
        // Velocity is also zero before the first move, so without the time condition the wait
        // would end at the start. HasPath shows that arriving does not drop the path.
        _scene.RunUntil(() => agent.HasPath && agent.Velocity == Vector3.Zero && _scene.Engine.Time.Time > 0.5f, 8f, "the agent stops");

        var position = agent.Transform.Position;
        Assert.InRange(Flat(position, Target), 0f, stoppingDistance + 0.01f);
        Assert.Equal(0f, position.Y, 1e-4f);
        Assert.InRange(agent.RemainingDistance, 0f, stoppingDistance + 0.01f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        _scene.Host.Step(30);
        // Compared exactly, so the agent may not creep on toward the target once it has halted
        // short of it.
        Assert.Equal(position, agent.Transform.Position);
    }

    [Fact]
    public void Velocity_builds_up_by_the_acceleration_to_the_speed_and_auto_braking_slows_it_ahead_of_the_end()
    {
        var agent = AgentOnFloor(new Vector3(1f, 0f, 5f));
        agent.SetDestination(new Vector3(9f, 0f, 5f));
        var dt = _scene.Host.FrameTime;
        var speeds = new List<float>();
        var remaining = new List<float>();
        var desired = new List<float>();

        // Index 0 is taken before the first frame and index i after i frames. The count condition
        // keeps the initial zero velocity from ending the run.
        _scene.RunUntil(() =>
        {
            speeds.Add(agent.Velocity.Length());
            remaining.Add(agent.RemainingDistance);
            desired.Add(agent.DesiredVelocity.Length());
            return speeds.Count > 1 && agent.Velocity == Vector3.Zero;
        }, 6f, "the agent stops");

        // The desired velocity is at full speed at once, while the actual velocity still has to
        // build up.
        Assert.Equal(3.5f, desired[0], 1e-4f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        var top = speeds.IndexOf(speeds.Max());
        Assert.Equal(3.5f, speeds[top], 1e-3f);
        for (var i = 1; i <= top; i++)
        {
            // At 60 frames per second a frame may add at most 8 / 60, about 0.133 m/s. The small
            // negative bound only allows for rounding.
            Assert.InRange(speeds[i] - speeds[i - 1], -1e-4f, 8f * dt + 1e-4f);
        }
        // Full speed reached after Speed / Acceleration seconds, not before.
        Assert.Equal(3.5f / 8f, speeds.FindIndex(s => s >= 3.5f - 1e-3f) * dt, 2 * dt);
        // On the braking curve for the distance left before each frame's move, give or take one frame's change.
        for (var i = top + 1; i < speeds.Count; i++)
        {
            // Stopping from speed v takes v² / (2 * 8) metres, so braking from 3.5 m/s starts
            // about 0.77 m ahead. With 0.25 m left the limit is 2 m/s plus one frame's change.
            Assert.InRange(speeds[i], 0f, MathF.Sqrt(2f * 8f * remaining[i - 1]) + 8f * dt);
        }
        // The last sample is the halt itself, so the one before it is the speed of arrival.
        Assert.True(speeds[^2] < 0.5f, $"it comes in slowly, not at {speeds[^2]} m/s");
        Assert.Equal(9f, agent.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Without_auto_braking_the_agent_keeps_its_speed_up_to_the_end()
    {
        var agent = AgentOnFloor(new Vector3(1f, 0f, 5f));
        agent.AutoBraking = false;
        agent.SetDestination(new Vector3(9f, 0f, 5f));
        var speedNearEnd = 0f;

        _scene.RunUntil(() =>
        {
            // A frame at full speed covers about 0.06 m, so several samples fall in this window
            // and the last one is kept. A braking agent could do no more than about 3 m/s here,
            // well below the 3.5 expected.
            if (agent.RemainingDistance is > 0.1f and < 0.5f)
            {
                speedNearEnd = agent.Velocity.Length();
            }
            return agent.Velocity == Vector3.Zero && _scene.Engine.Time.Time > 0.5f;
        }, 6f, "the agent stops");

        Assert.Equal(3.5f, speedNearEnd, 1e-3f);
        Assert.Equal(9f, agent.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Remaining_distance_is_zero_without_a_path_and_the_length_along_the_path_with_one()
    {
        var agent = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            // A wall across the middle, open at the far end: the path bends round its end.
            Box(engine, "Wall", new Vector3(0f, 0f, 4.8f), new Vector3(7f, 2f, 5.2f));
            return Agent(engine, new Vector3(2f, 0f, 2f));
        });
        Assert.Equal(0f, agent.RemainingDistance);

        agent.SetDestination(new Vector3(2f, 0f, 8f));
        var path = new NavPath();
        // Asked from the same spot before any frame has run, so this separate path has the length
        // of the one the agent follows.
        agent.CalculatePath(new Vector3(2f, 0f, 8f), path);

        Assert.Equal(path.Length, agent.RemainingDistance, 1e-3f);
        // The straight line is only 6 m, but it runs through the wall; going round the end at x =
        // 7 makes it more than 10 m.
        Assert.True(path.Length > 10f, $"the path goes round the wall, {path.Length} m");
        _scene.Host.StepSeconds(1f);
        // One second at full speed would cover 3.5 m. Building up speed costs 3.5² / 16, about
        // 0.77 m, so about 2.73 m of the path is gone.
        Assert.Equal(path.Length - 3.5f + 3.5f * 3.5f / 16f, agent.RemainingDistance, 0.1f);
        agent.ResetPath();
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.HasPath);
    }

    /// <summary>
    /// The first string labels a failure, but "start equals goal" is also compared in the test.
    /// Renaming it only here would silently skip the extra checks for that case.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, NavPathStatus> Statuses => new()
    {
        { "goal on the floor", new Vector3(1f, 0f, 1f), new Vector3(3f, 0f, 3f), NavPathStatus.Complete },
        { "start equals goal", new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 1f), NavPathStatus.Complete },
        { "goal on a floor out of reach", new Vector3(1f, 0f, 1f), new Vector3(12f, 0f, 2f), NavPathStatus.Partial },
        { "goal far off the mesh", new Vector3(1f, 0f, 1f), new Vector3(3f, 0f, 40f), NavPathStatus.Partial },
        { "agent off the mesh", new Vector3(1f, 0f, 30f), new Vector3(3f, 0f, 3f), NavPathStatus.Invalid },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Path_statuses_read_through_the_agent(string situation, Vector3 start, Vector3 goal, NavPathStatus expected)
    {
        var agent = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 4f, 4f);
            Floor(engine, 10f, 0f, 14f, 4f, name: "Island");
            return Agent(engine, start);
        });
        var path = new NavPath();

        var found = agent.CalculatePath(goal, path);
        var following = agent.SetDestination(goal);

        Assert.True(expected == path.Status, situation);
        // A partial path counts as found and is followed; only an agent off the mesh gets false
        // and no path.
        Assert.Equal(expected != NavPathStatus.Invalid, found);
        Assert.Equal(found, following);
        Assert.Equal(expected, agent.PathStatus);
        Assert.Equal(found, agent.HasPath);
        Assert.False(agent.PathPending);
        if (situation == "start equals goal")
        {
            Assert.Equal(0f, agent.RemainingDistance, 1e-4f);
            _scene.Host.Step(10);
            Assert.Equal(start, agent.Transform.Position);
        }
    }

    [Fact]
    public void A_destination_that_is_not_a_finite_point_is_ignored_with_a_warning()
    {
        var agent = AgentOnFloor(new Vector3(1f, 0f, 1f));
        agent.SetDestination(Target);
        var path = new NavPath();

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 1f)));
        // The property setter returns nothing, so its refusal shows only in the unchanged
        // destination and the third warning.
        agent.Destination = new Vector3(1f, float.PositiveInfinity, 1f);
        Assert.False(agent.CalculatePath(new Vector3(float.NaN, 0f, 0f), path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(Target, agent.Destination);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(3, _scene.Warnings.Count(w => w.Contains("not a finite point", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stopped_the_agent_brakes_to_a_halt_and_keeps_its_path()
    {
        var agent = AgentOnFloor(new Vector3(1f, 0f, 1f));
        agent.SetDestination(Target);
        _scene.Host.StepSeconds(1f);

        agent.IsStopped = true;
        _scene.Host.Step();
        // After 1 s the agent is at full speed, and one frame of braking leaves 3.5 - 8 / 60,
        // about 3.37 m/s. A full stop takes 0.44 s, so the next second is ample.
        Assert.InRange(agent.Velocity.Length(), 3.5f - 8f / 60f - 1e-3f, 3.5f - 8f / 60f + 1e-3f);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.True(agent.HasPath);
        // No new destination is set: the kept path alone must carry the agent on.
        agent.IsStopped = false;
        _scene.RunUntil(() => Flat(agent.Transform.Position, Target) < 0.01f, 5f, "the agent goes on to its destination");
    }

    [Fact]
    public void The_agent_turns_its_object_toward_its_movement_at_the_angular_speed_unless_told_not_to()
    {
        var agent = AgentOnFloor(new Vector3(1f, 0f, 5f));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(9f, 0f, 5f));

        _scene.Host.Step(30);
        // Half a second at 90 degrees per second gives 45. The next full second could add 90 more,
        // but the turn must end at 90, facing along x.
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 1f);
        _scene.Host.Step(60);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1e-2f);

        agent.UpdateRotation = false;
        // The new goal lies mostly along z from where the agent is, about x = 5.5, so a turn would
        // clearly show in the yaw.
        agent.SetDestination(new Vector3(5f, 0f, 9f));
        _scene.Host.StepSeconds(2f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Unusable_settings_are_reported_once_and_read_as_zero_and_a_bad_radius_is_left_out_of_the_mesh()
    {
        var agent = AgentOnFloor(new Vector3(1f, 0f, 1f));
        agent.Radius = 0.45f;
        _scene.Host.Step();
        // Shows first that the mesh takes up the agent's radius after a frame, so that the last
        // assertion means the bad radius was dropped and not that radii are ignored.
        Assert.Equal(0.45f, _scene.Navigation.Mesh.Settings.AgentRadius);
        agent.Speed = float.NaN;
        agent.Acceleration = -3f;
        agent.Radius = float.NaN;

        agent.SetDestination(Target);
        _scene.Host.Step(30);

        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Exactly one such message is allowed after 30 frames, so it may neither repeat with the
        // frames nor come once per bad setting.
        Assert.Single(_scene.Warnings, w => w.Contains("is not usable; 0 is used instead", StringComparison.Ordinal));
        // The build settings' own radius stands in for it.
        Assert.Equal(new NavMeshBuildSettings().AgentRadius, _scene.Navigation.Mesh.Settings.AgentRadius);
    }
}
