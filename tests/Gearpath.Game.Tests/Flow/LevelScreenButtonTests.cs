/*
 * Checks the button handlers of LevelManager: next level, zoom, the ways home, restart, continue,
 * share and the loading screen. The Level helper starts a game past the tutorial and fills in the
 * screens, buttons and texts those handlers touch; a test then calls a handler directly and reads
 * active flags, preferences, log lines or the active scene. Handlers change objects at once, but a
 * scene load needs a frame, so tests step the host before checking where the game ended up.
 */
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Tests.Flow;

public sealed class LevelScreenButtonTests
{
    private const string NotReady = "Interstitial ad is not ready yet.";

    /// <summary>A routed level whose level manager has its share alert, win screen, dialog and loading screen.</summary>
    private static GameFixture Level(Action<KeyValueSeed>? prefs = null, int[]? zoomSteps = null) =>
        new GameFixture(seed =>
        {
            seed.TutorialDone();
            prefs?.Invoke(seed);
        }, level: (engine, parts) =>
        {
            var level = parts.Manager;
            level._Share_Alert = new GameObject(engine, "ShareAlert");
            level._Share_Alert.SetActive(false);
            level._player = parts.Player.AddComponent<CarController>();
            level._player._Win_Screen = new GameObject(engine, "WinScreen");
            // The order matters: index 0 is the watch button and index 1 the share button, which
            // Continue_Click tells apart.
            level._Button = [new GameObject(engine, "Watch"), new GameObject(engine, "Share")];
            level.ad_Text = new GameObject(engine, "AdText");
            level.share_Text = new GameObject(engine, "ShareText");
            var screens = new GameObject(engine, "Screens");
            // Gives the loading screen a sibling, so its moves to the front and back can be read
            // from the sibling index.
            new GameObject(engine, "Behind").Transform.SetParent(screens.Transform);
            level._Loading_Screen = new GameObject(engine, "Loading");
            level._Loading_Screen.Transform.SetParent(screens.Transform);
            level._Loading_Screen.Transform.SetAsFirstSibling();
            level._Loading_Screen.SetActive(false);
            level.show_percent_Text = new GameObject(engine, "Percent").AddComponent<TextLabel>();
            if (zoomSteps is not null)
            {
                level.zoomValue = zoomSteps;
            }
        }).Start();

    /// <summary>
    /// Finishing level i loads level i + 1, for i from 1 to 21. Levels 3, 11 and 19 also need
    /// Share1, Share2 and Share3 to be exactly 1: a 2 does not open the gate, and Share1 does not
    /// open level 19. Values 0 and 22 load nothing.
    /// </summary>
    [Theory]
    [InlineData(1, null, 0, "Puzzle_2")]
    [InlineData(2, null, 0, "Puzzle_3")]
    [InlineData(3, null, 0, null)]
    [InlineData(3, "Share1", 2, null)]
    [InlineData(3, "Share1", 1, "Puzzle_4")]
    [InlineData(11, null, 0, null)]
    [InlineData(11, "Share2", 1, "Puzzle_12")]
    [InlineData(19, "Share3", 1, "Puzzle_20")]
    [InlineData(19, "Share1", 1, null)]
    [InlineData(20, null, 0, "Puzzle_21")]
    [InlineData(21, null, 0, "Puzzle_22")]
    [InlineData(0, null, 0, null)]
    [InlineData(22, null, 0, null)]
    public void NextLevelGoesOnByThePaddedNameBehindItsShareGate(int i, string? key, int value, string? loaded)
    {
        using var game = Level(prefs => prefs.Set(key ?? "Unrelated", value));
        var level = LevelParts.Current!.Manager;
        // A gated level that stays put must raise the share alert; 0 and 22 also stay put but
        // raise none.
        var gated = i is 3 or 11 or 19 && loaded is null;

        level.Next_Level_Click(i);
        Assert.False(level._player!._Win_Screen!.ActiveSelf);
        Assert.Equal(gated, level._Share_Alert!.ActiveSelf);
        game.Host.Step(2);

        Assert.Equal(loaded ?? "Puzzle_1", game.Engine.Scenes.ActiveSceneName);
        // A load replaces the level manager, so the same instance is still registered exactly when
        // nothing was loaded.
        Assert.Equal(loaded is null, ReferenceEquals(level, LevelManager.insta));
        Assert.Equal(0, game.Manager.CurrentScene);
    }

