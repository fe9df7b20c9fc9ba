/*
 * Starts the game on a chosen scene instead of the usual start-up and checks that the level plays
 * through to its win screen. One test opens levels directly, the other opens the menu and clicks
 * its way to a level. Both hand their route to Play and then require Problems to be empty, which
 * covers the log from start-up to the win.
 */
using Gearpath.Game.Ads;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Playthrough.Tests;

/// <summary>A scene the program is started on (its --scene) plays as it does when the game leads to it.</summary>
public sealed class DirectStartTests
{
    /// <summary>
    /// Each row holds the scene to start, the scene name expected afterwards and the route. The two
    /// names can differ: starting Puzzle_03 must end up in Puzzle_3.
    /// </summary>
    public static TheoryData<string, string, string[]> Levels => new()
    {
        { "Puzzle_2", "Puzzle_2", LevelSolutions.WalkRoutes["Puzzle_2"] },
        { "Puzzle_03", "Puzzle_3", ["WalkTarget1", "WalkTarget2", "WalkTarget3"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelStartedDirectlyHasItsStartScreenHudAndResult(string scene, string level, string[] solution)
    {
        // A fresh install, whose start-up would route to the tutorial.
        using var game = new Playthrough(tutorialDone: false, startScene: scene);

        Assert.Equal(level, game.Scene);
        // The manager must be among the kept roots even though the usual first scene was not the
        // starting point.
        Assert.Contains(game.Manager.GameObject.Transform, game.Engine.KeptRoots);
        Assert.NotNull(Ad_mob.Instance);
        Assert.True(game.Manager.MainCanvas!.ActiveInHierarchy);
        Play(game, solution);
        Assert.Empty(Problems(game));
    }

    [Fact]
    public void TheMenuStartedDirectlyLeadsToALevelThatPlays()
    {
        using var game = new Playthrough(startScene: SceneNames.Main);
        Assert.Equal(SceneNames.Main, game.Scene);
        var menu = game.Engine.FindObjectOfType<GameManager>()!;

        game.ClickUi(menu._Main_Screen!.Transform.Find("Play")!.GameObject);
        game.ClickUi(menu._Level_Screen!.Transform.Find("Levels/2")!.GameObject);
        // A frame must pass after the click before the new scene's name is read.
        game.Host.Step();

        Assert.Equal("Puzzle_2", game.Scene);
        Assert.True(game.Manager.MainCanvas!.ActiveInHierarchy);
        Play(game, LevelSolutions.WalkRoutes["Puzzle_2"]);
        Assert.Empty(Problems(game));
    }

    private static void Play(Playthrough game, string[] solution)
    {
        game.TapToPlay();
        Assert.True(game.Manager.IsStart);
        Assert.True(game.Manager.Play_area!.ActiveSelf);
        // Every target but the last is walked to in turn; the last is only tapped, and the win
        // screen is awaited instead of an arrival. For Puzzle_03 that means walking to WalkTarget1
        // and WalkTarget2, then tapping WalkTarget3. The route needs at least one entry.
        foreach (var target in solution.SkipLast(1))
        {
            game.WalkTo(target);
        }
        game.Tap(solution[^1]);
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");
    }

    /// <summary>
    /// Anything logged above or below Info counts, and its text appears in the failed assertion.
    /// </summary>
    private static IEnumerable<string> Problems(Playthrough game) =>
        game.Host.LogSink.Entries.Where(entry => entry.Level != LogLevel.Info).Select(entry => $"{entry.Level}: {entry.Message}");
}
