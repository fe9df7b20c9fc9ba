using System.Diagnostics;

namespace Gearpath.Platform.Services;

internal enum DesktopOs
{
    Linux,
    MacOS,
    Windows,
}

internal static class DesktopOsDetection
{
    public static DesktopOs Current =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows
        : OperatingSystem.IsMacOS() ? DesktopOs.MacOS
        : DesktopOs.Linux;
}

/// <summary>How each desktop hands an address to the user's browser: never through a command shell.</summary>
internal static class BrowserLauncher
{
    public static ProcessStartInfo StartInfo(Uri address, DesktopOs os)
    {
        // The escaped form carries no spaces or quotes, and goes as one argument either way.
        var url = address.AbsoluteUri;
        if (os == DesktopOs.Windows)
        {
            // ShellExecute opens the address with the registered browser; no cmd or explorer command line is built.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var startInfo = new ProcessStartInfo(os == DesktopOs.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        startInfo.ArgumentList.Add(url);
        return startInfo;
    }
}
