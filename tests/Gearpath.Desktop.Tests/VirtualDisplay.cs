using System.Runtime.InteropServices;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Gearpath.Desktop.Tests;

/// <summary>Whether the window tests can run here: an X display that answers, and xdotool for clicks.</summary>
public static partial class VirtualDisplay
{
    // Every window test's attribute asks, and a display that does not answer takes seconds to give up on.
    private static readonly Lazy<string?> Unavailable = new(FindWhyUnavailable);

    /// <summary>Null when a window can be opened; otherwise why the test is skipped.</summary>
    public static string? WhyUnavailable() => Unavailable.Value;

    private static string? FindWhyUnavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests run on Linux under an X display";
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "DISPLAY is not set: window tests need an X display (start Xvfb, as .ci/run does on :99)";
        }
        try
        {
            // A busy virtual display can refuse a connection for a moment; ask a few times before skipping.
            nint display = 0;
            for (var attempt = 0; attempt < 10 && display == 0; attempt++)
            {
                display = XOpenDisplay(0);
                if (display == 0)
                {
                    Thread.Sleep(200);
                }
            }
            if (display == 0)
            {
                return $"the X display '{name}' does not answer (is Xvfb running?)";
            }
            _ = XCloseDisplay(display);
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed";
        }
        return null;
    }

    public static string? WhyNoPointer() =>
        WhyUnavailable() ?? (FindOnPath("xdotool") is null ? "xdotool is not installed: the click test needs it" : null);

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

/// <summary>
/// The window tests' collection. The console shows a skipped test's reason only from normal verbosity up, so the
/// reason is also written once as a diagnostic message, which plain <c>dotnet test</c> shows.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowTests : ICollectionFixture<WindowTests.SkipNotice>
{
    public const string Name = "Window tests";

    public sealed class SkipNotice
    {
        public SkipNotice(IMessageSink diagnostics)
        {
            if (VirtualDisplay.WhyUnavailable() is { } noWindow)
            {
                diagnostics.OnMessage(new DiagnosticMessage($"window tests skipped: {noWindow}"));
            }
            else if (VirtualDisplay.WhyNoPointer() is { } noPointer)
            {
                diagnostics.OnMessage(new DiagnosticMessage($"click tests skipped: {noPointer}"));
            }
        }
    }
}

/// <summary>A test that opens the game window; skipped, saying why, where no X display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = VirtualDisplay.WhyUnavailable();
}

/// <summary>A window test that also moves and clicks the pointer with xdotool.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public PointerFactAttribute() => Skip = VirtualDisplay.WhyNoPointer();
}

/// <summary>A test of the program that needs no window, only the Linux desktop it targets.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() => Skip = OperatingSystem.IsLinux() ? null : "the desktop program's tests run on Linux";
}

/// <summary>A table of window tests that move and click the pointer with xdotool.</summary>
public sealed class PointerTheoryAttribute : TheoryAttribute
{
    public PointerTheoryAttribute() => Skip = VirtualDisplay.WhyNoPointer();
}

/// <summary>A table of window tests; skipped, saying why, where no X display answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = VirtualDisplay.WhyUnavailable();
}
