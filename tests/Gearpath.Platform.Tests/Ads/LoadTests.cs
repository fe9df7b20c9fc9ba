/*
 * Checks how the local ad network answers load requests: which are filled, when the answer
 * arrives, which ad unit ids are accepted and what the response info says. Tests drive the network
 * through AdsHarness, where a load is answered only after the manual clock passes the load delay
 * and a frame then runs. TryLoad does both in one go, while the timing test takes the two steps
 * apart to look between them.
 */
using Gearpath.Platform.Ads;

namespace Gearpath.Platform.Tests.Ads;

public sealed class LoadTests
{
    /// <summary>Loads interstitials one after another; 'Y' for an ad, '-' for no fill.</summary>
    private static string FillSequence(RequestPattern fill, int loads)
    {
        var ads = new AdsHarness(new AdNetworkSettings { Fill = fill, TestMode = true });
        var answers = new List<(InterstitialAd? Ad, LoadAdError? Error)>();
        for (var i = 0; i < loads; i++)
        {
            // All loads are requested before the network runs, so they fall due at the same moment
            // and one pump answers them all. The string is right only because work due together
            // runs in the order it was scheduled.
            ads.Network.LoadInterstitial(TestAdUnits.Interstitial, new AdRequest(), (ad, error) => answers.Add((ad, error)));
        }
        ads.Pump(ads.Network.Settings.LoadDelay);
        Assert.Equal(loads, answers.Count);
        // True when exactly one of the two is null, so an answer with neither ad nor error fails
        // as well.
        Assert.All(answers, a => Assert.True(a.Ad is null != (a.Error is null), "an answer carries an ad or an error, never both"));
        Assert.All(answers.Where(a => a.Error is not null), a => Assert.Equal(AdErrorCode.NoFill, a.Error!.Code));
        return string.Concat(answers.Select(a => a.Ad is null ? '-' : 'Y'));
    }

    [Theory]
    [InlineData("always", "YYYYYY")]
    [InlineData("never", "------")]
    [InlineData("every:1", "YYYYYY")]
    [InlineData("every:3", "--Y--Y")]
    [InlineData("random:5:0", "------")]
    [InlineData("random:5:1", "YYYYYY")]
    public void FillFollowsThePattern(string fill, string expected)
    {
        // The length of the expected string sets the number of loads. With every:3 the third and
        // sixth of six loads are filled, giving "--Y--Y".
        Assert.Equal(expected, FillSequence(RequestPattern.Parse(fill), expected.Length));
    }

    [Fact]
    public void SeededRandomFillRepeatsAcrossRuns()
    {
        var first = FillSequence(RequestPattern.Random(42, 0.5), 40);

        // Each call builds a new harness, so the sequence can repeat only if it depends on the
        // seed alone. The checks below rule out a sequence that is constant or ignores the seed.
        Assert.Equal(first, FillSequence(RequestPattern.Random(42, 0.5), 40));
        Assert.Contains('Y', first);
        Assert.Contains('-', first);
        Assert.NotEqual(first, FillSequence(RequestPattern.Random(43, 0.5), 40));
    }

    [Theory]
    [InlineData(0.25)]
    [InlineData(1.0)]
    [InlineData(2.5)]
    public void AnAnswerComesOnceAfterTheLoadDelayAndTheNextFrame(double delaySeconds)
    {
        var delay = TimeSpan.FromSeconds(delaySeconds);
        var ads = new AdsHarness(new AdNetworkSettings { LoadDelay = delay, TestMode = true });
        var answers = 0;
        ads.Network.LoadRewarded(TestAdUnits.Rewarded, new AdRequest(), (_, _) => answers++);

        // With a delay of 1 s, the clock stops at 999 ms and the frame brings nothing. One more
        // millisecond makes the answer due, but it only waits in the queue until the next frame
        // hands it over.
        ads.Pump(delay - TimeSpan.FromMilliseconds(1));
        Assert.Equal(0, answers);
        ads.RunNetwork(TimeSpan.FromMilliseconds(1));
        Assert.Equal(0, answers);
        ads.Host.Step();
        Assert.Equal(1, answers);

        // Two more hours and further frames would bring out a second answer if one were pending.
        ads.Pump(TimeSpan.FromHours(2));
        ads.Host.Step(3);
        Assert.Equal(1, answers);
    }

