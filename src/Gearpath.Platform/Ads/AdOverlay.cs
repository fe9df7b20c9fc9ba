namespace Gearpath.Platform.Ads;

/// <summary>
/// The shown ad as the desktop draws it: a full-screen cover with a caption and a close button in the top-right
/// corner. A rewarded ad runs a countdown first, during which the close button is off; its reward is earned when
/// the countdown ends. Driven from the main loop by <see cref="AdOverlaySystem"/>.
/// </summary>
public sealed class AdOverlay
{
    public const float RewardedCountdownSeconds = 5f;
    public const float CloseButtonSize = 48f;
    public const float CloseButtonMargin = 16f;

    private AdShowSession? _session;

    public bool IsShowing => _session is not null;

    public AdFormat? Format => _session?.Ad.Format;

    public string? AdUnitId => _session?.Ad.AdUnitId;

    public string Text { get; } = "Test ad";

    /// <summary>Where the close button is, in screen pixels from the bottom-left corner.</summary>
    public ScreenRect CloseButton { get; private set; }

    /// <summary>Seconds left before a rewarded ad can be closed; 0 otherwise.</summary>
    public float CountdownRemaining { get; private set; }

    public bool CanClose => IsShowing && CountdownRemaining <= 0f;

    /// <summary>The close button: dismisses the ad unless its countdown is still running.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }
        var session = _session!;
        _session = null;
        session.Close();
        return true;
    }

    /// <summary>A click on the ad's body.</summary>
    public void Click() => _session?.Click();

    internal void Present(AdShowSession session)
    {
        _session = session;
        CountdownRemaining = session.Ad.Format == AdFormat.Rewarded ? RewardedCountdownSeconds : 0f;
    }

    internal void Advance(float seconds)
    {
        if (_session is null || CountdownRemaining <= 0f)
        {
            return;
        }
        CountdownRemaining = Math.Max(0f, CountdownRemaining - seconds);
        if (CountdownRemaining == 0f)
        {
            _session.EarnReward();
        }
    }

    internal void Layout(int screenWidth, int screenHeight) => CloseButton = new ScreenRect(
        screenWidth - CloseButtonMargin - CloseButtonSize,
        screenHeight - CloseButtonMargin - CloseButtonSize,
        CloseButtonSize,
        CloseButtonSize);
}
