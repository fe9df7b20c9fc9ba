/*
 * Plays the first three levels with scripted taps and checks what happens on the way as well as
 * the result. The levelsDone argument picks the level: 0 opens Puzzle_1, 1 opens Puzzle_2 and 2
 * opens Puzzle_3. TapToPlay has to come before any walking, since it takes the level past its
 * start screen. LevelSolutions holds the full winning and losing routes, while the tests of single
 * mechanics walk from target to target and inspect switches, lift and paths between the steps.
 */
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>Each shipped level played from the start-up scene to its result with scripted taps, as a person plays it.</summary>
public sealed class LevelPlaythroughTests
{
    [Theory]
    [InlineData(0, "Puzzle_1")]
    [InlineData(1, "Puzzle_2")]
    [InlineData(2, "Puzzle_3")]
    public void TheScriptedSolutionWinsAndNextGoesOn(int levelsDone, string level)
    {
        using var game = new Playthrough(levelsDone: levelsDone);
        Assert.Equal(level, game.Scene);
        game.TapToPlay();
        Assert.True(game.Manager.IsStart);

        LevelSolutions.Win(game);

        Assert.False(game.Manager.IsStart);
        // Any entry of Win_text is accepted, so the test does not depend on which message was
        // shown.
        Assert.Contains(game.Manager.Wintext_Box!.Text, game.Manager.Win_text);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
        if (level == "Puzzle_3")
        {
            // The route passes the checkpoint pad, which records where the character may resume.
            Assert.NotEmpty(LevelManager.insta!.checkPoints);
        }

        // Next both records the level and moves on. With levelsDone 0, LevelDone(0) becomes 1,
        // CurrentScene becomes 1 and the log holds a line "1".
        game.Manager.Next_Click();
        game.Host.Step(2);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PrefKeys.LevelDone(levelsDone)));
        Assert.Equal(levelsDone + 1, game.Manager.CurrentScene);
        Assert.Contains((levelsDone + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Log);
        // The scene name is checked only after the first two levels; after Puzzle_3 the saved
        // progress and the scene number are the whole check.
        if (levelsDone < 2)
        {
            Assert.Equal(SceneNames.RoutedLevel(levelsDone + 1), game.Scene);
        }
    }

    [Fact]
    public void OnTheFirstLevelTheIslandPadShowsTheCrossSignAndOnlyTheFloorSwitchLaysTheBridgeToTheGoal()
    {
        using var game = new Playthrough();
        game.TapToPlay();
        var player = game.Manager.Player!;
        var start = player.Transform.Position;
        var crossSign = player.GetComponent<AgentMove>()!.crossSign!;
        var lamp = game.Engine.Find("FloorSwitch")!.GetComponent<Button_Set>()!.Button!;
        var island = game.Engine.Find("IslandPad")!.GetComponent<Collider>()!.Bounds.Center;
        var seen = Camera.Main(game.Engine)!.WorldToScreenPoint(island);
        // Z must be positive because a point behind the camera can still project to coordinates
        // inside the screen, and the tap below needs a pad the player can really see.
        Assert.True(seen.Z > 0f && seen.X > 0f && seen.X < game.Engine.Screen.Width && seen.Y > 0f && seen.Y < game.Engine.Screen.Height, $"the island pad is off screen at {seen}");

        game.Tap("IslandPad");
        game.Host.Step();
        // The sign shows one frame after the refused tap and is gone 1.5 seconds later, while the
        // character has not moved at all.
        Assert.True(crossSign.ActiveSelf);
        game.Host.StepSeconds(1.5f);
        Assert.False(crossSign.ActiveSelf);
        Assert.Equal(start, player.Transform.Position);

        // Round the U to the gap: the far side is out of reach until the switch on the spur is stepped on.
        game.WalkTo("WalkTarget1");
        game.WalkTo("WalkTarget2");
        Assert.Equal("ButtonOff", lamp.SharedMaterial!.Name);
        // This is the state before the switch. The same lamp and the path across the gap are
        // checked again after WalkTarget3, so the change can be put down to that step.
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("WalkTarget4"));
        game.Tap("WalkTarget4");
        game.Host.Step();
        Assert.True(crossSign.ActiveSelf);

        game.WalkTo("WalkTarget3");
        Assert.Equal("Green (Instance)", lamp.SharedMaterial!.Name);
        Assert.True(game.Engine.Find("Bridge")!.ActiveSelf);
        // WalkTarget5 lies beyond the laid bridge, so a complete path proves that the navigation
        // data changed and not just the visible object.
        Assert.Equal(NavPathStatus.Complete, game.PathTo("WalkTarget5"));
    }

    [Fact]
    public void OnTheSecondLevelTheLiftStaysDownUntilTheGemsOnTheSpurAreFetchedAndTheThirdLightsTheLamp()
    {
        using var game = new Playthrough(levelsDone: 1);
        game.TapToPlay();
        var level = LevelManager.insta!;
        var lift = game.Engine.Find("Lift")!;

        game.WalkTo("Lift");
        // Standing on the lift for six seconds with no gems fetched must not start it; the height
        // is compared exactly, so even a slight rise fails.
        game.Host.StepSeconds(6f);
        Assert.Equal(0, level.particleCounter);
        Assert.False(lift.GetComponent<ClipPlayer>()!.IsPlayingAny);
        Assert.Equal(0f, lift.Transform.LocalPosition.Y);

        game.WalkTo("WalkTarget2");
        // A single walk to the spur takes the counter from 0 to 3, and the third gem both lights
        // the lamp and starts the "Lift1" clip.
        Assert.Equal(3, level.particleCounter);
        Assert.Equal("Green (Instance)", level.button!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.True(lift.GetComponent<ClipPlayer>()!.IsPlaying("Lift1"));

        game.Tap("Lift");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, LevelSolutions.WinSeconds, "the win screen");
    }

    [Fact]
    public void TheHammerEndsLevelThreeAndTheLossStays()
    {
        using var game = new Playthrough(levelsDone: 2);
        game.TapToPlay();

        LevelSolutions.Lose(game, "Hammer");

        Assert.False(game.Manager.IsStart);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.Contains(game.Manager.OverText_Box!.Text, game.Manager.GameOver_text);
        // Three more seconds are played so that a late win, or a loss screen that closes again,
        // would be caught.
        game.Host.StepSeconds(3f);
        Assert.True(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }
}
