using Gearpath.Game.Flow;

namespace Gearpath.Playthrough.Tests;

/// <summary>The levels whose lifts are cranks, played from the start-up scene by taps and by circling the pointer round the cranks.</summary>
public sealed class CrankLevelsPlaythroughTests
{
    [Fact]
    public void TwinCranksEachCrankLiftsOnceItsPickupIsTaken()
    {
        using var game = new Playthrough(levelsDone: 5);
        Assert.Equal("Puzzle_6", game.Scene);
        game.TapToPlay();

        game.WalkTo("W_LA");
        Assert.True(LevelManager.insta!.isRotable);
        game.Circle("CrankA", 4f, clockwise: true);
        Assert.Equal(3f, Height(game, "W_LA"), 0.05f);
        game.Host.StepSeconds(0.5f);
        game.WalkTo("W_LB");
        Assert.True(LevelManager.insta.isRotable1);
        game.Circle("CrankB", 4f, clockwise: true);
        Assert.Equal(6f, Height(game, "W_LB"), 0.05f);
        game.Host.StepSeconds(0.5f);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TwinCranksACrankTurnedBeforeItsPickupTurnsButLiftsNothing()
    {
        using var game = new Playthrough(levelsDone: 5);
        game.TapToPlay();
        var lines = game.Host.Log.Count(line => line == "Clockwise");

        game.Circle("CrankB", 1f, clockwise: true);
        game.Circle("CrankA", 1f, clockwise: true);

        Assert.Equal(3f, Height(game, "W_LB"));
        Assert.Equal(0f, Height(game, "W_LA"));
        Assert.True(game.Host.Log.Count(line => line == "Clockwise") > lines + 60);
    }

    private static float Height(Playthrough game, string lift) => game.Engine.Find(lift)!.Transform.LocalPosition.Y;
}
