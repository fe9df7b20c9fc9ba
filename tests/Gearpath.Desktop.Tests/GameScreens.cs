namespace Gearpath.Desktop.Tests;

/// <summary>
/// Where the game's screens put their buttons in the 960 × 540 window and the colours that show them: the start
/// screen's tap button, the interstitial with its close button, and the win panel with its next button.
/// </summary>
internal static class GameScreens
{
    public const int Width = 960;
    public const int Height = 540;

    /// <summary>"Tap to play", centred 96 px above the bottom.</summary>
    public static readonly (int X, int Y) TapToPlay = (Width / 2, Height - 96);

    /// <summary>The ad overlay's cover and its close button: 48 px, 16 px in from the top-right corner.</summary>
    public static readonly (int R, int G, int B) AdCover = (18, 20, 28);
    public static readonly (int X, int Y) CloseButton = (Width - 16 - 24, 16 + 24);

    /// <summary>The win and game-over panel, cream, 480 × 320 in the middle; the win panel's green next button along its bottom edge.</summary>
    public static readonly (int R, int G, int B) PanelCream = (250, 245, 230);
    public static readonly (int R, int G, int B) NextGreen = (56, 184, 87);
    public static readonly (int X, int Y) Next = (Width / 2, (Height / 2) + 160 - 36 - 36);

    /// <summary>A point that no screen of a level answers: the top of the window, between the HUD's columns.</summary>
    public static readonly (int X, int Y) Nowhere = (Width / 2, 10);

    /// <summary>A level's prefs: the tutorial done and the levels before it won.</summary>
    public static string LevelsDonePrefs(int levels) =>
        "{\"Demo_Set\": 123" + string.Concat(Enumerable.Range(0, levels).Select(i => $", \"Scene{i}\": 1")) + "}";

    public static bool IsWinShown(PngImage image) => WindowShots.IsNear(NextGreen, image[Next.X - 94, Next.Y]);

    /// <summary>Fails unless the picture shows the win panel; the game-over panel, cream too, has no next button.</summary>
    public static void AssertWinShown(PngImage image)
    {
        WindowShots.AssertRegion(image, PanelCream, 250, 280, 12, 12, "the win panel");
        WindowShots.AssertRegion(image, NextGreen, Next.X - 100, Next.Y - 6, 12, 12, "the next button");
    }

    public static bool IsAdShown(PngImage image) => WindowShots.IsNear(AdCover, image[60, 330]);

    public static void AssertAdShown(PngImage image) => WindowShots.AssertRegion(image, AdCover, 40, 300, 60, 60, "the ad's cover");
}
