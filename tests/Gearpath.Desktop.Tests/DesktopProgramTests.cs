/*
 * Runs the desktop program as a separate process in each test and judges it from outside, by its
 * exit code, its output lines and the pictures it saves. SampleArgs puts the scene and a
 * preferences path in front of a test's own options; only the bad command line test passes its
 * options bare. Waiting for the exit comes before reading a saved picture or the complete output,
 * while the click test talks to the running program at frames where it holds. The assembly
 * attribute turns off parallel test collections, so windows and injected clicks of different tests
 * do not overlap.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gearpath.Platform.SceneData;
using Xunit.Abstractions;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Gearpath.Desktop.Tests;

/// <summary>The real program in a window under the X display: it starts, draws the sample scene, answers clicks and exits.</summary>
[Collection(WindowTests.Name)]
public sealed partial class DesktopProgramTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>The sample camera's background, (0.45, 0.62, 0.8) in bytes.</summary>
    private static readonly (int R, int G, int B) Sky = (115, 158, 204);

    /// <summary>The sample's progress bar fill, (0.1, 0.75, 0.95) in bytes.</summary>
    private static readonly (int R, int G, int B) BarFill = (26, 191, 242);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no
    /// preferences or pictures carry over.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-desktop-").FullName;
    private readonly ITestOutputHelper _output;

    public DesktopProgramTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Runs once the test method has returned, after its `using` has disposed the process; the
    /// delete is recursive because the folder holds the run's files.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void The_sample_scene_is_drawn_and_saved_after_the_last_frame()
    {
        var shot = Path.Combine(_folder, "sample.png");
        using var program = DesktopProcess.Start(SampleArgs("--frames", "20", "--screenshot", shot));

        // Waiting for the exit first means the picture is completely written before it is loaded;
        // on failure the message is the program's own output.
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        var image = PngImage.Load(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        AssertNear(Sky, image[480, 4]);
        // Every second pixel in both directions is sampled, 480 × 270 = 129,600 of them; a window
        // cleared to one colour would count as 1.
        Assert.True(DistinctColours(image) > 200, $"only {DistinctColours(image)} colours: the scene was not drawn");
        // The floor fills the lower middle of the view and is no sky.
        Assert.False(IsNear(Sky, image[480, 420]), "the floor is missing");
        // The progress bar, 300 × 28 at (20, 20) from the bottom-left, is filled to 60 %.
        AssertNear(BarFill, image[100, 540 - 34]);
        // The bar spans x 20 to 320, so 60 % of 300 px ends the fill at x 200: 195 lies inside it
        // and 205 past it. Row 540 - 34 is the middle of the bar's 28 px height.
        AssertNear(BarFill, image[195, 540 - 34]);
        // A wider tolerance makes this negative check stricter: some channel must be more than 30
        // away from the fill, so a slightly blended fill still fails.
        Assert.False(IsNear(BarFill, image[205, 540 - 34], tolerance: 30), "the bar is filled past 60 %");
        Assert.Contains(program.Lines, l => l.StartsWith("Gearpath: 20 frames", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Screenshots_are_saved_at_their_frames_and_one_the_run_never_reaches_fails_it()
    {
        string early = Path.Combine(_folder, "early.png"), late = Path.Combine(_folder, "late.png");
        // The run ends after frame 5, so the shot at frame 3 is taken and the one at frame 9 is
        // never due.
        using var program = DesktopProcess.Start(SampleArgs("--frames", "5", "--screenshot-at", $"3:{early}", "--screenshot-at", $"9:{late}"));

        Assert.Equal(1, program.WaitForExit(Patience));
        Assert.Equal((960, 540), (PngImage.Load(early).Width, PngImage.Load(early).Height));
        Assert.False(File.Exists(late));
        Assert.Contains(program.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains(late, StringComparison.Ordinal));
    }

    [PointerFact]
    public void A_click_on_the_sample_button_changes_the_label()
    {
        using var program = DesktopProcess.Start(SampleArgs("--frame-time", "0.02", "--frames", "40", "--hold-at", "10,20,30"));
        // The window is looked up only after this line, when the program is known to have drawn
        // and to be standing still.
        Assert.True(program.WaitForLine(l => l == "Gearpath: holding at frame 10 for a click", Patience) is not null, program.Transcript);
        var window = Xdo.GameWindow();

        // The button: 200 × 60, 20 pixels in from the bottom-right corner of the 960 × 540 window.
        Xdo.ClickAtHold(program, window, 10, 840, 540 - 50);
        // The button covers x 740 to 940 and y 460 to 520, so (840, 490) is its centre; the third
        // click at x 600 is 140 px left of its edge.
        Xdo.ClickAtHold(program, window, 20, 840, 540 - 50);
        // A click beside the button changes nothing.
        Xdo.ClickAtHold(program, window, 30, 600, 540 - 50);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        // The whole filtered sequence is compared, so a label line caused by the third click would
        // fail the test as surely as a missing one.
        Assert.Equal(["Sample label: Pressed once", "Sample label: Pressed 2 times"], program.Lines.Where(l => l.StartsWith("Sample label:", StringComparison.Ordinal)));
    }

    [WindowFact]
    public void Frames_per_second_over_300_frames_of_the_sample_scene()
    {
        using var program = DesktopProcess.Start(SampleArgs("--frames", "300"));

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        // Single throws when no line or more than one matches, so each line must be printed
        // exactly once.
        var summary = program.Lines.Single(l => l.StartsWith("Gearpath: 300 frames", StringComparison.Ordinal));
        var start = program.Lines.Single(l => l.Contains("first frame drawn", StringComparison.Ordinal));
        var figure = $"desktop benchmark (sample scene, 960x540, 60 fps cap): {summary["Gearpath: ".Length..]}; {start["Gearpath: ".Length..]}";
        _output.WriteLine(figure);
        Console.WriteLine(figure);
        // Only the form of the summary is checked, with no lowest rate, so a slow machine reports
        // a low figure without failing.
        Assert.Matches(FramesPerSecond(), summary);
    }

    [WindowTheory]
    [InlineData(NullSoundCard.AlsaConfiguration, false)]
    [InlineData("", true)]
    public void The_program_runs_with_an_audio_output_and_without_one_says_it_runs_silent(string alsaConfiguration, bool silent)
    {
        // ALSA's null output stands in for a sound card; an empty configuration leaves ALSA no output at all.
        var configuration = Path.Combine(_folder, "alsa.conf");
        File.WriteAllText(configuration, alsaConfiguration);
        // The other two variables steer PulseAudio and JACK clients away from a running server,
        // leaving the ALSA file to decide whether there is an output.
        var environment = new Dictionary<string, string?>
        {
            ["ALSA_CONFIG_PATH"] = configuration,
            ["PULSE_SERVER"] = "unix:/nonexistent",
            ["JACK_NO_START_SERVER"] = "1",
        };
        // Enough frames for every sound of the content to be uploaded, one a frame.
        using var program = DesktopProcess.Start(SampleArgs("--frames", "40"), environment);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        var silentLines = program.Lines.Where(l => l.Contains("runs silent", StringComparison.Ordinal)).ToList();
        Assert.Equal(silent ? 1 : 0, silentLines.Count);
        // The expected count comes from the content folder, so a new recipe needs no edit here
        // until the uploads, one a frame, no longer fit into the 40 frames.
        var recipes = Directory.GetFiles(Path.Combine(GameContent.FindContentRoot(), "assets", "sounds"), "*.json").Length;
        var readyLines = program.Lines.Where(l => l.StartsWith($"Gearpath: {recipes} sound clips ready", StringComparison.Ordinal)).ToList();
        Assert.Equal(silent ? 0 : 1, readyLines.Count);
        Assert.Contains(program.Lines, l => l.StartsWith("Gearpath: 40 frames", StringComparison.Ordinal));
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [LinuxFact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_2()
    {
        using var program = DesktopProcess.Start(SampleArgs("--frames", "5"), new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(2, program.WaitForExit(Patience));
        var line = Assert.Single(program.Lines);
        Assert.Contains("DISPLAY", line);
    }

    /// <summary>
    /// Besides malformed values, the rows pin down ranges and spacing: frame numbers start at 1, a
    /// frame time of 0.5 is too long, an input hold may not repeat, and neither kind of hold may
    /// fall on the frame straight after a click hold.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    [InlineData("--ads-fill", "sometimes")]
    [InlineData("--ads-load-delay=soon")]
    [InlineData("--log-screen-points", "a,,b")]
    [InlineData("--log-screen-points")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "0.5")]
    [InlineData("--frame-time", "fast")]
    [InlineData("--hold-at", "10,11")]
    [InlineData("--hold-at", "0")]
    [InlineData("--hold-at", "5,,9")]
    [InlineData("--input-hold-at", "5,5")]
    [InlineData("--input-hold-at", "0")]
    [InlineData("--input-hold-at", "11", "--hold-at", "10")]
    [InlineData("--screenshot-at", "shot.png")]
    [InlineData("--screenshot-at", "0:shot.png")]
    [InlineData("--screenshot-at", "12:")]
    public void A_bad_command_line_is_refused_naming_the_option(params string[] args)
    {
        using var program = DesktopProcess.Start(args);

        Assert.Equal(64, program.WaitForExit(Patience));
        // The split reduces the form `--ads-load-delay=soon` to `--ads-load-delay`; the name must
        // stand in the first line printed.
        Assert.Contains(args[0].Split('=')[0], program.Lines[0]);
    }

    [Fact]
    public void A_bad_ad_network_variable_is_refused_naming_it()
    {
        // The command line itself is valid here, so exit code 64 can only come from the variable.
        using var program = DesktopProcess.Start(SampleArgs("--frames", "1"), new Dictionary<string, string?> { ["GEARPATH_ADS_FILL"] = "sometimes" });

        Assert.Equal(64, program.WaitForExit(Patience));
        Assert.Contains("GEARPATH_ADS_FILL", program.Lines[0]);
    }

    /// <summary>
    /// No test creates prefs.json beforehand, so the program starts without saved preferences.
    /// </summary>
    private string[] SampleArgs(params string[] extra) => ["--scene", "Sample", "--prefs", Path.Combine(_folder, "prefs.json"), .. extra];

    private static int DistinctColours(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                colours.Add((r, g, b));
            }
        }
        return colours.Count;
    }

    /// <summary>
    /// Compares channel by channel with the limit included and ignores alpha; the bytes widen to
    /// int, so a negative difference does not wrap before Math.Abs.
    /// </summary>
    private static bool IsNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, int tolerance = 3) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual) =>
        Assert.True(IsNear(expected, actual), string.Create(CultureInfo.InvariantCulture, $"expected about {expected}, got {actual}"));

    /// <summary>
    /// Anchored only at the start, so more text may follow; the digits allow a dot but no comma as
    /// decimal separator.
    /// </summary>
    [GeneratedRegex(@"^Gearpath: 300 frames in [0-9.]+ s: [0-9.]+ frames per second")]
    private static partial Regex FramesPerSecond();
}
