using System.Diagnostics;
using System.Reflection;

namespace Gearpath.Desktop.Tests;

/// <summary>The built desktop program running as a child process, with its output lines collected as they come.</summary>
public sealed class DesktopProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly object _gate = new();

    private DesktopProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string ProgramPath { get; } =
        typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopProgram").Value!;

    /// <summary>Standard output and error lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    public string Transcript => string.Join("\n", Lines);

    /// <param name="environment">Variables to set (a null value removes one) for the child only.</param>
    public static DesktopProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        if (!File.Exists(ProgramPath))
        {
            throw new FileNotFoundException($"The desktop program is not built at {ProgramPath}.", ProgramPath);
        }
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(ProgramPath)!,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        return new DesktopProcess(Process.Start(start) ?? throw new InvalidOperationException("The desktop program did not start."));
    }

    /// <summary>Waits for the program to end by itself and returns its exit code; a program still running after the timeout is killed and fails the test.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not exit within {timeout.TotalSeconds} s. Output:\n{Transcript}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The first output line matching, waiting for it; null when the timeout passes or the program ends first.</summary>
    public string? WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Lines.FirstOrDefault(match) is { } line)
            {
                return line;
            }
            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Lines.FirstOrDefault(match);
            }
            Thread.Sleep(20);
        }
        return null;
    }

    /// <summary>The screenshot the program saves to a path (--screenshot-at), once it says it has saved it.</summary>
    public PngImage WaitForScreenshot(string path, TimeSpan timeout)
    {
        var saved = $"Gearpath: screenshot saved to {Path.GetFullPath(path)}";
        return WaitForLine(l => l == saved, timeout) is not null
            ? PngImage.Load(path)
            : throw new TimeoutException($"No screenshot saved to {path}. Output:\n{Transcript}");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_gate)
        {
            _lines.Add(line);
        }
    }
}
