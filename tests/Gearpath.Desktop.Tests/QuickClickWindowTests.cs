namespace Gearpath.Desktop.Tests;

/// <summary>
/// Clicks with no hold, as a touchpad's tap sends them: the press and the release reach the window together,
/// between two frames, and must still count as a click.
/// </summary>
public sealed class QuickClickWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-quick-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [PointerFact]
    public void A_click_with_no_hold_closes_an_ad_and_starts_the_level()
    {
        var prefs = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(prefs, "{\"Demo_Set\": 123, \"Scene0\": 1, \"Scene1\": 1}");
        using var program = DesktopProcess.Start(["--prefs", prefs, "--frame-time", "0.02", "--frames", "36000", "--ads-load-delay", "0", "--log-screen-points", "Hammer,WalkTarget1"]);
        Assert.True(program.WaitForLine(l => l == "App Open Ad loaded", Patience) is not null, program.Transcript);
        // Level 3's hammer swings from the start and moves on screen in nearly every frame. The clicks are sent
        // with no hold, so they land in whichever frame comes next; on the fixed 0.02 s clock, 90 of the
        // hammer's lines mean the level has run past the 1.2 s before "Tap to play" answers.
        Assert.True(program.WaitForLine(_ => Count(program, "Hammer") >= 90, Patience) is not null, program.Transcript);
        var window = Xdo.GameWindow();

        // Away and back: the game goes to the background and comes to the foreground again, and the loaded
        // app-open ad covers it. Each change is waited for in the log, however slowly the display passes it on.
        Xdo.Run("windowfocus", "--sync", Xdo.Run("search", "--maxdepth", "0", "--name", "").Trim());
        Assert.True(program.WaitForLine(l => l.EndsWith("the game goes to the background", StringComparison.Ordinal), Soon) is not null, program.Transcript);
        Xdo.Run("windowfocus", "--sync", window);
        Assert.True(program.WaitForLine(l => l == "Showing App Open Ad...", Soon) is not null, program.Transcript);
        QuickClick(program, window, GameScreens.CloseButton);
        Assert.True(program.WaitForLine(l => l == "App Open Ad closed", Soon) is not null, program.Transcript);

        // Once tapped, the camera flies to the play view, so the walk target moves on screen.
        var pointsBefore = Count(program, "WalkTarget1");
        QuickClick(program, window, GameScreens.TapToPlay);
        Assert.True(
            program.WaitForLine(_ => Count(program, "WalkTarget1") > pointsBefore + 5, Soon) is not null,
            $"the camera did not move after a quick click on Tap to play. Output:\n{program.Transcript}");
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>How many times the program has logged where the object is drawn.</summary>
    private static int Count(DesktopProcess program, string name) =>
        program.Lines.Count(l => l.StartsWith($"Screen point {name}: ", StringComparison.Ordinal));

    /// <summary>
    /// Moves to the point and lets the game see it there for a few frames (the pointer's motion and the button
    /// come to the program by separate ways), then presses and releases at once: xdotool's click has no delay.
    /// </summary>
    private static void QuickClick(DesktopProcess program, string window, (int X, int Y) point)
    {
        Xdo.Run("mousemove", "--window", window, $"{point.X}", $"{point.Y}");
        var moved = Count(program, "Hammer");
        Assert.True(program.WaitForLine(_ => Count(program, "Hammer") >= moved + 3, Soon) is not null, program.Transcript);
        Xdo.Run("click", "1");
    }
}
