using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The shipped game in its window, played as a person would: the start screen, the first level walked to its win,
/// and a lost level that shows an interstitial and then a rewarded ad that skips the level.
/// </summary>
public sealed class GameWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const string ShotsForReview = "/tmp/gearpath-shots";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private static readonly string[] WalkTargets = ["WalkTarget1", "WalkTarget2", "WalkTarget3", "WalkTarget4"];

    /// <summary>"Tap to play": (1, 0.56, 0.12), 300 × 84 centred 96 px above the bottom, pulsing to 1.2 times.</summary>
    private static readonly (int R, int G, int B) ButtonOrange = (255, 143, 31);
    private static readonly (int X, int Y) TapToPlay = (Width / 2, Height - 96);

    /// <summary>The title band, (0.06, 0.1, 0.24) at 55 % over the start camera's sky; 150 px across the top.</summary>
    private static readonly (int R, int G, int B) TitleBand = (71, 104, 142);

    /// <summary>The win and game-over panel, 480 × 320 in the middle, and their buttons along its bottom edge.</summary>
    private static readonly (int R, int G, int B) PanelCream = (250, 245, 230);
    private static readonly (int R, int G, int B) NextGreen = (56, 184, 87);
    private static readonly (int X, int Y) Next = (Width / 2, (Height / 2) + 160 - 36 - 36);
    private static readonly (int X, int Y) SkipLevel = (Width / 2, (Height / 2) + 160 - 28 - 28);

    /// <summary>The ad overlay's cover and its close button: 48 px, 16 px in from the top-right corner.</summary>
    private static readonly (int R, int G, int B) AdCover = (18, 20, 28);
    private static readonly (int R, int G, int B) CloseReady = (235, 235, 235);
    private static readonly (int X, int Y) CloseButton = (Width - 16 - 24, 16 + 24);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-game-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void The_start_screen_shows_the_title_band_and_a_pulsing_tap_to_play_button()
    {
        var widths = new List<int>();
        foreach (var frames in new[] { 40, 55, 70 })
        {
            var shot = Path.Combine(_folder, $"start-{frames}.png");
            var prefs = WritePrefs($"fresh-{frames}.json", "{}");
            using var program = DesktopProcess.Start(["--prefs", prefs, "--frames", $"{frames}", "--screenshot", shot]);
            Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
            var image = PngImage.Load(shot);
            KeepForReview(shot);

            AssertRegion(image, TitleBand, 0, 0, Width, 8, "the title band's top");
            AssertRegion(image, TitleBand, 0, 140, 40, 8, "the title band's left end");
            Assert.False(IsNear(TitleBand, image[20, 160], 10), "the title band reaches past 150 px");
            AssertRegion(image, ButtonOrange, TapToPlay.X - 120, TapToPlay.Y - 40, 12, 8, "the button's top left");
            AssertRegion(image, ButtonOrange, TapToPlay.X + 108, TapToPlay.Y - 40, 12, 8, "the button's top right");
            var (left, right) = OrangeSpan(image, TapToPlay.Y);
            widths.Add(right - left + 1);
            Assert.InRange(right - left + 1, 295, 365);
            Assert.InRange((left + right) / 2, TapToPlay.X - 3, TapToPlay.X + 3);
        }

        Assert.True(widths.Distinct().Count() > 1, $"the button did not pulse: widths {string.Join(", ", widths)}");
    }

    [PointerFact]
    public void A_new_player_walks_the_first_level_to_its_win_and_goes_on_to_the_second()
    {
        using var program = StartGame(WritePrefs("first-level.json", "{\"Demo_Set\": 123}"));
        var window = FindWindow(program);
        Assert.True(program.WaitForLine(l => l == "0", Soon) is not null, program.Transcript);
        Capture(window, "level1-start.png", image => AssertRegion(image, ButtonOrange, TapToPlay.X - 120, TapToPlay.Y - 40, 12, 8, "tap to play"));

        TapToPlayAndLetTheCameraSettle(window);
        foreach (var target in WalkTargets)
        {
            // The goal's trigger stands on the last pad, so the tap's ray meets the goal first there.
            ClickObject(program, window, target, seen: target == WalkTargets[^1] ? "WinGoal" : target);
            Thread.Sleep(TimeSpan.FromSeconds(3.5));
            if (target == WalkTargets[1])
            {
                Capture(window, "level1-walking.png", image => Assert.False(IsNear(ButtonOrange, image[TapToPlay.X - 114, TapToPlay.Y - 36], 30), "the start screen is still up"));
            }
        }

        var win = WaitForScreen(window, "level1-win.png", image =>
            RegionIsNear(image, PanelCream, 250, 280, 12, 12) && RegionIsNear(image, NextGreen, Next.X - 100, Next.Y - 6, 12, 12));
        Assert.True(win is not null, $"no win screen after the last walk target. Output:\n{program.Transcript}");

        Xdo.Click(window, Next.X, Next.Y);
        Assert.True(program.WaitForLine(l => l == "1", Soon) is not null, program.Transcript);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [PointerFact]
    public void A_lost_level_shows_an_interstitial_and_the_skip_button_a_rewarded_ad_that_skips_the_level()
    {
        // The walk meets the hammer only when it arrives in the hammer's swing; a run in which the character
        // slipped through and won is played again, as a person would try again.
        string prefs = "";
        DesktopProcess? program = null;
        string window = "";
        for (var attempt = 0; attempt < 6 && program is null; attempt++)
        {
            prefs = WritePrefs($"third-level-{attempt}.json", "{\"Demo_Set\": 123, \"Scene0\": 1, \"Scene1\": 1}");
            var run = StartGame(prefs, "--ads-load-delay", "0");
            window = FindWindow(run);
            Assert.True(run.WaitForLine(l => l == "2", Soon) is not null, run.Transcript);
            TapToPlayAndLetTheCameraSettle(window, settle: TimeSpan.Zero);

            // Straight for the goal on the last pad, into the hammer's swing.
            ClickObject(run, window, "WalkTarget3", seen: "WinGoal");
            Assert.True(run.WaitForLine(l => l == "Showing interstitial ad.", TimeSpan.FromSeconds(30)) is not null, run.Transcript);
            Thread.Sleep(500);
            Capture(window, "level3-interstitial.png", image =>
            {
                AssertRegion(image, AdCover, 40, 300, 60, 60, "the ad's cover");
                AssertRegion(image, CloseReady, CloseButton.X - 22, CloseButton.Y - 22, 6, 6, "the ready close button");
            });
            Xdo.Click(window, CloseButton.X, CloseButton.Y);
            Assert.True(run.WaitForLine(l => l == "Interstitial ad full screen content closed.", Soon) is not null, run.Transcript);
            Thread.Sleep(500);
            var won = false;
            Capture(window, "level3-result.png", image => won = IsNear(NextGreen, image[Next.X - 100, Next.Y], 30));
            if (won)
            {
                run.Dispose();
                continue;
            }
            program = run;
        }
        Assert.True(program is not null, "the hammer never ended level 3 in six tries");
        using (program)
        {
            Capture(window, "level3-game-over.png", image => AssertRegion(image, PanelCream, 250, 280, 12, 12, "the game-over panel"));
            Xdo.Click(window, SkipLevel.X, SkipLevel.Y);
            Assert.True(program.WaitForLine(l => l == "Rewarded ad full screen content opened.", Soon) is not null, program.Transcript);
            Thread.Sleep(TimeSpan.FromSeconds(1));
            Capture(window, "level3-rewarded-countdown.png", image =>
            {
                AssertRegion(image, AdCover, 40, 300, 60, 60, "the rewarded ad's cover");
                Assert.False(IsNear(CloseReady, image[CloseButton.X - 20, CloseButton.Y - 20], 20), "the close button is ready before the countdown ends");
            });
            Thread.Sleep(TimeSpan.FromSeconds(5));
            Capture(window, "level3-rewarded-ready.png", image =>
                AssertRegion(image, CloseReady, CloseButton.X - 22, CloseButton.Y - 22, 6, 6, "the close button after the countdown"));
            Xdo.Click(window, CloseButton.X, CloseButton.Y);
            Assert.True(program.WaitForLine(l => l == "Rewarded ad full screen content closed.", Soon) is not null, program.Transcript);
            Assert.True(program.WaitForLine(l => l == "3", Soon) is not null, program.Transcript);
            Assert.Contains(program.Lines, l => l.StartsWith("Rewarded ad rewarded the user.", StringComparison.Ordinal));
        }

        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(1, saved.RootElement.GetProperty("Scene2").GetInt32());
    }

    private static DesktopProcess StartGame(string prefs, params string[] extra) =>
        DesktopProcess.Start(["--prefs", prefs, "--frames", "36000", "--log-screen-points", string.Join(',', WalkTargets), .. extra]);

    /// <summary>Waits for the character, taps "Tap to play" and gives the camera its first second to fly in.</summary>
    private static void TapToPlayAndLetTheCameraSettle(string window, TimeSpan? settle = null)
    {
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        Xdo.Click(window, TapToPlay.X, TapToPlay.Y);
        Thread.Sleep(settle ?? TimeSpan.FromSeconds(1.5));
    }

    private static string FindWindow(DesktopProcess program)
    {
        Assert.True(program.WaitForLine(l => l.StartsWith("NAME", StringComparison.Ordinal), Patience) is not null, program.Transcript);
        return Xdo.GameWindow();
    }

    /// <summary>Clicks an object where the program last said it is drawn, and waits for the game to log the tap and what its ray met first.</summary>
    private static void ClickObject(DesktopProcess program, string window, string name, string seen)
    {
        var prefix = $"Screen point {name}: ";
        var line = SettledLine(program, prefix);
        Assert.True(line is not null, $"no screen point for {name}. Output:\n{program.Transcript}");
        var xy = line[prefix.Length..].Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var taps = program.Lines.Count(l => l == "Path_Set");
        var hits = program.Lines.Count(l => l == seen);
        Xdo.Click(window, xy[0], xy[1]);
        Assert.True(
            program.WaitForLine(_ => program.Lines.Count(l => l == "Path_Set") > taps && program.Lines.Count(l => l == seen) > hits, Soon) is not null,
            $"the click on {name} at {xy[0]}, {xy[1]} did not meet {seen}. Output:\n{program.Transcript}");
    }

    /// <summary>The last line with the prefix once no new one has come for 300 ms (the camera has stopped moving), or null.</summary>
    private static string? SettledLine(DesktopProcess program, string prefix)
    {
        var clock = Stopwatch.StartNew();
        var count = -1;
        var quiet = Stopwatch.StartNew();
        while (clock.Elapsed < Soon)
        {
            var now = program.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (now != count)
            {
                count = now;
                quiet.Restart();
            }
            else if (count > 0 && quiet.Elapsed > TimeSpan.FromMilliseconds(300))
            {
                break;
            }
            Thread.Sleep(20);
        }
        return program.Lines.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Captures the window until the check holds or 20 s pass; the last capture is kept either way.</summary>
    private PngImage? WaitForScreen(string window, string file, Func<PngImage, bool> check)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var path = Path.Combine(_folder, file);
            var image = WindowCapture.Save(window, Width, Height, path);
            if (check(image) || clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                KeepForReview(path);
                return check(image) ? image : null;
            }
            Thread.Sleep(250);
        }
    }

    private void Capture(string window, string file, Action<PngImage> check)
    {
        var path = Path.Combine(_folder, file);
        var image = WindowCapture.Save(window, Width, Height, path);
        KeepForReview(path);
        check(image);
    }

    private static void KeepForReview(string path)
    {
        Directory.CreateDirectory(ShotsForReview);
        File.Copy(path, Path.Combine(ShotsForReview, Path.GetFileName(path)), overwrite: true);
    }

    private string WritePrefs(string file, string json)
    {
        var path = Path.Combine(_folder, file);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>The leftmost and rightmost button-orange pixels of a row.</summary>
    private static (int Left, int Right) OrangeSpan(PngImage image, int row)
    {
        var orange = Enumerable.Range(0, image.Width).Where(x => IsNear(ButtonOrange, image[x, row], 30)).ToList();
        Assert.True(orange.Count > 0, $"no orange on row {row}");
        return (orange[0], orange[^1]);
    }

    private static bool RegionIsNear(PngImage image, (int R, int G, int B) expected, int left, int top, int width, int height)
    {
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                if (!IsNear(expected, image[x, y], 12))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static void AssertRegion(PngImage image, (int R, int G, int B) expected, int left, int top, int width, int height, string what) =>
        Assert.True(
            RegionIsNear(image, expected, left, top, width, height),
            string.Create(CultureInfo.InvariantCulture, $"{what}: expected about {expected} in {width}x{height} at ({left}, {top}), found {image[left + (width / 2), top + (height / 2)]} in its middle"));

    private static bool IsNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, int tolerance) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    /// <summary>Presses the left button over a point of the window (from its top-left corner) and holds it 50 ms.</summary>

}
