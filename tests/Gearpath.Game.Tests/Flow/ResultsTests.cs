/*
 * Checks what follows a tap to play, a loss, a win, a restart and a skipped level, from canvases
 * and scene loads to interstitial requests. Most tests start from Playing, which opens a chosen
 * level and taps once the start camera is on. Interstitial requests are counted through log lines,
 * so no advert has to appear. Delays are tested by stepping to just before and just after the
 * expected moment, which makes the order and length of the steps part of each check.
 */
using Gearpath.Game.Flow;

namespace Gearpath.Game.Tests.Flow;

public sealed class ResultsTests
{
    private const string NotReady = "Interstitial ad is not ready yet.";
    private const string Showing = "Showing interstitial ad.";

    /// <summary>
    /// Marking levels 0 to levelsDone - 1 as done makes the game open level index levelsDone, so
    /// Playing(3) starts in Puzzle_4. The network never fills, so no advert gets in the way of the
    /// stepped time. The 1.3 s wait is needed because a tap at 1.1 s is still ignored.
    /// </summary>
    private static GameFixture Playing(int levelsDone)
    {
        var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(levelsDone), ads: new() { Fill = Platform.Ads.RequestPattern.Never, TestMode = true }).Start();
        game.Host.StepSeconds(1.3f);
        game.Manager.Tap_To_PlayClicks();
        return game;
    }

    /// <summary>
    /// A request logs one line or the other depending on whether an advert is loaded; adding both
    /// counts requests whatever the outcome.
    /// </summary>
    private static int InterstitialRequests(GameFixture game) => game.LogCount(NotReady) + game.LogCount(Showing);

    /// <summary>
    /// The start camera comes on between 1.1 s and 1.3 s after the start, and only then does a tap
    /// count. After GameOver a further tap must not set IsStart again.
    /// </summary>
    [Fact]
    public void TapToPlayCountsOnlyOnceTheStartCameraIsOnAndOnlyOnce()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone()).Start();
        game.Host.StepSeconds(1.1f);
        game.Manager.Tap_To_PlayClicks();
        Assert.False(game.Manager.IsStart);

        game.Host.StepSeconds(0.2f);
        game.Manager.Tap_To_PlayClicks();
        Assert.True(game.Manager.IsStart);
        Assert.False(game.Manager.MainCanvas!.ActiveSelf);
        Assert.True(game.Manager.Play_area!.ActiveSelf);
        Assert.False(LevelParts.Current!.Cam2.ActiveSelf);

        game.Manager.GameOver();
        game.Manager.Tap_To_PlayClicks();
        Assert.False(game.Manager.IsStart);
    }

    [Fact]
    public void TapToPlayMovesTheMainCameraToThePlayCameraInOneSecond()
    {
        using var game = Playing(0);
        var target = LevelParts.Current!.Cam3.Transform.Position;

        // The move takes one second; the extra 0.05 s leaves room for frame rounding.
        game.Host.StepSeconds(1.05f);

        Assert.True(System.Numerics.Vector3.Distance(target, LevelParts.Current.MainCam.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Level index 2 is used because a loss there does ask for an interstitial. The 3 s wait
    /// outlasts both the 1.5 s loss delay and the 2.5 s win delay, so a count of 1 shows that the
    /// later GameWin queued no request of its own.
    /// </summary>
    [Fact]
    public void TheFirstResultWins()
    {
        using var game = Playing(2);

        game.Manager.GameOver();
        game.Manager.GameWin();
        game.Host.StepSeconds(3f);

        Assert.True(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.Equal("Oops!", game.Manager.OverText_Box!.Text);
        Assert.Equal("", game.Manager.Wintext_Box!.Text);
        Assert.Equal(1, InterstitialRequests(game));
        Assert.Single(game.Audio.History, v => v.Clip.Name == "GameOver");
    }

    /// <summary>
    /// Reading at 1.45 s and 1.55 s brackets the 1.5 s delay. Indexes 0 and 1 ask for nothing, and
    /// index 2 is the first that does.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    public void ALossAsksForAnInterstitialOneAndAHalfSecondsLaterFromLevelIndexTwo(int levelIndex, int requests)
    {
        using var game = Playing(levelIndex);

        game.Manager.GameOver();
        game.Host.StepSeconds(1.45f);
        Assert.Equal(0, InterstitialRequests(game));
        game.Host.StepSeconds(0.1f);

        Assert.Equal(requests, InterstitialRequests(game));
    }

    /// <summary>
    /// The caption is picked from a pool of two, so the test checks membership and not one text.
    /// Reading at 2.45 s and 2.55 s brackets the 2.5 s delay.
    /// </summary>
    [Fact]
    public void AWinShowsACaptionFromThePoolAndAsksTwoAndAHalfSecondsLater()
    {
        using var game = Playing(3);

        game.Manager.GameWin();

        Assert.Contains(game.Manager.Wintext_Box!.Text, game.Manager.Win_text);
        Assert.False(game.Manager.Play_area!.ActiveSelf);
        Assert.True(game.Manager.WinCanvas!.ActiveSelf);
        game.Host.StepSeconds(2.45f);
        Assert.Equal(0, InterstitialRequests(game));
        game.Host.StepSeconds(0.1f);
        Assert.Equal(1, InterstitialRequests(game));
    }

    /// <summary>
    /// The win at index 1 queues a request for 2.5 s later, and Next_Click loads index 2 after 0.5
    /// s. The request therefore falls due about 2 s into the new scene, where it must still run and
    /// see index 2.
    /// </summary>
    [Fact]
    public void ADelayedRequestSurvivesNextClickAndTheSceneLoadAndReadsTheNewLevelIndex()
    {
        using var game = Playing(1);

        game.Manager.GameWin();
        game.Host.StepSeconds(0.5f);
        game.Manager.Next_Click();
        game.Host.StepSeconds(2.5f);

        Assert.Equal("Puzzle_3", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, game.Manager.CurrentScene);
        Assert.Equal(1, InterstitialRequests(game));
    }

    /// <summary>
    /// Restart makes the first request itself. The one queued by GameOver falls due at 1.5 s, after
    /// the reload, and brings the count to 2.
    /// </summary>
    [Fact]
    public void RestartAsksAtOnceAndTheDelayedRequestStillComes()
    {
        using var game = Playing(3);

        game.Manager.GameOver();
        game.Manager.Restart();
        Assert.Equal(1, InterstitialRequests(game));
        game.Host.StepSeconds(1.6f);

        Assert.Equal(2, InterstitialRequests(game));
        Assert.Equal("Puzzle_4", game.Engine.Scenes.ActiveSceneName);
        Assert.True(game.Manager.MainCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Playing is not used here because its network never fills, while this path needs a rewarded
    /// advert that loads and shows. ShowAdGame_Over first stores the wanted reward under AdShow;
    /// the reward then has to mark level 2 as done, load Puzzle_4 and set the key back to 0.
    /// </summary>
    [Fact]
    public void TheSkipLevelRewardLoadsTheNextSceneOnce()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(2)).Start();
        game.SettleAds();
        game.Host.StepSeconds(1.3f);
        game.Manager.Tap_To_PlayClicks();
        game.Manager.GameOver();

        game.Manager.ShowAdGame_Over();
        Assert.Equal(PrefKeys.SkipLevelReward, game.Engine.Prefs.GetInt(PrefKeys.AdShow));
        var overlay = game.Engine.GetSystem<Platform.Ads.AdOverlaySystem>()!.Overlay;
        game.SettleAds();
        Assert.True(overlay.IsShowing);
        // The overlay has to stay up past its countdown before Close, so that the reward is
        // earned.
        game.Host.StepSeconds(Platform.Ads.AdOverlay.RewardedCountdownSeconds + 0.1f);
        Assert.True(overlay.Close());
        game.SettleAds();
        game.Host.Step(2);

        Assert.Equal("Puzzle_4", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, game.LogCount("3"));
        Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.AdShow));
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PrefKeys.LevelDone(2)));
    }

    [Fact]
    public void CameraAimFollowsTheFlagsOfTheOrbit()
    {
        using var game = Playing(0);
        var level = LevelParts.Current!;
        // Lets the one-second move to the play camera finish, so that only the aiming turns the
        // camera afterwards.
        game.Host.StepSeconds(1.1f);
        var orbit = Mechanics.Actors.CameraController.Instance!;

        level.Player.Transform.Position = new System.Numerics.Vector3(3f, 0f, 2f);
        game.Host.Step();
        var toPlayer = System.Numerics.Vector3.Normalize(level.Player.Transform.Position - level.MainCam.Transform.Position);
        // A dot product of unit vectors above 0.999 means the camera points within about 2.6
        // degrees of the player.
        Assert.True(System.Numerics.Vector3.Dot(toPlayer, level.MainCam.Transform.Forward) > 0.999f);

        orbit.Is_Move = false;
        var before = level.MainCam.Transform.Rotation;
        level.Player.Transform.Position = new System.Numerics.Vector3(-3f, 0f, 2f);
        game.Host.Step();
        Assert.Equal(before, level.MainCam.Transform.Rotation);

        orbit.Is_Move = true;
        orbit.Is_Slow = true;
        // Is_Slow must clear itself between 0.3 s and 0.5 s after being set.
        game.Host.StepSeconds(0.3f);
        Assert.True(orbit.Is_Slow);
        game.Host.StepSeconds(0.2f);
        Assert.False(orbit.Is_Slow);
    }
}
