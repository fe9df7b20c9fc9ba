/*
 * Keeps an interstitial, a rewarded and an app-open ad ready and shows them on request. Start
 * finds the SDK, makes the first three requests and subscribes to app-state changes; with no SDK
 * the load methods return at once and nothing is ever held to show. Each kind follows a cycle: a
 * load callback fills its field, a show method uses the ad, and its closed or failed event
 * requests the next one. Interstitial and rewarded ads get their event handlers when shown, the
 * app-open ad when loaded. A level skip passes through the AdShow preference, which is read when
 * the rewarded ad closes.
 */
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Game.Ads;

/// <summary>
/// The ad component: initialises the SDK, keeps one interstitial, one rewarded and one app-open ad loaded,
/// shows them when the play manager asks, logs the ad events and grants a closed rewarded ad's pending reward.
/// </summary>
public sealed class Ad_mob : Component
{
    /// <summary>
    /// Set by the first component to wake. A later one finds it taken and destroys its own
    /// GameObject, so the reference keeps pointing at the first.
    /// </summary>
    public static Ad_mob? Instance;

    public string Interstial_ID = "";
    public string Rewarded_ID = "";
    public string AppOpen_ID = "";

    [NonSerialized] private InterstitialAd? _interstitialAd;
    [NonSerialized] private RewardedAd? _rewardedAd;
    [NonSerialized] private AppOpenAd? _appOpenAd;
    /// <summary>
    /// Meaningful only while _appOpenAd is set; both are written in the same load callback and read
    /// together by IsAppOpenAdAvailable.
    /// </summary>
    [NonSerialized] private DateTime _appOpenLoadTime;
    /// <summary>
    /// Changed only by the app-open ad's events: true on opened, false on closed or failed. While
    /// it is true, a return to the foreground cannot show the same ad again.
    /// </summary>
    [NonSerialized] private bool _isShowingAppOpen;
    /// <summary>
    /// Stays null until Start, and for good when no SDK is installed, so every load method checks
    /// it first.
    /// </summary>
    [NonSerialized] private IAdsSdk? _sdk;
    /// <summary>
    /// The comparison is strict: an ad loaded at 10:00 is offered until just before 14:00 and
    /// refused from 14:00 on.
    /// </summary>
    private readonly TimeSpan _adExpiration = TimeSpan.FromHours(4);

