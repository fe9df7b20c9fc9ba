using System.Globalization;
using Gearpath.Platform.Ads;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>What the shown ad's cover says and where its close button goes in raylib's top-left pixels.</summary>
public static class AdOverlayLayout
{
    /// <summary>A rectangle from the engine's bottom-left screen pixels, flipped to raylib's top-left origin.</summary>
    public static Rectangle ToTopLeft(ScreenRect rect, int screenHeight) =>
        new(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);

    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        AdFormat.AppOpen => "App open",
        _ => format.ToString(),
    };

    public static string AdUnitLine(string? adUnitId) => $"Ad unit: {(string.IsNullOrEmpty(adUnitId) ? "(none)" : adUnitId)}";

    /// <summary>
    /// A rewarded ad's countdown in whole seconds, rounded up so it reads 1 until the very end, then that the
    /// reward is earned; other formats have no such line.
    /// </summary>
    public static string? RewardLine(AdFormat format, float countdownRemaining)
    {
        if (format != AdFormat.Rewarded)
        {
            return null;
        }
        return countdownRemaining > 0f
            ? string.Create(CultureInfo.InvariantCulture, $"Reward in {(int)MathF.Ceiling(countdownRemaining)} s")
            : "Reward earned";
    }
}
