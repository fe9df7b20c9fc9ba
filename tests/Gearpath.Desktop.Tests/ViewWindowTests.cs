using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// What the window shows of the level's cameras and the menu's turning gear: the opening, start and play views of
/// the first level are three different pictures, and the settings gear has turned half a second later.
/// </summary>
public sealed class ViewWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const string ShotsForReview = "/tmp/gearpath-shots";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>The band between the title and the tap button, where the level itself shows in every view.</summary>
    private static readonly (int Top, int Bottom) LevelRows = (160, 380);

    /// <summary>"Tap to play", centred 96 px above the bottom.</summary>
    private static readonly (int X, int Y) TapToPlay = (Width / 2, Height - 96);

    /// <summary>The settings gear: 36 px, 34 px in from the left end of the 300 px button just below the middle.</summary>
    private static readonly (int Left, int Top, int Size) SettingsGear = ((Width / 2) - 150 + 34 - 18, (Height / 2) + 12 - 18, 36);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-views-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [PointerFact]
    public void The_opening_start_and_play_views_of_a_level_are_different_pictures()
    {
        // Three frames are at most one second of game time, inside the opening view's 1.2 s; 150 frames at
        // 60 a second are two and a half.
        var opening = Screenshot("opening.png", "--frames", "3");
        var start = Screenshot("start.png", "--frames", "150");
        var play = PlayView("play.png");

        AssertDiffer(opening, start, "the opening and the start view");
        AssertDiffer(start, play, "the start and the play view");
        AssertDiffer(opening, play, "the opening and the play view");
    }

    [WindowFact]
    public void The_settings_gear_turns_on_the_menu()
    {
        var before = Screenshot("menu-30.png", "--scene", "Main", "--frames", "30");
        var after = Screenshot("menu-60.png", "--scene", "Main", "--frames", "60");

        var changed = ChangedShare(before, after, SettingsGear.Left, SettingsGear.Top, SettingsGear.Size, SettingsGear.Size);
        Assert.True(changed > 0.05, string.Create(CultureInfo.InvariantCulture, $"the gear looks the same half a second later ({changed:P1} of its pixels changed)"));
        // Nothing else of the menu moves.
        Assert.True(ChangedShare(before, after, 0, 0, Width, 150) < 0.01, "the title band changed");
    }

    private PngImage Screenshot(string file, params string[] args)
    {
        var shot = Path.Combine(_folder, file);
        using var program = DesktopProcess.Start(["--prefs", WritePrefs(file + ".json"), .. args, "--screenshot", shot]);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        KeepForReview(shot);
        return PngImage.Load(shot);
    }

    /// <summary>Taps "Tap to play" once the start camera is on and captures the view after the camera's one-second glide.</summary>
    private PngImage PlayView(string file)
    {
        using var program = DesktopProcess.Start(["--prefs", WritePrefs(file + ".json"), "--frames", "36000"]);
        // The level router names the level it loads.
        Assert.True(program.WaitForLine(l => l == "0", Patience) is not null, program.Transcript);
        var window = Xdo.GameWindow();
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        Xdo.Click(window, TapToPlay.X, TapToPlay.Y);
        Thread.Sleep(TimeSpan.FromSeconds(2));
        var path = Path.Combine(_folder, file);
        var image = WindowCapture.Save(window, Width, Height, path);
        KeepForReview(path);
        return image;
    }

    private static void AssertDiffer(PngImage a, PngImage b, string what)
    {
        var changed = ChangedShare(a, b, 0, LevelRows.Top, Width, LevelRows.Bottom - LevelRows.Top);
        Assert.True(changed > 0.2, string.Create(CultureInfo.InvariantCulture, $"{what} look alike: {changed:P1} of the level's pixels differ"));
    }

    /// <summary>The share of a region's pixels whose colour differs clearly between two pictures.</summary>
    private static double ChangedShare(PngImage a, PngImage b, int left, int top, int width, int height)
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
        return (double)changed / (width * height);
    }

    /// <summary>A player past the tutorial, so the game opens on the first level.</summary>
    private string WritePrefs(string file)
    {
        var path = Path.Combine(_folder, file);
        File.WriteAllText(path, "{\"Demo_Set\": 123}");
        return path;
    }

    private static void KeepForReview(string path)
    {
        Directory.CreateDirectory(ShotsForReview);
        File.Copy(path, Path.Combine(ShotsForReview, Path.GetFileName(path)), overwrite: true);
    }
}
