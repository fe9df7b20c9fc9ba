/*
 * Plays Puzzle_14 twice through the shared LevelSolutions steps, once to a win and once to a loss.
 * Each test starts its own game, so neither depends on the other's tank or container.
 */
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 14, a patrolling tank on the road to the goal and a crane that can swing a container into its way.</summary>
public sealed class CraneAndTankPlaythroughTests
{
    [Fact]
    public void TheCraneSwingsItsContainerOverTheRoadTheTankRamsItAndTheWayToTheGoalIsClear()
    {
        using var game = Playthrough.Playing("Puzzle_14");

        LevelSolutions.CraneStopsTheTank(game);
        Assert.Contains("Done", game.Host.Log);
        // One more frame runs after the "Done" line before the path is asked for, so the query
        // doesn't share the frame that logged it.
        game.Host.Step();
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void MadeForTheGoalWhileTheTankPatrolsTheCharacterIsRunDown()
    {
        using var game = Playthrough.Playing("Puzzle_14");

        LevelSolutions.Lose(game, "Tank");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        // The loss shows as a character without its NavMeshAgent while the tank is still in the
        // scene.
        Assert.Null(game.Manager.Player!.GetComponent<NavMeshAgent>());
        Assert.NotNull(game.Engine.Find("Tank"));
    }
}
