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
    private const float StepHeight = 1.5875f;
    private const float ShieldHeight = 3.4925f;
    private const int PowerStationLevelsBefore = 19;
    private const float Terrace = 5f;

    /// <summary>The sweep's radius on screen: the dial is small seen from the play view, and the press must land on it.</summary>
    private const float DialRadius = 15f;

    private static readonly string[] Walkway = ["P1", "P2", "P3", "P6"];
    private static readonly string[] Shields = ["P0", "P4", "P5", "P7"];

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
        using var game = new Playthrough(levelsDone: ShieldPillarsLevelsBefore);
        Assert.Equal("Puzzle_18", game.Scene);
        game.TapToPlay();

        // One shield still sunk: the checker shows red, a press on its button locks the crank.
        RaisePillars(game, Shields.Where(name => name != "P4"));
        Assert.Equal("Red (Instance)", Indicator(game));
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("G"));

        game.Tap("CheckButton");
        Assert.False(ButtonPressPuzzle.instance!.isPress);
        game.Circle("Crank", 4.5f, clockwise: true);
        Assert.Equal(-2f, game.Engine.Find("BD")!.Transform.LocalPosition.Y, 0.01f);

        game.DragTo("P4", Vector3.UnitY, ShieldHeight, seconds: 2.5f, pressAtPivot: true);
        Assert.Equal("Green (Instance)", Indicator(game));
        game.Tap("CheckButton");
        Assert.True(ButtonPressPuzzle.instance.isPress);
        Assert.Equal("Green (Instance)", game.Engine.Find("DeckLamp")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        RaiseTheDeck(game);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win screen");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void ShieldPillarsAPillarLeftSunkLetsItsBeamThroughAndTheBeamEndsTheLevel()
    {
        using var game = new Playthrough(levelsDone: ShieldPillarsLevelsBefore);
        game.TapToPlay();

        RaisePillars(game, Shields.Where(name => name != "P4"));
        RaiseTheDeck(game);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the beam to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, -2f, 0f);
    }

    /// <summary>
    /// Each pillar is pressed on its top, the part a player sees of a sunk pillar; the walkway row first, since
    /// the shield row in front of it, once raised, would hide it. A pillar heads for the step under the finger,
    /// so the finger stops on the step itself.
    /// </summary>
    private static void RaisePillars(Playthrough game, IEnumerable<string> shields)
    {
        foreach (var name in Walkway)
        {
            game.DragTo(name, Vector3.UnitY, StepHeight, seconds: 2.5f, beyond: 0f, pressAtPivot: true);
        }
        foreach (var name in shields)
        {
            game.DragTo(name, Vector3.UnitY, ShieldHeight, seconds: 2.5f, pressAtPivot: true);
        }
        game.Host.StepSeconds(0.3f);
    }

    private static void RaiseTheDeck(Playthrough game)
    {
        game.Circle("Crank", 4.5f, clockwise: true);
        Assert.Equal(StepHeight, game.Engine.Find("BD")!.Transform.LocalPosition.Y, 0.05f);
        game.Host.StepSeconds(0.3f);
    }

    private static string Indicator(Playthrough game) => game.Engine.Find("Indicator")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;

    [Fact]
    public void PowerStationTheLaserLightsTheBridgesThenTheShuttersAndTheCharacterCrossesTheBeamsToTheGoal()
    {
        using var game = new Playthrough(levelsDone: PowerStationLevelsBefore);
        Assert.Equal("Puzzle_20", game.Scene);
        game.TapToPlay();

        AimAtTheBridgePylon(game);
        Assert.True(Collider(game, "B1").Enabled);
        Assert.True(Collider(game, "B2").Enabled);
        Assert.False(Collider(game, "Shutter1").Enabled);

        game.Sweep("Dial", 30f, holdSeconds: 5f, radius: DialRadius);
        Assert.Equal(150f, game.Engine.Find("Dial")!.Transform.EulerAngles.Y, 1f);
        foreach (var name in new[] { "Shutter1", "Shutter2", "Shutter3", "GlowPad" })
        {
            Assert.True(Collider(game, name).Enabled, name);
        }

        RideToTheTerrace(game);
        game.WalkTo("GlowPad");
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win screen");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void PowerStationWithTheShuttersOpenTheFirstBeamOnTheTerraceEndsTheLevel()
    {
        using var game = new Playthrough(levelsDone: PowerStationLevelsBefore);
        game.TapToPlay();

        AimAtTheBridgePylon(game);
        RideToTheTerrace(game);
        Assert.False(Collider(game, "Shutter1").Enabled);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the beam to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, 16.5f, 19f);
    }

    private static void AimAtTheBridgePylon(Playthrough game)
    {
        game.Sweep("Dial", 120f, holdSeconds: 5f, radius: DialRadius);
        Assert.Equal(60f, game.Engine.Find("Dial")!.Transform.EulerAngles.Y, 1f);
    }

    private static void RideToTheTerrace(Playthrough game)
    {
        game.WalkTo("W_RL");
        game.Circle("Crank", 3.5f, clockwise: false);
        Assert.Equal(Terrace, game.Engine.Find("W_RL")!.Transform.Position.Y, 0.05f);
        game.Host.StepSeconds(0.3f);
    }

    private static BoxCollider Collider(Playthrough game, string name) => game.Engine.Find(name)!.GetComponent<BoxCollider>()!;
}
