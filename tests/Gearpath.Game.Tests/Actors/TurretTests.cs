/*
 * Checks the Enemy_Rotate turret: its timed sweep, and the catch that follows when the character
 * enters its sight trigger. Watch places the turret in ActorGame's callback and leaves starting
 * play to each test, because the wait before play is itself tested. Turns samples the sweep frame
 * by frame, while StepIntoSight moves the character in front of the turret's present direction.
 * Results are read from the log, the audio history, the animator and the game-over canvas.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Actors;

public sealed class TurretTests
{
    private const string ShotClip = "Shot";

    /// <summary>A turret on a pedestal at the origin, its sight trigger 10 m long straight ahead, the character far behind it.</summary>
    private sealed class Watch : IDisposable
    {
        /// <summary>
        /// About 17 m from the turret, beyond the roughly 11 m its sight reaches, so the character
        /// is out of sight at whatever yaw the sweep has.
        /// </summary>
        public static readonly Vector3 CharacterHome = new(-12f, 0f, -12f);
        public static readonly Vector3 TurretAt = new(0f, 1.5f, 0f);

        public Watch(params float[] steps)
        {
            Game = new ActorGame(CharacterHome, (engine, _, _) =>
            {
                var turret = new GameObject(engine, "Turret");
                turret.Transform.Position = TurretAt;
                var sight = turret.AddComponent<BoxCollider>();
                sight.IsTrigger = true;
                // With a length of 10 this spans 1 to 11 m ahead. It is a child of no other object
                // and turns with the turret, so the sight sweeps too.
                sight.Center = new Vector3(0f, 0f, 6f);
                sight.Size = new Vector3(2f, 2f, 10f);
                var shot = turret.AddComponent<AudioSource>();
                shot.Clip = GameFixture.Tone(ShotClip);
                shot.PlayOnAwake = false;
                Turret = turret.AddComponent<Enemy_Rotate>();
                Turret.MinValue = [.. steps];
            });
        }

        public ActorGame Game { get; }

        public Enemy_Rotate Turret { get; private set; } = null!;

        public float Yaw => Turret.Transform.EulerAngles.Y;

        public bool Lost => Game.Game.Manager.GameOverCanvas!.ActiveSelf;

        public int Shots => Game.Game.Audio.History.Count(v => v.Clip.Name == ShotClip);

        /// <summary>
        /// Counting log entries reveals a second catch, which the canvas and the animator trigger
        /// could not, as they are already set after the first.
        /// </summary>
        public int Catches => Game.Game.LogCount("********************Done");

        /// <summary>Puts the character into the turret's sight, facing it, whatever way the turret points now.</summary>
        public void StepIntoSight()
        {
            var ahead = Turret.Transform.Forward with { Y = 0f };
            // Six metres ahead is the middle of the sight box. Height is dropped from both
            // direction and origin, so the character lands on the ground.
            Game.Character.Run.Transform.Position = (TurretAt with { Y = 0f }) + (Vector3.Normalize(ahead) * 6f);
            Game.Host.Step(2);
        }

        /// <summary>Each turn of direction, sampled once a frame for <paramref name="seconds"/>: its game time and the yaw it turned at.</summary>
        public List<(float Time, float Yaw)> Turns(float seconds)
        {
            var turns = new List<(float, float)>();
            var end = Game.Engine.Time.Time + seconds;
            var last = Yaw;
            var direction = 0;
            while (Game.Engine.Time.Time < end)
            {
                Game.Host.Step();
                // The signed shortest difference keeps a step across 360 small: from 359.9 to 0.1
                // is +0.2, not a large jump that would look like a turn.
                var change = MathUtil.DeltaAngle(last, Yaw);
                var now = MathF.Abs(change) < 1e-4f ? 0 : Math.Sign(change);
                // A turn is a change of sign between two moving frames. Still frames give 0 and
                // leave direction as it was, so a pause is neither a turn nor forgotten.
                if (now != 0 && direction != 0 && now != direction)
                {
                    // The reversal is only seen once the turret has moved back a frame, so the yaw
                    // before that frame is the one it turned at.
                    turns.Add((Game.Engine.Time.Time, last));
                }
                if (now != 0)
                {
                    direction = now;
                }
                last = Yaw;
            }
            return turns;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void BeforeTapToPlayTheTurretHoldsStillThenItsFirstLegTurnsOutwardByTheStep()
    {
        using var watch = new Watch(30f);
        watch.Game.Host.StepSeconds(1.2f);
        Assert.Equal(0f, watch.Yaw, 1e-3f);

        watch.Game.Play();
        watch.Game.Host.StepSeconds(3f);

        // About 4 s into a leg of 8 to 12 s toward 30.
        Assert.InRange(watch.Yaw, 30f * 4f / 12f, 30f * 4.2f / 8f);
    }

    [Fact]
    public void LegsLastWholeSecondsFromEightToTwelveAndRepeatForTheSameSeed()
    {
        // Each call builds and disposes a fresh game, so two calls compare whole runs from the
        // start.
        static List<float> Legs()
        {
            using var watch = new Watch(30f);
            watch.Game.Play();
            return [.. watch.Turns(50f).Select(turn => turn.Time)];
        }

        var first = Legs();
        // Pairs each turn with the next, so the first leg, which has no turn before it, is not
        // measured. Four turns at the longest 12 s take 48 s, which is why 50 s are sampled to get
        // three durations.
        var durations = first.Zip(first.Skip(1), (a, b) => b - a).ToList();

        Assert.True(durations.Count >= 3, $"Turns at {string.Join(", ", first)}.");
        Assert.All(durations, d =>
        {
            // The 0.02 s of slack covers a turn noticed one frame late at 60 frames a second.
            Assert.InRange(d, 7.98f, 12.02f);
            Assert.True(MathF.Abs(d - MathF.Round(d)) < 0.02f, $"A leg of {d} s is not a whole number of seconds.");
        });
        // At least one leg must differ from the first, or a fixed length would pass as well.
        Assert.Contains(durations, d => MathF.Abs(d - durations[0]) > 0.5f);
        Assert.Equal(first, Legs());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(270f)]
    public void LegsTurnTheShortWayOutToTheStepAndBackToTheStepMinusTheYaw(float step)
    {
        using var watch = new Watch(step);
        watch.Game.Play();
        watch.Game.Host.StepSeconds(2f);

        // 270 lies 90 degrees away the other way round, so that leg goes down through 360.
        Assert.True(step < 180f ? watch.Yaw is > 0f and < 180f : watch.Yaw is > 180f and < 360f, $"Yaw {watch.Yaw}.");
        var turns = watch.Turns(30f);

        Assert.True(turns.Count >= 2, $"{turns.Count} turns.");
        // The first leg ends on the step and the second on the step minus the yaw: 30 - 30 or 270
        // - 270, which is 0 both times. Two legs take at most 24 s, within the 30 s sampled.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(turns[0].Yaw, step)), 0f, 0.5f);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(turns[1].Yaw, 0f)), 0f, 0.5f);
    }

    [Theory]
    [InlineData("while play runs", true)]
    [InlineData("before tap to play", false)]
    [InlineData("after a win", false)]
    [InlineData("after a loss", false)]
    [InlineData("with its agent stopped", false)]
    [InlineData("without a walker", false)]
    public void TheCharacterIsCaughtOnlyWhilePlayRunsAndOnlyOnce(string when, bool caught)
    {
        using var watch = new Watch(90f);
        var game = watch.Game;
        var manager = game.Game.Manager;
        if (when != "before tap to play")
        {
            game.Play();
        }
        switch (when)
        {
            case "after a win":
                manager.GameWin();
                break;
            case "after a loss":
                manager.GameOver();
                break;
            case "with its agent stopped":
                game.Character.Agent.IsStopped = true;
                break;
            case "without a walker":
                Component.Destroy(game.Character.Walker);
                // Lets the removal take effect before the character is put in sight.
                game.Host.Step();
                break;
        }
        // After a loss the canvas is already showing, so the later check must expect it even
        // though nobody was caught.
        var lostBefore = watch.Lost;

        watch.StepIntoSight();
        // The shot and the loss come half a second after the catch, so one second is enough for
        // both to show.
        game.Host.StepSeconds(1f);

        Assert.Equal(caught ? 1 : 0, watch.Catches);
        Assert.Equal(caught ? 1 : 0, watch.Shots);
        Assert.Equal(caught, game.Character.Animator.IsTriggerSet("Death"));
        Assert.Equal(caught || lostBefore, watch.Lost);

        // Leaving and coming back sets nothing off a second time.
        game.Character.Run.Transform.Position = Watch.CharacterHome;
        game.Host.Step(2);
        watch.StepIntoSight();
        game.Host.StepSeconds(1f);
        Assert.Equal(caught ? 1 : 0, watch.Catches);
    }

    [Fact]
    public void ACatchInTheMiddleOfALegStopsTheSweepFacesTheCharacterAndShootsHalfASecondLater()
    {
        using var watch = new Watch(90f);
        var game = watch.Game;
        game.Play();
        game.Host.StepSeconds(3f);
        // Clear of both ends of the leg, 0 and 90, so the catch really interrupts a turn.
        Assert.InRange(watch.Yaw, 5f, 80f);

        watch.StepIntoSight();
        var caughtAt = game.Engine.Time.Time;
        Assert.Equal(1, watch.Catches);
        Assert.True(game.Character.Agent.IsStopped);
        var toCharacter = Vector3.Normalize(game.Character.Position - Watch.TurretAt);
        // Allows about 2.6 degrees. The turret stands 1.5 m up and the character's root 6 m away
        // on the ground, so it has to tilt down about 14 degrees; turning level would give only
        // 0.97.
        Assert.True(Vector3.Dot(watch.Turret.Transform.Forward, toCharacter) > 0.999f);

        game.RunUntil(() => watch.Shots > 0, 1f, "the shot");
        // caughtAt is read after StepIntoSight's two frames, so the measured delay can fall
        // slightly under 0.5 s.
        Assert.InRange(game.Engine.Time.Time - caughtAt, 0.45f, 0.55f);
        Assert.True(game.Character.Animator.IsTriggerSet("Death"));
        Assert.True(watch.Lost);

        // Aimed, then frozen: no leg starts again.
        var aim = watch.Turret.Transform.Rotation;
        // Longer than the longest leg of 12 s, so a sweep that resumed would show.
        game.Host.StepSeconds(15f);
        Assert.Equal(aim, watch.Turret.Transform.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResultInTheMiddleOfALegFreezesTheTurretAtOnce(bool win)
    {
        using var watch = new Watch(90f);
        var game = watch.Game;
        game.Play();
        game.Host.StepSeconds(3f);

        if (win)
        {
            game.Game.Manager.GameWin();
        }
        else
        {
            game.Game.Manager.GameOver();
        }
        // One frame lets the turret notice the result; from then on the yaw must stay exactly the
        // same.
        game.Host.Step();
        var frozen = watch.Yaw;
        game.Host.StepSeconds(20f);

        // A yaw strictly inside the leg shows that the turret stopped where it was and did not
        // jump to 0 or 90.
        Assert.InRange(frozen, 5f, 80f);
        Assert.Equal(frozen, watch.Yaw);
    }
}
