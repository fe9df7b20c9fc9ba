/*
 * Checks the periodic memory log line and the two command-line options behind it: one test steps a
 * headless host and matches the logged line against the pattern at the end, the others go through
 * DesktopOptions.Parse alone.
 */
using System.Text.RegularExpressions;
using Gearpath.Platform.Core;

namespace Gearpath.Desktop.Tests;

public sealed partial class MemoryLogTests
{
    [Fact]
    public void The_first_line_comes_at_once_with_the_figures_tests_window_memory_sh_reads_and_the_next_only_after_the_interval()
    {
        var scenes = new SceneList();
        scenes.Add("Boot", _ => { });
        scenes.Add("Level", _ => { });
        using var host = new HeadlessHost(scenes);
        // An hour is far longer than three frames take, so a second line would mean the interval
        // was ignored.
        var log = new MemoryLog(TimeSpan.FromHours(1));
        host.Start("Level");

        for (var frame = 0; frame < 3; frame++)
        {
            host.Step();
            log.FrameEnded(host.Engine);
        }

        // Single fails on no line as well as on two, so it covers both halves of the test's name.
        var line = Assert.Single(host.Log, l => l.StartsWith("Gearpath: memory at ", StringComparison.Ordinal));
        var figures = ScriptPattern().Match(line);
        Assert.True(figures.Success, line);
        Assert.True(double.Parse(figures.Groups["live"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, line);
        // Two scenes are registered but only Level is started, so the count is of scenes entered,
        // not scenes known.
        Assert.Equal("1", figures.Groups["scenes"].Value);
    }

    [Theory]
    [InlineData("--log-memory", "0")]
    [InlineData("--log-memory", "-5")]
    [InlineData("--log-memory", "often")]
    [InlineData("--log-memory", "86401")]
    [InlineData("--visit-scenes", "0")]
    [InlineData("--visit-scenes", "2.5")]
    public void A_bad_value_is_refused_naming_the_option(string option, string value)
    {
        // Throws accepts this exact type only; a derived one such as ArgumentOutOfRangeException
        // would fail.
        var refused = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([option, value]));

        Assert.Contains(option, refused.Message);
    }

    [Fact]
    public void Both_options_are_read()
    {
        // A fraction is valid here as seconds, though --visit-scenes refuses the same 2.5.
        var options = DesktopOptions.Parse(["--log-memory", "2.5", "--visit-scenes", "120"]);

        Assert.Equal(TimeSpan.FromSeconds(2.5), options.MemoryLogInterval);
        Assert.Equal(120, options.VisitFrames);
    }

    /// <summary>What the script's sed expression takes from the line.</summary>
    [GeneratedRegex(@"managed (?<live>[0-9.]+) MB live, (?<committed>[0-9.]+) MB committed.*; (?<scenes>[0-9]+) scenes seen")]
    private static partial Regex ScriptPattern();
}
