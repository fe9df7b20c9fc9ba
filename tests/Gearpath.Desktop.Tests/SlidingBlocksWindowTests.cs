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
    private const int Width = 960;
    private const int Height = 540;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private static readonly (int X, int Y) TapToPlay = (Width / 2, Height - 96);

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
        var drags = new List<(Move Move, int Hover)>();
        var frame = FirstDrag;
        foreach (var move in Opening)
        {
            drags.Add((move, frame));
            frame = MoveEnd(frame) + 10;
        }
        var walkFrame = frame;
        var ferryHover = walkFrame + WalkFrames;
        var goalFrame = MoveEnd(ferryHover) + 30;
        var adFrame = goalFrame + WalkFrames;
        var winFrame = adFrame + 50;
        var during = drags[4].Hover;
        (int Frame, string File)[] shots =
        [
            (FirstDrag - 1, "blocks-before.png"), (during, "blocks-fifth-move.png"), (StepFrame(during, Steps) + 10, "blocks-during.png"), (walkFrame - 1, "blocks-opened.png"),
            (goalFrame - 1, "blocks-ferried.png"), (adFrame, "blocks-ad.png"), (winFrame, "blocks-win.png"),
        ];
        int[] inputHolds = [.. drags.Select(d => d.Hover).Append(ferryHover).SelectMany(MoveFrames)];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("blocks.json", LevelPointer.LevelsDonePrefs(15)), "--frame-time", "0.02", "--frames", $"{winFrame + 10}",
            "--hold-at", string.Join(',', TapFrame, walkFrame, goalFrame, adFrame),
            "--input-hold-at", string.Join(',', inputHolds),
            "--log-screen-points", string.Join(',', ["BlockA", "BlockB", "BlockC", "BlockP", "BlockQ", "W_P", "G", "Run", XReference.From, XReference.To, ZReference.From, ZReference.To]),
            .. _shots.Arguments(shots)]);
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {TapFrame} for a click", Patience) is not null, program.Transcript);
        var window = Xdo.GameWindow();
        Xdo.ClickAtHold(program, window, TapFrame, TapToPlay.X, TapToPlay.Y);
        var pointer = TapToPlay;

        var before = _shots.Wait(program, "blocks-before.png");
        foreach (var (move, hover) in drags)
        {
            pointer = DragPast(program, window, move, hover, pointer);
        }
        AssertDiffer(_shots.Wait(program, "blocks-fifth-move.png"), _shots.Wait(program, "blocks-during.png"), "the board as the fifth drag starts and while it goes on");
        var opened = _shots.Wait(program, "blocks-opened.png");
        AssertDiffer(before, opened, "the board before and after the opening moves");

        pointer = LevelPointer.ClickPoint(program, window, walkFrame, "W_P");
        DragPast(program, window, Ferry, ferryHover, pointer);
        var ferried = _shots.Wait(program, "blocks-ferried.png");
        AssertDiffer(opened, ferried, "the board before and after the ferry");
        // The character rode the ferry: it is drawn on the ferry's pad, beside the south dock.
        Assert.True(Distance(LevelPointer.Point(program, "Run"), LevelPointer.Point(program, "W_P")) < 30, $"the character is not on the ferry's pad. Output:\n{program.Transcript}");

        LevelPointer.ClickPoint(program, window, goalFrame, "G");
        WindowShots.AssertRegion(_shots.Wait(program, "blocks-ad.png"), LevelPointer.AdCover, 40, 300, 60, 60, "the interstitial after the win");
        Xdo.ClickAtHold(program, window, adFrame, LevelPointer.CloseButton.X, LevelPointer.CloseButton.Y);
        WindowShots.AssertRegion(_shots.Wait(program, "blocks-win.png"), LevelPointer.PanelCream, 250, 280, 12, 12, "the win panel");
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>A move's input holds: for each push the pointer onto the block, the press, the steps and the release.</summary>
    private static IEnumerable<int> MoveFrames(int hover) =>
        Enumerable.Range(0, PushesPerMove).Select(push => PushStart(hover, push)).SelectMany(start =>
            new[] { start, start + 1 }.Concat(Enumerable.Range(1, Steps).Select(step => StepFrame(start, step))).Append(ReleaseFrame(start)));

    private static int PushStart(int hover, int push) => hover + (push * (ReleaseFrame(0) + 2));

    private static int StepFrame(int hover, int step) => hover + 1 + (step * FramesPerStep);

    private static int ReleaseFrame(int hover) => StepFrame(hover, Steps) + RestFrames;

    private static int MoveEnd(int hover) => ReleaseFrame(PushStart(hover, PushesPerMove - 1));

    /// <summary>
    /// Drags a block toward its stop in as many pushes as a move takes, checks that it is then drawn well along its
    /// axis from where it was (measured from a rail or dock, so that a camera following the rider does not hide the
    /// move), and returns where the pointer was let go.
    /// </summary>
    private static (int X, int Y) DragPast(DesktopProcess program, string window, Move move, int hover, (int X, int Y) pointer)
    {
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {hover} for input", Patience) is not null, program.Transcript);
        var fixedPoint = move.AlongX ? XReference.From : ZReference.From;
        Vector2 Seen() => ToVector(LevelPointer.Point(program, move.Piece)) - ToVector(LevelPointer.Point(program, fixedPoint));
        var start = Seen();
        for (var push = 0; push < PushesPerMove; push++)
        {
            pointer = Push(program, window, move, PushStart(hover, push), pointer);
        }
        // The block rests before it is let go, so its last drawn point is where it stays.
        var moved = Vector2.Dot(Seen() - start, AxisOnScreen(program, move));
        Assert.True(moved > 20, $"the drag at frame {hover} moved {move.Piece} {moved:0} px along its axis. Output:\n{program.Transcript}");
        return pointer;
    }

    /// <summary>The way a move goes, as the window shows it now.</summary>
    private static Vector2 AxisOnScreen(DesktopProcess program, Move move)
    {
        var (from, to) = move.AlongX ? XReference : ZReference;
        return Vector2.Normalize(ToVector(LevelPointer.Point(program, to)) - ToVector(LevelPointer.Point(program, from))) * (move.Forward ? 1f : -1f);
    }

    /// <summary>
    /// Presses a block where it is drawn and moves the pointer along the block's axis, as the window shows it, to
    /// the window's edge; keeps it there until the block rests, and lets go. Returns where the pointer was let go.
    /// </summary>
    private static (int X, int Y) Push(DesktopProcess program, string window, Move move, int hover, (int X, int Y) pointer)
    {
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {hover} for input", Patience) is not null, program.Transcript);
        var press = LevelPointer.Point(program, move.Piece);
        if (press == pointer)
        {
            // A hold for input goes on only once the pointer moves.
            press.X++;
        }
        var end = ToEdge(press, AxisOnScreen(program, move));

        Xdo.MoveAtHold(program, window, hover, press.X, press.Y, buttonDown: false);
        Xdo.ButtonAtHold(program, hover + 1, press.X, press.Y, down: true);
        var last = press;
        for (var step = 1; step <= Steps; step++)
        {
            var at = (X: press.X + ((end.X - press.X) * step / Steps), Y: press.Y + ((end.Y - press.Y) * step / Steps));
            if (at == last)
            {
                at.Y++;
            }
            Xdo.MoveAtHold(program, window, StepFrame(hover, step), at.X, at.Y, buttonDown: true);
            last = at;
        }
        Xdo.ButtonAtHold(program, ReleaseFrame(hover), last.X, last.Y, down: false);
        return last;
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

    private static float Distance((int X, int Y) a, (int X, int Y) b) => Vector2.Distance(ToVector(a), ToVector(b));

    /// <summary>The share of pixels that differ clearly between two pictures must show that the blocks moved.</summary>
    private static void AssertDiffer(PngImage a, PngImage b, string what)
    {
        var changed = 0;
        for (var y = 200; y < Height; y++)
        {
            for (var x = 160; x < Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }
        Assert.True(changed > 2000, $"{what} look alike: {changed} pixels differ");
    }

    /// <summary>A block, the axis it slides on, and whether it goes toward the axis's far end (east, or north).</summary>
    private sealed record Move(string Piece, bool AlongX, bool Forward);
}
