/*
 * Checks TankAI's patrol between waypoints and its explosion on touching a "Container". Road
 * builds the tank on the x axis in ActorGame's callback and lets a test add its own objects
 * through build, after the tank is set up. Play is not started, so the patrol runs without the
 * tap. The tests then advance the host and read the tank's x, its current waypoint index num, the
 * log and the number of explosion objects.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Actors;

public sealed class TankTests
{
    /// <summary>
    /// The copy made from the "Explosion" template carries this suffix, so counting by the full
    /// name leaves the template out.
    /// </summary>
    private const string ExplosionName = "Explosion(Clone)";

    /// <summary>
    /// A tank tagged "Container" on a kinematic body, with a solid box and (unless asked otherwise) a trigger
    /// 0.1 larger, patrolling the given waypoints on the x axis at 4 m/s; the character stands far away.
    /// </summary>
    private sealed class Road : IDisposable
    {
        public Road(float startX, float[] waypoints, int num, bool random = false, bool go = true, bool withTrigger = true, Action<Engine>? build = null, float frameTime = 1f / 60f)
        {
            Game = new ActorGame(new Vector3(0f, 0f, -20f), (engine, _, _) =>
            {
                var tank = new GameObject(engine, "Tank") { Tag = "Container" };
                tank.Transform.Position = new Vector3(startX, 0f, 0f);
                var body = tank.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                var hull = tank.AddComponent<BoxCollider>();
                hull.Center = new Vector3(0f, 1.3f, 0f);
                hull.Size = new Vector3(2f, 2.6f, 3f);
                if (withTrigger)
                {
                    var sense = tank.AddComponent<BoxCollider>();
                    sense.Center = hull.Center;
                    // Adding 0.1 to each size moves each face out by 0.05, so the trigger meets an
                    // obstacle just before the solid hull does.
                    sense.Size = hull.Size + new Vector3(0.1f);
                    sense.IsTrigger = true;
                }
                Tank = tank.AddComponent<TankAI>();
                Tank.wayPoints = [.. waypoints.Select((x, i) => Marker(engine, "Waypoint" + i, x))];
                Tank.num = num;
                Tank.minDistance = 0.5f;
                Tank.speed = 4f;
                Tank.random = random;
                Tank.go = go;
                Tank.explosionPrefab = engine.CreateTemplate("Explosion");
                build?.Invoke(engine);
            }, frameTime: frameTime);
        }

        public ActorGame Game { get; }

        public TankAI Tank { get; private set; } = null!;

        public float X => Tank.Transform.Position.X;

        public int Explosions => Game.Engine.AllRoots().Count(t => t.Name == ExplosionName);

        public void Dispose() => Game.Dispose();

        private static GameObject Marker(Engine engine, string name, float x)
        {
            var marker = new GameObject(engine, name);
            marker.Transform.Position = new Vector3(x, 0f, 0f);
            return marker;
        }
    }

    [Fact]
    public void ATankThatMayNotGoStandsEvenBeforeItsWaypoint()
    {
        // The tank has 10 m to go to waypoint 1, so only the go flag can hold it back.
        using var road = new Road(-4f, [-6f, 6f], num: 1, go: false);
        road.Game.Host.StepSeconds(3f);

        Assert.Equal(-4f, road.X);
        Assert.Equal(1, road.Tank.num);
    }

    [Fact]
    public void APatrolInOrderDrivesToItsWaypointStandsAFrameThereAndGoesFromTheLastBackToTheFirst()
    {
        using var road = new Road(-4f, [-6f, 6f], num: 1);
        var host = road.Game.Host;

        // The index wraps from the last waypoint, 1, to 0 on arrival. From -4 to within 0.5 of 6
        // is 9.5 m, about 2.4 s at 4 m/s, inside the 4 s limit.
        road.Game.RunUntil(() => road.Tank.num == 0, 4f, "arrival at the last waypoint");
        var arrived = road.X;
        Assert.InRange(arrived, 5.5f, 6f);
        // A yaw of 90 degrees faces along +x, the way it was driving. Its quaternion's Y is sin
        // 45, about 0.707, and shows that the tank has not yet turned back on the arrival frame.
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f).Y, road.Tank.Transform.Rotation.Y, 1e-3f);

        host.Step();
        // The very next frame already drives back towards the first waypoint. The following second
        // then adds about 4 m, with 0.2 m of slack for whole frames.
        Assert.True(road.X < arrived);
        host.StepSeconds(1f);
        Assert.InRange(road.X, arrived - 4.2f, arrived - 3.8f);
    }

    [Fact]
    public void ARandomPatrolThatDrawsTheSameWaypointStandsOnIt()
    {
        // With one waypoint each draw returns index 0, and 0.2 m is within the 0.5 m arrival
        // distance, so the tank keeps arriving without moving.
        using var road = new Road(0.2f, [0f], num: 0, random: true);
        road.Game.Host.StepSeconds(2f);

        Assert.Equal(0.2f, road.X);
        Assert.Equal(0, road.Tank.num);
    }

    [Theory]
    [InlineData("trigger", true, 60, true)]
    [InlineData("trigger", false, 60, true)]
    [InlineData("solid", false, 60, true)]
    [InlineData("solid", true, 60, true)]
    [InlineData("solid", true, 10, true)]
    [InlineData("untagged", true, 60, false)]
    public void TheTankExplodesOnceOnAContainerByTriggerOrByCollisionAndDrivesOnPastAnythingElse(string met, bool tankTrigger, int fps, bool explodes)
    {
        // At 10 frames a second the trigger and the solid contact begin within one frame, before the tank is gone.
        using var road = new Road(-4f, [-6f, 6f], num: 1, withTrigger: tankTrigger, frameTime: 1f / fps, build: engine =>
        {
            // Facing +x, the 3 m long hull reaches 1.5 m ahead of the tank's centre, so it meets
            // the crate's near side at x = 1 after 3.5 m, about 0.9 s.
            var box = LevelPieces.Block(engine, "Crate", new Vector3(1f, 0f, -0.6f), new Vector3(2.2f, 1f, 0.6f));
            switch (met)
            {
                case "trigger":
                    box.GameObject.Tag = "Container";
                    box.IsTrigger = true;
                    break;
                case "solid":
                    box.GameObject.Tag = "Container";
                    // A solid contact is reported only with a dynamic body on one side.
                    box.GameObject.AddComponent<Rigidbody>().UseGravity = false;
                    break;
            }
        });
        var game = road.Game;

        game.Host.StepSeconds(1.5f);

        // Destruction, log entry and explosion object are checked separately: a second contact
        // handled before the tank is gone would show as a count of 2.
        Assert.Equal(explodes, !road.Tank.GameObject.IsAlive);
        Assert.Equal(explodes ? 1 : 0, game.Game.LogCount("Done"));
        Assert.Equal(explodes ? 1 : 0, road.Explosions);
        if (explodes)
        {
            // The explosion is still there about 0.6 s after contact but must have removed itself
            // by 2.55 s.
            game.Host.StepSeconds(1.05f);
            Assert.Equal(0, road.Explosions);
        }
        else
        {
            // After 1.5 s at 4 m/s the tank is near x = 2, inside the crate's span, so the
            // untagged box did not stop it.
            Assert.True(road.X > 1f);
        }
    }
}
