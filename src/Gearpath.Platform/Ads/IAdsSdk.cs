namespace Gearpath.Platform.Ads;

/// <summary>
/// The advertising SDK the game talks to. Every answer (the initialisation callback, load answers, ad events,
/// earned rewards, app-state changes) is delivered on the main loop at the start of a later frame, never inside
/// the call that caused it.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Reports the window going to the background and back.</summary>
    AdAppStateNotifier AppStateNotifier { get; }

    /// <summary>Starts the SDK; loads may be requested before <paramref name="onComplete"/> reports.</summary>
    void Initialize(Action onComplete);

    /// <summary>Loads an ad; <paramref name="onLoaded"/> is called once, with either the ad or the load error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded);

    /// <inheritdoc cref="LoadInterstitial"/>
    void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onLoaded);

    /// <inheritdoc cref="LoadInterstitial"/>
    void LoadAppOpen(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> onLoaded);
}