    /// <summary>A loaded app-open ad younger than the age limit that is not showing.</summary>
    public bool IsAppOpenAdAvailable =>
        _appOpenAd is not null && !_isShowingAppOpen && Engine.App.UtcNow - _appOpenLoadTime < _adExpiration;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }
        else if (!ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        _sdk = AdsProvider.Of(Engine);
        if (_sdk is null)
        {
            Log.Warning("No advertising SDK is installed: ads are off.");
            return;
        }
        _sdk.Initialize(static () => { });
        LoadLoadInterstitialAd();
        LoadRewardedAd();
        // Subscribed only past the null check above; OnDestroy repeats that check before it
        // unsubscribes.
        _sdk.AppStateNotifier.AppStateChanged += OnAppStateChanged;
        // Nothing else asks for the first app-open ad, so it is requested here, after the other two.
        LoadAppOpenAd();
    }

    /// <summary>
    /// The notifier belongs to the SDK, and its event would otherwise keep a reference to this
    /// destroyed component and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_sdk is not null)
        {
            _sdk.AppStateNotifier.AppStateChanged -= OnAppStateChanged;
        }
    }

    /// <summary>
    /// Gives up the ad in hand before asking for another, so the field is null from here until the
    /// callback succeeds, and ShowInterstitialAd refuses in the meantime. The closed and failed
    /// handlers rely on this to dispose of the ad just shown.
    /// </summary>
    public void LoadLoadInterstitialAd()
    {
        if (_sdk is null)
        {
            return;
        }
        if (_interstitialAd is not null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        Log.Info("Loading the interstitial ad.");
        _sdk.LoadInterstitial(Interstial_ID, new AdRequest(), (ad, error) =>
        {
            // Either a missing ad or a reported error counts as failure; the field then keeps the
            // null it was given above.
            if (ad is null || error is not null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            _interstitialAd = ad;
        });
    }

    public void LoadRewardedAd()
    {
        if (_sdk is null)
        {
            return;
        }
        if (_rewardedAd is not null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        Log.Info("Loading the rewarded ad.");
        _sdk.LoadRewarded(Rewarded_ID, new AdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            _rewardedAd = ad;
        });
    }

    /// <summary>
    /// Unlike the other two loaders, it keeps a usable ad and makes no request. An ad past its age
    /// limit does not count as usable, so it passes this check and is replaced when the new one
    /// arrives.
    /// </summary>
    public void LoadAppOpenAd()
    {
        if (_sdk is null || IsAppOpenAdAvailable)
        {
            return;
        }
        Log.Info("Loading App Open Ad...");
        _sdk.LoadAppOpen(AppOpen_ID, new AdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("App Open Ad failed to load: " + error);
                return;
            }
            _appOpenAd = ad;
            _appOpenLoadTime = Engine.App.UtcNow;
            // Handlers go on at load time, once per ad, because ShowAppOpenAdIfAvailable attaches
            // none.
            RegisterEventHandlers(ad);
            Log.Info("App Open Ad loaded");
        });
    }

    public void ShowInterstitialAd()
    {
        if (_interstitialAd is null || !_interstitialAd.CanShowAd())
        {
            Log.Error("Interstitial ad is not ready yet.");
            return;
        }
        Log.Info("Showing interstitial ad.");
        _interstitialAd.Show();
        RegisterEventHandlers(_interstitialAd);
    }

    public void ShowRewardedAd()
    {
        if (_rewardedAd is null || !_rewardedAd.CanShowAd())
        {
            return;
        }
        // This callback only logs. The level skip is granted by Reward_Set from the closed
        // handler.
        _rewardedAd.Show(reward =>
            Log.Info($"Rewarded ad rewarded the user. Type: {reward.Type}, amount: {reward.Amount}."));
        RegisterEventHandlers(_rewardedAd);
    }

    public void ShowAppOpenAdIfAvailable()
    {
        if (!IsAppOpenAdAvailable)
        {
            return;
        }
        Log.Info("Showing App Open Ad...");
        // IsAppOpenAdAvailable has just proved the field non-null, which is what the
        // null-forgiving operator relies on.
        _appOpenAd!.Show();
    }

    /// <summary>Grants the pending reward stored before the rewarded ad was asked for.</summary>
    public void Reward_Set()
    {
        // AdShow works as a one-shot mark: any value other than SkipLevelReward is left untouched,
        // and a matching one is reset to 0 below so that the next closed ad does not skip another
        // level.
        if (Prefs.GetInt(PrefKeys.AdShow) != PrefKeys.SkipLevelReward)
        {
            return;
        }
        if (MyManager.Instance != null)
        {
            MyManager.Instance.Ad_Skip_Level();
        }
        Prefs.SetInt(PrefKeys.AdShow, 0);
    }

    /// <summary>
    /// Runs on each state change, but only a return to the foreground leads to an ad.
    /// </summary>
    private void OnAppStateChanged(AppState state)
    {
        if (state == AppState.Foreground)
        {
            ShowAppOpenAdIfAvailable();
        }
    }

    private void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += value => Log.Info($"Interstitial ad paid {value.Value} {value.CurrencyCode}.");
        ad.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            LoadLoadInterstitialAd();
            Log.Info("Interstitial ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            LoadLoadInterstitialAd();
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
        };
    }

    private void RegisterEventHandlers(RewardedAd ad)
    {
        ad.OnAdPaid += value => Log.Info($"Rewarded ad paid {value.Value} {value.CurrencyCode}.");
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            Reward_Set();
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
        };
    }

    private void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += value => Log.Info($"App Open Ad paid {value.Value} {value.CurrencyCode}");
        ad.OnAdImpressionRecorded += () => Log.Info("App Open Ad impression recorded");
        ad.OnAdFullScreenContentOpened += () => _isShowingAppOpen = true;
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("App Open Ad closed");
            // The flag and the field are both cleared before the reload. Were the closed ad still
            // held with the flag down, it would count as available while under four hours old, and
            // LoadAppOpenAd would return without a request.
            _isShowingAppOpen = false;
            _appOpenAd = null;
            LoadAppOpenAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("App Open Ad failed to present: " + error);
            // A failed presentation needs the same clean-up as a closed one, otherwise the ad that
            // failed would be offered again.
            _isShowingAppOpen = false;
            _appOpenAd = null;
            LoadAppOpenAd();
        };
    }
}
