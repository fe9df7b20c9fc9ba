using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// A player's clicks, drags and crank turns at known frames of a window test: the plan gives the program its holds
/// (--hold-at for clicks, --input-hold-at for each press, move and release of a drag), then plays them in order
/// with xdotool. Where to click is read from the program's screen point log (--log-screen-points) when each hold
/// comes, so the point is where the object is drawn in that very frame.
/// </summary>
internal sealed class PointerPlan
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly List<int> _clickHolds = [];
    private readonly List<int> _inputHolds = [];
    private readonly List<Action<DesktopProcess, string>> _actions = [];

    /// <summary>The holds, for the program's command line.</summary>
    public IEnumerable<string> Arguments =>
        (_clickHolds.Count > 0 ? ["--hold-at", string.Join(',', _clickHolds)] : Array.Empty<string>())
            .Concat(_inputHolds.Count > 0 ? ["--input-hold-at", string.Join(',', _inputHolds)] : Array.Empty<string>());

    /// <summary>The last frame the plan holds at.</summary>
    public int LastFrame => _clickHolds.Concat(_inputHolds).DefaultIfEmpty(0).Max();

    /// <summary>A click on a point of the window in the two frames after <paramref name="frame"/>.</summary>
    public PointerPlan Click(int frame, (int X, int Y) point)
    {
        _clickHolds.Add(frame);
        _actions.Add((program, window) => Xdo.ClickAtHold(program, window, frame, point.X, point.Y));
        return this;
    }

    /// <summary>A click on an object where it is drawn at <paramref name="frame"/>, once <paramref name="after"/> (an object whose screen point shows it is up) has appeared.</summary>
    public PointerPlan Click(int frame, string name, string? after = null)
    {
        _clickHolds.Add(frame);
        _actions.Add((program, window) =>
        {
            WaitForHold(program, frame, "a click");
            AssertShown(program, after, frame);
            var (x, y) = ScreenPoint(program, name, frame);
            Xdo.ClickAtHold(program, window, frame, x, y);
        });
        return this;
    }

    /// <summary>
    /// A drag of an object by (dx, dy) window pixels: the pointer goes to the object after <paramref name="frame"/>,
    /// the button goes down in the next frame, the pointer travels in <paramref name="moves"/> even moves, one a
    /// frame, stays there, and the button is let go after frame <paramref name="releaseAfter"/>.
    /// </summary>
    public PointerPlan Drag(int frame, string name, (int X, int Y) by, int moves, int releaseAfter, string? after = null)
    {
        // An input hold goes on only at a change, so each move must reach another pixel.
        ArgumentOutOfRangeException.ThrowIfLessThan(Math.Max(Math.Abs(by.X), Math.Abs(by.Y)), moves, nameof(by));
        var from = (X: 0, Y: 0);
        Press(frame, name, after, point => from = point);
        for (var i = 1; i <= moves; i++)
        {
            var (move, share) = (frame + 1 + i, (double)i / moves);
            InputHold(move, (program, window) =>
                Xdo.MoveAtHold(program, window, move, from.X + (int)Math.Round(by.X * share), from.Y + (int)Math.Round(by.Y * share), buttonDown: true));
        }
        return Release(releaseAfter, () => (from.X + by.X, from.Y + by.Y));
    }

    /// <summary>
    /// A crank turned as a player turns one: a press on its screen point after <paramref name="frame"/>, then the
    /// pointer runs round the point the crank is drawn at in each frame, <paramref name="radius"/> pixels out,
    /// starting to its right, one turn a second on the <paramref name="frameTime"/> clock, one move a frame,
    /// <paramref name="turns"/> times, clockwise on screen or not; then the release in the frame after.
    /// </summary>
    public PointerPlan Circle(int frame, string crank, float turns, bool clockwise, float frameTime, string? after = null, int radius = 90)
    {
        Press(frame, crank, after, _ => { });
        var moves = (int)MathF.Round(turns / frameTime);
        // Window rows grow downwards, so a turn anticlockwise on screen takes the angle's sine from the row.
        var step = (clockwise ? -2.0 : 2.0) * Math.PI * frameTime;
        var last = (X: 0, Y: 0);
        for (var i = 0; i <= moves; i++)
        {
            var (move, angle) = (frame + 2 + i, i * step);
            InputHold(move, (program, window) =>
            {
                WaitForHold(program, move, "input");
                var (x, y) = ScreenPoint(program, crank, move);
                var next = (X: x + (int)Math.Round(radius * Math.Cos(angle)), Y: y - (int)Math.Round(radius * Math.Sin(angle)));
                Assert.True(next != last, $"the move after frame {move} stays at {next}, so its input hold would never go on");
                last = next;
                Xdo.MoveAtHold(program, window, move, last.X, last.Y, buttonDown: true);
            });
        }
        return Release(frame + 3 + moves, () => last);
    }

    /// <summary>Plays the plan's holds in order; the program must have been started with <see cref="Arguments"/>.</summary>
    public void Play(DesktopProcess program)
    {
        var first = _clickHolds.Concat(_inputHolds).Min();
        WaitForHold(program, first, _clickHolds.Contains(first) ? "a click" : "input");
        var window = Xdo.GameWindow();
        foreach (var action in _actions)
        {
            action(program, window);
        }
    }

    /// <summary>The window point an object was drawn at in a frame the program held after: the last one logged before that hold.</summary>
    public static (int X, int Y) ScreenPoint(DesktopProcess program, string name, int frame)
    {
        var lines = program.Lines;
        var hold = lines.ToList().FindIndex(l => l.StartsWith($"Gearpath: holding at frame {frame} for ", StringComparison.Ordinal));
        Assert.True(hold >= 0, $"the program did not hold at frame {frame}. Output:\n{program.Transcript}");
        var prefix = $"Screen point {name}: ";
        var line = lines.Take(hold).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line is not null, $"no screen point for {name} by frame {frame}. Output:\n{program.Transcript}");
        var xy = line[prefix.Length..].Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        return (xy[0], xy[1]);
    }

    /// <summary>The pointer onto an object after <paramref name="frame"/>, and the button down there after the next frame.</summary>
    private void Press(int frame, string name, string? after, Action<(int X, int Y)> pressedAt)
    {
        var point = (X: 0, Y: 0);
        InputHold(frame, (program, window) =>
        {
            WaitForHold(program, frame, "input");
            AssertShown(program, after, frame);
            point = ScreenPoint(program, name, frame);
            pressedAt(point);
            Xdo.MoveAtHold(program, window, frame, point.X, point.Y, buttonDown: false);
        });
        InputHold(frame + 1, (program, _) => Xdo.ButtonAtHold(program, frame + 1, point.X, point.Y, down: true));
    }

    private PointerPlan Release(int frame, Func<(int X, int Y)> at)
    {
        InputHold(frame, (program, _) =>
        {
            var (x, y) = at();
            Xdo.ButtonAtHold(program, frame, x, y, down: false);
        });
        return this;
    }

    private void InputHold(int frame, Action<DesktopProcess, string> action)
    {
        _inputHolds.Add(frame);
        _actions.Add(action);
    }

    private static void WaitForHold(DesktopProcess program, int frame, string kind) =>
        Assert.True(
            program.WaitForLine(l => l == $"Gearpath: holding at frame {frame} for {kind}", Patience) is not null,
            $"the program did not hold at frame {frame} for {kind}. Output:\n{program.Transcript}");

    private static void AssertShown(DesktopProcess program, string? name, int frame) =>
        Assert.True(
            name is null || program.Lines.Any(l => l.StartsWith($"Screen point {name}: ", StringComparison.Ordinal)),
            $"{name} was not up by frame {frame}. Output:\n{program.Transcript}");
}
