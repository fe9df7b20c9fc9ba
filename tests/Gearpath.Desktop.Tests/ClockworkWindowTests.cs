namespace Gearpath.Desktop.Tests;

/// <summary>
/// Level 13, the clockwork, played in the window as a new player does: tap to play, the maze wheel circled with
/// the mouse until the pier stands up, a tap on the pad by the sweeper gate, and, once the gate has swung open
/// in the maze cycle, a tap on the goal. The game runs on the fixed clock, 50 frames a game second, and every
/// click, press, move and release is made while the game is held at a known frame.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class ClockworkWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static readonly (int X, int Y) TapToPlay = (LevelPointer.Width / 2, LevelPointer.Height - 96);

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void A_player_circles_the_maze_wheel_waits_at_the_sweeper_and_crosses_while_it_lies_open()
    {
        // The maze cycle runs from the level's start: the sweeper swings from across the lane to along it 6 s to
        // 8 s in, back across from 18 s to 20 s, and along it again from 30 s to 32 s, where it rests until 42 s.
        // Tap to play at 1.5 s; the wheel is circled 2.6 turns from 2.7 s; the pad by the gate is tapped at 6 s and
        // reached by 9 s. There the player watches the gate close and open again, and taps the goal at 33 s.
        const int TapFrame = 75, CircleFrame = 135, Moves = 130, WalkFrame = 300, GoalFrame = 1650;
        const int FirstOpen = 499, Closed = 1100, AdFrame = GoalFrame + 400, WinFrame = AdFrame + 50;
        (int Frame, string File)[] shots =
        [
            (CircleFrame - 1, "clockwork-start.png"), (WalkFrame - 1, "clockwork-pier-up.png"), (FirstOpen, "clockwork-gate-open.png"),
            (Closed, "clockwork-gate-closed.png"), (GoalFrame - 1, "clockwork-gate-open-again.png"), (AdFrame, "clockwork-ad.png"), (WinFrame, "clockwork-win.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("clockwork.json", LevelPointer.LevelsDonePrefs(12)), "--frame-time", "0.02", "--frames", $"{WinFrame + 10}",
            "--hold-at", string.Join(',', TapFrame, WalkFrame, GoalFrame, AdFrame),
            "--input-hold-at", string.Join(',', LevelPointer.CircleFrames(CircleFrame, Moves)),
            "--log-screen-points", "MazeWheel,Core,W2,G,Run",
            .. _shots.Arguments(shots)]);
        LevelPointer.WaitForHold(program, TapFrame, "a click");
        var window = Xdo.GameWindow();
        Xdo.ClickAtHold(program, window, TapFrame, TapToPlay.X, TapToPlay.Y);

        var start = _shots.Wait(program, "clockwork-start.png");
        LevelPointer.WaitForHold(program, CircleFrame, "input");
        var pierDown = LevelPointer.Point(program, "Core");
        LevelPointer.Circle(program, window, CircleFrame, "MazeWheel", Moves, TapToPlay);
        var pierUp = _shots.Wait(program, "clockwork-pier-up.png");
        LevelPointer.WaitForHold(program, WalkFrame, "a click");
        // The camera has not moved while the wheel turned: the pier is drawn higher than it was.
        Assert.True(LevelPointer.Point(program, "Core").Y < pierDown.Y - 20, $"the pier did not rise: {pierDown} then {LevelPointer.Point(program, "Core")}");
        LevelPointer.AssertDiffer(start, pierUp, "the level before and after the wheel is circled");

        LevelPointer.ClickPoint(program, window, WalkFrame, "W2");
        var open = _shots.Wait(program, "clockwork-gate-open.png");
        Assert.True(LevelPointer.Distance(LevelPointer.Point(program, "Run"), LevelPointer.Point(program, "W2")) < 30, $"the character is not at the gate's pad. Output:\n{program.Transcript}");
        // The camera rests on the waiting character: only the gate moves between these pictures, and it lies the
        // same way in both of the cycle's open windows.
        LevelPointer.AssertDiffer(open, _shots.Wait(program, "clockwork-gate-closed.png"), "the gate open and closed");
        LevelPointer.AssertAlike(open, _shots.Wait(program, "clockwork-gate-open-again.png"), "the gate in its first and second open windows");
        LevelPointer.ClickPoint(program, window, GoalFrame, "G");

        WindowShots.AssertRegion(_shots.Wait(program, "clockwork-ad.png"), LevelPointer.AdCover, 40, 300, 60, 60, "the interstitial after the win");
        Xdo.ClickAtHold(program, window, AdFrame, LevelPointer.CloseButton.X, LevelPointer.CloseButton.Y);
        WindowShots.AssertRegion(_shots.Wait(program, "clockwork-win.png"), LevelPointer.PanelCream, 250, 280, 12, 12, "the win panel");
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
