/*
 * Drives the helicopter ending frame by frame in a headless level and checks its timing. Exit
 * builds the level inside the callback it hands to ActorGame, which fills the Helicopter and Rotor
 * properties, and then starts play. One test sets the whole chain off through the win trigger; the
 * others call HelicopterOn directly, so the character plays no part in them. Times are measured
 * from the rotor sound's start or from that call, and the climb is recognised by the first change
 * of Height.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Actors;

public sealed class HelicopterTests
{
    private const string RotorClip = "Rotor";
    private static readonly Vector3[] Path = [new(6f, 0f, 0f), new(6f, 0f, 4f), new(2f, 0f, 4f)];

    /// <summary>A level with the win trigger, the run's path from it and the helicopter waiting at the end.</summary>
    private sealed class Exit : IDisposable
    {
        public static readonly Vector3 WinAt = new(4f, 1f, 0f);
        public static readonly Vector3 HelicopterAt = new(0f, 0.5f, 6f);

        public Exit(float speed, float frameTime = 1f / 60f)
        {
            Game = new ActorGame(Vector3.Zero, (engine, _, character) =>
            {
                LevelPieces.Floor(engine, "Floor", new Vector2(-8f, -8f), new Vector2(8f, 8f));
                Win = LevelPieces.Volume(engine, "Win", WinAt);
                // The run follows these objects in list order, so they must keep the order of
                // Path; FromPath measures against the same corners.
                character.Contacts.PathList = [.. Path.Select((p, i) => Point(engine, i, p))];
                var helicopter = new GameObject(engine, "Helicopter");
                helicopter.Transform.Position = HelicopterAt;
                Helicopter = helicopter.AddComponent<Helicopter>();
                Helicopter.Speed = speed;
                Helicopter.Main_Fan = Part(helicopter, "MainFan");
                Helicopter.Back_Fan = Part(helicopter, "BackFan");
                Rotor = helicopter.AddComponent<AudioSource>();
                Rotor.Clip = GameFixture.Tone(RotorClip);
                // With this off, the first rotor entry in the audio history can only come from the
                // helicopter being switched on, which is what RotorStart relies on.
                Rotor.PlayOnAwake = false;
                Helicopter.Main_Sound = Rotor;
            }, frameTime: frameTime).Play();
        }

        public ActorGame Game { get; }

        public BoxCollider Win { get; private set; } = null!;

        public Helicopter Helicopter { get; private set; } = null!;

        public AudioSource Rotor { get; private set; } = null!;

        public Character Character => Game.Character;

        public float Now => Game.Engine.Time.Time;

        public bool Won => Game.Game.Manager.WinCanvas!.ActiveSelf;

        public float Height => Helicopter.Transform.Position.Y;

        /// <summary>When the rotor sound started, or null while it has not.</summary>
        public float? RotorStart => Game.Game.Audio.History.FirstOrDefault(v => v.Clip.Name == RotorClip)?.StartTime;

        public void Dispose() => Game.Dispose();

        private static GameObject Point(Engine engine, int index, Vector3 at)
        {
            var point = new GameObject(engine, "Path" + index);
            point.Transform.Position = at;
            return point;
        }

        private static GameObject Part(GameObject parent, string name)
        {
            var part = new GameObject(parent.Engine, name);
            // Keeping the local position puts the fan at the helicopter's own origin, instead of
            // leaving it at the world origin.
            part.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return part;
        }
    }

    /// <summary>How far a point lies from the run's path, which starts at the win trigger's foot.</summary>
    private static float FromPath(Vector3 point)
    {
        // The foot is WinAt lowered by one metre, (4, 0, 0), so the corners give legs of 2, 4 and
        // 4 m, 10 m in all.
        var corners = new[] { Exit.WinAt - Vector3.UnitY }.Concat(Path).ToArray();
        var nearest = float.MaxValue;
        for (var i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var ab = corners[i] - a;
            // Projects the point on the segment and clamps to its ends. For the first leg and the
            // point (5, 0, 1), t is 1 * 2 / 4 = 0.5 and the distance is 1. Two equal corners in a
            // row would divide by zero, so Path must not repeat a point.
            var t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector3.Distance(point, a + (ab * t)));
        }
        return nearest;
    }

    [Fact]
    public void WithoutTheHelicopterFlagTheCharacterRunsThePathAndTheWinComesAsTheHelicopterClimbs()
    {
        using var exit = new Exit(speed: 1100f);
        var character = exit.Character;
        var host = exit.Game.Host;
        // Subtracting the capsule's centre (0, 1, 0) puts the capsule in the middle of the trigger
        // and the character's root on the floor at (4, 0, 0).
        character.Run.Transform.Position = Exit.WinAt - character.Capsule.Center;

        exit.Game.RunUntil(() => exit.RotorStart is not null, 2.5f, "the rotor starts");
        var runStart = exit.RotorStart!.Value;
        Assert.False(character.Agent.Enabled);
        Assert.True(character.Animator.IsTriggerSet("Run"));

        // Steps up to a moment counted from the rotor's start, since the wait above may have ended
        // a little after it.
        host.StepSeconds(runStart + 1.1f - exit.Now);
        Assert.True(FromPath(character.Position) < 0.05f, $"off the path at {character.Position}");
        // (6, 0, 3) is 2 + 3 = 5 m along the 10 m path, so half the run is done after about 1.1 s.
        // The whole run ends between 2.15 and 2.25 s, when the character is hidden on the last
        // point.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 3f), character.Position) < 0.1f, $"halfway at {character.Position}");
        host.StepSeconds(runStart + 2.15f - exit.Now);
        Assert.True(character.Run.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.False(character.Run.ActiveSelf);
        Assert.True(Vector3.Distance(Path[^1], character.Position) < 1e-3f);

        var ground = exit.Height;
        // Exact comparison works because nothing moves the helicopter before the climb. The win
        // must be absent on each frame up to then and present on the very frame that first lifts
        // it.
        while (exit.Height == ground)
        {
            Assert.False(exit.Won);
            Assert.True(exit.Now < runStart + 4f, "the helicopter does not climb");
            host.Step();
        }
        Assert.True(exit.Won);
        host.StepSeconds(1f);
        // Half of the 10 m rise after one second. The loop has already spent the first climbing
        // frame, worth about 0.08 m at 5 m/s, which the tolerance of 0.1 takes in.
        Assert.Equal(ground + 5f, exit.Height, 0.1f);
        host.StepSeconds(1.05f);
        Assert.Equal(ground + 10f, exit.Height, 1e-3f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 50f)]
    public void TheRotorsSpeedUpByFrameTimeTimes2200EveryTwelveHundredthsThenClimbTwoAndAHalfSecondsLater(float frameTime)
    {
        using var exit = new Exit(speed: 1000f, frameTime);
        var host = exit.Game.Host;
        var ground = exit.Height;

        exit.Helicopter.HelicopterOn();
        // The first raise happens inside HelicopterOn itself, so this entry already holds 1000 +
        // 2200 / 60, about 1036.67, at 60 frames a second, or 1044 at 50.
        var steps = new List<(float Time, float Speed)> { (exit.Now, exit.Helicopter.Speed) };
        while (exit.Height == ground)
        {
            if (exit.Helicopter.Speed != steps[^1].Speed)
            {
                steps.Add((exit.Now, exit.Helicopter.Speed));
            }
            // Bounds the loop, so a helicopter that never climbs fails the test instead of hanging
            // it.
            Assert.True(exit.Now < steps[0].Time + 5f, "the helicopter does not climb");
            host.Step();
        }
        var climb = exit.Now;

        Assert.Equal(steps[0].Time, exit.RotorStart);
        Assert.Equal(1000f + (frameTime * 2200f), steps[0].Speed);
        Assert.True(steps[^1].Speed >= Helicopter.TakeOffSpeed);
        // Together with the line above this shows that raising stops at the first speed to reach
        // the threshold. It needs at least two entries, which a start at 1000 provides.
        Assert.True(steps[^2].Speed < Helicopter.TakeOffSpeed);
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.Equal(frameTime * 2200f, steps[i].Speed - steps[i - 1].Speed, 1e-2f);
            // A wait ends on the first frame at or after 0.12 s, so it can run up to one frame
            // over: at 60 frames a second 7.2 frames become 8, about 0.133 s.
            Assert.InRange(steps[i].Time - steps[i - 1].Time, 0.12f - 1e-4f, 0.12f + frameTime + 1e-4f);
        }
        // One more 0.12 s wait follows the last raise before the 2.5 s one begins. Each of the two
        // can overrun by a frame, hence two frames of slack.
        Assert.InRange(climb - steps[^1].Time, 0.12f + 2.5f - 1e-4f, 0.12f + 2.5f + (2 * frameTime) + 1e-4f);
        Assert.True(exit.Won);
    }

    [Theory]
    [InlineData(1150f)]
    [InlineData(2000f)]
    public void ARotorAlreadyUpToSpeedClimbsTwoAndAHalfSecondsAfterTheSoundStarts(float speed)
    {
        using var exit = new Exit(speed);
        var ground = exit.Height;

        exit.Helicopter.HelicopterOn();
        var started = exit.Now;
        exit.Game.Host.StepSeconds(2.45f);
        Assert.Equal(ground, exit.Height);
        Assert.False(exit.Won);
        // Brings the total to 2.55 s. A leftover 0.12 s speed-up wait would delay the climb to
        // 2.62 s and fail the checks below, and the unchanged Speed shows that no raise was made
        // either.
        exit.Game.Host.StepSeconds(0.1f);

        Assert.Equal(started, exit.RotorStart);
        Assert.Equal(speed, exit.Helicopter.Speed);
        Assert.True(exit.Height > ground);
        Assert.True(exit.Won);
    }
}
