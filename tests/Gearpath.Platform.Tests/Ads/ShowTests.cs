/*
 * Checks what happens when a loaded ad is shown: the events and their order, failed shows, when an
 * ad stops being showable, the reward countdown, and the overlay's hold on the screen and the
 * input. A show takes effect in stages: Show asks the network, the network's work queues the
 * reports, and the next frame opens the overlay and calls the handlers. Pump runs the last two
 * stages, so tests call it after each action and read the harness's record. Handlers must be
 * attached with Track before the action whose events are to be seen.
 */
using System.Numerics;
using Gearpath.Platform.Ads;

namespace Gearpath.Platform.Tests.Ads;

public sealed class ShowTests
{
    private readonly AdsHarness _ads = new();

    private FullScreenAd LoadShowable(AdFormat format)
    {
        FullScreenAd ad = format switch
        {
            AdFormat.Interstitial => _ads.LoadInterstitial(),
            AdFormat.Rewarded => _ads.LoadRewarded(),
            _ => _ads.LoadAppOpen(),
        };
        _ads.Track(ad);
        return ad;
    }

    /// <summary>
    /// The three kinds of ad have their own Show methods, and the rewarded one refuses a null
    /// callback, so an empty one stands in when the test does not care about the reward.
    /// </summary>
    private static void Show(FullScreenAd ad, Action<Reward>? onEarned = null)
    {
        switch (ad)
        {
            case InterstitialAd interstitial:
                interstitial.Show();
                break;
            case RewardedAd rewarded:
                rewarded.Show(onEarned ?? (_ => { }));
                break;
            case AppOpenAd appOpen:
                appOpen.Show();
                break;
        }
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "paid 2000 USD")]
    [InlineData(AdFormat.AppOpen, "paid 1000 USD")]
    public void AShowOpensThenRecordsTheImpressionAndPaysThenReportsClickAndClose(AdFormat format, string paid)
    {
        var ad = LoadShowable(format);

        Show(ad);
        // A frame alone does not open the ad, because the network has not yet worked on the show.
        _ads.Host.Step();
        Assert.False(_ads.Overlay.IsShowing);
        _ads.Pump();

        Assert.Equal(["opened", "impression", paid], _ads.Handled);
        Assert.True(_ads.Overlay.IsShowing);
        Assert.Equal(format, _ads.Overlay.Format);
        Assert.Equal(ad.AdUnitId, _ads.Overlay.AdUnitId);
        Assert.Equal("Test ad", _ads.Overlay.Text);
        Assert.True(_ads.Overlay.CanClose);

        _ads.Overlay.Click();
        // The second click must leave no trace: the list below holds "clicked" once.
        _ads.Overlay.Click();
        _ads.Pump();
        Assert.True(_ads.Overlay.Close());
        Assert.False(_ads.Overlay.IsShowing);
        _ads.Pump();

        Assert.Equal(["opened", "impression", paid, "clicked", "closed"], _ads.Handled);
        // Close returns false when no ad is on screen.
        Assert.False(_ads.Overlay.Close());
    }

    [Theory]
    [InlineData(true, "failed ShowFailed: The ad failed to show.")]
    [InlineData(false, "failed without error")]
    public void AFailedShowReportsOnlyTheFailureWithOrWithoutAnErrorObject(bool hasError, string expected)
    {
        // These settings differ from the shared harness's, so the test builds its own.
        var ads = new AdsHarness(new AdNetworkSettings { ShowFailures = RequestPattern.Always, ShowFailureHasError = hasError, TestMode = true });
        var ad = ads.LoadInterstitial();
        ads.Track(ad);

        ad.Show();
        ads.Pump();
        // A second round shows that no "closed" or other event follows the failure. The failed
        // show also uses up the ad, as the last check tells.
        ads.Pump();

        Assert.Equal([expected], ads.Handled);
        Assert.False(ads.Overlay.IsShowing);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void EveryNthShowFailsAndTheOthersOpen()
    {
        var ads = new AdsHarness(new AdNetworkSettings { ShowFailures = RequestPattern.EveryNth(2), TestMode = true });
        var outcomes = new List<string>();
        // Each round loads a new ad, so the pattern must count shows across the whole network: the
        // second and fourth fail.
        for (var i = 0; i < 4; i++)
        {
            var ad = ads.LoadInterstitial();
            ad.OnAdFullScreenContentOpened += () => outcomes.Add("opened");
            ad.OnAdFullScreenContentFailed += _ => outcomes.Add("failed");
            ad.Show();
            ads.Pump();
            // Clears the screen for the next round; otherwise the third show would fail because
            // the first ad is still up. After a failed show it does nothing.
            ads.Overlay.Close();
        }

        Assert.Equal(["opened", "failed", "opened", "failed"], outcomes);
    }

    /// <summary>
    /// How the ad is spent, and what a further show then reports. Null stands for no report at all,
    /// since a destroyed ad no longer calls its handlers.
    /// </summary>
    public static TheoryData<string, string?> WaysAnAdStopsBeingShowable() => new()
    {
        { "shown", "failed AdAlreadyUsed: The ad has already been shown." },
        { "expired", "failed AdExpired: The ad has expired; load a new one." },
        { "destroyed", null },
    };

    [Theory]
    [MemberData(nameof(WaysAnAdStopsBeingShowable))]
    public void AnAdThatCanNoLongerBeShownSaysSoAndAnotherShowFails(string how, string? secondShowReport)
    {
        var ad = _ads.LoadInterstitial();
        Assert.True(ad.CanShowAd());
        switch (how)
        {
            case "shown":
                ad.Show();
                _ads.Pump();
                _ads.Overlay.Close();
                _ads.Pump();
                break;
            case "expired":
                // Only the network's clock moves; expiry needs no frame to take effect.
                _ads.RunNetwork(_ads.Network.Settings.AdLifetime);
                break;
            default:
                ad.Destroy();
                break;
        }
        Assert.False(ad.CanShowAd());

        // Attached only now, so the events of the first show in the "shown" case are not recorded.
        _ads.Track(ad);
        ad.Show();
        _ads.Pump();

        Assert.Equal(secondShowReport is null ? [] : [secondShowReport], _ads.Handled);
        Assert.False(_ads.Overlay.IsShowing);
    }

    [Fact]
    public void AnAdIsShowableUntilItsLifetimeEnds()
    {
        var ad = _ads.LoadInterstitial();

        // The lifetime starts with the answer, not the request: the load already took the clock to
        // 1 s, so it now reads exactly one lifetime and the ad is still showable. One more second
        // ends it, and the last moment no longer counts as showable.
        _ads.RunNetwork(_ads.Network.Settings.AdLifetime - TimeSpan.FromSeconds(1));
        Assert.True(ad.CanShowAd());
        _ads.RunNetwork(TimeSpan.FromSeconds(1));
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void AShowWhileAnotherAdCoversTheScreenFails()
    {
        var first = _ads.LoadInterstitial();
        var second = _ads.LoadAppOpen();
        _ads.Track(second);

        // Both shows are requested before the network runs, so the one asked first gets the
        // screen. Only the second is tracked, which keeps the first ad's events out of the list.
        first.Show();
        second.Show();
        _ads.Pump();

        Assert.Equal(["failed AnotherAdShowing: Another ad is already showing."], _ads.Handled);
        Assert.Equal(AdFormat.Interstitial, _ads.Overlay.Format);
    }

    [Fact]
    public void ADestroyedAdsHandlersAreNotCalledAndItDoesNotTakeTheScreen()
    {
        var ad = _ads.LoadInterstitial();
        _ads.Track(ad);

        ad.Show();
        // Destroyed while its show is still waiting for the network. The ad loaded afterwards
        // opens normally, so the dropped show did not leave the screen taken.
        ad.Destroy();
        _ads.Pump();

        Assert.Empty(_ads.Handled);
        Assert.False(_ads.Overlay.IsShowing);
        var next = _ads.LoadInterstitial();
        _ads.Track(next);
        next.Show();
        _ads.Pump();
        Assert.Equal(["opened", "impression", "paid 2000 USD"], _ads.Handled);
    }

    [Fact]
    public void ARewardedAdCountsDownThenGrantsTheRewardThenClosesWhenThePlayerCloses()
    {
        var rewards = new List<Reward>();
        var ad = _ads.LoadRewarded();
        _ads.Track(ad);
        ad.Show(reward =>
        {
            rewards.Add(reward);
            _ads.Record("earned");
        });
        _ads.Pump();
        // A paused game still finishes the countdown: it runs on unscaled time.
        _ads.Host.Engine.Time.TimeScale = 0f;

        // Steps to about 0.1 s before the end, at 60 frames a second, and the pump below takes one
        // more frame. The countdown must be nearly over but not finished, with closing still
        // refused.
        _ads.Host.Step((int)((AdOverlay.RewardedCountdownSeconds - 0.1f) * 60f));
        _ads.Pump();
        Assert.Empty(rewards);
        Assert.InRange(_ads.Overlay.CountdownRemaining, 0.01f, 0.1f);
        Assert.False(_ads.Overlay.CanClose);
        Assert.False(_ads.Overlay.Close());

        // Six frames are 0.1 s, enough to use up what is left; the pump then delivers the reward.
        _ads.Host.Step(6);
        _ads.Pump();
        Assert.Equal([LocalAdNetwork.GrantedReward], rewards);
        // Pins the granted reward to literal values, so changing the constant alone fails the
        // test.
        Assert.Equal(new Reward("Reward", 1), rewards[0]);
        Assert.True(_ads.Overlay.CanClose);

        Assert.True(_ads.Overlay.Close());
        _ads.Pump();
        Assert.Equal(["opened", "impression", "paid 5000 USD", "earned", "closed"], _ads.Handled);
    }

    [Fact]
    public void WhileAnAdCoversTheScreenTheGameSeesNoInputButTheOverlayButtonsWork()
    {
        Show(LoadShowable(AdFormat.Interstitial));
        // Queues the opening reports without stepping, so that the press below can share the frame
        // that delivers them.
        _ads.RunNetwork();
        var input = _ads.Host.Engine.Input;

        // The press lands in the frame whose reports open the ad: that frame's input already belongs to the ad.
        _ads.Host.Input.MoveTo(new Vector2(480, 270));
        _ads.Host.Input.Press();
        _ads.Host.Step();
        Assert.True(_ads.Overlay.IsShowing);
        Assert.False(input.Enabled);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.Equal(0, input.TouchCount);
        // The raw state still sees the press that is hidden from the game; the overlay's buttons
        // depend on it.
        Assert.True(input.RawPrimaryHeld);
        _ads.Host.Input.Release();
        // The first pump's frame sees the release and makes it a click; the second carries that
        // click through the network to the handler.
        _ads.Pump();
        _ads.Pump();
        Assert.Equal(["opened", "impression", "paid 2000 USD", "clicked"], _ads.Handled);

        _ads.Host.Click(_ads.Overlay.CloseButton.Center);
        Assert.False(_ads.Overlay.IsShowing);
        _ads.Pump();
        Assert.Equal("closed", _ads.Handled.Last());
        Assert.True(input.Enabled);
        // The click that closed the ad must not reach the game once its input is back on.
        Assert.False(input.GetMouseButtonDown(0));
    }

    [Fact]
    public void TheCloseButtonSitsInTheTopRightCornerOfTheCurrentScreen()
    {
        var screen = _ads.Host.Engine.Screen;
        _ads.Host.Step();
        Assert.Equal(new ScreenRect(896, 476, 48, 48), _ads.Overlay.CloseButton);

        screen.Width = 1280;
        screen.Height = 720;
        _ads.Host.Step();

        // The button is 48 wide and high with a margin of 16, and y grows upwards: 1280 − 16 − 48
        // = 1216 and 720 − 16 − 48 = 656.
        Assert.Equal(new ScreenRect(1216, 656, 48, 48), _ads.Overlay.CloseButton);
        // The left edge belongs to the button and the right edge, 1216 + 48 = 1264, does not.
        Assert.True(_ads.Overlay.CloseButton.Contains(new Vector2(1216, 703.9f)));
        Assert.False(_ads.Overlay.CloseButton.Contains(new Vector2(1264, 680)));
    }

    [Fact]
    public void ARewardedShowNeedsARewardCallback()
    {
        var ad = _ads.LoadRewarded();

        Assert.Throws<ArgumentNullException>(() => ad.Show(null!));
        // The refused call must not use up the ad.
        Assert.True(ad.CanShowAd());
    }
}
