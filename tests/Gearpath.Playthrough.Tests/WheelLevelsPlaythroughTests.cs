/*
 * Plays levels built around wheels and checks both what wins them and what must not. The moves
 * themselves come from LevelSolutions, while the tests check the state between and after them.
 * Where a level has several stages, the checks between the moves depend on their order, since each
 * move changes what the next check sees.
 */
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>The levels of the wheels, played from the start-up scene by taps and by circling the pointer round the wheels.</summary>
public sealed class WheelLevelsPlaythroughTests
{
    /// <summary>Each wheel level by the levels done before it, and what a player taps to aim straight for the goal.</summary>
    public static TheoryData<int, string> Goals => new()
    {
        { 10, "G" },
        { 12, "G" },
        { 16, "G" },
    };

    /// <summary>
    /// The eight seconds give the character time to walk as far as it can, so a missing win means
    /// the way is blocked and not merely unfinished.
    /// </summary>
    [Theory]
    [MemberData(nameof(Goals))]
    public void ATapOnTheGoalFromTheStartDoesNotWin(int levelsDone, string goal)
    {
        using var game = new Playthrough(levelsDone: levelsDone);
        game.TapToPlay();

        game.Tap(goal);
        game.Host.StepSeconds(8f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Fact]
    public void ClockworkTheMazeWheelRaisesThePierAndTheGoalIsReachedWhileTheSweeperLiesOpen()
    {
        using var game = Playthrough.Playing("Puzzle_13");

        LevelSolutions.Win(game);

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void ClockworkSetOffAsTheSweeperStartsToCloseTheCharacterIsSwept()
    {
        using var game = Playthrough.Playing("Puzzle_13");

        LevelSolutions.Lose(game, "Sweeper");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        // Losing alone does not tell where it happened, so the character's final X must also lie
        // between 6.5 and 13.5.
        Assert.InRange(game.Manager.Player!.Transform.Position.X, 6.5f, 13.5f);
    }

    [Fact]
    public void FerryTheFerryCarriesTheCharacterWithItsWalkingOffAndTheWheelLiftRaisesItToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_11");
        var ferry = game.Engine.Find("Ferry")!.Transform;
        var player = game.Manager.Player!;
        var walking = player.GetComponent<AgentMove>()!;
        var agent = player.GetComponent<NavMeshAgent>()!;

        LevelSolutions.FerryBoard(game);
        // Catches the ferry in mid-crossing. Walking and agent must be off while it carries the
        // character, and on again only after landing.
        game.WaitUntil(() => ferry.Position.X > 2f, 6f, "the ferry to cross");
        Assert.False(walking.Enabled);
        Assert.False(agent.Enabled);
        Assert.True(LevelManager.insta!.isAutoMoveEnter);
        LevelSolutions.FerryLandAtTheFarDock(game);
        Assert.True(walking.Enabled);
        Assert.True(agent.Enabled);

        LevelSolutions.FerryRaiseTheWheelLift(game);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win");
    }

    [Fact]
    public void GearBridgesEachSweepOfTheWheelBridgesTheNextGapAndTheTurntableTurnsTheCharacterToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_17");
        // There is no complete path at first. After the planks the goal is still cut off, which
        // shows that the turntable is needed as well.
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("I1"));

        LevelSolutions.GearBridgesLayThePlanks(game);
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("G"));
        LevelSolutions.GearBridgesTurnTheTurntable(game);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win");
    }
}
