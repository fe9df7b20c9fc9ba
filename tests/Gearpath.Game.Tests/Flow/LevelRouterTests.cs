/*
 * Checks which scene the play manager opens at start-up and after Next_Click, given the flags
 * stored in the preferences. Tests seed the tutorial and level flags before Start, because the
 * routing happens during start-up, and then compare the active scene, the manager's CurrentScene
 * and the log. Scene loads asked for later take effect on a following frame, so those tests step
 * the host before they look.
 */
using Gearpath.Game.Flow;

namespace Gearpath.Game.Tests.Flow;

public sealed class LevelRouterTests
{
    /// <summary>
    /// Level indexes count from 0 and scene names from 1, so six finished levels lead to Puzzle_7
    /// with index 6.
    /// </summary>
    public static TheoryData<int, string, int> RoutedLevels => new()
    {
        { 0, "Puzzle_1", 0 },
        { 5, "Puzzle_6", 5 },
        { 6, "Puzzle_7", 6 },
        { 20, "Puzzle_21", 20 },
    };

    [Theory]
    [MemberData(nameof(RoutedLevels))]
    public void RoutesToTheFirstUnfinishedLevel(int levelsDone, string scene, int index)
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(levelsDone)).Start();

        Assert.Equal(scene, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(index, game.Manager.CurrentScene);
        Assert.Contains(index.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Log);
        Assert.True(game.Manager.Timer_Box!.ActiveSelf);
        Assert.True(game.Manager.Cam_Obj!.ActiveSelf);
    }

    [Fact]
    public void FreshInstallAsksForTheTutorial()
    {
        using var game = new GameFixture(withDemo: true).Start();

        Assert.Equal(SceneNames.Demo, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, game.Manager.CurrentScene);
        Assert.False(game.Manager.Timer_Box!.ActiveSelf);
        Assert.DoesNotContain("Showing App Open Ad...", game.Log);
    }

    [Fact]
    public void WithoutATutorialSceneTheStartScreenStays()
    {
        // The fixture is built without the Demo scene, so the tutorial load fails with a log line
        // and the start screen stays active.
        using var game = new GameFixture().Start();

        Assert.Equal(GameFixture.StartScene, game.Engine.Scenes.ActiveSceneName);
        Assert.Contains(game.Log, m => m.StartsWith("Scene 'Demo' couldn't be loaded", StringComparison.Ordinal));
        Assert.True(game.Manager.MainCanvas!.ActiveInHierarchy);
    }

    [Fact]
    public void LastLevelDoneClearsEveryFlagAndStartsOver()
    {
        // LevelsDone(3) marks indexes 0 to 2 and leaves a gap up to 20, which shows that the flag
        // of the last level alone triggers the reset.
        using var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(3).Set(PrefKeys.LevelDone(20), 1)).Start();

        Assert.Equal("Puzzle_1", game.Engine.Scenes.ActiveSceneName);
        for (var i = 0; i <= 20; i++)
        {
            Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.LevelDone(i)));
        }
    }

    [Fact]
    public void NoFlagAtZeroLoadsNothing()
    {
        using var game = new GameFixture(prefs =>
        {
            // Indexes 0 to 19 are done and the last flag is 7, neither 0 for unfinished nor 1 for
            // done, so no route matches.
            prefs.TutorialDone().LevelsDone(20).Set(PrefKeys.LevelDone(20), 7);
        }).Start();

        Assert.Equal(GameFixture.StartScene, game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void NextClickAfterTheLastLevelClearsTheFlagsAndLoadsTheFirst()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(20)).Start();
        Assert.Equal("Puzzle_21", game.Engine.Scenes.ActiveSceneName);

        game.Manager.Next_Click();
        game.Host.Step();

        Assert.Equal("Puzzle_1", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.LevelDone(20)));
    }

    [Fact]
    public void NextClickAfterTheTutorialMarksItDoneAndWritesNoLevelFlag()
    {
        using var game = new GameFixture(withDemo: true).Start();

        game.Manager.Next_Click();
        game.Host.Step();

        Assert.Equal(PrefKeys.DemoDone, game.Engine.Prefs.GetInt(PrefKeys.DemoSet));
        // The tutorial runs with CurrentScene 0, so a level flag written here would mark the first
        // level as done before it was played.
        Assert.False(game.Engine.Prefs.HasKey(PrefKeys.LevelDone(0)));
        Assert.Equal("Puzzle_1", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ASecondPlayManagerRemovesItselfAndDoesNotRoute()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone()).Start();
        var first = game.Manager;
        var routed = game.LogCount("0");

        game.Engine.Scenes.LoadScene(GameFixture.StartScene);
        game.Host.Step(3);

        Assert.Same(first, MyManager.Instance);
        Assert.Equal(routed, game.LogCount("0"));
        // Still being on the start scene shows that the second manager did not route: the first
        // level is unfinished, so routing would have opened Puzzle_1.
        Assert.Equal(GameFixture.StartScene, game.Engine.Scenes.ActiveSceneName);
        Assert.Single(game.Engine.FindObjectsOfType<MyManager>());
    }

    /// <summary>
    /// An index of 3 is too early for the app-open ad, while at 5 it is asked for.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void AppOpenAdIsAskedForFromTheFifthLevelOn(int levelsDone, bool asked)
    {
        // The ad component is up, with its app-open ad loaded, before the play manager starts.
        using var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(levelsDone)).StartAfterAds();

        Assert.Equal(asked, game.Log.Contains("Showing App Open Ad..."));
    }
}
