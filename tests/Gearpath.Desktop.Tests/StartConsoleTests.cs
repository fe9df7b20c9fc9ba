/*
 * Runs the real program for five frames without a sound output and with one bad value in its
 * preferences, then checks its console lines and the files it leaves. The temporary folder holds
 * the ALSA configuration, the preferences and the copy made of the damaged file.
 */
using System.Text.Json;

namespace Gearpath.Desktop.Tests;

/// <summary>What the program prints as it starts: its own clear lines, and none of the sound libraries' noise.</summary>
public sealed class StartConsoleTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-console-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void Without_a_sound_card_and_with_a_damaged_save_the_console_holds_one_line_for_each()
    {
        // An empty ALSA configuration leaves ALSA no output at all, as on a machine without a sound card.
        var alsa = Path.Combine(_folder, "alsa.conf");
        File.WriteAllText(alsa, "");
        var prefs = Path.Combine(_folder, "prefs.json");
        // Only "Sound" is damaged: it holds a string where the other entries hold numbers.
        File.WriteAllText(prefs, """{"Demo_Set":123,"Scene0":1,"Scene1":1,"Sound":"1"}""");
        // ALSA, PulseAudio and JACK are each cut off, because any one that still answered could
        // give the program an output, and the line about running silent would be missing.
        var environment = new Dictionary<string, string?>
        {
            ["ALSA_CONFIG_PATH"] = alsa,
            ["PULSE_SERVER"] = "unix:/nonexistent",
            ["JACK_NO_START_SERVER"] = "1",
        };

        using var program = DesktopProcess.Start(["--prefs", prefs, "--frames", "5"], environment);

        // The exit is awaited first, so that the output and the saved file are final when they are
        // checked.
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.Single(program.Lines, l => l.Contains("no audio output could be opened; the game runs silent", StringComparison.Ordinal));
        Assert.DoesNotContain(program.Lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        var warning = Assert.Single(program.Lines, l => l.StartsWith("warning: Preferences file", StringComparison.Ordinal));
        Assert.Contains(prefs, warning);
        Assert.Contains("\"Sound\"", warning);
        var copy = Assert.Single(Directory.GetFiles(_folder, "prefs.json.bad-*"));
        Assert.Contains(copy, warning);
        // The save is repaired entry by entry: the good values stay and the bad key is removed,
        // not replaced by a default.
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(1, saved.RootElement.GetProperty("Scene1").GetInt32());
        Assert.False(saved.RootElement.TryGetProperty("Sound", out _));
    }
}
