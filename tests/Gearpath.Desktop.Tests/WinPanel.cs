namespace Gearpath.Desktop.Tests;

/// <summary>The win screen in the 960 × 540 window: the cream 480 × 320 panel in the middle and its green next button along the bottom edge.</summary>
internal static class WinPanel
{
    public static readonly (int X, int Y) Next = (960 / 2, (540 / 2) + 160 - 36 - 36);

    private static readonly (int R, int G, int B) PanelCream = (250, 245, 230);
    private static readonly (int R, int G, int B) NextGreen = (56, 184, 87);

    /// <summary>Fails unless the picture shows the win panel; the game-over panel, cream too, has no next button.</summary>
    public static void AssertShown(PngImage image)
    {
        WindowShots.AssertRegion(image, PanelCream, 250, 280, 12, 12, "the win panel");
        WindowShots.AssertRegion(image, NextGreen, Next.X - 100, Next.Y - 6, 12, 12, "the next button");
    }
}
