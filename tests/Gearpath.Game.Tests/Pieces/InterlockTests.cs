/*
 * Drags one interlocking piece at a time, with plain markers as its partners, and compares where
 * it ends and which limits it then holds. Each piece starts with limits of 0 and 0, so any other
 * pair at the end was written by a phase. The theories pass their rows to AssertXPiece or
 * AssertZPiece, which differ in the axis of the drag and the number of partners; the facts step
 * single frames to see what happens within one. End positions and limits in the tables are
 * compared without tolerance.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>
/// The interlocking pieces, each dragged far one way (or held still) for 4 s with its partners standing at
/// given places: where the chain of interlock phases leaves it, and the limits of the last phase that applied.
/// </summary>
public sealed class InterlockTests
{
    /// <summary>
    /// Longer than the widest range in the tables, 0 to 9.94, so a dragged piece is stopped by a
    /// limit or a phase and not by reaching the finger.
    /// </summary>
    private const float Far = 30f;

    /// <summary><c>z1</c> z, <c>z2</c> z, press x, finger move along x; expected x, lower and upper limit.</summary>
    public static TheoryData<float, float, float, float, float, float, float> X1Cases => new()
    {
        { 0f, 0f, 0f, -Far, -2.09f, -2.09f, 5.62f },
        { -0.01f, 0f, 0f, 0f, 2.24f, -2.09f, 5.62f },
        { 0f, -4.41f, 0f, Far, -1.6f, -2.09f, -1.6f },
        { 0f, -4.4f, 0f, Far, 5.62f, -2.09f, 5.62f },
        { -1f, -4.41f, 0f, 0f, -1.6f, -2.09f, -1.6f },
    };

    /// <summary>
    /// Columns as in X1Cases. With z1 at -2.2 or 4.3 the piece stops at -2.8 although its lower
    /// limit is -7.17; at -2.21 or 4.31 it runs through to that limit. In the last row z2 at -6.59
    /// puts an undragged piece at -6.61 and lowers the upper limit to the same value.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> X2Cases => new()
    {
        { -2.2f, 0f, 0f, -Far, -2.8f, -7.17f, 0f },
        { 4.3f, 0f, 0f, -Far, -2.8f, -7.17f, 0f },
        { -2.21f, 0f, 0f, -Far, -7.17f, -7.17f, 0f },
        { 4.31f, 0f, 0f, -Far, -7.17f, -7.17f, 0f },
        { -2.21f, -6.6f, 0f, -Far, -7.17f, -7.17f, 0f },
        { 0f, -6.59f, 0f, 0f, -6.61f, -7.17f, -6.61f },
    };

    /// <summary>
    /// Columns as in X1Cases. Dragged up from 1 the piece stops at 2.77, but pressed at 2.77 it
    /// runs on to 9.94; dragged down from 9.5 it stops at 9.44, but pressed there it runs to 0.
    /// With z1 at -4.37 the drag from 1 goes all the way, and with z2 at 0.01 the lower limit rises
    /// to 4.46, where the piece ends.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> X3Cases => new()
    {
        { 0f, 0f, 2.77f, Far, 9.94f, 0f, 9.94f },
        { 0f, 0f, 9.44f, -Far, 0f, 0f, 9.94f },
        { 0f, 0f, 1f, Far, 2.77f, 0f, 9.94f },
        { 0f, 0.01f, 1f, Far, 4.46f, 4.46f, 9.94f },
        { 0f, 0f, 9.5f, -Far, 9.44f, 0f, 9.94f },
        { -4.37f, 0f, 1f, Far, 9.94f, 0f, 9.94f },
    };

    /// <summary><c>x1</c> x, <c>x2</c> x, <c>x3</c> x, press z, finger move along z; expected z, lower and upper limit.</summary>
    public static TheoryData<float, float, float, float, float, float, float, float> Z1Cases => new()
    {
        { 0f, 0f, 5f, 0f, 0f, -4.4f, -8.86f, -4.4f },
        { 0f, 0f, 5f, 0f, Far, -4.4f, -8.86f, -4.4f },
        { 0f, 0f, 9.41f, 0f, 0f, 0f, -8.86f, 0f },
        { -6.62f, -1.6f, 0f, 0f, -Far, -8.86f, -8.86f, 0f },
        { 0f, -1.6f, 0f, 0f, -Far, 0f, -8.86f, 0f },
        { -6.62f, 0f, 0f, 0f, -Far, -4.4f, -8.86f, 0f },
    };

    /// <summary>
    /// Columns as in Z1Cases. With x2 at -2.81 a piece pressed at 4.4 is shut in by limits of 4.4
    /// and 4.4, while one pressed at -3 can move between -4.34 and -2.19. The upward drag from 0
    /// ends at 0 with the upper limit still at 4.4, whereas x3 at 0 raises the lower limit itself
    /// to 0.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> Z2Cases => new()
    {
        { 5f, -2.8f, 3f, 4.4f, -Far, -4.37f, -4.37f, 4.4f },
        { 5f, -2.81f, 3f, 4.4f, -Far, 4.4f, 4.4f, 4.4f },
        { 5f, -2.81f, 3f, -3f, -Far, -4.34f, -4.37f, 4.4f },
        { 5f, -2.81f, 3f, -3f, Far, -2.19f, -4.37f, 4.4f },
        { 0f, 0f, 3f, 0f, Far, 0f, -4.37f, 4.4f },
        { 0f, 0f, 3f, 0f, -Far, -4.37f, -4.37f, 4.4f },
        { 5f, 0f, 0f, 0f, -Far, 0f, 0f, 4.4f },
    };

    /// <summary>
    /// The rows probe both sides of a threshold: z2 at -4.4 leaves the upper limit at 5.62, and
    /// -4.41 brings it down to -1.6. A z1 just below 0 is enough to put an undragged piece at 2.24.
    /// </summary>
    [Theory]
    [MemberData(nameof(X1Cases))]
    public void TheFirstXPieceFollowsBothZPieces(float z1, float z2, float pressX, float move, float x, float lower, float upper) =>
        AssertXPiece<MouseDraggX1>(z1, z2, pressX, move, x, lower, upper);

    [Theory]
    [MemberData(nameof(X2Cases))]
    public void TheSecondXPieceFollowsBothZPieces(float z1, float z2, float pressX, float move, float x, float lower, float upper) =>
        AssertXPiece<MouseDraggX2>(z1, z2, pressX, move, x, lower, upper);

    [Theory]
    [MemberData(nameof(X3Cases))]
    public void TheThirdXPieceFollowsBothZPiecesAndWhereItWasPressed(float z1, float z2, float pressX, float move, float x, float lower, float upper) =>
        AssertXPiece<MouseDraggX3>(z1, z2, pressX, move, x, lower, upper);

    /// <summary>
    /// Reaching -8.86 takes both x1 at -6.62 and x2 at -1.6. With x2 alone the piece stays at 0,
    /// and with x1 alone it stops at -4.4. Moving x3 from 5 to 9.41 raises the upper limit from
    /// -4.4 to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Z1Cases))]
    public void TheFirstZPieceFollowsTheThreeXPieces(float x1, float x2, float x3, float pressZ, float move, float z, float lower, float upper) =>
        AssertZPiece<MouseDraggZ1>(x1, x2, x3, pressZ, move, z, lower, upper);

    [Theory]
    [MemberData(nameof(Z2Cases))]
    public void TheSecondZPieceFollowsTheThreeXPiecesAndWhereItWasPressed(float x1, float x2, float x3, float pressZ, float move, float z, float lower, float upper) =>
        AssertZPiece<MouseDraggZ2>(x1, x2, x3, pressZ, move, z, lower, upper);

    /// <summary>
    /// Without partners the depth loses a sixtieth, 2 * 59 / 60 or about 1.967, and the starting
    /// limits remain. With partners the depth is 0 after the same frame. The finger never moves, so
    /// neither result comes from a drag.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 2f * 59f / 60f)]
    public void AnXPiecesPhasesPutItsDepthAtZeroAndWithoutPartnersNoPhaseApplies(bool withPartners, float depth)
    {
        MouseDraggX1? piece = null;
        using var game = new PieceGame(engine =>
        {
            piece = PieceGame.Piece<MouseDraggX1>(engine, new Vector3(0f, 0f, 2f), [0f, 0f]);
            if (withPartners)
            {
                piece.z1 = PieceGame.Marker(engine, "Z1", Vector3.Zero);
                piece.z2 = PieceGame.Marker(engine, "Z2", Vector3.Zero);
            }
        });

        game.Press(piece!);
        game.Host.Step();

        Assert.Equal(depth, piece!.Transform.Position.Z, 1e-5f);
        Assert.Equal(withPartners ? [-2.09f, 5.62f] : [0f, 0f], piece.clampValue);
    }

    [Fact]
    public void APhaseThatMovesThePieceStartsTheSoundAndALaterOneThatPutsItBackPausesIt()
    {
        MouseDraggZ2? piece = null;
        using var game = new PieceGame(engine =>
        {
            piece = PieceGame.Piece<MouseDraggZ2>(engine, Vector3.Zero, [0f, 0f]);
            piece.x1 = PieceGame.Marker(engine, "X1", Vector3.Zero);
            piece.x2 = PieceGame.Marker(engine, "X2", Vector3.Zero);
            piece.x3 = PieceGame.Marker(engine, "X3", Vector3.Zero);
        });
        game.Press(piece!);
        game.MoveFinger(new Vector3(0f, 0f, -300f));

        // The move and the return both have to happen within this one frame. The position is 0
        // before and after it, so the sound that was started and then paused is the only sign that
        // the piece moved in between.
        game.Host.Step();

        Assert.Equal(0f, piece!.Transform.Position.Z);
        Assert.Equal(1, game.DragSounds);
        Assert.True(game.Game.Audio.History.Last(voice => voice.Clip.Name == "fx0").IsPaused);
    }

    [Fact]
    public void APieceIsNotMovedByItsPartnersAndReadsThemAnewOnEveryFrame()
    {
        MouseDraggX1? piece = null;
        GameObject? z1 = null;
        using var game = new PieceGame(engine =>
        {
            piece = PieceGame.Piece<MouseDraggX1>(engine, Vector3.Zero, [0f, 0f]);
            piece.z1 = z1 = PieceGame.Marker(engine, "Z1", Vector3.Zero);
            piece.z2 = PieceGame.Marker(engine, "Z2", Vector3.Zero);
        });
        z1!.Transform.Position = new Vector3(0f, 0f, -1f);
        // Nothing is pressed yet, so the partner's new place must not move the piece. After the
        // press z1 at -1 puts it at 2.24, and with z1 back at 0 the same grab can be dragged down
        // to the lower limit.
        game.Host.Step();
        Assert.Equal(0f, piece!.Transform.Position.X);

        game.Press(piece);
        game.Host.Step();
        Assert.Equal(2.24f, piece.Transform.Position.X);
        z1.Transform.Position = Vector3.Zero;
        game.MoveFinger(new Vector3(-Far, 0f, 0f));
        game.Host.StepSeconds(4f);

        Assert.Equal(-2.09f, piece.Transform.Position.X);
    }

    /// <summary>
    /// The type parameter promises only a Component, so the partner and limit fields are reached by
    /// name; renaming one in a piece breaks this at run time, not at compile time. Partners stand
    /// at x 0 because the tables vary only their z.
    /// </summary>
    private static void AssertXPiece<T>(float z1, float z2, float pressX, float move, float x, float lower, float upper)
        where T : Component
    {
        T? piece = null;
        using var game = new PieceGame(engine =>
        {
            piece = PieceGame.Piece<T>(engine, new Vector3(pressX, 0f, 0f), [0f, 0f]);
            PieceGame.Set(piece, "z1", PieceGame.Marker(engine, "Z1", new Vector3(0f, 0f, z1)));
            PieceGame.Set(piece, "z2", PieceGame.Marker(engine, "Z2", new Vector3(0f, 0f, z2)));
        });

        game.Drag(piece!, new Vector3(move, 0f, 0f));

        Assert.Equal(x, piece!.Transform.Position.X);
        Assert.Equal([lower, upper], PieceGame.Get<float[]>(piece, "clampValue"));
    }

    /// <summary>
    /// Swaps the axes of the check above: the piece is pressed and dragged along z, and its three
    /// partners are placed along x. The field names again have to match those of the piece.
    /// </summary>
    private static void AssertZPiece<T>(float x1, float x2, float x3, float pressZ, float move, float z, float lower, float upper)
        where T : Component
    {
        T? piece = null;
        using var game = new PieceGame(engine =>
        {
            piece = PieceGame.Piece<T>(engine, new Vector3(0f, 0f, pressZ), [0f, 0f]);
            PieceGame.Set(piece, "x1", PieceGame.Marker(engine, "X1", new Vector3(x1, 0f, 0f)));
            PieceGame.Set(piece, "x2", PieceGame.Marker(engine, "X2", new Vector3(x2, 0f, 0f)));
            PieceGame.Set(piece, "x3", PieceGame.Marker(engine, "X3", new Vector3(x3, 0f, 0f)));
        });

        game.Drag(piece!, new Vector3(0f, 0f, move));

        Assert.Equal(z, piece!.Transform.Position.Z);
        Assert.Equal([lower, upper], PieceGame.Get<float[]>(piece, "clampValue"));
    }
}
