using System.Globalization;
using System.Text.Json;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The tutorial of a fresh install in its window, followed as a new player follows its hands: taps on the pads,
/// the crank turned by circling the pointer round it, the sliding block and the lift block dragged, and on to the
/// first level after the win. The game runs on the fixed clock, 50 frames a game second, and every click, press,
/// move and release lands in a known frame through the program's holds.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class TutorialWindowTests : IDisposable
{
    private const int Width = GameScreens.Width;
    private const float FrameTime = 0.02f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>The band between the title and the bottom, where the level shows in every view.</summary>
    private static readonly (int Top, int Bottom) LevelRows = (160, 380);

    /// <summary>How far out from its middle, in pixels of the crank step's view, the turned turntable reaches on either side.</summary>
    private const int TurntableReach = 85;

    private static readonly string[] Watched = ["Hand0", "Hand1", "Hand2", "Hand3", "Hand4", "Hand5", "Hand6", "Crank", "Turntable", "ZB", "M1", "W0", "W1", "W2", "W3", "W4", "W6"];

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void A_new_player_follows_the_hands_through_the_seven_steps_to_the_win_and_on_to_the_first_level()
    {
        // Each hand shows 1.5 s after its step begins; the player acts a little after, as the hand asks. The
        // crank goes more than the half turn the turntable needs (it stops at its quarter turn); the sliding block
        // is dragged towards the camera, the lift block down into its shaft and later up with the character.
        const int TapFrame = 75, CrankFrame = 330, CrankedFrame = 380, ZbFrame = 580, SlidFrame = 720, SinkFrame = 920,
            SunkFrame = 1060, RiseFrame = 1390, RisenFrame = 1590, WinFrame = 1790;
        int[] handFrames = [160, CrankFrame, ZbFrame, SinkFrame, 1260, RiseFrame, 1610];
        var plan = new PointerPlan()
            .Click(TapFrame, GameScreens.TapToPlay)
            .Click(handFrames[0], "W0", after: "Hand0")
            .Circle(CrankFrame, "Crank", 0.6f, clockwise: false, FrameTime, after: "Hand1")
            .Click(CrankedFrame, "W1")
            .Drag(ZbFrame, "ZB", (0, 150), moves: 10, releaseAfter: SlidFrame, after: "Hand2")
            .Click(SlidFrame + 20, "W2")
            .Drag(SinkFrame, "M1", (0, 120), moves: 10, releaseAfter: SunkFrame, after: "Hand3")
            .Click(SunkFrame + 20, "W3")
            .Click(handFrames[4], "W4", after: "Hand4")
            .Drag(RiseFrame, "M1", (0, -180), moves: 10, releaseAfter: RisenFrame, after: "Hand5")
            .Click(handFrames[6], "W6", after: "Hand6")
            .Click(WinFrame, GameScreens.Next);
        (int Frame, string File)[] shots =
        [
            .. handFrames.Select((frame, step) => (frame, $"tutorial-step{step}.png")),
            (CrankFrame + 20, "tutorial-cranking.png"), (CrankedFrame, "tutorial-cranked.png"), (SlidFrame, "tutorial-block-slid.png"),
            (SunkFrame, "tutorial-lift-down.png"), (RisenFrame, "tutorial-lift-up.png"), (WinFrame, "Demo-win.png"),
        ];
        var prefs = _shots.WritePrefs("fresh.json", "{}");
        using var program = DesktopProcess.Start([
            "--prefs", prefs, "--frame-time", FrameTime.ToString(CultureInfo.InvariantCulture), "--frames", $"{WinFrame + 60}",
            "--log-screen-points", string.Join(',', Watched), .. plan.Arguments, .. _shots.Arguments(shots)]);

        plan.Play(program);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        var pictures = shots.ToDictionary(shot => shot.File, shot => _shots.Wait(program, shot.File));

        // Every step is seen through its own camera: each hand's picture differs from the step's before.
        for (var step = 1; step < handFrames.Length; step++)
        {
            var changed = WindowShots.ChangedShare(
                pictures[$"tutorial-step{step - 1}.png"], pictures[$"tutorial-step{step}.png"], 0, LevelRows.Top, Width, LevelRows.Bottom - LevelRows.Top);
            Assert.True(changed > 0.2, string.Create(CultureInfo.InvariantCulture, $"steps {step - 1} and {step} look alike: {changed:P1} of the level's pixels differ"));
        }
        // The crank swung the turntable across the gap: beside its middle, where water showed, the plank lies now.
        var (turntableX, turntableY) = PointerPlan.ScreenPoint(program, "Turntable", CrankFrame);
        foreach (var side in new[] { -1, 1 })
        {
            var left = turntableX + (side < 0 ? -TurntableReach : TurntableReach - 20);
            var changed = WindowShots.ChangedShare(pictures["tutorial-step1.png"], pictures["tutorial-cranked.png"], left, turntableY - 8, 20, 16);
            Assert.True(changed > 0.8, string.Create(CultureInfo.InvariantCulture, $"the turntable does not reach {(side < 0 ? "left" : "right")} across the gap: {changed:P1} changed"));
        }
        GameScreens.AssertWinShown(pictures["Demo-win.png"]);

        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(123, saved.RootElement.GetProperty("Demo_Set").GetInt32());
        // The game names the level it routes to next: the first.
        Assert.Contains("0", program.Lines);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
