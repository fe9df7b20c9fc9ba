namespace Gearpath.Platform.Ads;

/// <summary>Well-formed ad unit ids for runs against the local network.</summary>
public static class TestAdUnits
{
    public const string Interstitial = "test-interstitial";

    public const string Rewarded = "test-rewarded";

    public const string AppOpen = "test-app-open";
}
