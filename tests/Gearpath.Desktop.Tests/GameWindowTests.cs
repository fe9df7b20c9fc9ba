using System.Text.Json;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The shipped game in its window, played as a person would: the start screen, the first level walked to its win,
/// and a lost level that shows an interstitial and then a rewarded ad that skips the level. The game runs on a
/// fixed clock, 50 frames a game second, and is clicked only while held at known frames, so every run replays the
/// same game however busy the machine is.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class GameWindowTests : IDisposable
{
    private const int Width = GameScreens.Width;
    private const string FrameTime = "0.02";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static readonly string[] WalkTargets = ["WalkTarget1", "WalkTarget2", "WalkTarget3", "WalkTarget4", "WalkTarget5"];

    /// <summary>"Tap to play": (1, 0.56, 0.12), 300 × 84 centred 96 px above the bottom, pulsing to 1.2 times.</summary>
    private static readonly (int R, int G, int B) ButtonOrange = (255, 143, 31);
    private static readonly (int X, int Y) TapToPlay = GameScreens.TapToPlay;

    /// <summary>The title band, (0.06, 0.1, 0.24) at 55 % over the start camera's sky; 150 px across the top.</summary>
    private static readonly (int R, int G, int B) TitleBand = (71, 104, 142);

    /// <summary>The game-over panel's skip button along its bottom edge, and the ad's close button once it is ready.</summary>
    private static readonly (int X, int Y) SkipLevel = (Width / 2, (GameScreens.Height / 2) + 160 - 28 - 28);
    private static readonly (int R, int G, int B) CloseReady = (235, 235, 235);
    private static readonly (int X, int Y) CloseButton = GameScreens.CloseButton;

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [WindowFact]
    public void The_start_screen_shows_the_title_band_and_a_pulsing_tap_to_play_button()
    {
        int[] frames = [40, 55, 70];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("fresh.json", "{}"), "--frame-time", FrameTime, "--frames", "70",
            .. frames.SelectMany(frame => new[] { "--screenshot-at", $"{frame}:{_shots.PathOf($"start-{frame}.png")}" })]);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        var widths = new List<int>();
        foreach (var frame in frames)
        {
            var image = _shots.Wait(program, $"start-{frame}.png");
            WindowShots.AssertRegion(image, TitleBand, 0, 0, Width, 8, "the title band's top");
            WindowShots.AssertRegion(image, TitleBand, 0, 140, 40, 8, "the title band's left end");
            Assert.False(WindowShots.IsNear(TitleBand, image[20, 160], 10), "the title band reaches past 150 px");
            WindowShots.AssertRegion(image, ButtonOrange, TapToPlay.X - 120, TapToPlay.Y - 40, 12, 8, "the button's top left");
            WindowShots.AssertRegion(image, ButtonOrange, TapToPlay.X + 108, TapToPlay.Y - 40, 12, 8, "the button's top right");
            var (left, right) = OrangeSpan(image, TapToPlay.Y);
            widths.Add(right - left + 1);
            Assert.InRange(right - left + 1, 295, 365);
            Assert.InRange((left + right) / 2, TapToPlay.X - 3, TapToPlay.X + 3);
        }

        Assert.True(widths.Distinct().Count() == frames.Length, $"the button did not pulse: widths {string.Join(", ", widths)}");
    }

    [WindowFact]
    public void Two_runs_on_the_fixed_clock_draw_the_same_frames()
    {
        // The menu's gears turn, the button pulses and the ads load on the game clock: any drift shows in the pictures.
        var shots = new[] { "first", "second" }.Select(run =>
        {
            using var program = DesktopProcess.Start([
                "--prefs", _shots.WritePrefs($"{run}.json", "{}"), "--frame-time", FrameTime, "--frames", "80",
                "--screenshot-at", $"45:{_shots.PathOf($"{run}-45.png")}", "--screenshot-at", $"80:{_shots.PathOf($"{run}-80.png")}"]);
            Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
            return (File.ReadAllBytes(_shots.PathOf($"{run}-45.png")), File.ReadAllBytes(_shots.PathOf($"{run}-80.png")));
        }).ToList();

        Assert.True(shots[0].Item1.AsSpan().SequenceEqual(shots[1].Item1), "frame 45 differs between the runs");
        Assert.True(shots[0].Item2.AsSpan().SequenceEqual(shots[1].Item2), "frame 80 differs between the runs");
        Assert.False(shots[0].Item1.AsSpan().SequenceEqual(shots[0].Item2), "frames 45 and 80 are the same picture: the clock did not run");
    }

    [PointerFact]
    public void A_new_player_walks_the_first_level_to_its_win_and_goes_on_to_the_second()
    {
        // Tap to play at 1.5 s; the play camera has flown in by 3 s; then a pad every 3.5 s, the third at the end of
        // the floor switch's spur, the last one under the goal; the win screen is up by 21 s.
        const int TapFrame = 75, WalkingFrame = 400, WinFrame = 1050;
        int[] padFrames = [150, 325, 500, 675, 850];
        using var program = StartGame(
            _shots.WritePrefs("first-level.json", "{\"Demo_Set\": 123}"),
            frames: 1100,
            holds: [TapFrame, .. padFrames, WinFrame],
            shots: [(40, "level1-start.png"), (WalkingFrame, "level1-walking.png"), (WinFrame, "level1-win.png")]);
        var window = FindWindow(program, TapFrame);
        Assert.Contains("0", program.Lines);
        WindowShots.AssertRegion(_shots.Wait(program, "level1-start.png"), ButtonOrange, TapToPlay.X - 120, TapToPlay.Y - 40, 12, 8, "tap to play");

        Xdo.ClickAtHold(program, window, TapFrame, TapToPlay.X, TapToPlay.Y);
        for (var i = 0; i < WalkTargets.Length; i++)
        {
            // The goal's trigger stands on the last pad, so the tap's ray meets the goal first there.
            ClickObject(program, window, padFrames[i], WalkTargets[i], seen: i == WalkTargets.Length - 1 ? "WinGoal" : WalkTargets[i]);
        }
        Assert.False(WindowShots.IsNear(ButtonOrange, _shots.Wait(program, "level1-walking.png")[TapToPlay.X - 114, TapToPlay.Y - 36], 30), "the start screen is still up");

        GameScreens.AssertWinShown(_shots.Wait(program, "level1-win.png"));
        Xdo.ClickAtHold(program, window, WinFrame, GameScreens.Next.X, GameScreens.Next.Y);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.Contains("1", program.Lines);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [PointerFact]
    public void A_lost_level_shows_an_interstitial_and_the_skip_button_a_rewarded_ad_that_skips_the_level()
    {
        // Tap to play at 1.5 s, then straight for the goal on the last pad at 2.6 s, which walks into the hammer's
        // swing: the level is lost and the interstitial is up by 6.4 s. Once it is closed the game-over panel shows;
        // its skip button opens a rewarded ad whose close button is ready after a 5 s countdown.
        const int TapFrame = 75, GoalFrame = 130, InterstitialFrame = 320, GameOverFrame = 370, CountdownFrame = 420, RewardReadyFrame = 640;
        var prefs = _shots.WritePrefs("third-level.json", "{\"Demo_Set\": 123, \"Scene0\": 1, \"Scene1\": 1}");
        using var program = StartGame(
            prefs,
            frames: 700,
            holds: [TapFrame, GoalFrame, InterstitialFrame, GameOverFrame, RewardReadyFrame],
            shots: [(InterstitialFrame, "level3-interstitial.png"), (GameOverFrame, "level3-game-over.png"), (CountdownFrame, "level3-rewarded-countdown.png"), (RewardReadyFrame, "level3-rewarded-ready.png")],
            "--ads-load-delay", "0");
        var window = FindWindow(program, TapFrame);
        Assert.Contains("2", program.Lines);
        Xdo.ClickAtHold(program, window, TapFrame, TapToPlay.X, TapToPlay.Y);
        ClickObject(program, window, GoalFrame, "WalkTarget3", seen: "WinGoal");

        var interstitial = _shots.Wait(program, "level3-interstitial.png");
        Assert.Contains("Showing interstitial ad.", program.Lines);
        GameScreens.AssertAdShown(interstitial);
        WindowShots.AssertRegion(interstitial, CloseReady, CloseButton.X - 22, CloseButton.Y - 22, 6, 6, "the ready close button");
        Xdo.ClickAtHold(program, window, InterstitialFrame, CloseButton.X, CloseButton.Y);

        WindowShots.AssertRegion(_shots.Wait(program, "level3-game-over.png"), GameScreens.PanelCream, 250, 280, 12, 12, "the game-over panel");
        Assert.Contains("Interstitial ad full screen content closed.", program.Lines);
        Xdo.ClickAtHold(program, window, GameOverFrame, SkipLevel.X, SkipLevel.Y);

        var countdown = _shots.Wait(program, "level3-rewarded-countdown.png");
        Assert.Contains("Rewarded ad full screen content opened.", program.Lines);
        GameScreens.AssertAdShown(countdown);
        Assert.False(WindowShots.IsNear(CloseReady, countdown[CloseButton.X - 20, CloseButton.Y - 20], 20), "the close button is ready before the countdown ends");
        WindowShots.AssertRegion(_shots.Wait(program, "level3-rewarded-ready.png"), CloseReady, CloseButton.X - 22, CloseButton.Y - 22, 6, 6, "the close button after the countdown");
        Xdo.ClickAtHold(program, window, RewardReadyFrame, CloseButton.X, CloseButton.Y);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.Contains("Rewarded ad full screen content closed.", program.Lines);
        Assert.Contains(program.Lines, l => l.StartsWith("Rewarded ad rewarded the user.", StringComparison.Ordinal));
        Assert.Contains("3", program.Lines);
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(1, saved.RootElement.GetProperty("Scene2").GetInt32());
    }

    private DesktopProcess StartGame(string prefs, int frames, int[] holds, (int Frame, string File)[] shots, params string[] extra) =>
        DesktopProcess.Start([
            "--prefs", prefs, "--frame-time", FrameTime, "--frames", $"{frames}", "--hold-at", string.Join(',', holds),
            "--log-screen-points", string.Join(',', WalkTargets),
            .. shots.SelectMany(shot => new[] { "--screenshot-at", $"{shot.Frame}:{_shots.PathOf(shot.File)}" }),
            .. extra]);

    /// <summary>The game's window, once the program holds at its first click.</summary>
    private static string FindWindow(DesktopProcess program, int firstHold)
    {
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {firstHold} for a click", Patience) is not null, program.Transcript);
        return Xdo.GameWindow();
    }

    /// <summary>Clicks an object at a hold where the program last said it is drawn, and checks that the game logged the tap and what its ray met first.</summary>
    private static void ClickObject(DesktopProcess program, string window, int frame, string name, string seen)
    {
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {frame} for a click", Patience) is not null, program.Transcript);
        var (x, y) = PointerPlan.ScreenPoint(program, name, frame);
        var taps = program.Lines.Count(l => l == "Path_Set");
        var hits = program.Lines.Count(l => l == seen);

        Xdo.ClickAtHold(program, window, frame, x, y);

        Assert.True(
            program.WaitForLine(_ => program.Lines.Count(l => l == "Path_Set") > taps && program.Lines.Count(l => l == seen) > hits, Patience) is not null,
            $"the click on {name} at {x}, {y} did not meet {seen}. Output:\n{program.Transcript}");
    }

    /// <summary>The leftmost and rightmost button-orange pixels of a row.</summary>
    private static (int Left, int Right) OrangeSpan(PngImage image, int row)
    {
        var orange = Enumerable.Range(0, image.Width).Where(x => WindowShots.IsNear(ButtonOrange, image[x, row], 30)).ToList();
        Assert.True(orange.Count > 0, $"no orange on row {row}");
        return (orange[0], orange[^1]);
    }
}
