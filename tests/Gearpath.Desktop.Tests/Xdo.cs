using System.Diagnostics;
using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>Drives the virtual display's pointer the way a person clicks: move, press, hold 50 ms, release.</summary>
internal static class Xdo
{
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(50);
        Run("mouseup", "1");
    }

    /// <summary>The window of the running program, found by its title.</summary>
    public static string GameWindow() =>
        Run("search", "--sync", "--name", "^Gearpath$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
        }
        return output;
    }
}
