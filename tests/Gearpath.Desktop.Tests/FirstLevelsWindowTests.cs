using System.Text.Json;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The first five levels played one after another in one run of the program, as a player meets them after the
/// tutorial: each level's start screen tapped, its solution clicked, dragged and cranked in the window, the
/// interstitial that may follow the win closed, and Next on the win screen to the level after. The game runs on
/// the fixed clock, 50 frames a game second, and every click, press, move and release lands in a known frame
/// through the program's holds, so a level's moves come at the same moments of its hammer's swing on every run.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class FirstLevelsWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Each level's solution, in frames from the level's start (the frame after the click that opened it), and the
    /// frame by which it is won. The interstitial comes 2.5 s after a win from the third level on.
    /// </summary>
    private static readonly Level[] Levels =
    [
        // The pads in turn, one every 3.5 s: the third at the end of the floor switch's spur, which lays the bridge
        // on to the fourth; the goal stands on the last.
        new("Puzzle_1", 1050, (plan, start) => plan
            .Click(start + 75, GameScreens.TapToPlay)
            .Click(start + 150, "WalkTarget1").Click(start + 325, "WalkTarget2").Click(start + 500, "WalkTarget3")
            .Click(start + 675, "WalkTarget4").Click(start + 850, "WalkTarget5")),
        // The pad by the lift, the gems' spur, then the lift, which the gems started and which carries the character
        // up to the goal.
        new("Puzzle_2", 520, (plan, start) => plan
            .Click(start + 69, GameScreens.TapToPlay)
            .Click(start + 126, "WalkTarget1").Click(start + 166, "WalkTarget2").Click(start + 250, "Lift")),
        // Past the hammer between its blows: each pad tapped as the character reaches the one before.
        new("Puzzle_3", 370, (plan, start) => plan
            .Click(start + 69, GameScreens.TapToPlay)
            .Click(start + 126, "WalkTarget1").Click(start + 198, "WalkTarget2").Click(start + 240, "WalkTarget3")),
        // Onto the first raft, which is dragged across its channel; the button lights the arch; the second raft
        // ferries the character over the other channel to the goal.
        new("Puzzle_4", 930, (plan, start) => plan
            .Click(start + 69, GameScreens.TapToPlay)
            .Click(start + 126, "W_R1")
            .Drag(start + 220, "Raft1", (125, 41), moves: 1, releaseAfter: start + 422)
            .Click(start + 438, "W_R2").Click(start + 559, "PushButton")
            .Drag(start + 575, "Raft2", (125, -39), moves: 1, releaseAfter: start + 777)
            .Click(start + 793, "G")),
        // Onto the lift block, dragged up to the hammer's floor; across it just after the hammer turns at the top of
        // its swing; the crank circled three turns to raise the last lift to the goal.
        new("Puzzle_5", 860, (plan, start) => plan
            .Click(start + 69, GameScreens.TapToPlay)
            .Click(start + 126, "W_L1")
            .Drag(start + 185, "L1", (0, -249), moves: 1, releaseAfter: start + 387)
            .Click(start + 477, "W_P2")
            .Circle(start + 566, "Crank", 3f, clockwise: false)
            .Click(start + 735, "G")),
    ];

    private static readonly string[] Watched =
        ["WalkTarget1", "WalkTarget2", "WalkTarget3", "WalkTarget4", "WalkTarget5", "Lift", "W_R1", "W_R2", "PushButton", "Raft1", "Raft2", "W_L1", "L1", "W_P2", "Crank", "G"];

    /// <summary>After a win: the interstitial is up 4 s on, and the win screen shows a second after it is closed.</summary>
    private const int AdAfterWin = 200;
    private const int NextAfterAd = 50;

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void A_player_wins_the_first_five_levels_in_turn_going_on_from_each_win_screen_with_next()
    {
        var plan = new PointerPlan();
        var shots = new List<(int Frame, string File)>();
        var start = 0;
        foreach (var (level, index) in Levels.Select((level, index) => (level, index)))
        {
            level.Solve(plan, start);
            var (adFrame, nextFrame) = (start + level.WonBy + AdAfterWin, start + level.WonBy + AdAfterWin + NextAfterAd);
            var (ad, win) = (AdShot(index), WinShot(index));
            shots.Add((adFrame, ad));
            shots.Add((nextFrame, win));
            plan.Click(adFrame, program => GameScreens.IsAdShown(_shots.Wait(program, ad)) ? GameScreens.CloseButton : GameScreens.Nowhere)
                .Click(nextFrame, GameScreens.Next)
                .SceneAfter(nextFrame);
            // The next level's first frame comes after the click's press and release.
            start = nextFrame + 1;
        }
        var prefs = _shots.WritePrefs("first-levels.json", GameScreens.LevelsDonePrefs(0));
        using var program = DesktopProcess.Start([
            "--prefs", prefs, "--frame-time", "0.02", "--frames", $"{start + 10}",
            "--log-screen-points", string.Join(',', Watched), .. plan.Arguments, .. _shots.Arguments(shots)]);

        plan.Play(program);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        for (var i = 0; i < Levels.Length; i++)
        {
            GameScreens.AssertWinShown(_shots.Wait(program, WinShot(i)));
            // The interstitial comes with a win from the third level on.
            Assert.True(GameScreens.IsAdShown(_shots.Wait(program, AdShot(i))) == i >= 2, $"{Levels[i].Scene}: an interstitial {(i >= 2 ? "did not come" : "came")} with the win");
        }
        // The save holds every win.
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.All(Enumerable.Range(0, Levels.Length), i => Assert.Equal(1, saved.RootElement.GetProperty($"Scene{i}").GetInt32()));
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    private static string AdShot(int level) => $"{Levels[level].Scene}-ad.png";

    private static string WinShot(int level) => $"{Levels[level].Scene}-win.png";

    /// <summary>A level, the frame (from its start) by which its solution has won it, and the solution, added to a plan from a start frame.</summary>
    private sealed record Level(string Scene, int WonBy, Action<PointerPlan, int> Solve);
}
