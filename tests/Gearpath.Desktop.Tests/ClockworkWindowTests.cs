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

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void A_player_circles_the_maze_wheel_waits_at_the_sweeper_and_crosses_while_it_lies_open()
    {
        // The maze cycle runs from the level's start: the sweeper swings from across the lane to along it 6 s to
        // 8 s in, back across from 18 s to 20 s, and along it again from 30 s to 32 s, where it rests until 42 s.
        // Tap to play at 1.5 s; the wheel is circled 2.6 turns from 2.7 s; the pad by the gate is tapped at 6 s and
        // reached by 9 s. There the player watches the gate close and open again, and taps the goal at 33 s.
        const int TapFrame = 75, CircleFrame = 135, WalkFrame = 300, GoalFrame = 1650;
        const int FirstOpen = 499, Closed = 1100, AdFrame = GoalFrame + 400, WinFrame = AdFrame + 50;
        var plan = new PointerPlan()
            .Click(TapFrame, GameScreens.TapToPlay)
            .Circle(CircleFrame, "MazeWheel", 2.6f, clockwise: true)
            .Click(WalkFrame, "W2")
            .Click(GoalFrame, "G")
            .Click(AdFrame, GameScreens.CloseButton);
        (int Frame, string File)[] shots =
        [
            (CircleFrame - 1, "clockwork-start.png"), (WalkFrame - 1, "clockwork-pier-up.png"), (FirstOpen, "clockwork-gate-open.png"),
            (Closed, "clockwork-gate-closed.png"), (GoalFrame - 1, "clockwork-gate-open-again.png"), (AdFrame, "clockwork-ad.png"), (WinFrame, "Puzzle_13-win.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("clockwork.json", GameScreens.LevelsDonePrefs(12)), "--frame-time", "0.02", "--frames", $"{WinFrame + 10}",
            "--log-screen-points", "MazeWheel,Core,W2,G,Run", .. plan.Arguments, .. _shots.Arguments(shots)]);

        plan.Play(program);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        // The camera has not moved while the wheel turned: the pier is drawn higher than it was.
        var (pierDown, pierUp) = (PointerPlan.ScreenPoint(program, "Core", CircleFrame), PointerPlan.ScreenPoint(program, "Core", WalkFrame));
        Assert.True(pierUp.Y < pierDown.Y - 20, $"the pier did not rise: {pierDown} then {pierUp}");
        WindowShots.AssertDiffer(_shots.Wait(program, "clockwork-start.png"), _shots.Wait(program, "clockwork-pier-up.png"), "the level before and after the wheel is circled");
        var waiting = PointerPlan.Distance(PointerPlan.ScreenPoint(program, "Run", GoalFrame), PointerPlan.ScreenPoint(program, "W2", GoalFrame));
        Assert.True(waiting < 30, $"the character is not at the gate's pad. Output:\n{program.Transcript}");
        // The camera rests on the waiting character: only the gate moves between these pictures, and it lies the
        // same way in both of the cycle's open windows.
        var open = _shots.Wait(program, "clockwork-gate-open.png");
        WindowShots.AssertDiffer(open, _shots.Wait(program, "clockwork-gate-closed.png"), "the gate open and closed");
        WindowShots.AssertAlike(open, _shots.Wait(program, "clockwork-gate-open-again.png"), "the gate in its first and second open windows");

        GameScreens.AssertAdShown(_shots.Wait(program, "clockwork-ad.png"));
        GameScreens.AssertWinShown(_shots.Wait(program, "Puzzle_13-win.png"));
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
