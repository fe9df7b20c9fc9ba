using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// A player's clicks, drags and crank turns at known frames of a window test: the plan gives the program its holds
/// (--hold-at for clicks, --input-hold-at for each press, move and release of a drag), then plays them in order
/// with xdotool. Where to click is read from the program's screen point log (--log-screen-points) when each hold
/// comes, so the point is where the object is drawn in that very frame. A plan may run through several scenes:
/// after <see cref="SceneAfter"/> objects are looked for only among the points logged after that hold.
/// </summary>
internal sealed class PointerPlan
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly List<int> _clickHolds = [];
    private readonly List<int> _inputHolds = [];
    private readonly List<(int Frame, Action<Playing> Act)> _actions = [];
    private int _sceneFrom;

    /// <summary>The holds, for the program's command line.</summary>
    public IEnumerable<string> Arguments =>
        (_clickHolds.Count > 0 ? ["--hold-at", string.Join(',', _clickHolds)] : Array.Empty<string>())
            .Concat(_inputHolds.Count > 0 ? ["--input-hold-at", string.Join(',', _inputHolds)] : Array.Empty<string>());

    /// <summary>The last frame the plan holds at.</summary>
    public int LastFrame => _clickHolds.Concat(_inputHolds).DefaultIfEmpty(0).Max();

    /// <summary>From here on, objects are those of the scene that follows the hold at <paramref name="frame"/>, and points of the scene before are not used.</summary>
    public PointerPlan SceneAfter(int frame)
    {
        _sceneFrom = frame;
        return this;
    }

    /// <summary>A click on a point of the window in the two frames after <paramref name="frame"/>.</summary>
    public PointerPlan Click(int frame, (int X, int Y) point) => Click(frame, _ => point);

    /// <summary>A click on an object where it is drawn at <paramref name="frame"/>, once <paramref name="after"/> (an object whose screen point shows it is up) has appeared.</summary>
    public PointerPlan Click(int frame, string name, string? after = null)
    {
        var since = _sceneFrom;
        return Click(frame, program =>
        {
            AssertShown(program, after, frame, since);
            return ScreenPoint(program, name, frame, since);
        });
    }

    /// <summary>A click on the point <paramref name="aim"/> picks once the program holds at <paramref name="frame"/>.</summary>
    public PointerPlan Click(int frame, Func<DesktopProcess, (int X, int Y)> aim)
    {
        _clickHolds.Add(frame);
        _actions.Add((frame, playing =>
        {
            WaitForHold(playing.Program, frame, "a click");
            var point = aim(playing.Program);
            AssertInWindow(point, $"the click after frame {frame}");
            Xdo.ClickAtHold(playing.Program, playing.Window, frame, point.X, point.Y);
            playing.Pointer = point;
        }));
        return this;
    }

    /// <summary>
    /// A drag of an object by (dx, dy) window pixels: the pointer goes to the object after <paramref name="frame"/>,
    /// the button goes down in the next frame, the pointer travels in <paramref name="moves"/> even moves, one a
    /// frame, stays there, and the button is let go after frame <paramref name="releaseAfter"/>.
    /// </summary>
    public PointerPlan Drag(int frame, string name, (int X, int Y) by, int moves, int releaseAfter, string? after = null) =>
        Drag(frame, name, (_, from) => (from.X + by.X, from.Y + by.Y), moves, releaseAfter, after: after);

    /// <summary>
    /// A drag of an object to the point <paramref name="to"/> picks from where the object is pressed: the pointer
    /// goes to the object after <paramref name="frame"/>, the button goes down in the next frame, the pointer
    /// travels in <paramref name="moves"/> even moves, one every <paramref name="framesPerMove"/> frames, stays
    /// there, and the button is let go after frame <paramref name="releaseAfter"/>.
    /// </summary>
    public PointerPlan Drag(
        int frame, string name, Func<DesktopProcess, (int X, int Y), (int X, int Y)> to, int moves, int releaseAfter, int framesPerMove = 1, string? after = null)
    {
        var lastMove = frame + 1 + (moves * framesPerMove);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(releaseAfter, lastMove, nameof(releaseAfter));
        var (from, end) = ((X: 0, Y: 0), (X: 0, Y: 0));
        Press(frame, name, after, (program, pressed) => (from, end) = (pressed, to(program, pressed)));
        for (var i = 1; i <= moves; i++)
        {
            var (move, share) = (frame + 1 + (i * framesPerMove), (double)i / moves);
            InputHold(move, playing =>
                Move(playing, move, (from.X + (int)Math.Round((end.X - from.X) * share), from.Y + (int)Math.Round((end.Y - from.Y) * share)), buttonDown: true));
        }
        return Release(releaseAfter);
    }

    /// <summary>
    /// A crank turned as a player turns one: a press on its screen point after <paramref name="frame"/>, then the
    /// pointer runs round the point the crank is drawn at in each frame, <paramref name="radius"/> pixels out,
    /// starting to its right, one turn a second on the <paramref name="frameTime"/> clock, one move a frame,
    /// <paramref name="turns"/> times, clockwise on screen or not; then the release in the frame after.
    /// </summary>
    public PointerPlan Circle(int frame, string crank, float turns, bool clockwise, float frameTime = 0.02f, string? after = null, int radius = 90)
    {
        Press(frame, crank, after, (_, _) => { });
        var since = _sceneFrom;
        var moves = (int)MathF.Round(turns / frameTime);
        // Window rows grow downwards, so a turn anticlockwise on screen takes the angle's sine from the row.
        var step = (clockwise ? -2.0 : 2.0) * Math.PI * frameTime;
        for (var i = 0; i <= moves; i++)
        {
            var (move, angle) = (frame + 2 + i, i * step);
            InputHold(move, playing =>
            {
                WaitForHold(playing.Program, move, "input");
                var (x, y) = ScreenPoint(playing.Program, crank, move, since);
                Move(playing, move, (x + (int)Math.Round(radius * Math.Cos(angle)), y - (int)Math.Round(radius * Math.Sin(angle))), buttonDown: true);
            });
        }
        return Release(frame + 3 + moves);
    }

    /// <summary>The pointer moved to a point after <paramref name="frame"/>, the button held as it is; the game sees it there in the next frame.</summary>
    public PointerPlan MoveTo(int frame, (int X, int Y) point, bool buttonDown)
    {
        InputHold(frame, playing => Move(playing, frame, point, buttonDown));
        return this;
    }

    /// <summary>The button pressed or let go where the pointer is, after <paramref name="frame"/>; the game sees it in the next frame.</summary>
    public PointerPlan Button(int frame, bool down)
    {
        InputHold(frame, playing => Xdo.ButtonAtHold(playing.Program, frame, playing.Pointer.X, playing.Pointer.Y, down));
        return this;
    }

    /// <summary>Plays the plan's holds in order; the program must have been started with <see cref="Arguments"/>.</summary>
    public void Play(DesktopProcess program)
    {
        var frames = _actions.Select(action => action.Frame).ToList();
        Assert.True(frames.SequenceEqual(frames.Order()), $"the plan's steps are out of order: frames {string.Join(", ", frames)}");
        var first = frames[0];
        WaitForHold(program, first, _clickHolds.Contains(first) ? "a click" : "input");
        var playing = new Playing(program, Xdo.GameWindow());
        foreach (var (_, act) in _actions)
        {
            act(playing);
        }
    }

    /// <summary>
    /// The window point an object was drawn at in a frame the program held after: the last one logged before that
    /// hold, and after the hold at <paramref name="since"/> when given (0 for none).
    /// </summary>
    public static (int X, int Y) ScreenPoint(DesktopProcess program, string name, int frame, int since = 0)
    {
        var lines = program.Lines.ToList();
        var hold = HoldLine(lines, frame);
        Assert.True(hold >= 0, $"the program did not hold at frame {frame}. Output:\n{program.Transcript}");
        var from = since > 0 ? HoldLine(lines, since) + 1 : 0;
        var prefix = $"Screen point {name}: ";
        var line = lines[from..hold].LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line is not null, $"no screen point for {name} by frame {frame}{(since > 0 ? $" since frame {since}" : "")}. Output:\n{program.Transcript}");
        return ParsePoint(line[prefix.Length..]);
    }

    /// <summary>The window point an object was drawn at in the frame a screenshot was saved from.</summary>
    public static (int X, int Y) PointAtShot(DesktopProcess program, WindowShots shots, string file, string name)
    {
        var lines = program.Lines.ToList();
        var saved = lines.IndexOf($"Gearpath: screenshot saved to {Path.GetFullPath(shots.PathOf(file))}");
        Assert.True(saved >= 0, $"no screenshot {file}. Output:\n{program.Transcript}");
        var prefix = $"Screen point {name}: ";
        var line = lines.Take(saved).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line is not null, $"no screen point for {name} before {file}. Output:\n{program.Transcript}");
        return ParsePoint(line[prefix.Length..]);
    }

    public static double Distance((int X, int Y) a, (int X, int Y) b) => Math.Sqrt(Math.Pow(a.X - b.X, 2) + Math.Pow(a.Y - b.Y, 2));

    /// <summary>The pointer onto an object after <paramref name="frame"/>, and the button down there after the next frame.</summary>
    private void Press(int frame, string name, string? after, Action<DesktopProcess, (int X, int Y)> pressedAt)
    {
        var since = _sceneFrom;
        InputHold(frame, playing =>
        {
            WaitForHold(playing.Program, frame, "input");
            AssertShown(playing.Program, after, frame, since);
            Move(playing, frame, ScreenPoint(playing.Program, name, frame, since), buttonDown: false);
            pressedAt(playing.Program, playing.Pointer);
        });
        Button(frame + 1, down: true);
    }

    private PointerPlan Release(int frame) => Button(frame, down: false);

    private void InputHold(int frame, Action<Playing> act)
    {
        _inputHolds.Add(frame);
        _actions.Add((frame, act));
    }

    /// <summary>Moves the pointer at an input hold. A hold goes on only at a change, so a move onto the pointer's own point goes a pixel lower.</summary>
    private static void Move(Playing playing, int frame, (int X, int Y) point, bool buttonDown)
    {
        if (point == playing.Pointer)
        {
            point.Y++;
        }
        Xdo.MoveAtHold(playing.Program, playing.Window, frame, point.X, point.Y, buttonDown);
        playing.Pointer = point;
    }

    private static int HoldLine(List<string> lines, int frame) =>
        lines.FindIndex(l => l.StartsWith($"Gearpath: holding at frame {frame} for ", StringComparison.Ordinal));

    private static (int X, int Y) ParsePoint(string text)
    {
        var xy = text.Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        return (xy[0], xy[1]);
    }

    private static void WaitForHold(DesktopProcess program, int frame, string kind) =>
        Assert.True(
            program.WaitForLine(l => l == $"Gearpath: holding at frame {frame} for {kind}", Patience) is not null,
            $"the program did not hold at frame {frame} for {kind}. Output:\n{program.Transcript}");

    private static void AssertShown(DesktopProcess program, string? name, int frame, int since)
    {
        if (name is not null)
        {
            ScreenPoint(program, name, frame, since);
        }
    }

    private static void AssertInWindow((int X, int Y) point, string what) =>
        Assert.True(point.X is >= 0 and < GameScreens.Width && point.Y is >= 0 and < GameScreens.Height, $"{what} is outside the window, at {point}");

    /// <summary>The program being played and where the plan last put the pointer.</summary>
    private sealed class Playing(DesktopProcess program, string window)
    {
        public DesktopProcess Program { get; } = program;

        public string Window { get; } = window;

        public (int X, int Y) Pointer { get; set; } = (-1, -1);
    }
}
