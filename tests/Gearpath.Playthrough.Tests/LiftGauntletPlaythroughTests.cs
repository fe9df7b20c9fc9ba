/*
 * Plays Puzzle_19 to three different ends: a win, a loss to the hammer and a loss to the gas tank.
 * Each test takes its own running game from Playthrough.Playing, hands it to LevelSolutions to
 * play out, then reads the result screens and the character's state.
 */
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 19, two called lifts past a hammer and a gas tank, played from the start-up scene by taps.</summary>
public sealed class LiftGauntletPlaythroughTests
{
    [Fact]
    public void TheLiftsTakenBetweenTheHammersSwingsLeadToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_19");
        // A Partial path before any lift has moved shows the goal cannot be reached on foot alone.
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));

        LevelSolutions.Win(game);

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.NotEmpty(LevelManager.insta!.checkPoints);
        Assert.True(LevelManager.insta.isRotable && LevelManager.insta.isRotable1);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void SetOffAsTheHammerComesDownTheCharacterIsStruck()
    {
        using var game = Playthrough.Playing("Puzzle_19");

        LevelSolutions.Lose(game, "Hammer");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.Null(game.Manager.Player!.GetComponent<NavMeshAgent>());
        // isBlast tells the two losses apart: false after the hammer, true after the gas tank.
        Assert.False(game.Manager.Player.GetComponent<CarController>()!.isBlast);
    }

    [Fact]
    public void StraightFromTheLowerLiftToTheGoalTheGasTankBlowsUp()
    {
        using var game = Playthrough.Playing("Puzzle_19");

        LevelSolutions.Lose(game, "GasTank");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.True(game.Manager.Player!.GetComponent<CarController>()!.isBlast);
    }
}
