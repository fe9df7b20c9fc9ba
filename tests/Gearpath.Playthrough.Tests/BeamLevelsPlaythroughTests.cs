using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The levels guarded by deadly beams, played from the start-up scene. Level 18, the shield pillars: four pillars
/// raised to step height make the walkway, four raised all the way shield it from the beams; the checker's button
/// turns green once all eight stand, and a crank raises the bridge deck to the goal. Level 20, the power station:
/// a dial aims the laser, first at the pylon that lights the bridges, then at the one that closes the shutters
/// over the terrace's beams and lights the glow pad; a crank lifts the character to the terrace.
/// </summary>
public sealed class BeamLevelsPlaythroughTests
{
    private const int ShieldPillarsLevelsBefore = 17;
    private const int PowerStationLevelsBefore = 19;

    [Theory]
    [InlineData(ShieldPillarsLevelsBefore)]
    [InlineData(PowerStationLevelsBefore)]
    public void ATapOnTheGoalFromTheStartFindsNoWayThere(int levelsDone)
    {
        using var game = new Playthrough(levelsDone: levelsDone);
        game.TapToPlay();

        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.Host.StepSeconds(8f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void ShieldPillarsEightPillarsSetTheCheckerGreenItsButtonFreesTheCrankAndTheDeckLeadsToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_18");

        // One shield still sunk: the checker shows red, a press on its button locks the crank.
        LevelSolutions.ShieldPillarsRaise(game, LevelSolutions.ShieldPillarsShields.Where(name => name != "P4"));
        Assert.Equal("Red (Instance)", Indicator(game));
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("G"));

        game.Tap("CheckButton");
        Assert.False(ButtonPressPuzzle.instance!.isPress);
        game.Circle("Crank", 4.5f, clockwise: true);
        Assert.Equal(-2f, game.Engine.Find("BD")!.Transform.LocalPosition.Y, 0.01f);

        LevelSolutions.ShieldPillarsRaiseShield(game, "P4");
        Assert.Equal("Green (Instance)", Indicator(game));
        game.Tap("CheckButton");
        Assert.True(ButtonPressPuzzle.instance.isPress);
        Assert.Equal("Green (Instance)", game.Engine.Find("DeckLamp")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        LevelSolutions.ShieldPillarsRaiseTheDeck(game);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win screen");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void ShieldPillarsAPillarLeftSunkLetsItsBeamThroughAndTheBeamEndsTheLevel()
    {
        using var game = Playthrough.Playing("Puzzle_18");

        LevelSolutions.Lose(game, "Beam2");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, -2f, 0f);
    }

    private static string Indicator(Playthrough game) => game.Engine.Find("Indicator")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;

    [Fact]
    public void PowerStationTheLaserLightsTheBridgesThenTheShuttersAndTheCharacterCrossesTheBeamsToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_20");

        LevelSolutions.PowerStationAimAtTheBridgePylon(game);
        Assert.True(Collider(game, "B1").Enabled);
        Assert.True(Collider(game, "B2").Enabled);
        Assert.False(Collider(game, "Shutter1").Enabled);

        LevelSolutions.PowerStationAimAtTheShutterPylon(game);
        foreach (var name in new[] { "Shutter1", "Shutter2", "Shutter3", "GlowPad" })
        {
            Assert.True(Collider(game, name).Enabled, name);
        }

        LevelSolutions.PowerStationRideToTheTerrace(game);
        game.WalkTo("GlowPad");
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win screen");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData("Beam1", 18f)]
    [InlineData("Beam2", 21f)]
    [InlineData("Beam3", 24f)]
    public void PowerStationTheFirstBeamLeftOpenOnTheTerraceEndsTheLevelWhereItCrosses(string beam, float x)
    {
        using var game = Playthrough.Playing("Puzzle_20");

        LevelSolutions.Lose(game, beam);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, x - 1.5f, x + 1f);
    }

    private static BoxCollider Collider(Playthrough game, string name) => game.Engine.Find(name)!.GetComponent<BoxCollider>()!;
}
