/*
 * Drives the crank levels to wins, losses and dead ends, checking lift heights, lamps and log
 * lines on the way. Each test starts its own game, lets LevelSolutions or direct taps and circles
 * move it, then reads the result from the manager's canvases. LevelManager.insta is static, so its
 * flags and counters belong to the game running at that moment. Winning tests mostly finish in
 * WaitForACleanWin, and lift heights come from Height.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>The levels whose lifts are cranks, played from the start-up scene by taps and by circling the pointer round the cranks.</summary>
public sealed class CrankLevelsPlaythroughTests
{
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
        // A negative count selects Puzzle_22 by name through Playing, while 4, for example, builds
        // a game with four levels done. Only the second kind is tapped to start below.
        using var game = levelsDone < 0 ? Playthrough.Playing("Puzzle_22") : new Playthrough(levelsDone: levelsDone);
        if (levelsDone >= 0)
        {
            game.TapToPlay();
        }

        game.Tap(goal);
        // Eight seconds give the character time to go as far as it can. Both canvases must then be
        // hidden, so the tap has to end in neither a win nor a loss.
        game.Host.StepSeconds(8f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void LookUpTheBlockLiftsTheCharacterPastTheHammerAndTheCrankRaisesItToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_5");

        LevelSolutions.Win(game);

        WaitForACleanWin(game);
    }

    [Fact]
    public void LookUpSetOffJustAfterTheHammerPassedTheCharacterIsStruck()
    {
        using var game = Playthrough.Playing("Puzzle_5");

        LevelSolutions.Lose(game, "Hammer");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Fact]
    public void GridStairsThreeStepsUpTheGemsOpenTheCrankAndItsLiftLeadsToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_7");

        LevelSolutions.GridStairs(game);
        // The counter and lamp are checked before the crank turns, so a failure here points to the
        // gems and not to the lift.
        Assert.Equal(3, LevelManager.insta!.particleCounter);
        Assert.Equal("Green (Instance)", LevelManager.insta.button!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        game.Circle("Crank", 4.5f, clockwise: true);
        // The lift may rest anywhere from 4.45 to 4.55 before the goal is tapped.
        Assert.Equal(4.5f, Height(game, "W_LC"), 0.05f);
        LevelSolutions.TapGoalOnceLiftsRest(game);
        WaitForACleanWin(game);
    }

    [Fact]
    public void TwinCranksEachCrankLiftsOnceItsPickupIsTaken()
    {
        using var game = Playthrough.Playing("Puzzle_6");

        game.WalkTo("W_LA");
        // isRotable belongs to the first crank and is read before any turning; isRotable1 is read
        // only after the second lift. Keep this order, as each flag is tied to its own pickup.
        Assert.True(LevelManager.insta!.isRotable);
        // The pickup lit the crank's lamp and raised its gate bar.
        Assert.Equal("Green (Instance)", LevelManager.insta.button!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal(280f, game.Engine.Find("BarA")!.Transform.Find("Bar")!.LocalEulerAngles.X, 1f);
        LevelSolutions.TwinCranksFirstLift(game);
        LevelSolutions.TwinCranksSecondLift(game);
        Assert.True(LevelManager.insta.isRotable1);
        LevelSolutions.TapGoalOnceLiftsRest(game);
        WaitForACleanWin(game);
    }

    [Fact]
    public void TwinCranksACrankTurnedBeforeItsPickupTurnsButLiftsNothing()
    {
        using var game = Playthrough.Playing("Puzzle_6");
        // Lines already logged are counted first, so only those from the two circles below matter:
        // starting from 5, the log must reach at least 66.
        var lines = game.Host.Log.Count(line => line == "Clockwise");

        game.Circle("CrankB", 1f, clockwise: true);
        game.Circle("CrankA", 1f, clockwise: true);

        // The lifts must still be at exactly 3 and 0, with no tolerance, while the log shows that
        // the cranks did turn.
        Assert.Equal(3f, Height(game, "W_LB"));
        Assert.Equal(0f, Height(game, "W_LA"));
        Assert.True(game.Host.Log.Count(line => line == "Clockwise") > lines + 60);
    }

    [Fact]
    public void CarouselTheCarCarriesTheCharacterRoundToTheGateWithTheCameraFollowing()
    {
        using var game = Playthrough.Playing("Puzzle_22");
        // The character is fetched before the ride, so the position checks at the end measure this
        // same object.
        var player = game.Manager.Player!;

        LevelSolutions.CarouselBoard(game);
        Assert.Contains("Done", game.Host.Log);
        LevelSolutions.Win(game);

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.True(player.Transform.Position.Z > 3f);
        // The follow rig stayed with the character all the way round.
        var rig = game.Engine.Find("FollowRig")!.Transform;
        // Less than one unit between rig and character is accepted, leaving room for the camera to
        // lag slightly.
        Assert.True(Vector3.Distance(rig.Position, player.Transform.Position) < 1f);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void CarouselTurnedTheWrongWayTheCarMeetsTheGasTank()
    {
        using var game = Playthrough.Playing("Puzzle_22");

        LevelSolutions.Lose(game, "GasTank");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        // The isBlast flag ties the loss to the tank, where a hidden win screen alone would also
        // fit a car that simply stopped.
        Assert.True(game.Manager.Player!.GetComponent<CarController>()!.isBlast);
    }

    /// <summary>The win screen up, with nothing gone wrong on the way.</summary>
    private static void WaitForACleanWin(Playthrough game)
    {
        // Waiting comes first so that the two checks after it cover the whole run up to the win
        // screen. A timeout fails here under the given label.
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, LevelSolutions.WinSeconds, "the win screen");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The height is local, measured from the lift's parent, so expected values are not world
    /// heights.
    /// </summary>
    private static float Height(Playthrough game, string lift) => game.Engine.Find(lift)!.Transform.LocalPosition.Y;
}
