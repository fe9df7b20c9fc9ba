using System.Runtime.InteropServices;

namespace Gearpath.Desktop;

/// <summary>Checks that an X display can be opened before raylib tries, which would otherwise end the process.</summary>
internal static partial class X11Display
{
    /// <summary>Why no window can be opened here, or null when the display answers (or this is not Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no X display (DISPLAY is not set)";
        }
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return $"cannot open the X display '{name}'";
            }
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11.so.6 has no XOpenDisplay";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
