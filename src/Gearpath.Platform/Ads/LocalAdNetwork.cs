using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Ads;

/// <summary>
/// The ad network the game runs against on the desktop and in tests. Loads are answered after the settings'
/// delay by the scheduler's thread, fills and show failures follow the settings' patterns (decided in the order
/// of the calls, so seeded runs repeat), and a shown ad covers the screen as the <see cref="AdOverlay"/>. Every
/// report is posted to the main-thread dispatcher from the background and handled at the start of a frame.
/// </summary>
public sealed class LocalAdNetwork : IAdsSdk
{
    public const string CurrencyCode = "USD";

    private readonly Lock _gate = new();
    private readonly MainThreadDispatcher _dispatcher;
    private readonly AdOverlay _overlay;
    private readonly IAdScheduler _scheduler;
    private readonly RequestPatternSequence _fills;
    private readonly RequestPatternSequence _showFailures;
    private int _requestCount;
    private FullScreenAd? _showing;

    public LocalAdNetwork(AdNetworkSettings settings, MainThreadDispatcher dispatcher, AdOverlay overlay, IAdScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(dispatcher);
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(scheduler);
        Settings = settings;
        _dispatcher = dispatcher;
        _overlay = overlay;
        _scheduler = scheduler;
        _fills = new RequestPatternSequence(settings.Fill);
        _showFailures = new RequestPatternSequence(settings.ShowFailures);
        AppStateNotifier = new AdAppStateNotifier(dispatcher);
    }

    /// <summary>What a rewarded ad grants at the end of its countdown.</summary>
    public static Reward GrantedReward => new("Reward", 1);

    public AdNetworkSettings Settings { get; }

    public AdAppStateNotifier AppStateNotifier { get; }

    /// <summary>
    /// A network wired into an engine: its reports go through the engine's dispatcher, its ads onto its overlay,
    /// and the window focus changes the host reports to the engine's app-state notifier reach the SDK's.
    /// </summary>
    public static LocalAdNetwork Create(Engine engine, AdNetworkSettings settings, IAdScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var dispatcher = engine.RequireSystem<MainThreadDispatchSystem>().Dispatcher;
        var overlay = engine.RequireSystem<AdOverlaySystem>().Overlay;
        var network = new LocalAdNetwork(settings, dispatcher, overlay, scheduler);
        engine.RequireSystem<AppStateNotifier>().Changed += network.AppStateNotifier.Report;
        return network;
    }

    /// <summary>What an impression of a format earns, in micros of <see cref="CurrencyCode"/>.</summary>
    public static AdValue PaidValue(AdFormat format) => new(
        format switch
        {
            AdFormat.Interstitial => 2_000,
            AdFormat.Rewarded => 5_000,
            _ => 1_000,
        },
        CurrencyCode);

