/*
 * Checks how the desktop program draws the ad overlay: the close button's rectangle turned from
 * bottom-left to top-left pixels, and the reward line's text for an ad format and the seconds
 * left.
 */
using System.Numerics;
using Gearpath.Desktop.Drawing;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;

namespace Gearpath.Desktop.Tests;

public sealed class AdOverlayLayoutTests
{
    [Theory]
    [InlineData(960, 540)]
    [InlineData(320, 180)]
    public void The_close_button_is_drawn_in_the_top_right_corner_where_its_clicks_land(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        var overlay = host.Engine.RequireSystem<AdOverlaySystem>().Overlay;

        var drawn = AdOverlayLayout.ToTopLeft(overlay.CloseButton, height);

        var inset = AdOverlay.CloseButtonMargin;
        var size = AdOverlay.CloseButtonSize;
        // With y counted from the top, Y is the margin alone; in the engine's bottom-left pixels
        // the same button starts at height - inset - size.
        Assert.Equal((width - inset - size, inset, size, size), (drawn.X, drawn.Y, drawn.Width, drawn.Height));
        // The drawn button's centre, as a mouse position flipped to the engine's bottom-left pixels, hits it.
        var centre = new Vector2(drawn.X + (drawn.Width / 2f), height - (drawn.Y + (drawn.Height / 2f)));
        Assert.Equal(overlay.CloseButton.Center, centre);
        Assert.True(overlay.CloseButton.Contains(centre));
    }

    /// <summary>
    /// 4.01 s still reads 5 and exactly 4 s reads 4, while 0.01 s reads 1, so the earned text waits
    /// for zero. The other formats give null, even with 3 s left.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, 5f, "Reward in 5 s")]
    [InlineData(AdFormat.Rewarded, 4.01f, "Reward in 5 s")]
    [InlineData(AdFormat.Rewarded, 4f, "Reward in 4 s")]
    [InlineData(AdFormat.Rewarded, 0.01f, "Reward in 1 s")]
    [InlineData(AdFormat.Rewarded, 0f, "Reward earned")]
    [InlineData(AdFormat.Interstitial, 0f, null)]
    [InlineData(AdFormat.AppOpen, 3f, null)]
    public void Only_a_rewarded_ad_counts_down_in_whole_seconds_rounded_up(AdFormat format, float remaining, string? expected) =>
        Assert.Equal(expected, AdOverlayLayout.RewardLine(format, remaining));
}
