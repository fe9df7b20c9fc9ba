using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// Level 18, the shield pillars: four pillars raised to step height make the walkway, four raised all the way
/// shield it from the beams; the checker's button turns green once all eight stand, and a crank raises the
/// bridge deck to the goal. Played from the start-up scene.
/// </summary>
public sealed class ShieldPillarsPlaythroughTests
{
    private const int LevelsBefore = 17;
    private const float StepHeight = 1.5875f;
    private const float ShieldHeight = 3.4925f;

    private static readonly string[] Walkway = ["P1", "P2", "P3", "P6"];
    private static readonly string[] Shields = ["P0", "P4", "P5", "P7"];

    [Fact]
    public void EightPillarsSetTheCheckerGreenItsButtonFreesTheCrankAndTheDeckLeadsToTheGoal()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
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
    public void APillarLeftSunkLetsItsBeamThroughAndTheBeamEndsTheLevel()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();

        RaisePillars(game, Shields.Where(name => name != "P4"));
        RaiseTheDeck(game);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the beam to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, -2f, 0f);
    }

    [Fact]
    public void ATapOnTheGoalFromTheStartFindsNoWayThere()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();

        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.Host.StepSeconds(8f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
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
}
