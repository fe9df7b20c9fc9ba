/*
 * Plays one level through twice with the same scripted helpers, once with the full opening and
 * once with it cut to two moves. The nav path to G is the gauge in both: Partial while the goal is
 * out of reach, Complete once the blocks have carried the character across.
 */
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 16, the interlocking sliding blocks, played from the start-up scene by drags and taps.</summary>
public sealed class SlidingBlocksPlaythroughTests
{
    [Fact]
    public void TheBlocksMovedInTheirOrderFerryTheCharacterToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_16");
        // Without this check, the Complete status asserted later would not show that the moves
        // opened the way.
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));

        LevelSolutions.SlidingBlocksOpening(game);
        LevelSolutions.SlidingBlocksFerry(game);
        Assert.Equal(-8.86f, game.Engine.Find("BlockP")!.Transform.Position.Z);
        // The character rode along on the block's pad, next to the south dock.
        Assert.InRange(game.Manager.Player!.Transform.Position.Z, -2.9f, -1.6f);
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFerryBlockMovedTooEarlyStaysLockedAndTheGoalOutOfReach()
    {
        using var game = Playthrough.Playing("Puzzle_16");
        LevelSolutions.SlidingBlocksOpening(game, moves: 2);

        LevelSolutions.SlidingBlocksFerry(game);
        game.Tap("G");
        // A win that must not come gives WaitUntil no condition to end on, so a fixed five seconds
        // pass before the checks.
        game.Host.StepSeconds(5f);

        Assert.Equal(0f, game.Engine.Find("BlockP")!.Transform.Position.Z);
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.True(game.Manager.IsStart);
    }
}
