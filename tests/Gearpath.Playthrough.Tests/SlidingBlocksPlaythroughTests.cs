/*
 * Plays the level twice through a Playthrough: once in the order that opens the route to the goal,
 * and once with BlockP tried after only two moves. Both tests walk the character to W_P before
 * dragging BlockP to Z -8.86, so the moves made beforehand are what separates them. The outcome is
 * read from the blocks' positions, the status of the path to G and the manager's canvases.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 16, the interlocking sliding blocks, played from the start-up scene by drags and taps.</summary>
public sealed class SlidingBlocksPlaythroughTests
{
    /// <summary>
    /// With fifteen levels done the start-up scene leads to Puzzle_16, which the first test asserts
    /// before it plays on.
    /// </summary>
    private const int LevelsBefore = 15;

    private static readonly Vector3 AlongX = Vector3.UnitX;
    private static readonly Vector3 AlongZ = Vector3.UnitZ;

    /// <summary>The first ten moves of the shortest solution: the piece, its axis and the stop it ends on.</summary>
    private static readonly (string Piece, Vector3 Axis, float Stop)[] OpeningMoves =
    [
        ("BlockA", AlongX, 5.62f),
        ("BlockQ", AlongZ, -4.37f),
        ("BlockB", AlongX, -7.17f),
        ("BlockP", AlongZ, -4.4f),
        ("BlockC", AlongX, 9.94f),
        ("BlockP", AlongZ, 0f),
        ("BlockB", AlongX, 0f),
        ("BlockQ", AlongZ, 4.4f),
        ("BlockA", AlongX, -2.09f),
        ("BlockB", AlongX, -7.17f),
    ];

    [Fact]
    public void TheBlocksMovedInTheirOrderFerryTheCharacterToTheGoal()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        Assert.Equal("Puzzle_16", game.Scene);
        game.TapToPlay();
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));

        foreach (var (piece, axis, stop) in OpeningMoves)
        {
            game.DragTo(piece, axis, stop);
            // The axis is a unit vector, so the dot product reads one coordinate: for BlockQ along
            // Z it yields -4.37. The comparison has no tolerance, so a block must come to rest
            // exactly on its stop.
            Assert.Equal(stop, Vector3.Dot(game.Engine.Find(piece)!.Transform.Position, axis));
        }
        game.WalkTo("W_P");
        game.Host.StepSeconds(0.3f);
        game.DragTo("BlockP", AlongZ, -8.86f);
        Assert.Equal(-8.86f, game.Engine.Find("BlockP")!.Transform.Position.Z);
        // The character rode along on the block's pad, next to the south dock.
        Assert.InRange(game.Manager.Player!.Transform.Position.Z, -2.9f, -1.6f);
        game.Host.StepSeconds(0.3f);
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFerryBlockMovedTooEarlyStaysLockedAndTheGoalOutOfReach()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();
        // Two of the ten opening moves come first, so BlockP's long drag is refused and its Z must
        // read 0 at the end.
        game.DragTo("BlockA", AlongX, 5.62f);
        game.DragTo("BlockQ", AlongZ, -4.37f);
        game.WalkTo("W_P");
        game.Host.StepSeconds(0.3f);

        game.DragTo("BlockP", AlongZ, -8.86f);
        game.Host.StepSeconds(0.3f);
        game.Tap("G");
        game.Host.StepSeconds(5f);

        Assert.Equal(0f, game.Engine.Find("BlockP")!.Transform.Position.Z);
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.True(game.Manager.IsStart);
    }
}
