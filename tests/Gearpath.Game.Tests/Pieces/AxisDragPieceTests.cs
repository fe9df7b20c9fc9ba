/*
 * Drives the pieces that slide along an axis through a press, finger moves, timed steps and a
 * release, then checks position, drag sound and the character's walking component. PieceGame
 * builds the level and supplies the finger, the two agents and the sound counts. Time matters
 * throughout: some pieces find their agent only about half a second after the start, so tests that
 * need it step 0.6 s first. Positions follow the finger gradually, so the expected values depend
 * on how many frames have been stepped.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Pieces;

public sealed class AxisDragPieceTests
{
    /// <summary>
    /// Length of one host step in seconds. The expected positions in OffAxes hold only while a
    /// single step lasts this long.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static readonly Vector3 Right = new(1f, 0f, 0f);

    /// <summary>One drag frame with the finger still: the moving coordinate stays, the others head for 0 at the piece's rate or snap there.</summary>
    public static TheoryData<Type, Vector3, Vector3> OffAxes => new()
    {
        { typeof(Movable_X), new Vector3(1f, 2f, 2f), new Vector3(1f, 2f * (1f - Frame), 0f) },
        { typeof(Movable_X_New), new Vector3(1f, 2f, 2f), new Vector3(1f, 2f * (1f - Frame), 2f * (1f - Frame)) },
        { typeof(Movable_Z), new Vector3(1f, 2f, 3f), new Vector3(1f - (2f * Frame), 2f * (1f - (2f * Frame)), 3f) },
        { typeof(Movable_1), new Vector3(1f, 2f, 2f), new Vector3(1f - Frame, 2f, 0f) },
        { typeof(MouseDraggZ1), new Vector3(1f, 2f, -3f), new Vector3(1f - Frame, 2f * (1f - Frame), -3f) },
    };

    /// <summary>
    /// A piece at x = 1 held still while its range pushes it: whether that frame starts the drag sound or pauses
    /// the sound player. A move of exactly 0.05 does neither; standing still pauses.
    /// </summary>
    public static TheoryData<float, float, bool, bool> SoundThreshold => new()
    {
        { 1.05f, 5f, false, false },
        { 1.06f, 5f, true, false },
        { -5f, 0.95f, false, false },
        { -5f, 0.94f, true, false },
        { 1.02f, 5f, false, false },
        { -5f, 5f, false, true },
        { 1f, 5f, false, true },
    };

    /// <summary>Which of the level's two character objects each piece takes its walking component from, and whether at once.</summary>
    public static TheoryData<Type, bool, bool> AgentLookups => new()
    {
        { typeof(Movable_1), true, true },
        { typeof(Movable_X), true, false },
        { typeof(Movable_X_New), true, false },
        { typeof(Movable_Z), true, false },
        { typeof(MoveBlock), true, false },
        { typeof(MouseDraggX1), false, true },
        { typeof(MouseDraggX2), false, true },
        { typeof(MouseDraggZ1), false, true },
        { typeof(MouseDraggZ2), false, true },
    };

    [Theory]
    [MemberData(nameof(OffAxes))]
    public void TheOffAxesHeadForZeroWhileTheFingerStaysStill(Type type, Vector3 at, Vector3 expected)
    {
        Component? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece(type, engine, at));

        game.Press(piece!);
        // One step is enough to tell a gradual axis from a snapping one: Movable_X takes y from 2
        // to 2 * 59/60, about 1.967, while its z is already 0.
        game.Host.Step();

        PieceGame.AssertNear(expected, piece!.Transform.Position);
    }

    [Fact]
    public void AStillFingerKeepsThePieceComingAndTheRiderHeld()
    {
        Movable_X? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Vector3.Zero));
        // Runs past the late lookup of Movable_X, which still has no agent at 0.45 s. Without this
        // wait there would be no agent to hold.
        game.Host.StepSeconds(0.6f);
        game.Level.Manager.isEnter = true;
        game.Press(piece!);
        game.MoveFinger(2f * Right);
        game.Host.Step();
        var afterMove = piece!.Transform.Position.X;

        // Undoes the hold by hand, so the next step has to apply it again although the finger has
        // not moved.
        game.PlayerObjAgent.Enabled = true;
        game.Host.Step();

        // One frame covers a small part of the way to 2; closing 1/60 of the gap gives about
        // 0.033.
        Assert.InRange(afterMove, 0.01f, 0.05f);
        Assert.True(piece.Transform.Position.X > afterMove, "The piece stopped when the finger did.");
        Assert.False(game.PlayerObjAgent.Enabled);
        // The level has two walking components, and this piece may switch only the one on
        // player_Obj.
        Assert.True(game.PlayerAgent.Enabled);
    }

    [Fact]
    public void WithoutARiderTheDragLeavesTheAgentAlone()
    {
        Movable_X? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Vector3.Zero));
        game.Host.StepSeconds(0.6f);

        game.Press(piece!);
        game.MoveFinger(2f * Right);
        game.Host.StepSeconds(0.5f);

        // The manager's isEnter was not set, so no rider is on the piece. The agent was findable
        // by now, which rules out a missing lookup as the reason it stayed on.
        Assert.True(game.PlayerObjAgent.Enabled);
    }

    [Theory]
    [MemberData(nameof(SoundThreshold))]
    public void TheDragSoundNeedsAFrameMoveOfMoreThanFiveHundredthsAndStandingStillPauses(float lower, float upper, bool starts, bool pauses)
    {
        Movable_X? piece = null;
        // The range does the moving here: with limits 1.06 and 5 the piece is pushed from 1 to
        // 1.06, a move of 0.06, and one sound starts. With -5 and 5 nothing pushes it and the
        // player pauses.
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Right, [lower, upper]));
        game.Press(piece!);
        var hum = game.Hum();

        game.Host.Step();

        Assert.Equal(starts ? 1 : 0, game.DragSounds);
        Assert.Equal(pauses, hum.IsPaused);
    }

    [Fact]
    public void APieceHeldAgainstItsLimitEndsEachFrameThereAndPausesTheSound()
    {
        Movable_X? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Vector3.Zero, [-1f, 8f]));
        game.Press(piece!);
        var hum = game.Hum();
        // The target lies well beyond the limit of 8. Closing 1/60 of the gap each frame puts the
        // piece near 4.5 after 0.25 s, still moving, and it reaches 8 after about half a second.
        game.MoveFinger(20f * Right);
        game.Host.StepSeconds(0.25f);
        Assert.False(hum.IsPaused);

        game.Host.StepSeconds(0.75f);

        // Compared without tolerance: the piece must end the frame on the limit itself, not hover
        // around it while the finger keeps pulling.
        Assert.Equal(8f, piece!.Transform.Position.X);
        Assert.True(hum.IsPaused);
    }

    [Fact]
    public void ADragStartsOneSoundInFourSeconds()
    {
        Movable_X? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Vector3.Zero, [-1000f, 1000f]));
        game.Press(piece!);
        // Far enough that the piece still moves more than 0.05 a frame after four seconds, when
        // about 5.5 of the 300 are left. A nearer target would let it settle, and the second sound
        // would not come.
        game.MoveFinger(300f * Right);

        game.Host.Step();
        Assert.Equal(1, game.DragSounds);
        game.Host.StepSeconds(3.9f);
        Assert.Equal(1, game.DragSounds);
        // Brings the time since the first sound from just over 3.9 s to just over 4.1 s, across
        // the end of the four-second wait.
        game.Host.StepSeconds(0.2f);
        Assert.Equal(2, game.DragSounds);
    }

    [Fact]
    public void ANewPressSoonAfterAReleaseStartsANewSoundWhoseGateTheOldRoutineLeavesAlone()
    {
        Movable_X? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Vector3.Zero, [-1000f, 1000f]));
        game.Press(piece!);
        game.MoveFinger(300f * Right);
        game.Host.Step();
        game.Host.StepSeconds(1f);
        // The first sound is about one second old here, so its routine would still have three
        // seconds to wait.
        game.Release();

        game.Press(piece!);
        game.MoveFinger(300f * Right);
        game.Host.Step();
        Assert.Equal(2, game.DragSounds);
        // Past the end of the first routine's wait, still inside the second one's.
        game.Host.StepSeconds(3.5f);

        // If the first routine reopened the gate when its own wait ended, a third sound would have
        // started by now.
        Assert.Equal(2, game.DragSounds);
    }

    [Fact]
    public void AReleaseRightAfterThePressStopsTheSoundAndLetsTheCharacterWalk()
    {
        Movable_X? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Vector3.Zero));
        game.Host.StepSeconds(0.6f);
        // Switched off by hand, so that finding it enabled afterwards can only come from the press
        // and release.
        game.PlayerObjAgent.Enabled = false;
        var hum = game.Hum();

        game.Press(piece!);
        game.Release();

        Assert.NotNull(hum.EndTime);
        Assert.True(game.PlayerObjAgent.Enabled);
        // No step runs between press and release, so the piece has had no frame in which to move.
        Assert.Equal(Vector3.Zero, piece!.Transform.Position);
    }

    [Fact]
    public void AReleaseBeforeTheLateLookupHasRunSwitchesNothing()
    {
        Movable_Z? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_Z>(engine, Vector3.Zero));
        game.PlayerObjAgent.Enabled = false;
        game.Level.Manager.isEnter = true;

        // The whole drag ends 0.2 s after the start, before the lookup at about half a second. The
        // piece must move without an agent, even though isEnter says there is a rider.
        game.Drag(piece!, new Vector3(0f, 0f, 1f), seconds: 0.2f);

        // The field is read by its name as a string, so renaming it in a piece breaks this at run
        // time, not at compile time.
        Assert.Null(PieceGame.Get<AgentMove?>(piece!, "navAgent"));
        Assert.False(game.PlayerObjAgent.Enabled);
        Assert.True(piece!.Transform.Position.Z > 0.1f);
    }

    [Theory]
    [MemberData(nameof(AgentLookups))]
    public void EachPieceTakesTheCharacterItIsMeantToAtItsTime(Type type, bool fromPlayerObj, bool atOnce)
    {
        Component? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece(type, engine, Vector3.Zero));
        var expected = (fromPlayerObj ? game.Level.Manager.player_Obj : game.Level.Manager.player)!.GetComponent<AgentMove>();

        var early = PieceGame.Get<AgentMove?>(piece!, "navAgent");
        // The samples at 0, 0.45 and 0.55 s bracket the half-second delay. A late piece must give
        // null, null, agent; an immediate one gives the agent three times.
        game.Host.StepSeconds(0.45f);
        var beforeHalfASecond = PieceGame.Get<AgentMove?>(piece!, "navAgent");
        game.Host.StepSeconds(0.1f);

        Assert.Same(atOnce ? expected : null, early);
        Assert.Same(atOnce ? expected : null, beforeHalfASecond);
        Assert.Same(expected, PieceGame.Get<AgentMove?>(piece!, "navAgent"));
    }

    [Fact]
    public void TheThirdXPieceSwitchesTheAgentTheSceneGaveIt()
    {
        MouseDraggX3? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<MouseDraggX3>(engine, Vector3.Zero));
        game.Host.StepSeconds(0.6f);
        // Waiting past the half second shows that this piece does not look up an agent by itself;
        // the field stays null until it is assigned.
        Assert.Null(piece!.navAgent);
        piece.navAgent = game.Level.Manager.player!.GetComponent<AgentMove>();
        game.Level.Manager.isEnter = true;

        game.Press(piece);
        game.Host.Step();
        Assert.False(game.PlayerAgent.Enabled);
        game.Release();

        Assert.True(game.PlayerAgent.Enabled);
        // The agent on player_Obj was not given to the piece, so it must come through the drag
        // unchanged.
        Assert.True(game.PlayerObjAgent.Enabled);
    }

    [Fact]
    public void WithoutTwoLimitsABlockSlidesFreely()
    {
        Movable_X? piece = null;
        using var game = new PieceGame(engine => piece = PieceGame.Piece<Movable_X>(engine, Vector3.Zero, []));

        // An empty range must neither clamp nor throw. Six seconds are needed because the piece
        // closes in gradually; at 1/60 of the gap per frame about 0.02 of the 6 is left, inside
        // the tolerance of 0.1.
        game.Drag(piece!, 6f * Right, seconds: 6f);

        Assert.InRange(piece!.Transform.Position.X, 5.9f, 6.1f);
    }
}
