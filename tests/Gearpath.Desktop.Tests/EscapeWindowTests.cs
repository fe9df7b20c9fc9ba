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
    private static readonly (int X, int Y) TapToPlay = (LevelPointer.Width / 2, LevelPointer.Height - 96);

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void A_player_takes_the_gem_cranks_the_lift_to_the_roof_slips_past_the_turret_and_flies_off()
    {
        // Tap to play at 1.5 s, the lift tapped at 3 s and reached by 10 s; the crank circled from 10 s to 17 s.
        // The turret turns its sight off the way to the pad from 27.9 s to 34.9 s: the pad is tapped at 28 s and
        // reached at 31 s. The character runs into the helicopter while its rotors spin up, and the win comes with
        // the climb at 37.8 s; the interstitial follows, and is closed at 42 s.
        const int TapFrame = 75, LiftFrame = 150, CircleFrame = 500, Moves = 7 * LevelPointer.MovesPerTurn, PadFrame = 1400;
        const int SpinningUp = 1720, Boarded = 1830, Climbing = 1990, AdFrame = 2100, WinFrame = AdFrame + 50;
        (int Frame, string File)[] shots =
        [
            (SpinningUp, "escape-spinning-up.png"), (Boarded, "escape-boarded.png"), (Boarded + 1, "escape-boarded-next.png"),
            (Climbing, "escape-climbing.png"), (AdFrame, "escape-ad.png"), (WinFrame, "escape-win.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("escape.json", LevelPointer.LevelsDonePrefs(20)), "--frame-time", "0.02", "--frames", $"{WinFrame + 10}",
            "--hold-at", string.Join(',', TapFrame, LiftFrame, PadFrame, AdFrame),
            "--input-hold-at", string.Join(',', LevelPointer.CircleFrames(CircleFrame, Moves)),
            "--log-screen-points", "Crank,W_L,WP,Run,Helicopter",
            .. _shots.Arguments(shots)]);
        LevelPointer.WaitForHold(program, TapFrame, "a click");
        var window = Xdo.GameWindow();
        Xdo.ClickAtHold(program, window, TapFrame, TapToPlay.X, TapToPlay.Y);
        LevelPointer.ClickPoint(program, window, LiftFrame, "W_L");

        LevelPointer.WaitForHold(program, CircleFrame, "input");
        var below = Rise(program);
        LevelPointer.Circle(program, window, CircleFrame, "Crank", Moves, TapToPlay);
        LevelPointer.WaitForHold(program, PadFrame, "a click");
        // The character rode the lift up: it is drawn well above the crank it left on the ground.
        Assert.True(Rise(program) > below + 50, $"the lift did not rise: the character stood {below} px above the crank, now {Rise(program)}");
        LevelPointer.ClickPoint(program, window, PadFrame, "WP");

        _shots.Wait(program, "escape-spinning-up.png");
        // Boarded, the character is gone, the helicopter still stands on the roof, and its rotors turn from one
        // frame to the next while the camera rests.
        var boarded = _shots.Wait(program, "escape-boarded.png");
        LevelPointer.AssertDiffer(boarded, _shots.Wait(program, "escape-boarded-next.png"), "the rotors in two frames after boarding", pixels: 100);
        var onTheRoof = LevelPointer.PointBeforeShot(program, _shots, "escape-boarded.png", "Helicopter");
        _shots.Wait(program, "escape-climbing.png");
        var climbing = LevelPointer.PointBeforeShot(program, _shots, "escape-climbing.png", "Helicopter");
        Assert.Equal(LevelPointer.PointBeforeShot(program, _shots, "escape-boarded.png", "Crank"), LevelPointer.PointBeforeShot(program, _shots, "escape-climbing.png", "Crank"));
        Assert.True(climbing.Y < onTheRoof.Y - 100, $"the helicopter did not climb: drawn at {onTheRoof}, then at {climbing}");

        WindowShots.AssertRegion(_shots.Wait(program, "escape-ad.png"), LevelPointer.AdCover, 40, 300, 60, 60, "the interstitial after the win");
        Xdo.ClickAtHold(program, window, AdFrame, LevelPointer.CloseButton.X, LevelPointer.CloseButton.Y);
        WindowShots.AssertRegion(_shots.Wait(program, "escape-win.png"), LevelPointer.PanelCream, 250, 280, 12, 12, "the win panel");
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>How far above the crank the character is drawn now.</summary>
    private static int Rise(DesktopProcess program) => LevelPointer.Point(program, "Crank").Y - LevelPointer.Point(program, "Run").Y;
}
