using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tests.Ads;

/// <summary>A report as a handler saw it: what, on which thread, in which frame.</summary>
public readonly record struct HandledReport(string What, int ThreadId, int Frame);

/// <summary>
/// A headless engine with the local network on a manual scheduler. The network's work runs on a worker thread
/// (as it would on the pool), frames on the test's thread, which is the main loop.
/// </summary>
public sealed class AdsHarness
{
    public AdsHarness(AdNetworkSettings? settings = null)
    {
        Host = new HeadlessHost();
        Network = LocalAdNetwork.Create(Host.Engine, settings ?? new AdNetworkSettings { TestMode = true }, Scheduler);
        Overlay = Host.Engine.GetSystem<AdOverlaySystem>()!.Overlay;
    }

    public HeadlessHost Host { get; }

    public ManualAdScheduler Scheduler { get; } = new();

    public LocalAdNetwork Network { get; }

    public AdOverlay Overlay { get; }

    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public List<HandledReport> Reports { get; } = [];

    public int Frame => Host.Engine.Time.FrameCount;

    public IEnumerable<string> Handled => Reports.Select(r => r.What);

    public void Record(string what) => Reports.Add(new HandledReport(what, Environment.CurrentManagedThreadId, Frame));

    /// <summary>Runs the network's work due within the span on a worker thread.</summary>
    public void RunNetwork(TimeSpan span = default)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                Scheduler.Advance(span);
            }
            catch (Exception exception)
            {
                failure = exception;
            }
        });
        worker.Start();
        worker.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("Network work failed on its thread.", failure);
        }
    }

    /// <summary>The network's due work, then one frame to hand its reports to the handlers.</summary>
    public void Pump(TimeSpan span = default)
    {
        RunNetwork(span);
        Host.Step();
    }

    public InterstitialAd LoadInterstitial(string adUnitId = TestAdUnits.Interstitial) => Load<InterstitialAd>(Network.LoadInterstitial, adUnitId);

    public RewardedAd LoadRewarded(string adUnitId = TestAdUnits.Rewarded) => Load<RewardedAd>(Network.LoadRewarded, adUnitId);

    public AppOpenAd LoadAppOpen(string adUnitId = TestAdUnits.AppOpen) => Load<AppOpenAd>(Network.LoadAppOpen, adUnitId);

    /// <summary>Loads with the settings' delay and pumps until the answer is in; null for no ad.</summary>
    public (TAd? Ad, LoadAdError? Error) TryLoad<TAd>(Action<string, AdRequest, Action<TAd?, LoadAdError?>> load, string adUnitId)
        where TAd : FullScreenAd
    {
        (TAd?, LoadAdError?)? answer = null;
        load(adUnitId, new AdRequest(), (ad, error) => answer = (ad, error));
        Pump(Network.Settings.LoadDelay);
        return answer ?? throw new InvalidOperationException("The load was not answered.");
    }

    /// <summary>Records each of the ad's events under a short name.</summary>
    public void Track(FullScreenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => Record("opened");
        ad.OnAdImpressionRecorded += () => Record("impression");
        ad.OnAdPaid += value => Record($"paid {value.Value} {value.CurrencyCode}");
        ad.OnAdClicked += () => Record("clicked");
        ad.OnAdFullScreenContentClosed += () => Record("closed");
        ad.OnAdFullScreenContentFailed += error => Record($"failed {error?.ToString() ?? "without error"}");
    }

    private TAd Load<TAd>(Action<string, AdRequest, Action<TAd?, LoadAdError?>> load, string adUnitId)
        where TAd : FullScreenAd =>
        TryLoad(load, adUnitId).Ad ?? throw new InvalidOperationException($"No ad for '{adUnitId}'.");
}
