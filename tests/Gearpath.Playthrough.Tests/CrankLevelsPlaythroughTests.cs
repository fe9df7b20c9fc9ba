using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>The levels whose lifts are cranks, played from the start-up scene by taps and by circling the pointer round the cranks.</summary>
public sealed class CrankLevelsPlaythroughTests
{
    private const float GridStep = 0.3175f;

    /// <summary>Each crank level by its levels done before it (-1 for the bonus level, reached from the menu) and what a player taps to aim straight for the goal.</summary>
    public static TheoryData<int, string> Goals => new()
    {
        { 4, "G" },
        { 6, "W_LC" },
        { 5, "G" },
        { -1, "W_car" },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void ATapOnTheGoalFromTheStartDoesNotWin(int levelsDone, string goal)
    {
        using var game = levelsDone < 0 ? Carousel() : new Playthrough(levelsDone: levelsDone);
        if (levelsDone >= 0)
        {
            game.TapToPlay();
        }

        game.Tap(goal);
        game.Host.StepSeconds(8f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void LookUpTheBlockLiftsTheCharacterPastTheHammerAndTheCrankRaisesItToTheGoal()
    {
        using var game = new Playthrough(levelsDone: 4);
        Assert.Equal("Puzzle_5", game.Scene);
        game.TapToPlay();

        RideTheBlockUp(game);
        game.WaitForHammerAt(bottom: false);
        game.Host.StepSeconds(0.5f);
        game.WalkTo("W_P2");
        game.Circle("Crank", 3f, clockwise: false);
        Assert.Equal(8f, Height(game, "W_P2"), 0.01f);
        WinAtTheGoal(game);
    }

    [Fact]
    public void LookUpSetOffJustAfterTheHammerPassedTheCharacterIsStruck()
    {
        using var game = new Playthrough(levelsDone: 4);
        game.TapToPlay();
        RideTheBlockUp(game);

        game.WaitForHammerAt(bottom: true);
        game.Host.StepSeconds(0.5f);
        game.Tap("W_P2");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the hammer to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Fact]
    public void GridStairsThreeStepsUpTheGemsOpenTheCrankAndItsLiftLeadsToTheGoal()
    {
        using var game = new Playthrough(levelsDone: 6);
        Assert.Equal("Puzzle_7", game.Scene);
        game.TapToPlay();

        for (var i = 1; i <= 3; i++)
        {
            // A grid block heads for the step under the finger, so the finger stops on the step itself.
            game.DragTo("B" + i, Vector3.UnitY, i * GridStep, seconds: 2.5f, beyond: 0f);
        }
        game.Host.StepSeconds(0.3f);
        game.WalkTo("W_LC");
        Assert.Equal(3, LevelManager.insta!.particleCounter);
        Assert.Equal("Green (Instance)", LevelManager.insta.button!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        game.Circle("Crank", 4.5f, clockwise: true);
        Assert.Equal(4.5f, Height(game, "W_LC"), 0.05f);
        WinAtTheGoal(game);
    }

    [Fact]
    public void TwinCranksEachCrankLiftsOnceItsPickupIsTaken()
    {
        using var game = new Playthrough(levelsDone: 5);
        Assert.Equal("Puzzle_6", game.Scene);
        game.TapToPlay();

        game.WalkTo("W_LA");
        Assert.True(LevelManager.insta!.isRotable);
        // The pickup lit the crank's lamp and raised its gate bar.
        Assert.Equal("Green (Instance)", LevelManager.insta.button!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal(280f, game.Engine.Find("BarA")!.Transform.Find("Bar")!.LocalEulerAngles.X, 1f);
        game.Circle("CrankA", 4f, clockwise: true);
        Assert.Equal(3f, Height(game, "W_LA"), 0.05f);
        game.Host.StepSeconds(0.5f);
        game.WalkTo("W_LB");
        Assert.True(LevelManager.insta.isRotable1);
        game.Circle("CrankB", 4f, clockwise: true);
        Assert.Equal(6f, Height(game, "W_LB"), 0.05f);
        WinAtTheGoal(game);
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

    [Fact]
    public void CarouselTheCarCarriesTheCharacterRoundToTheGateWithTheCameraFollowing()
    {
        using var game = Carousel();
        var player = game.Manager.Player!;

        game.WalkTo("W_car");
        Assert.Contains("Done", game.Host.Log);
        game.Host.StepSeconds(0.5f);
        // Half a turn of the carousel takes a little more than one turn of the wheel: the camera follows the
        // car, so the wheel's screen point drifts under the circling finger.
        game.Circle("HandWheel", 1.25f, clockwise: false);
        Assert.False(player.GetComponent<NavMeshAgent>()!.Enabled);
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.True(player.Transform.Position.Z > 3f);
        // The follow rig stayed with the character all the way round.
        var rig = game.Engine.Find("FollowRig")!.Transform;
        Assert.True(Vector3.Distance(rig.Position, player.Transform.Position) < 1f);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void CarouselTurnedTheWrongWayTheCarMeetsTheGasTank()
    {
        using var game = Carousel();
        game.WalkTo("W_car");
        game.Host.StepSeconds(0.5f);

        game.Circle("HandWheel", 0.5f, clockwise: true);
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the gas tank to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.True(game.Manager.Player!.GetComponent<CarController>()!.isBlast);
    }

    /// <summary>The bonus level, reached from the menu's last level button, with play started.</summary>
    private static Playthrough Carousel()
    {
        var game = new Playthrough();
        game.Engine.Scenes.LoadScene(SceneNames.PaddedLevel(22));
        game.Host.Step(2);
        Assert.Equal("Puzzle_22", game.Scene);
        game.TapToPlay();
        return game;
    }

    /// <summary>Level 5's first move: onto the lift block, and up with it to the hammer's floor.</summary>
    private static void RideTheBlockUp(Playthrough game)
    {
        game.WalkTo("W_L1");
        game.DragTo("L1", Vector3.UnitY, 4f);
        game.Host.StepSeconds(0.3f);
    }

    /// <summary>Once the last lift has come to rest: a tap on the goal pad, and the win with nothing gone wrong.</summary>
    private static void WinAtTheGoal(Playthrough game)
    {
        game.Host.StepSeconds(0.3f);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    private static float Height(Playthrough game, string lift) => game.Engine.Find(lift)!.Transform.LocalPosition.Y;
}
