using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// Points ALSA at its null output, and away from any sound server, for this test process, so raylib's audio
/// device opens on any Linux machine, sound card or not, and plays nothing out loud. The null output takes
/// samples as fast as they come: a clip plays out in a moment, whatever its length.
/// </summary>
public sealed partial class NullSoundCard : IDisposable
{
    public const string AlsaConfiguration = "pcm.!default { type null }\n";

    private readonly string _configuration = Path.Combine(Path.GetTempPath(), $"gearpath-null-alsa-{Environment.ProcessId}.conf");

    public NullSoundCard()
    {
        File.WriteAllText(_configuration, AlsaConfiguration);
        // Native code reads the C environment, which Environment.SetEnvironmentVariable does not change.
        Set("ALSA_CONFIG_PATH", _configuration);
        Set("PULSE_SERVER", "unix:/nonexistent");
        Set("JACK_NO_START_SERVER", "1");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Null when the null output can be used here; otherwise why the test is skipped.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the audio device tests use ALSA's null output, on Linux";
        }
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return "libasound.so.2 is not installed: raylib has no ALSA output to open";
        }
        NativeLibrary.Free(alsa);
        return null;
    }

    public void Dispose() => File.Delete(_configuration);

    private static void Set(string name, string value)
    {
        if (SetEnvironment(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"setenv {name} failed");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}

/// <summary>A test of the raylib audio device on ALSA's null output; skipped, saying why, where ALSA is missing.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute() => Skip = NullSoundCard.WhyUnavailable();
}
