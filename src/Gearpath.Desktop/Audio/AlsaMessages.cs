using System.Runtime.InteropServices;

namespace Gearpath.Desktop.Audio;

/// <summary>
/// ALSA prints its own error lines to the console while the audio output is probed (dozens on a machine
/// without a sound card); the game reports the outcome in one line of its own, so they are held back then.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void QuietWhile(Action action)
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            action();
            return;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
            {
                action();
                return;
            }
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)export;
            setHandler(&Ignore);
            try
            {
                action();
            }
            finally
            {
                // Null puts ALSA's own handler back for later messages.
                setHandler(null);
            }
        }
        finally
        {
            NativeLibrary.Free(alsa);
        }
    }

    // ALSA's handler is variadic; the arguments after the format are never read here.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
