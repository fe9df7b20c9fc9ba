namespace Gearpath.Platform.Ads;

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(LocalAdNetwork network, string adUnitId, string responseInfo)
        : base(network, AdFormat.Interstitial, adUnitId, responseInfo)
    {
    }

    /// <summary>Covers the screen with the ad; opened (or failed) is reported in a later frame.</summary>
    public void Show() => RequestShow(null);
}
