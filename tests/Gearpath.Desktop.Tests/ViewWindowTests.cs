using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// What the window shows of the level's cameras and the menu's turning gear: the opening, start and play views of
/// the first level are three different pictures, and the settings gear has turned half a second later. The game
/// runs on a fixed clock of 50 frames a game second, so each picture is taken at a known game time.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class ViewWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const string FrameTime = "0.02";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>The band between the title and the tap button, where the level itself shows in every view.</summary>
    private static readonly (int Top, int Bottom) LevelRows = (160, 380);

    /// <summary>"Tap to play", centred 96 px above the bottom.</summary>
    private static readonly (int X, int Y) TapToPlay = (Width / 2, Height - 96);

    /// <summary>The settings gear: 36 px, 34 px in from the left end of the 300 px button just below the middle.</summary>
    private static readonly (int Left, int Top, int Size) SettingsGear = ((Width / 2) - 150 + 34 - 18, (Height / 2) + 12 - 18, 36);

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void The_opening_start_and_play_views_of_a_level_are_different_pictures()
    {
        // The opening view at 0.6 s, the start view from 1.2 s, tap to play at 1.5 s and the play camera's
        // one-second glide over by 2.6 s.
        const int OpeningFrame = 30, StartFrame = 70, TapFrame = 75, PlayFrame = 150;
        using var program = DesktopProcess.Start([
            "--prefs", WritePrefs("level.json"), "--frame-time", FrameTime, "--frames", $"{PlayFrame}", "--hold-at", $"{TapFrame}",
            "--screenshot-at", $"{OpeningFrame}:{_shots.PathOf("opening.png")}", "--screenshot-at", $"{StartFrame}:{_shots.PathOf("start.png")}",
            "--screenshot-at", $"{PlayFrame}:{_shots.PathOf("play.png")}"]);
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {TapFrame} for a click", Patience) is not null, program.Transcript);
        Xdo.ClickAtHold(program, Xdo.GameWindow(), TapFrame, TapToPlay.X, TapToPlay.Y);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        var opening = _shots.Wait(program, "opening.png");
        var start = _shots.Wait(program, "start.png");
        var play = _shots.Wait(program, "play.png");

        AssertDiffer(opening, start, "the opening and the start view");
        AssertDiffer(start, play, "the start and the play view");
        AssertDiffer(opening, play, "the opening and the play view");
    }

    [WindowFact]
    public void The_settings_gear_turns_on_the_menu()
    {
        using var program = DesktopProcess.Start([
            "--prefs", WritePrefs("menu.json"), "--scene", "Main", "--frame-time", FrameTime, "--frames", "100",
            "--screenshot-at", $"75:{_shots.PathOf("menu-75.png")}", "--screenshot-at", $"100:{_shots.PathOf("menu-100.png")}"]);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        var before = _shots.Wait(program, "menu-75.png");
        var after = _shots.Wait(program, "menu-100.png");

        // Both pictures come after the menu's one-second fade; half a second at 45° a second turns the
        // five-pointed gear by 22.5°, so its points move.
        var changed = WindowShots.ChangedShare(before, after, SettingsGear.Left, SettingsGear.Top, SettingsGear.Size, SettingsGear.Size);
        Assert.True(changed > 0.05, string.Create(CultureInfo.InvariantCulture, $"the gear looks the same half a second later ({changed:P1} of its pixels changed)"));
        Assert.True(WindowShots.ChangedShare(before, after, 0, 0, Width, 150) < 0.01, "the title band changed");
    }

    private static void AssertDiffer(PngImage a, PngImage b, string what)
    {
        var changed = WindowShots.ChangedShare(a, b, 0, LevelRows.Top, Width, LevelRows.Bottom - LevelRows.Top);
        Assert.True(changed > 0.2, string.Create(CultureInfo.InvariantCulture, $"{what} look alike: {changed:P1} of the level's pixels differ"));
    }

    /// <summary>A player past the tutorial, so the game opens on the first level.</summary>
    private string WritePrefs(string file) => _shots.WritePrefs(file, "{\"Demo_Set\": 123}");
}
