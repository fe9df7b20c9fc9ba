using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The light bridge level in its window: the player circles the knob with the pointer until the laser swings onto
/// both target pylons, the bridge and the glow pad light, the view is dragged round to find the pad, and the
/// character walks over the pad to the goal. The game runs on the fixed clock, 50 frames a game second, and every
/// click, press, move and release lands in a known frame through the program's holds.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class LightBridgeWindowTests : IDisposable
{
    private const float FrameTime = 0.02f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void The_knob_circled_in_the_window_swings_the_beam_onto_the_targets_and_the_lit_bridge_leads_to_the_win()
    {
        // Tap to play at 1.6 s; the knob circled clockwise four turns from 3.6 s, which winds the laser from the
        // backstop ahead past the first target onto the second; then a drag to look round toward the pad, the pad,
        // ten seconds' walk, the goal and eight seconds for the win.
        const int TapFrame = 80, KnobFrame = 180;
        var plan = new PointerPlan()
            .Click(TapFrame, GameScreens.TapToPlay)
            .Circle(KnobFrame, "Knob", 4f, clockwise: true, FrameTime);
        var aimed = plan.LastFrame;
        var look = aimed + 10;
        plan.Drag(look, "Chasm", (-400, 0), 10, look + 30);
        var padFrame = plan.LastFrame + 10;
        var goalFrame = padFrame + 500;
        var adFrame = goalFrame + 400;
        var winFrame = adFrame + 50;
        // An interstitial may come with the win: its close button is clicked if it is up.
        plan.Click(padFrame, "GP").Click(goalFrame, "G")
            .Click(adFrame, program => GameScreens.IsAdShown(_shots.Wait(program, "bridge-ad.png")) ? GameScreens.CloseButton : GameScreens.Nowhere);
        (int Frame, string File)[] shots =
        [
            (KnobFrame, "bridge-before.png"), (aimed, "bridge-aimed.png"), (adFrame, "bridge-ad.png"), (winFrame, "Puzzle_8-win.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("bridge.json", "{\"Demo_Set\": 123}"), "--scene", "Puzzle_8",
            "--frame-time", FrameTime.ToString(CultureInfo.InvariantCulture), "--frames", $"{winFrame + 10}",
            "--log-screen-points", "Knob,Chasm,GP,G", .. plan.Arguments, .. _shots.Arguments(shots)]);

        plan.Play(program);
        // Before, the beam runs from the mount up to the left to the backstop; once aimed it runs to the right across
        // both pylons, where the water showed before.
        var (before, aimedShot) = (_shots.Wait(program, "bridge-before.png"), _shots.Wait(program, "bridge-aimed.png"));
        var beamPath = WindowShots.ChangedShare(before, aimedShot, 500, 135, 180, 30);
        Assert.True(beamPath > 0.01, string.Create(CultureInfo.InvariantCulture, $"the beam's new path looks as before: {beamPath:P1} changed"));
        Assert.True(WindowShots.ChangedShare(before, aimedShot, 380, 105, 50, 45) > 0.01, "the beam still runs up to the backstop");
        GameScreens.AssertWinShown(_shots.Wait(program, "Puzzle_8-win.png"));
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
