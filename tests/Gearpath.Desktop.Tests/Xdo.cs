using System.Diagnostics;
using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>Drives the virtual display's pointer with xdotool.</summary>
internal static class Xdo
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Clicks a point of the window (from its top-left corner) while the program holds at a frame (--hold-at): waits
    /// for the hold, presses, waits until the program has seen the press there, then releases. The game receives
    /// the click in the two frames after the hold, however long each step here takes.
    /// </summary>
    public static void ClickAtHold(DesktopProcess program, string window, int frame, int x, int y)
    {
        var hold = $"Gearpath: holding at frame {frame} for a click";
        Assert.True(program.WaitForLine(l => l == hold, Patience) is not null, $"the program did not hold at frame {frame}. Output:\n{program.Transcript}");
        Run("mousemove", "--window", window, Number(x), Number(y));
        Run("mousedown", "1");
        var pressed = string.Create(CultureInfo.InvariantCulture, $"Gearpath: pressed at {x} {y} during the hold at frame {frame}");
        var seen = program.WaitForLine(l => l.StartsWith("Gearpath: pressed at ", StringComparison.Ordinal) && l.EndsWith($" frame {frame}", StringComparison.Ordinal), Patience);
        Run("mouseup", "1");
        Assert.True(seen == pressed, $"expected \"{pressed}\", saw \"{seen}\". Output:\n{program.Transcript}");
        Assert.True(
            program.WaitForLine(l => l.StartsWith($"Gearpath: released; the click goes to frames {frame + 1} ", StringComparison.Ordinal), Patience) is not null,
            $"the program did not see the release at frame {frame}. Output:\n{program.Transcript}");
    }

    /// <summary>
    /// Moves the pointer to a point of the window while the program holds at a frame for input (--input-hold-at),
    /// then waits until the program has seen it there; the game sees the pointer there from the next frame on.
    /// </summary>
    public static void MoveAtHold(DesktopProcess program, string window, int frame, int x, int y, bool buttonDown) =>
        InputAtHold(program, frame, x, y, buttonDown, "mousemove", "--window", window, Number(x), Number(y));

    /// <summary>Presses or releases the primary button where the pointer is (at x, y), while the program holds at a frame for input.</summary>
    public static void ButtonAtHold(DesktopProcess program, int frame, int x, int y, bool down) =>
        InputAtHold(program, frame, x, y, down, down ? "mousedown" : "mouseup", "1");

    /// <summary>The window of the running program, found by its title.</summary>
    public static string GameWindow() =>
        Run("search", "--sync", "--name", "^Gearpath$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private static void InputAtHold(DesktopProcess program, int frame, int x, int y, bool down, params string[] action)
    {
        var hold = $"Gearpath: holding at frame {frame} for input";
        Assert.True(program.WaitForLine(l => l == hold, Patience) is not null, $"the program did not hold at frame {frame} for input. Output:\n{program.Transcript}");
        Run(action);
        var expected = string.Create(CultureInfo.InvariantCulture, $"Gearpath: input at {x} {y}, button {(down ? "down" : "up")}, during the hold at frame {frame}; it goes to frame {frame + 1}");
        var seen = program.WaitForLine(l => l.StartsWith("Gearpath: input at ", StringComparison.Ordinal) && l.Contains($" during the hold at frame {frame};", StringComparison.Ordinal), Patience);
        Assert.True(seen == expected, $"expected \"{expected}\", saw \"{seen}\". Output:\n{program.Transcript}");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Run(params string[] args)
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
