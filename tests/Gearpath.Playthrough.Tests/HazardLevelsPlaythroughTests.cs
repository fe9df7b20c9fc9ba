using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The levels of the clock bridge, the turret watch and the decoy, played from the start-up scene: each won by
/// its solution and each lost once to its hazard.
/// </summary>
public sealed class HazardLevelsPlaythroughTests
{
    /// <summary>Each level by the levels done before it, with its name and the goal a player taps straight away.</summary>
    public static TheoryData<int, string, string> Goals => new()
    {
        { 8, "Puzzle_9", "G" },
        { 11, "Puzzle_12", "G" },
        { 9, "Puzzle_10", "G" },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void ATapOnTheGoalFromTheStartDoesNotWin(int levelsDone, string scene, string goal)
    {
        using var game = new Playthrough(levelsDone: levelsDone);
        Assert.Equal(scene, game.Scene);
        game.TapToPlay();

        game.Tap(goal);
        game.Host.StepSeconds(8f);

        Assert.NotEqual(NavPathStatus.Complete, game.PathTo(goal));
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData("Puzzle_9")]
    [InlineData("Puzzle_12")]
    [InlineData("Puzzle_10")]
    public void TheScriptedSolutionWins(string scene)
    {
        using var game = Playthrough.Playing(scene);

        LevelSolutions.Win(game);

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void ClockBridgeSetOffAsTheSweeperComesRoundTheCharacterIsSwept()
    {
        using var game = Playthrough.Playing("Puzzle_9");

        LevelSolutions.Lose(game, "Sweeper");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, 5.5f, 14.5f);
    }

    [Fact]
    public void TurretWatchSetOffWhileTheTurretLooksAlongTheWayTheCharacterIsShot()
    {
        using var game = Playthrough.Playing("Puzzle_12");

        LevelSolutions.Lose(game, "Turret");

        Assert.Contains("********************Done", game.Host.Log);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.True(game.Manager.Player!.GetComponent<NavMeshAgent>()!.IsStopped);
    }

    [Fact]
    public void DecoySetOffIntoTheOncomingGasCartTheCharacterIsBlownUp()
    {
        using var game = Playthrough.Playing("Puzzle_10");

        LevelSolutions.Lose(game, "GasCart");

        Assert.True(game.Manager.Player!.GetComponent<CarController>()!.isBlast);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }
}
