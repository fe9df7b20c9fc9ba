namespace Gearpath.Platform.Ads;

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(LocalAdNetwork network, string adUnitId, string responseInfo)
        : base(network, AdFormat.AppOpen, adUnitId, responseInfo)
    {
    }

    /// <summary>Covers the screen with the ad; opened (or failed) is reported in a later frame.</summary>
    public void Show() => RequestShow(null);
}
