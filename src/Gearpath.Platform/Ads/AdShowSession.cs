namespace Gearpath.Platform.Ads;

/// <summary>One show of an ad, from the network accepting it until the player closes the overlay.</summary>
internal sealed class AdShowSession(LocalAdNetwork network, FullScreenAd ad, Action<Reward>? onEarned)
{
    private bool _clicked;

    public FullScreenAd Ad => ad;

    public Action<Reward>? OnEarned => onEarned;

    /// <summary>An ad counts one click per show.</summary>
    public void Click()
    {
        if (!_clicked)
        {
            _clicked = true;
            network.ReportClicked(this);
        }
    }

    public void EarnReward() => network.ReportRewardEarned(this);

    public void Close() => network.ReportClosed(this);
}