    [Fact]
    public void TheDefaultLoadDelayIsOneSecond()
    {
        Assert.Equal(TimeSpan.FromSeconds(1), new AdNetworkSettings().LoadDelay);
    }

    [Theory]
    [InlineData(false, "", false)]
    [InlineData(false, "two words", false)]
    [InlineData(false, "test-interstitial", true)]
    [InlineData(false, "pub-123/456~7_8.9:x", true)]
    [InlineData(true, "", true)]
    [InlineData(true, "any id at all?", true)]
    public void AdUnitIdsAreCheckedOutsideTestMode(bool testMode, string adUnitId, bool accepted)
    {
        var ads = new AdsHarness(new AdNetworkSettings { TestMode = testMode });

        var (ad, error) = ads.TryLoad<AppOpenAd>(ads.Network.LoadAppOpen, adUnitId);

        if (accepted)
        {
            Assert.NotNull(ad);
            Assert.Equal(adUnitId, ad.AdUnitId);
            Assert.Equal(AdFormat.AppOpen, ad.Format);
            Assert.Null(error);
        }
        else
        {
            Assert.Null(ad);
            Assert.Equal(AdErrorCode.InvalidRequest, error!.Code);
            Assert.Equal($"InvalidRequest: Invalid ad unit id '{adUnitId}'.", error.ToString());
        }
    }

    [Fact]
    public void RejectedIdsDoNotUseUpTheFillPattern()
    {
        var ads = new AdsHarness(new AdNetworkSettings { Fill = RequestPattern.EveryNth(2) });

        // The first load, "a", gets no fill and "" is rejected, so "b" counts as the second
        // request and is filled. Had the rejected id been counted, "b" would be third and get
        // nothing. Test mode stays off here, because it would accept the empty id.
        Assert.Null(ads.TryLoad<InterstitialAd>(ads.Network.LoadInterstitial, "a").Ad);
        Assert.Equal(AdErrorCode.InvalidRequest, ads.TryLoad<InterstitialAd>(ads.Network.LoadInterstitial, "").Error!.Code);
        Assert.NotNull(ads.TryLoad<InterstitialAd>(ads.Network.LoadInterstitial, "b").Ad);
    }

    [Fact]
    public void ResponseInfoDescribesTheResponseUntilTheAdIsDestroyed()
    {
        var ads = new AdsHarness(new AdNetworkSettings { Fill = RequestPattern.EveryNth(2), TestMode = true });

        // Responses without an ad are numbered too, so the filled one is number 2.
        // LoadInterstitial throws when there is no ad, so this order relies on the pattern filling
        // the second request.
        var noFill = ads.TryLoad<InterstitialAd>(ads.Network.LoadInterstitial, "first").Error!;
        var ad = ads.LoadInterstitial("second");

        Assert.Equal("Local ad network response 1: Interstitial for ad unit 'first' (test mode)", noFill.ResponseInfo);
        Assert.Equal("Local ad network response 2: Interstitial for ad unit 'second' (test mode)", ad.GetResponseInfo());
        ad.Destroy();
        Assert.Null(ad.GetResponseInfo());
    }

    [Fact]
    public void LoadsNeedARequestAndACallback()
    {
        var ads = new AdsHarness();

        // Missing arguments throw from the call itself instead of reaching a callback as a load
        // error.
        Assert.Throws<ArgumentNullException>(() => ads.Network.LoadInterstitial("x", null!, (_, _) => { }));
        Assert.Throws<ArgumentNullException>(() => ads.Network.LoadRewarded("x", new AdRequest(), null!));
        Assert.Throws<ArgumentNullException>(() => ads.Network.Initialize(null!));
    }
}
