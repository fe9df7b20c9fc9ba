/*
 * Tests the character's walking: a tap on a walk target marks its stand point and sends the agent
 * there, and the character then turns, animates and sounds its footsteps until it arrives or
 * stops. A test opens a Yard, a Gap or a bare ActorGame, usually calls Play because taps before
 * play are ignored, and then taps or sets a destination on the agent directly. Game time moves on
 * as the test steps the host, so each wait is a known number of frames. Results are read from the
 * log, the audio history, the agent and the character's parts.
 */
using System.Numerics;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Actors;

public sealed class AgentMoveTests
{
    /// <summary>
    /// Equals the default frame time of ActorGame, so a tolerance such as 2 * Frame means two
    /// frames in the games that are opened without a frame time of their own.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A floor with the character near its middle and walk targets: one in the open, one behind a wall, one on an
    /// island off the floor, one on an island whose stand point is on the floor, and one floating off the mesh.
    /// </summary>
    private sealed class Yard
    {
        /// <summary>
        /// On the floor, which spans x -6 to 6 and z -4 to 6, and on the near side of the wall that
        /// begins at z 2.5.
        /// </summary>
        public static readonly Vector3 Start = new(-1f, 0f, -2f);

        public WalkTarget Pad { get; private set; } = null!;

        public WalkTarget Behind { get; private set; } = null!;

        /// <summary>
        /// Keyed by the names that the theory rows pass in, so a new row needs an entry of the same
        /// name here.
        /// </summary>
        public Dictionary<string, WalkTarget> Nowhere { get; } = [];

        /// <summary>
        /// The targets are filled in by the callback, which runs inside the ActorGame constructor,
        /// so the yard is complete by the time the pair is returned. The caller owns the game and
        /// must dispose it.
        /// </summary>
        public static (ActorGame Game, Yard Yard) Open(float frameTime = Frame)
        {
            var yard = new Yard();
            var game = new ActorGame(Start, (engine, _, character) =>
            {
                LevelPieces.Floor(engine, "Floor", new Vector2(-6f, -4f), new Vector2(6f, 6f));
                // The yaw and the offset stand point keep the pad's own pose apart from the stand
                // point's, so a marker placed on the pad, or left with world axes, would fail the
                // checks.
                yard.Pad = LevelPieces.Target(engine, "Pad", new Vector3(3f, 0.2f, -1f), yaw: 30f, stand: new Vector3(0.5f, 0f, 0.5f));
                // Covers x -2.5 to 2.5 of a floor that reaches from -6 to 6, so 3.5 m stays open
                // on either side for the way round to the target at z 4.5.
                LevelPieces.Block(engine, "Wall", new Vector3(-2.5f, 0f, 2.5f), new Vector3(2.5f, 3f, 3f));
                yard.Behind = LevelPieces.Target(engine, "Behind", new Vector3(0f, 0.2f, 4.5f));
                yard.Nowhere["Island"] = LevelPieces.Target(engine, "Island", new Vector3(-8.5f, 0.2f, 3f));
                // The pad is off the floor at x 8.5, but the offset of -4.5 puts its stand point
                // at x 4, back on the floor.
                yard.Nowhere["Ledge"] = LevelPieces.Target(engine, "Ledge", new Vector3(8.5f, 0.2f, 3f), stand: new Vector3(-4.5f, 0f, 0f));
                var loft = LevelPieces.Target(engine, "Loft", new Vector3(3f, 4f, 1f), size: 1f);
                // Keeps the floating pad from adding a walkable surface of its own, so it stays
                // off the mesh.
                loft.Pad.GetComponent<BoxCollider>()!.Walkable = false;
                yard.Nowhere["Loft"] = loft;
                // Odd starting rotation and scales, so that the tests can tell a marker that was
                // reset on showing from one that merely kept its defaults.
                character.Particle.Transform.EulerAngles = new Vector3(10f, 20f, 30f);
                character.Particle.Transform.LocalScale = new Vector3(2f);
                character.CrossSign.Transform.LocalScale = new Vector3(3f);
            }, frameTime: frameTime);
            return (game, yard);
        }
    }