    [Fact]
    public void WithASingleZoomStepTheZoomStaysOnItAndIsSetAtOnce()
    {
        using var game = Level(zoomSteps: [40]);
        var level = LevelParts.Current!;
        level.Zoom.Zoom = 70f;

        level.Manager.CameraZoom();
        // With one step the index wraps straight back to 0, and the zoom is 40 without a frame in
        // between to ease it from 70.
        Assert.Equal((0, 40f), (level.Manager.z, level.Zoom.Zoom));
        level.Manager.CameraZoom();
        Assert.Equal((0, 40f), (level.Manager.z, level.Zoom.Zoom));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    public void HomeAsksForAnInterstitialFromLevelIndexTwoBeforeTheMenuLoads(int levelIndex, int requests)
    {
        using var game = Level(prefs => prefs.LevelsDone(levelIndex));
        Assert.Equal(levelIndex, game.Manager.CurrentScene);

        LevelManager.insta!.Home_Click();
        // A request logs one of these two lines, depending on whether an ad is loaded, so their
        // sum is the number of requests.
        Assert.Equal(requests, game.LogCount(NotReady) + game.LogCount("Showing interstitial ad."));
        // The menu has been asked for but loads on the next frame, so the request above came
        // before it.
        Assert.NotEqual(SceneNames.Main, game.Engine.Scenes.ActiveSceneName);
        game.Host.Step();

        Assert.Equal(SceneNames.Main, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PrefKeys.LevelBack));
    }

    [Theory]
    [InlineData(nameof(LevelManager.Give_Up), 1)]
    [InlineData(nameof(LevelManager.Cancel_Click), 1)]
    [InlineData(nameof(LevelManager.Share_4_Click), 4)]
    public void EveryWayHomeWritesItsLevelBackHidesTheAlertAndThePlayManagersScreens(string handler, int levelBack)
    {
        using var game = Level();
        game.Host.StepSeconds(1.3f);
        game.Manager.Tap_To_PlayClicks();
        var level = LevelManager.insta!;
        level._Share_Alert!.SetActive(true);

        typeof(LevelManager).GetMethod(handler)!.Invoke(level, null);
        game.Host.Step();

        Assert.Equal(SceneNames.Main, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(levelBack, game.Engine.Prefs.GetInt(PrefKeys.LevelBack));
        // Of the three handlers, Give_Up alone leaves the alert as it was.
        Assert.Equal(handler == nameof(LevelManager.Give_Up), level._Share_Alert.ActiveSelf);
        Assert.False(game.Manager.Play_area!.ActiveSelf);
        Assert.False(game.Manager.MainCanvas!.ActiveSelf);
        Assert.Equal(0, game.LogCount(NotReady));
    }

    [Fact]
    public void ALevelStartedWhilePlayingOpensOnTheStartScreen()
    {
        using var game = Level();
        game.Host.StepSeconds(1.3f);
        game.Manager.Tap_To_PlayClicks();
        game.Manager.GameOver();
        Assert.True(game.Manager.GameOverCanvas!.ActiveSelf);

        LevelManager.insta!.Restart();
        game.Host.Step(2);

        Assert.False(game.Manager.IsStart);
        Assert.True(game.Manager.MainCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas.ActiveSelf);
        Assert.False(game.Manager.Play_area!.ActiveSelf);
    }

    /// <summary>
    /// The watch button wins when both are active: only the ad text shows. With neither active both
    /// texts keep their state.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    public void ContinueShowsTheTextOfTheActiveButtonAndWithNeitherChangesNothing(bool watch, bool share, bool adShown, bool shareShown)
    {
        using var game = Level();
        var level = LevelManager.insta!;
        level._Button[0].SetActive(watch);
        level._Button[1].SetActive(share);
        // Both texts up before the click, so that a click that changes nothing shows.
        level.ad_Text!.SetActive(true);
        level.share_Text!.SetActive(true);

        level.Continue_Click();

        Assert.Equal((adShown, shareShown), (level.ad_Text.ActiveSelf, level.share_Text.ActiveSelf));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void TheShareButtonRecordsOnlyTheLevelsOwnNumbers(int i, bool written)
    {
        using var game = Level();

        LevelManager.insta!.Detect_Button(i);

        Assert.Equal(written ? 1 : 0, game.Engine.Prefs.GetInt(PrefKeys.UnlockLevel(i)));
        // The key three below the argument must stay unset: for 4 that is the key of level 1.
        Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.UnlockLevel(i - 3)));
    }

    [Fact]
    public void TheLoadingScreenCountsToAHundredOverThreeSecondsThenGoesBehind()
    {
        using var game = Level();
        game.Host.FrameTime = 0.25f;
        game.Host.Step();
        var level = LevelManager.insta!;
        var screen = level._Loading_Screen!;

        level.Load_Loading_Screen();
        Assert.True(screen.ActiveSelf);
        Assert.Equal(1, screen.Transform.GetSiblingIndex());
        Assert.Equal("0%", level.show_percent_Text!.Text);
        // Six frames of 0.25 seconds are 1.5 of the 3 seconds, hence 50%. Five more reach 2.75,
        // still showing, and the twelfth reaches 3 and hides the screen.
        game.Host.Step(6);
        Assert.Equal("50%", level.show_percent_Text.Text);
        game.Host.Step(5);
        Assert.True(screen.ActiveSelf);
        game.Host.Step();

        Assert.False(screen.ActiveSelf);
        Assert.Equal(0, screen.Transform.GetSiblingIndex());
        // The loading screen by itself changes no scene.
        Assert.Equal(SceneNames.RoutedLevel(0), game.Engine.Scenes.ActiveSceneName);
    }
}
