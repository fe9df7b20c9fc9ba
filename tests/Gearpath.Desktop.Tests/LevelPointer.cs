using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// A player's pointer in a level, for window tests: clicks on objects where the program says they are drawn
/// (--log-screen-points) and circles round a crank or wheel, every press, move and release made at an input hold.
/// </summary>
internal static class LevelPointer
{
    public const int Width = 960;
    public const int Height = 540;

    /// <summary>Moves of the pointer for one turn round a crank: one turn a game second at 50 frames a second.</summary>
    public const int MovesPerTurn = 50;

    /// <summary>The interstitial that comes with a win, its close button (48 px, 16 px in from the top-right corner), and the win panel.</summary>
    public static readonly (int R, int G, int B) AdCover = (18, 20, 28);
    public static readonly (int X, int Y) CloseButton = (Width - 16 - 24, 16 + 24);
    public static readonly (int R, int G, int B) PanelCream = (250, 245, 230);

    private const int Radius = 90;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>A level's prefs: the tutorial done and the levels before it won.</summary>
    public static string LevelsDonePrefs(int levels) =>
        "{\"Demo_Set\": 123" + string.Concat(Enumerable.Range(0, levels).Select(i => $", \"Scene{i}\": 1")) + "}";

    /// <summary>Where the program last said an object is drawn.</summary>
    public static (int X, int Y) Point(DesktopProcess program, string name) =>
        ParsePoint(program.Lines.LastOrDefault(l => l.StartsWith($"Screen point {name}: ", StringComparison.Ordinal)), name, program);

    /// <summary>Where the program said an object is drawn in the frame before a screenshot, for moments with no hold.</summary>
    public static (int X, int Y) PointBeforeShot(DesktopProcess program, WindowShots shots, string file, string name)
    {
        var saved = $"Gearpath: screenshot saved to {Path.GetFullPath(shots.PathOf(file))}";
        var lines = program.Lines;
        var at = lines.ToList().IndexOf(saved);
        Assert.True(at >= 0, $"no screenshot {file}. Output:\n{program.Transcript}");
        return ParsePoint(lines.Take(at).LastOrDefault(l => l.StartsWith($"Screen point {name}: ", StringComparison.Ordinal)), name, program);
    }

    /// <summary>Waits until the program holds at a frame, so that the screen points read are that frame's.</summary>
    public static void WaitForHold(DesktopProcess program, int frame, string what) =>
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {frame} for {what}", Patience) is not null, program.Transcript);

    /// <summary>Clicks an object at a hold where the program last said it is drawn, and returns that point.</summary>
    public static (int X, int Y) ClickPoint(DesktopProcess program, string window, int frame, string name)
    {
        WaitForHold(program, frame, "a click");
        var (x, y) = Point(program, name);
        Assert.True(x is >= 0 and < Width && y is >= 0 and < Height, $"{name} is drawn outside the window, at {x}, {y}");
        Xdo.ClickAtHold(program, window, frame, x, y);
        return (x, y);
    }

    /// <summary>
    /// The input holds of a circling that starts at <paramref name="hover"/>: the pointer onto the crank, the
    /// press, <paramref name="moves"/> + 1 moves round it and the release, one frame each.
    /// </summary>
    public static IEnumerable<int> CircleFrames(int hover, int moves) => Enumerable.Range(hover, moves + 4);

    /// <summary>The frame of a circling's release.</summary>
    private static int CircleEnd(int hover, int moves) => hover + moves + 3;

    /// <summary>
    /// Turns a crank as a player does: a press on the crank where it is drawn, then the pointer runs round that
    /// point (taken afresh at every move, as the crank takes it, since the camera may follow what the crank moves)
    /// at 90 px, starting to its right, one turn in <see cref="MovesPerTurn"/> moves, clockwise as the window shows
    /// it; then the release there.
    /// </summary>
    public static void Circle(DesktopProcess program, string window, int hover, string crank, int moves, (int X, int Y) pointer)
    {
        WaitForHold(program, hover, "input");
        var centre = Point(program, crank);
        var press = centre == pointer ? (centre.X + 1, centre.Y) : centre;
        Xdo.MoveAtHold(program, window, hover, press.Item1, press.Item2, buttonDown: false);
        Xdo.ButtonAtHold(program, hover + 1, press.Item1, press.Item2, down: true);
        var last = press;
        for (var i = 0; i <= moves; i++)
        {
            var angle = 2 * Math.PI * i / MovesPerTurn;
            centre = Point(program, crank);
            var at = ((int)Math.Round(centre.X + (Radius * Math.Cos(angle))), (int)Math.Round(centre.Y + (Radius * Math.Sin(angle))));
            Xdo.MoveAtHold(program, window, hover + 2 + i, at.Item1, at.Item2, buttonDown: true);
            last = at;
        }
        Xdo.ButtonAtHold(program, CircleEnd(hover, moves), last.Item1, last.Item2, down: false);
    }

    public static double Distance((int X, int Y) a, (int X, int Y) b) => Math.Sqrt(Math.Pow(a.X - b.X, 2) + Math.Pow(a.Y - b.Y, 2));

    /// <summary>Two pictures of the window must differ clearly in more than <paramref name="pixels"/> pixels.</summary>
    public static void AssertDiffer(PngImage a, PngImage b, string what, int pixels = 2000)
    {
        var changed = ChangedPixels(a, b);
        Assert.True(changed > pixels, $"{what} look alike: {changed} pixels differ");
    }

    /// <summary>Two pictures of the window must be all but the same: fewer than 200 pixels differ clearly.</summary>
    public static void AssertAlike(PngImage a, PngImage b, string what)
    {
        var changed = ChangedPixels(a, b);
        Assert.True(changed < 200, $"{what} differ: {changed} pixels");
    }

    private static int ChangedPixels(PngImage a, PngImage b)
    {
        var changed = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }
        return changed;
    }

    private static (int X, int Y) ParsePoint(string? line, string name, DesktopProcess program)
    {
        Assert.True(line is not null, $"no screen point for {name}. Output:\n{program.Transcript}");
        var xy = line[$"Screen point {name}: ".Length..].Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        return (xy[0], xy[1]);
    }
}