    /// <summary>
    /// Used where a marker's position is worked out through its parent's transform and may differ
    /// by rounding; destinations are compared exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-4f) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Works from the audio history rather than from what is playing now, so steps that have
    /// already ended still count.
    /// </summary>
    private static List<float> StepStarts(ActorGame game) =>
        [.. game.Game.Audio.History.Where(v => v.Clip.Name == Character.StepClip).Select(v => v.StartTime)];

    [Fact]
    public void StartSetsUpTheAgentHidesTheCrossSignAndLogsTheName()
    {
        var (game, _) = Yard.Open();
        // A deconstructed pair cannot be declared with using, so the game gets a second name here
        // that disposes it when the test ends.
        using var _ = game;
        var agent = game.Character.Agent;

        Assert.Contains("NAMERun", game.Game.Log);
        Assert.Equal(0.45f, agent.Radius);
        Assert.False(agent.UpdateRotation);
        Assert.Equal(5f, agent.Speed);
        Assert.Equal(360f, agent.AngularSpeed);
        Assert.Equal(25f, agent.Acceleration);
        Assert.False(game.Character.CrossSign.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheBodySettingsComeOnePointTwoSecondsIntoTheLevel(bool freeze, bool dynamic)
    {
        using var game = new ActorGame(Yard.Start, (_, _, character) =>
        {
            // Set while the level is being built, so the values are in place before the walker's
            // first frame.
            character.Walker.Is_Set = freeze;
            character.Walker.Is_kinenametic = dynamic;
        });
        var body = game.Character.Body;

        // The two checks bracket the change: 1.15 s is just before the 1.2 s mark and the further
        // 0.1 s leads to 1.25 s, just after it.
        game.Host.StepSeconds(1.15f);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.True(body.IsKinematic);

        game.Host.StepSeconds(0.1f);
        Assert.Equal(freeze ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None, body.Constraints);
        // The flag works the opposite way to its name: when it is set, the body stops being
        // kinematic.
        Assert.Equal(!dynamic, body.IsKinematic);
    }

    [Fact]
    public void TheDeathHandlerSetsTheDeathTrigger()
    {
        using var game = new ActorGame(Yard.Start);

        game.Character.Walker.OnDeath();

        Assert.True(game.Character.Animator.IsTriggerSet("Death"));
    }

    /// <summary>
    /// The limit itself is excluded: 0.49 s is still a tap and 0.5 s no longer is.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, false)]
    public void OnlyAPressReleasedWithinHalfASecondIsATap(float held, bool handled)
    {
        // Frames of 1/64 s keep game time exact, so the hold is exactly what the row says.
        var (game, yard) = Yard.Open(frameTime: 1f / 64f);
        using var _ = game;
        game.Play();
        var input = game.Host.Input;

        input.MoveTo(game.ScreenPoint(yard.Pad.Top));
        input.Press();
        // The press is seen in this frame, so the hold is counted from here and the loop below
        // adds exactly the row's time.
        game.Host.Step();
        // Splits the hold into frames of at most 0.25 s: 0.49 runs as 0.25 and 0.24, and 0.8 as
        // three of 0.25 and one of about 0.05.
        for (var left = held; left > 0f;)
        {
            var frame = MathF.Min(0.25f, left);
            left -= frame;
            if (left <= 0f)
            {
                // Released before the last frame is stepped, so that frame sees the release with
                // the full hold time behind it.
                input.Release();
            }
            game.Host.FrameTime = frame;
            game.Host.Step();
        }

        Assert.Equal(handled ? 1 : 0, game.Game.LogCount("Path_Set"));
        Assert.Equal(handled, game.Character.Agent.HasPath);
    }

    [Theory]
    [InlineData("before play")]
    [InlineData("after a loss")]
    [InlineData("after a win")]
    public void TapsOutsidePlayDoNothing(string when)
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        if (when == "before play")
        {
            // The same wait that Play makes before its own tap, so the view is ready and the
            // missing start of play is what differs.
            game.Host.StepSeconds(1.3f);
        }
        else
        {
            game.Play();
            if (when == "after a loss")
            {
                game.Game.Manager.GameOver();
            }
            else
            {
                game.Game.Manager.GameWin();
            }
        }

        game.Tap(yard.Pad.Top);
        game.Host.StepSeconds(0.5f);

        Assert.Equal(0, game.Game.LogCount("Path_Set"));
        Assert.False(game.Character.Agent.HasPath);
        Assert.False(game.Game.Audio.WasPlayed("fx1"));
        // A handled tap hangs the particle under a stand point, so having no parent shows that it
        // was never placed.
        Assert.Null(game.Character.Particle.Transform.Parent);
    }

    [Fact]
    public void BeforePlayAWalkSetByCodeMakesNoStepsAndNoWalkAnimation()
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        var character = game.Character;

        // Goes round the tap handling, which does nothing before play, to get the agent moving
        // anyway.
        Assert.True(character.Agent.SetDestination(yard.Pad.Stand.Position));
        game.Host.StepSeconds(0.5f);

        // Proves that the agent really moves; without this the checks for silence and stillness
        // below would pass on a character that simply stands.
        Assert.True(character.Agent.Velocity.Length() > 1f);
        Assert.Empty(StepStarts(game));
        Assert.Equal(0f, character.Controller.ForwardAmount);
        Assert.Equal(Quaternion.Identity, character.Run.Transform.Rotation);
    }

