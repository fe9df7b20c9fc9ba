namespace Gearpath.Desktop.Tests;

/// <summary>
/// Level 21, the escape, played in the window as a new player does: tap to play, a tap on the lift (the gem lies
/// on the way), the crank circled seven turns with the mouse until the lift stands at the roof, a tap on the win
/// pad while the turret looks away, and the helicopter spinning up and climbing away with the character. The game
/// runs on the fixed clock, 50 frames a game second, and every click, press, move and release is made while the
/// game is held at a known frame; the turret's sweep comes from the engine's fixed random seed.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class EscapeWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void A_player_takes_the_gem_cranks_the_lift_to_the_roof_slips_past_the_turret_and_flies_off()
    {
        // Tap to play at 1.5 s, the lift tapped at 3 s and reached by 10 s; the crank circled from 10 s to 17 s.
        // The turret turns its sight off the way to the pad from 27.9 s to 34.9 s: the pad is tapped at 28 s and
        // reached at 31 s. The character runs into the helicopter while its rotors spin up, and the win comes with
        // the climb at 37.8 s; the interstitial follows, and is closed at 42 s.
        const int TapFrame = 75, LiftFrame = 150, CircleFrame = 500, PadFrame = 1400;
        const int SpinningUp = 1720, Boarded = 1830, Climbing = 1990, AdFrame = 2100, WinFrame = AdFrame + 50;
        var plan = new PointerPlan()
            .Click(TapFrame, GameScreens.TapToPlay)
            .Click(LiftFrame, "W_L")
            .Circle(CircleFrame, "Crank", 7f, clockwise: true)
            .Click(PadFrame, "WP")
            .Click(AdFrame, GameScreens.CloseButton);
        (int Frame, string File)[] shots =
        [
            (SpinningUp, "escape-spinning-up.png"), (Boarded, "escape-boarded.png"), (Boarded + 1, "escape-boarded-next.png"),
            (Climbing, "escape-climbing.png"), (AdFrame, "escape-ad.png"), (WinFrame, "Puzzle_21-win.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("escape.json", GameScreens.LevelsDonePrefs(20)), "--frame-time", "0.02", "--frames", $"{WinFrame + 10}",
            "--log-screen-points", "Crank,W_L,WP,Run,Helicopter", .. plan.Arguments, .. _shots.Arguments(shots)]);

        plan.Play(program);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        // The character rode the lift up: it is drawn well above the crank it left on the ground.
        var (below, above) = (Rise(program, CircleFrame), Rise(program, PadFrame));
        Assert.True(above > below + 50, $"the lift did not rise: the character stood {below} px above the crank, then {above}");
        // Boarded, the character is gone, the helicopter still stands on the roof, and its rotors turn from one
        // frame to the next while the camera rests.
        var boarded = _shots.Wait(program, "escape-boarded.png");
        WindowShots.AssertDiffer(boarded, _shots.Wait(program, "escape-boarded-next.png"), "the rotors in two frames after boarding", pixels: 100);
        var onTheRoof = PointerPlan.PointAtShot(program, _shots, "escape-boarded.png", "Helicopter");
        var climbing = PointerPlan.PointAtShot(program, _shots, "escape-climbing.png", "Helicopter");
        Assert.Equal(PointerPlan.PointAtShot(program, _shots, "escape-boarded.png", "Crank"), PointerPlan.PointAtShot(program, _shots, "escape-climbing.png", "Crank"));
        Assert.True(climbing.Y < onTheRoof.Y - 100, $"the helicopter did not climb: drawn at {onTheRoof}, then at {climbing}");

        GameScreens.AssertAdShown(_shots.Wait(program, "escape-ad.png"));
        GameScreens.AssertWinShown(_shots.Wait(program, "Puzzle_21-win.png"));
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>How far above the crank the character is drawn when the program holds at a frame.</summary>
    private static int Rise(DesktopProcess program, int frame) =>
        PointerPlan.ScreenPoint(program, "Crank", frame).Y - PointerPlan.ScreenPoint(program, "Run", frame).Y;
}
