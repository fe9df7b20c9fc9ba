using System.Numerics;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// Level 16, the interlocking sliding blocks, solved in the window by mouse drags: each block pressed where it is
/// drawn, the pointer moved in steps toward the stop the block must reach, as far as the window allows, held there
/// and let go, and the same again from where the block then is, so that it rests on its stop. The game runs on the
/// fixed clock, 50 frames a game second, and every press, move and release is made while the game is held at a
/// known frame (--input-hold-at), so the run replays the same game however busy the machine is.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class SlidingBlocksWindowTests : IDisposable
{
    private const int Width = GameScreens.Width;
    private const int Height = GameScreens.Height;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The solution: ten moves that open the way for the ferry block, a walk onto its pad, and the ferry to the
    /// south dock. Each move ends on one of the block's stops, so dragging past it is safe.
    /// </summary>
    private static readonly Move[] Opening =
    [
        new("BlockA", AlongX: true, Forward: true),
        new("BlockQ", AlongX: false, Forward: false),
        new("BlockB", AlongX: true, Forward: false),
        new("BlockP", AlongX: false, Forward: false),
        new("BlockC", AlongX: true, Forward: true),
        new("BlockP", AlongX: false, Forward: true),
        new("BlockB", AlongX: true, Forward: true),
        new("BlockQ", AlongX: false, Forward: true),
        new("BlockA", AlongX: true, Forward: false),
        new("BlockB", AlongX: true, Forward: false),
    ];

    private static readonly Move Ferry = new("BlockP", AlongX: false, Forward: false);

    /// <summary>Where the axes are seen: the two side rails lie along x, the docks along z.</summary>
    private static readonly (string From, string To) XReference = ("RailWest", "RailEast");
    private static readonly (string From, string To) ZReference = ("SouthDock", "NorthDock");

    /// <summary>
    /// A push: the pointer moved in steps to the window's edge and kept there until the block rests. A block
    /// moving along z is seen foreshortened, so one push does not always take it all the way; two always do.
    /// </summary>
    private const int PushesPerMove = 2;
    private const int Steps = 5;
    private const int FramesPerStep = 4;
    private const int RestFrames = 100;
    private const int EdgeMargin = 4;

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void A_player_solves_the_sliding_blocks_by_dragging_them_in_order_and_rides_the_last_one_to_the_goal()
    {
        // Tap to play at 1.5 s; the play camera has settled by 3 s. Then the drags, one after another; the walk onto
        // the ferry's pad gets 8 s, and the walk to the goal, once the ferry has docked, 8 s: by then the win has
        // brought an interstitial, and once it is closed the win panel shows.
        const int TapFrame = 75, FirstDrag = 150, WalkFrames = 400;
        var plan = new PointerPlan().Click(TapFrame, GameScreens.TapToPlay);
        var drags = new List<(Move Move, int Hover)>();
        var frame = FirstDrag;
        foreach (var move in Opening)
        {
            drags.Add((move, frame));
            DragPast(plan, move, frame);
            frame = MoveEnd(frame) + 10;
        }
        var walkFrame = frame;
        var ferryHover = walkFrame + WalkFrames;
        plan.Click(walkFrame, "W_P");
        DragPast(plan, Ferry, ferryHover);
        var goalFrame = MoveEnd(ferryHover) + 30;
        var adFrame = goalFrame + WalkFrames;
        var winFrame = adFrame + 50;
        plan.Click(goalFrame, "G").Click(adFrame, GameScreens.CloseButton);
        var during = drags[4].Hover;
        (int Frame, string File)[] shots =
        [
            (FirstDrag - 1, "blocks-before.png"), (during, "blocks-fifth-move.png"), (StepFrame(during, Steps) + 10, "blocks-during.png"), (walkFrame - 1, "blocks-opened.png"),
            (goalFrame - 1, "blocks-ferried.png"), (adFrame, "blocks-ad.png"), (winFrame, "Puzzle_16-win.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("blocks.json", GameScreens.LevelsDonePrefs(15)), "--frame-time", "0.02", "--frames", $"{winFrame + 10}",
            "--log-screen-points", string.Join(',', ["BlockA", "BlockB", "BlockC", "BlockP", "BlockQ", "W_P", "G", "Run", XReference.From, XReference.To, ZReference.From, ZReference.To]),
            .. plan.Arguments, .. _shots.Arguments(shots)]);

        plan.Play(program);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        foreach (var (move, hover) in drags.Append((Ferry, ferryHover)))
        {
            AssertMoved(program, move, hover);
        }
        var before = _shots.Wait(program, "blocks-before.png");
        AssertDiffer(_shots.Wait(program, "blocks-fifth-move.png"), _shots.Wait(program, "blocks-during.png"), "the board as the fifth drag starts and while it goes on");
        var opened = _shots.Wait(program, "blocks-opened.png");
        AssertDiffer(before, opened, "the board before and after the opening moves");
        AssertDiffer(opened, _shots.Wait(program, "blocks-ferried.png"), "the board before and after the ferry");
        // The character rode the ferry: it is drawn on the ferry's pad, beside the south dock.
        var riding = PointerPlan.Distance(PointerPlan.ScreenPoint(program, "Run", goalFrame), PointerPlan.ScreenPoint(program, "W_P", goalFrame));
        Assert.True(riding < 30, $"the character is not on the ferry's pad. Output:\n{program.Transcript}");

        GameScreens.AssertAdShown(_shots.Wait(program, "blocks-ad.png"));
        GameScreens.AssertWinShown(_shots.Wait(program, "Puzzle_16-win.png"));
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    private static int PushStart(int hover, int push) => hover + (push * (ReleaseFrame(0) + 2));

    private static int StepFrame(int hover, int step) => hover + 1 + (step * FramesPerStep);

    private static int ReleaseFrame(int hover) => StepFrame(hover, Steps) + RestFrames;

    private static int MoveEnd(int hover) => ReleaseFrame(PushStart(hover, PushesPerMove - 1));

    /// <summary>
    /// Drags a block toward its stop in as many pushes as a move takes: each presses the block where it is drawn
    /// and moves the pointer along the block's axis, as the window shows it then, to the window's edge, keeps it
    /// there until the block rests, and lets go.
    /// </summary>
    private static void DragPast(PointerPlan plan, Move move, int hover)
    {
        for (var push = 0; push < PushesPerMove; push++)
        {
            var start = PushStart(hover, push);
            plan.Drag(start, move.Piece, (program, press) => ToEdge(press, AxisOnScreen(program, move, start)), Steps, ReleaseFrame(start), FramesPerStep);
        }
    }

    /// <summary>
    /// The block was drawn well along its axis at the last release of its move from where it was as the move began
    /// (measured from a rail or dock, so that a camera following the rider does not hide the move); it rests
    /// before it is let go, so that is where it stays.
    /// </summary>
    private static void AssertMoved(DesktopProcess program, Move move, int hover)
    {
        var fixedPoint = move.AlongX ? XReference.From : ZReference.From;
        Vector2 Seen(int frame) => ToVector(PointerPlan.ScreenPoint(program, move.Piece, frame)) - ToVector(PointerPlan.ScreenPoint(program, fixedPoint, frame));
        var end = ReleaseFrame(PushStart(hover, PushesPerMove - 1));
        var moved = Vector2.Dot(Seen(end) - Seen(hover), AxisOnScreen(program, move, end));
        Assert.True(moved > 20, $"the drag at frame {hover} moved {move.Piece} {moved:0} px along its axis. Output:\n{program.Transcript}");
    }

    /// <summary>The way a move goes, as the window shows it when the program holds at a frame.</summary>
    private static Vector2 AxisOnScreen(DesktopProcess program, Move move, int frame)
    {
        var (from, to) = move.AlongX ? XReference : ZReference;
        var axis = ToVector(PointerPlan.ScreenPoint(program, to, frame)) - ToVector(PointerPlan.ScreenPoint(program, from, frame));
        return Vector2.Normalize(axis) * (move.Forward ? 1f : -1f);
    }

    /// <summary>Where a line from a point in a direction leaves the window, less a margin.</summary>
    private static (int X, int Y) ToEdge((int X, int Y) start, Vector2 direction)
    {
        static float Reach(float from, float step, int size) =>
            step > 0f ? (size - 1 - EdgeMargin - from) / step : step < 0f ? (EdgeMargin - from) / step : float.PositiveInfinity;
        var reach = MathF.Min(Reach(start.X, direction.X, Width), Reach(start.Y, direction.Y, Height));
        var end = ToVector(start) + (direction * reach);
        return ((int)MathF.Round(end.X), (int)MathF.Round(end.Y));
    }

    private static Vector2 ToVector((int X, int Y) point) => new(point.X, point.Y);

    /// <summary>The pictures must show that the blocks moved: the board lies in the window's lower right.</summary>
    private static void AssertDiffer(PngImage a, PngImage b, string what) => WindowShots.AssertDiffer(a, b, what, left: 160, top: 200);

    /// <summary>A block, the axis it slides on, and whether it goes toward the axis's far end (east, or north).</summary>
    private sealed record Move(string Piece, bool AlongX, bool Forward);
}
