/*
 * Plays the same level from the same starting state to a win and to a loss. Both tests walk the
 * character to W1 and finish with a tap on G; the first also taps Cab in between and waits until
 * the tank can no longer be found, and that step separates the two outcomes.
 */
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 14, a patrolling tank on the road to the goal and a crane that can swing a container into its way.</summary>
public sealed class CraneAndTankPlaythroughTests
{
    /// <summary>
    /// One less than the level wanted: with 13 levels done, Puzzle_14 comes up.
    /// </summary>
    private const int LevelsBefore = 13;

    [Fact]
    public void TheCraneSwingsItsContainerOverTheRoadTheTankRamsItAndTheWayToTheGoalIsClear()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        Assert.Equal("Puzzle_14", game.Scene);
        game.TapToPlay();

        game.WalkTo("W1");
        game.Tap("Cab");
        game.WaitUntil(() => game.Engine.Find("Tank") == null, 10f, "the tank to meet the container");
        Assert.Contains("Done", game.Host.Log);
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
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();

        game.WalkTo("W1");
        // The path is already complete while the tank is about, so the loss below comes from the
        // tank and not from a blocked way.
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the tank to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.Null(game.Manager.Player!.GetComponent<NavMeshAgent>());
        Assert.NotNull(game.Engine.Find("Tank"));
    }
}