    [Fact]
    public void ATapOnAReachableTargetMarksItsStandPointAndWalksThere()
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        game.Play();
        var character = game.Character;
        var stand = yard.Pad.Stand;

        game.Tap(yard.Pad.Top);

        Assert.Equal(1, game.Game.LogCount("Path_Set"));
        // The name of what the plain ray hit is logged too, here the pad itself.
        Assert.Equal(1, game.Game.LogCount("Pad"));
        Assert.Single(game.Game.Audio.History, v => v.Clip.Name == "fx1");
        Assert.False(character.CrossSign.ActiveSelf);
        Assert.True(character.Particle.ActiveSelf);
        Assert.Same(stand, character.Particle.Transform.Parent);
        Assert.True(Near(stand.Position, character.Particle.Transform.Position));
        // Local, not world, rotation: the marker has to follow the turned stand point, although it
        // started at (10, 20, 30) degrees.
        Assert.Equal(Quaternion.Identity, character.Particle.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.5f), character.Particle.Transform.LocalScale);
        Assert.Equal(stand.Position, character.Agent.Destination);

        game.RunUntil(() => Vector3.Distance(character.Position, stand.Position) < 0.05f, 4f, "the character reaches the stand point");
    }

    [Fact]
    public void AWalkTargetBehindAWallIsStillReached()
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        game.Play();
        var character = game.Character;

        game.Tap(yard.Behind.Top);

        // The plain ray sees the wall; the walk ray looks at walk targets only.
        Assert.Equal(1, game.Game.LogCount("Wall"));
        // The particle, not the cross sign, shows that the tap was taken as a walk to the hidden
        // target.
        Assert.True(character.Particle.ActiveSelf);
        Assert.Equal(yard.Behind.Stand.Position, character.Agent.Destination);
        game.RunUntil(() => Vector3.Distance(character.Position, yard.Behind.Stand.Position) < 0.05f, 6f, "the character walks round the wall");
    }

    /// <summary>
    /// The Ledge row matters most here: its stand point is on the floor and the tap is still
    /// refused, so a reachable stand point alone does not make a walk.
    /// </summary>
    [Theory]
    [InlineData("Island")]
    [InlineData("Ledge")]
    [InlineData("Loft")]
    public void ATapWithoutACompletePathShowsTheCrossSignForASecondAndTheWalkGoesOn(string target)
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        game.Play();
        var character = game.Character;
        game.Tap(yard.Pad.Top);
        var nowhere = yard.Nowhere[target];

        game.Tap(nowhere.Top);

        // Both taps reach the path check, but the sound below is counted once because it belongs
        // to the first, successful tap.
        Assert.Equal(2, game.Game.LogCount("Path_Set"));
        Assert.Single(game.Game.Audio.History, v => v.Clip.Name == "fx1");
        Assert.False(character.Particle.ActiveSelf);
        Assert.True(character.CrossSign.ActiveSelf);
        Assert.Same(nowhere.Stand, character.CrossSign.Transform.Parent);
        Assert.True(Near(nowhere.Stand.Position, character.CrossSign.Transform.Position));
        Assert.Equal(Vector3.One, character.CrossSign.Transform.LocalScale);
        // The refused tap must leave the earlier destination in place, which is why the walk to
        // the pad can still finish at the end of the test.
        Assert.Equal(yard.Pad.Stand.Position, character.Agent.Destination);

        // Brackets the one second for which the sign shows: still on at 0.9 s, off at 1.05 s.
        game.Host.StepSeconds(0.9f);
        Assert.True(character.CrossSign.ActiveSelf);
        Assert.True(character.Agent.Velocity.Length() > 0.1f);
        game.Host.StepSeconds(0.15f);
        Assert.False(character.CrossSign.ActiveSelf);
        game.RunUntil(() => Vector3.Distance(character.Position, yard.Pad.Stand.Position) < 0.05f, 4f, "the first walk ends at its stand point");
    }

    [Fact]
    public void OfTwoTapsLeadingNowhereTheFirstTimerHidesTheCrossSign()
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        game.Play();
        var island = yard.Nowhere["Island"].Top;

        game.Tap(island);
        // The second tap's release comes 0.6 s after the first's.
        game.Host.StepSeconds(0.6f - (2 * Frame));
        game.Tap(island);

        // From the first release, this is 0.6 s, the next check 0.95 s and the last 1.05 s. The
        // second tap's own second would run until 1.6 s, so the sign going off at 1.05 s is the
        // work of the first timer.
        Assert.True(game.Character.CrossSign.ActiveSelf);
        game.Host.StepSeconds(0.35f);
        Assert.True(game.Character.CrossSign.ActiveSelf);
        game.Host.StepSeconds(0.1f);
        Assert.False(game.Character.CrossSign.ActiveSelf);
    }

    [Fact]
    public void FootstepsSoundEverySevenTenthsOfASecondWhileWalkingAndStopOnArrival()
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        game.Play();
        var character = game.Character;
        // 22050 samples at a rate of 22050 last one second, longer than the 0.7 s between steps,
        // so a step is still sounding when the walk ends unless something stops it.
        character.Steps.Clip = new AudioClip("Step", new float[22050], 22050);
        var tapped = game.Engine.Time.Time;

        game.Tap(yard.Behind.Top);
        // The half second keeps the wait from ending at once, as the velocity can still be zero
        // right after the tap.
        game.RunUntil(() => character.Agent.Velocity == Vector3.Zero && game.Engine.Time.Time - tapped > 0.5f, 6f, "the walk ends");
        // The character hears of the stop in its next frame.
        game.Host.Step();

        var starts = StepStarts(game);
        Assert.True(starts.Count >= 3, $"{starts.Count} footsteps");
        Assert.True(starts[0] - tapped <= 3 * Frame, $"first step {starts[0] - tapped} s after the tap");
        // Pairs each start with the next one. A gap may run up to two frames over, since a step
        // can begin only on a frame, but it is never shorter than 0.7 s.
        Assert.All(starts.Zip(starts.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.7f, 0.7f + (2 * Frame)));
        Assert.False(character.Steps.IsPlaying);
        Assert.False(character.Walker.isRunning);
    }

    [Fact]
    public void AStopCancelsTheFootstepsSoTheNextStartStepsAtOnce()
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        game.Play();
        var character = game.Character;
        character.Agent.SetDestination(yard.Behind.Stand.Position);
        game.Host.StepSeconds(0.3f);

        // Switching the agent off ends the walk at once, far from its destination, and the two
        // frames let the walker notice.
        character.Agent.Enabled = false;
        game.Host.Step(2);
        Assert.False(character.Walker.isRunning);
        character.Agent.Enabled = true;
        character.Agent.SetDestination(yard.Behind.Stand.Position);
        var restart = game.Engine.Time.Time;
        game.Host.StepSeconds(1f);

        var starts = StepStarts(game);
        // One step from the first walk and two from the second, at about 0 and 0.7 s after the
        // restart. A loop left over from the first walk would add another about 0.37 s after it.
        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[1] - restart, 0f, 3 * Frame);
        Assert.InRange(starts[2] - starts[1], 0.7f, 0.7f + (2 * Frame));
    }

    [Fact]
    public void WhileWalkingTheControllerTurnsTheCharacterAndDrivesTheWalkAnimation()
    {
        var (game, yard) = Yard.Open();
        using var _ = game;
        game.Play();
        var character = game.Character;

        game.Tap(yard.Pad.Top);
        game.Host.StepSeconds(0.5f);

        var heading = Vector3.Normalize(character.Agent.Velocity with { Y = 0f });
        // A dot product above 0.95 allows about 18 degrees between the facing and the heading,
        // which leaves room for a turn still under way.
        Assert.True(Vector3.Dot(heading, character.Run.Transform.Forward) > 0.95f);
        Assert.InRange(character.Controller.ForwardAmount, 0.5f, 1f);
        Assert.Equal(character.Controller.ForwardAmount, character.Animator.GetFloat(ThirdPersonCharacter.ForwardParameter));

        // With the agent off there is no wish to pass on, and the controller must be told so in
        // the very next frame rather than keep its last value.
        character.Agent.Enabled = false;
        game.Host.Step();
        Assert.Equal(0f, character.Controller.ForwardAmount);
    }

    /// <summary>Two floors with a gap and a link across it: a walk whose wish is not zero far from its end.</summary>
    private static ActorGame Gap() => new(new Vector3(-4f, 0f, 0f), (engine, _, _) =>
    {
        LevelPieces.Floor(engine, "Near", new Vector2(-6f, -2f), new Vector2(0f, 2f));
        LevelPieces.Floor(engine, "Far", new Vector2(2f, -2f), new Vector2(6f, 2f));
        // The link's ends lie half a metre inside the two floors, at x -0.5 and 2.5, so both are
        // on the mesh while the gap runs from 0 to 2.
        var from = new GameObject(engine, "LinkFrom");
        from.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        var to = new GameObject(engine, "LinkTo");
        to.Transform.Position = new Vector3(2.5f, 0f, 0f);
        var link = new GameObject(engine, "Link").AddComponent<OffMeshLink>();
        link.Start = from.Transform;
        link.End = to.Transform;
    });

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void TheControllerGetsTheWishOnlyWhileTheWayLeftIsAtLeastTheStoppingDistance(float beyond, bool walks)
    {
        using var game = Gap().Play();
        var character = game.Character;
        Assert.True(character.Agent.SetDestination(new Vector3(5f, 0f, 0f)));
        game.Host.StepSeconds(0.3f);
        Assert.True(character.Controller.ForwardAmount > 0f);

        // Measured just before the step, so the first row makes both distances equal, which still
        // walks, and the second makes the way left 0.01 short, which does not.
        character.Agent.StoppingDistance = character.Agent.RemainingDistance + beyond;
        game.Host.Step();

        Assert.Equal(walks, character.Controller.ForwardAmount > 0f);
    }

    [Fact]
    public void TheCharacterCrossesALinkOnItsOwn()
    {
        using var game = Gap().Play();
        var character = game.Character;
        var end = new Vector3(5f, 0f, 0f);

        Assert.True(character.Agent.SetDestination(end));

        // Waiting for the link first matters: the agent is not on it at the start, so the wait for
        // the crossing to end would otherwise pass at once. Each wait has its own time limit.
        game.RunUntil(() => character.Agent.IsOnOffMeshLink, 2f, "the agent reaches the link");
        game.RunUntil(() => !character.Agent.IsOnOffMeshLink, 2f, "the crossing ends");
        game.RunUntil(() => Vector3.Distance(character.Position, end) < 0.05f, 3f, "the character walks on to the end");
    }
}