    /// <summary>Test mode takes any id; otherwise ids are non-empty letters, digits and <c>- _ . / ~ :</c>.</summary>
    public bool AcceptsAdUnitId(string? adUnitId) =>
        Settings.TestMode || (!string.IsNullOrEmpty(adUnitId) && adUnitId.All(static c => char.IsAsciiLetterOrDigit(c) || "-_./~:".Contains(c)));

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _scheduler.Schedule(TimeSpan.Zero, () => _dispatcher.Post($"{nameof(IAdsSdk)}.{nameof(Initialize)} callback", onComplete));
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, request, onLoaded, (id, info) => new InterstitialAd(this, id, info));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, request, onLoaded, (id, info) => new RewardedAd(this, id, info));

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.AppOpen, adUnitId, request, onLoaded, (id, info) => new AppOpenAd(this, id, info));

    internal void Show(FullScreenAd ad, Action<Reward>? onEarned)
    {
        var before = ad.ClaimForShow();
        if (before == AdState.Destroyed)
        {
            return;
        }
        if (TryStartShow(ad, before) is { } failure)
        {
            _scheduler.Schedule(TimeSpan.Zero, () => Report(ad, nameof(FullScreenAd.OnAdFullScreenContentFailed), () => ad.RaiseFailed(failure.Error)));
            return;
        }
        var session = new AdShowSession(this, ad, onEarned);
        _scheduler.Schedule(TimeSpan.Zero, () =>
        {
            _dispatcher.Post(Context(ad, nameof(FullScreenAd.OnAdFullScreenContentOpened)), () => Open(session));
            Report(ad, nameof(FullScreenAd.OnAdImpressionRecorded), ad.RaiseImpression);
            Report(ad, nameof(FullScreenAd.OnAdPaid), () => ad.RaisePaid(PaidValue(ad.Format)));
        });
    }

    internal void ReportClicked(AdShowSession session) =>
        _scheduler.Schedule(TimeSpan.Zero, () => Report(session.Ad, nameof(FullScreenAd.OnAdClicked), session.Ad.RaiseClicked));

    internal void ReportRewardEarned(AdShowSession session)
    {
        if (session.OnEarned is not { } onEarned)
        {
            return;
        }
        _scheduler.Schedule(TimeSpan.Zero, () => Report(session.Ad, "reward callback", () => onEarned(GrantedReward)));
    }

    internal void ReportClosed(AdShowSession session)
    {
        EndShow(session.Ad);
        _scheduler.Schedule(TimeSpan.Zero, () => Report(session.Ad, nameof(FullScreenAd.OnAdFullScreenContentClosed), session.Ad.RaiseClosed));
    }

    private void Load<TAd>(AdFormat format, string adUnitId, AdRequest request, Action<TAd?, LoadAdError?> onLoaded, Func<string, string, TAd> create)
        where TAd : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var accepted = AcceptsAdUnitId(adUnitId);
        int number;
        bool filled;
        lock (_gate)
        {
            number = ++_requestCount;
            filled = accepted && _fills.Next();
        }
        var responseInfo = $"Local ad network response {number}: {format} for ad unit '{adUnitId}'{(Settings.TestMode ? " (test mode)" : "")}";
        var context = $"{typeof(TAd).Name} load callback";
        _scheduler.Schedule(Settings.LoadDelay, () =>
        {
            if (!accepted)
            {
                var error = new LoadAdError(AdErrorCode.InvalidRequest, $"Invalid ad unit id '{adUnitId}'.", responseInfo);
                _dispatcher.Post(context, () => onLoaded(null, error));
            }
            else if (!filled)
            {
                var error = new LoadAdError(AdErrorCode.NoFill, "No ad to show for this request.", responseInfo);
                _dispatcher.Post(context, () => onLoaded(null, error));
            }
            else
            {
                var ad = create(adUnitId, responseInfo);
                _scheduler.Schedule(Settings.AdLifetime, ad.Expire);
                _dispatcher.Post(context, () => onLoaded(ad, null));
            }
        });
    }

    /// <summary>Claims the screen for an ad, or says why the show fails.</summary>
    private ShowFailure? TryStartShow(FullScreenAd ad, AdState before)
    {
        switch (before)
        {
            case AdState.Used:
                return new ShowFailure(new AdError(AdErrorCode.AdAlreadyUsed, "The ad has already been shown."));
            case AdState.Expired:
                return new ShowFailure(new AdError(AdErrorCode.AdExpired, "The ad has expired; load a new one."));
        }
        lock (_gate)
        {
            if (_showing is not null)
            {
                return new ShowFailure(new AdError(AdErrorCode.AnotherAdShowing, "Another ad is already showing."));
            }
            if (_showFailures.Next())
            {
                return new ShowFailure(Settings.ShowFailureHasError ? new AdError(AdErrorCode.ShowFailed, "The ad failed to show.") : null);
            }
            _showing = ad;
            return null;
        }
    }

    private void EndShow(FullScreenAd ad)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_showing, ad))
            {
                _showing = null;
            }
        }
    }

    /// <summary>On the main loop: the ad takes the screen as its opened event is handled.</summary>
    private void Open(AdShowSession session)
    {
        if (session.Ad.IsDestroyed)
        {
            EndShow(session.Ad);
            return;
        }
        _overlay.Present(session);
        session.Ad.RaiseOpened();
    }

    /// <summary>Posts an ad's event; a destroyed ad's handlers are never called.</summary>
    private void Report(FullScreenAd ad, string eventName, Action raise) =>
        _dispatcher.Post(Context(ad, eventName), () =>
        {
            if (!ad.IsDestroyed)
            {
                raise();
            }
        });

    private static string Context(FullScreenAd ad, string eventName) => $"{ad.GetType().Name}.{eventName}";

    private readonly record struct ShowFailure(AdError? Error);
}
