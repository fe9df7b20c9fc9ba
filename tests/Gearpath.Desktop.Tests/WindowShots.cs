using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The screenshots of one window test: saved by the program in a folder of the test's own, copied for review to
/// a shared folder, and read back for colour checks.
/// </summary>
internal sealed class WindowShots : IDisposable
{
    /// <summary>Where copies are kept for a person to look at: $GEARPATH_WINDOW_SHOTS, or a shared folder under /tmp.</summary>
    private static readonly string ForReview = Environment.GetEnvironmentVariable("GEARPATH_WINDOW_SHOTS") is { Length: > 0 } folder ? folder : "/tmp/gearpath-shots";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-shots-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Where the program saves a screenshot (for --screenshot-at) or the test keeps a file such as prefs.</summary>
    public string PathOf(string file) => Path.Combine(_folder, file);

    public string WritePrefs(string file, string json)
    {
        var path = PathOf(file);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>"--screenshot-at F:FILE" for each shot.</summary>
    public IEnumerable<string> Arguments(IEnumerable<(int Frame, string File)> shots) =>
        shots.SelectMany(shot => new[] { "--screenshot-at", $"{shot.Frame}:{PathOf(shot.File)}" });

    /// <summary>A screenshot the program saves while it runs, once saved; a copy is kept for review.</summary>
    public PngImage Wait(DesktopProcess program, string file)
    {
        var image = program.WaitForScreenshot(PathOf(file), Patience);
        try
        {
            Directory.CreateDirectory(ForReview);
            File.Copy(PathOf(file), Path.Combine(ForReview, file), overwrite: true);
        }
        catch (IOException)
        {
            // The copy is for a person to look at; another run writing the same file at once only costs that copy.
        }
        return image;
    }

    public static bool IsNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, int tolerance = 12) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    /// <summary>The share of a region's pixels whose colour differs clearly between two pictures.</summary>
    public static double ChangedShare(PngImage a, PngImage b, int left, int top, int width, int height) =>
        (double)ChangedPixels(a, b, left, top, width, height) / (width * height);

    /// <summary>Two pictures of the window (or of the region from left, top on) must differ clearly in more than <paramref name="pixels"/> pixels.</summary>
    public static void AssertDiffer(PngImage a, PngImage b, string what, int pixels = 2000, int left = 0, int top = 0)
    {
        var changed = ChangedPixels(a, b, left, top, a.Width - left, a.Height - top);
        Assert.True(changed > pixels, $"{what} look alike: {changed} pixels differ");
    }

    /// <summary>Two pictures of the window must be all but the same: fewer than 200 pixels differ clearly.</summary>
    public static void AssertAlike(PngImage a, PngImage b, string what)
    {
        var changed = ChangedPixels(a, b, 0, 0, a.Width, a.Height);
        Assert.True(changed < 200, $"{what} differ: {changed} pixels");
    }

    private static int ChangedPixels(PngImage a, PngImage b, int left, int top, int width, int height)
    {
        var changed = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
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

    public static void AssertRegion(PngImage image, (int R, int G, int B) expected, int left, int top, int width, int height, string what)
    {
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                Assert.True(
                    IsNear(expected, image[x, y]),
                    string.Create(CultureInfo.InvariantCulture, $"{what}: expected about {expected} in {width}x{height} at ({left}, {top}), found {image[x, y]} at ({x}, {y})"));
            }
        }
    }
}
