namespace Gearpath.Platform.Ads;

/// <summary>
/// A loaded full-screen ad. Its events are raised on the main loop in a frame after the call that caused them,
/// so handlers attached right after <c>Show</c> in the same step never miss a report.
/// </summary>
public abstract class FullScreenAd
{
    private readonly LocalAdNetwork _network;
    private readonly string _responseInfo;
    private int _state;

    private protected FullScreenAd(LocalAdNetwork network, AdFormat format, string adUnitId, string responseInfo)
    {
        _network = network;
        _responseInfo = responseInfo;
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>The impression earned money.</summary>
    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    /// <summary>The player clicked the ad's body (reported once per show).</summary>
    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    /// <summary>The ad could not be shown; the error object may be absent.</summary>
    public event Action<AdError?>? OnAdFullScreenContentFailed;

    internal bool IsDestroyed => Volatile.Read(ref _state) == (int)AdState.Destroyed;

    /// <summary>False once a show has been asked for, or the ad has been destroyed or has expired.</summary>
    public bool CanShowAd() => Volatile.Read(ref _state) == (int)AdState.Ready;

    /// <summary>Releases the ad: it can no longer be shown and none of its handlers is called again.</summary>
    public void Destroy() => Volatile.Write(ref _state, (int)AdState.Destroyed);

    /// <summary>A text description of the response that delivered the ad; null once it is destroyed.</summary>
    public string? GetResponseInfo() => IsDestroyed ? null : _responseInfo;

    /// <summary>Uses the ad up for a show; returns the state it was in before.</summary>
    internal AdState ClaimForShow() =>
        (AdState)Interlocked.CompareExchange(ref _state, (int)AdState.Used, (int)AdState.Ready);

    internal void Expire() => Interlocked.CompareExchange(ref _state, (int)AdState.Expired, (int)AdState.Ready);

    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    internal void RaiseClicked() => OnAdClicked?.Invoke();

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void RaiseFailed(AdError? error) => OnAdFullScreenContentFailed?.Invoke(error);

    private protected void RequestShow(Action<Reward>? onEarned) => _network.Show(this, onEarned);
}

internal enum AdState
{
    Ready,
    Used,
    Expired,
    Destroyed,
}
