namespace Gearpath.Platform.Ads;

/// <summary>The full-screen ad formats the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
}
