namespace Gearpath.Platform.Ads;

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(LocalAdNetwork network, string adUnitId, string responseInfo)
        : base(network, AdFormat.Rewarded, adUnitId, responseInfo)
    {
    }

    /// <summary>
    /// Covers the screen with the ad; <paramref name="onEarned"/> is called once the player has watched it to the
    /// end of its countdown, before the closed event.
    /// </summary>
    public void Show(Action<Reward> onEarned)
    {
        ArgumentNullException.ThrowIfNull(onEarned);
        RequestShow(onEarned);
    }
}
