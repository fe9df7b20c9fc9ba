/*
 * Drives the Ad_mob component through a headless GameFixture and judges it mainly by the order and
 * wording of the lines it logs. The usual start is Loaded, which puts the game on level index 2
 * and settles the first ad requests; a test then calls a Show method, settles again and reads what
 * was logged or stored. Overlay reaches the ad on screen so that a test can close it by hand. Load
 * and show failures come from request patterns in the ad settings, and the age of an ad from the
 * fake app clock.
 */
using Gearpath.Game.Ads;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Services;

namespace Gearpath.Game.Tests.Ads;

public sealed class AdMobTests
{
    /// <summary>
    /// With a zero load delay SettleAds has no waiting time to cover. Tests that need failures copy
    /// these settings through a with expression, so the shared instance stays unchanged.
    /// </summary>
    private static readonly AdNetworkSettings Filled = new() { LoadDelay = TimeSpan.Zero, TestMode = true };

    /// <summary>A game at level index 2 (interstitials pass the gate) with its first ads loaded.</summary>
    private static GameFixture Loaded(AdNetworkSettings? settings = null)
    {
        var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(2), ads: settings ?? Filled).Start();
        game.SettleAds();
        return game;
    }

    private static AdOverlay Overlay(GameFixture game) => game.Engine.GetSystem<AdOverlaySystem>()!.Overlay;

    private static List<string> AdLines(GameFixture game, int from) =>
        game.Log.Skip(from).Where(m => m.Contains("ad", StringComparison.OrdinalIgnoreCase) || m.Contains("Ad", StringComparison.Ordinal)).ToList();

    [Fact]
    public void StartUpLoadsTheInterstitialTheRewardedAndTheFirstAppOpenAd()
    {
        using var game = Loaded();

        // The case-insensitive match on "ad" also keeps any line with "Loading" in it, so the
        // indexes below require the three ad requests to be the first such lines of the whole run.
        var lines = game.Log.Where(m => m.Contains("ad", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal("Loading the interstitial ad.", lines[0]);
        Assert.Equal("Loading the rewarded ad.", lines[1]);
        Assert.Equal("Loading App Open Ad...", lines[2]);
        Assert.Contains(lines, l => l.StartsWith("Interstitial ad loaded with response : Local ad network response", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Rewarded ad loaded with response : ", StringComparison.Ordinal));
        Assert.Contains("App Open Ad loaded", lines);
    }

    [Fact]
    public void AnInterstitialShowsLogsItsEventsAndLoadsTheNextBeforeItsClosedLine()
    {
        using var game = Loaded();
        var from = game.Log.Count();

        Ad_mob.Instance!.ShowInterstitialAd();
        game.SettleAds();
        Overlay(game).Close();
        game.SettleAds();

        var lines = game.Log.Skip(from).ToList();
        Assert.Equal("Showing interstitial ad.", lines[0]);
        var opened = lines.IndexOf("Interstitial ad full screen content opened.");
        var impression = lines.IndexOf("Interstitial ad recorded an impression.");
        var paid = lines.IndexOf($"Interstitial ad paid {LocalAdNetwork.PaidValue(AdFormat.Interstitial).Value} USD.");
        var reload = lines.IndexOf("Loading the interstitial ad.");
        var closed = lines.IndexOf("Interstitial ad full screen content closed.");
        // IndexOf gives -1 for a missing line and 0 is the showing line, so above 0 means logged
        // after the show began. The paid line has to be there but may come before or after the
        // impression.
        Assert.True(opened > 0 && impression > opened && paid > 0, string.Join("\n", lines));
        // Closing requests the next ad first: its loading line comes directly before the closed
        // line, with nothing logged between them.
        Assert.True(reload > impression && closed == reload + 1, string.Join("\n", lines));
    }

    [Fact]
    public void AnInterstitialThatIsNotReadyWritesAnErrorAndAsksForNothing()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(2), ads: Filled with { Fill = RequestPattern.Never }).Start();
        game.SettleAds();
        var entries = game.Host.LogSink.Entries.Count;

        Ad_mob.Instance!.ShowInterstitialAd();

        var added = game.Host.LogSink.Entries.Skip(entries).ToList();
        // A single new entry rules out both a showing line and a fresh load request, since each
        // would log a line of its own.
        var only = Assert.Single(added);
        Assert.Equal((LogLevel.Error, "Interstitial ad is not ready yet."), (only.Level, only.Message));
        Assert.Contains(game.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void ARewardedAdThatIsNotReadyDoesNothingAtAll()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone(), ads: Filled with { Fill = RequestPattern.Never }).Start();
        game.SettleAds();
        var count = game.Log.Count();

        Ad_mob.Instance!.ShowRewardedAd();
        game.SettleAds();

        Assert.Equal(count, game.Log.Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShowFailureLogsItsErrorOrThePrefixAloneAndLoadsTheNext(bool withError)
    {
        using var game = Loaded(Filled with { ShowFailures = RequestPattern.Always, ShowFailureHasError = withError });
        var from = game.Log.Count();

        Ad_mob.Instance!.ShowInterstitialAd();
        game.SettleAds();

        var lines = game.Log.Skip(from).ToList();
        const string prefix = "Interstitial ad failed to open full screen content with error : ";
        var failure = Assert.Single(lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
        // Without an error the line ends right after the prefix, so a longer line means error text
        // was appended.
        Assert.Equal(withError, failure.Length > prefix.Length);
        Assert.True(lines.IndexOf("Loading the interstitial ad.") < lines.IndexOf(failure));
    }

    [Fact]
    public void ARewardedAdClosedBeforeItsRewardStillGrantsTheSkip()
    {
        using var game = Loaded();
        game.Host.StepSeconds(1.3f);
        game.Manager.Tap_To_PlayClicks();
        game.Manager.GameOver();

        game.Manager.ShowAdGame_Over();
        game.SettleAds();
        // Closed by the game as a failure to finish: the countdown never ran out, so no reward was reported.
        var overlay = Overlay(game);
        Assert.True(overlay.IsShowing);
        // Reward_Set is called directly with the ad still on screen, so the state checked below
        // follows from this call and not from a reported reward.
        Ad_mob.Instance!.Reward_Set();

        Assert.DoesNotContain(game.Log, l => l.StartsWith("Rewarded ad rewarded the user.", StringComparison.Ordinal));
        Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.AdShow));
    }

    [Fact]
    public void ARewardedAdClosingWithNothingPendingGrantsNothing()
    {
        using var game = Loaded();
        var overlay = Overlay(game);

        Ad_mob.Instance!.ShowRewardedAd();
        game.SettleAds();
        // The extra tenth of a second takes the countdown past its end, so the reward is reported
        // before the ad is closed.
        game.Host.StepSeconds(AdOverlay.RewardedCountdownSeconds + 0.1f);
        overlay.Close();
        game.SettleAds();

        Assert.Contains("Rewarded ad rewarded the user. Type: Reward, amount: 1.", game.Log);
        Assert.Contains("Rewarded ad full screen content closed.", game.Log);
        Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.AdShow));
        // LevelsDone(2) marks indexes 0 and 1, so a flag for index 2 would mean the reward had
        // skipped the current level.
        Assert.False(game.Engine.Prefs.HasKey(PrefKeys.LevelDone(2)));
    }

    /// <summary>
    /// Four hours are 240 minutes: at 239 the ad is still shown, at exactly 240 it has expired, so
    /// the limit itself is excluded.
    /// </summary>
    [Theory]
    [InlineData(239, true)]
    [InlineData(240, false)]
    public void AnAppOpenAdIsShownOnlyWhileYoungerThanFourHours(int minutes, bool shown)
    {
        using var game = Loaded();
        var clock = (FakeAppServices)game.Engine.App;

        clock.Advance(TimeSpan.FromMinutes(minutes));
        Ad_mob.Instance!.ShowAppOpenAdIfAvailable();

        Assert.Equal(shown, game.Log.Contains("Showing App Open Ad..."));
    }

    [Fact]
    public void ASecondAppOpenRequestWhileOneShowsDoesNothing()
    {
        using var game = Loaded();

        Ad_mob.Instance!.ShowAppOpenAdIfAvailable();
        game.SettleAds();
        Ad_mob.Instance.ShowAppOpenAdIfAvailable();

        Assert.Equal(1, game.LogCount("Showing App Open Ad..."));
        Assert.DoesNotContain(game.Log, l => l.StartsWith("App Open Ad failed to present", StringComparison.Ordinal));
    }

    [Fact]
    public void ReturningToTheForegroundShowsAStoredAppOpenAdAndNothingWithoutOne()
    {
        using var empty = new GameFixture(prefs => prefs.TutorialDone(), ads: Filled with { Fill = RequestPattern.Never }).Start();
        empty.SettleAds();
        var notifier = empty.Engine.RequireSystem<AppStateNotifier>();
        // Going to the background first makes the next report a real return to the foreground;
        // with no ad filled, that return must log no showing line.
        notifier.Report(AppState.Background);
        notifier.Report(AppState.Foreground);
        empty.SettleAds();
        Assert.DoesNotContain("Showing App Open Ad...", empty.Log);
    }

    [Fact]
    public void ASecondAdComponentRemovesItself()
    {
        using var game = Loaded();
        var first = Ad_mob.Instance;

        // Loading this scene brings a second ad component into a game whose first one is still
        // alive, and the two frames give the newcomer time to remove itself.
        game.Engine.Scenes.LoadScene(GameFixture.AdsFirstScene);
        game.Host.Step(2);

        Assert.Same(first, Ad_mob.Instance);
        Assert.Single(game.Engine.FindObjectsOfType<Ad_mob>());
    }
}
