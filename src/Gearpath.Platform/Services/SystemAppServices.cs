using System.ComponentModel;
using System.Diagnostics;

namespace Gearpath.Platform.Services;

/// <summary>The desktop's services: quitting ends the host loop, pages open in the system browser.</summary>
public sealed class SystemAppServices : IAppServices
{
    private readonly DebugLog _log;
    private readonly DesktopOs _os;
    private readonly Func<ProcessStartInfo, Process?> _startProcess;

    public SystemAppServices(DebugLog log)
        : this(log, DesktopOsDetection.Current, Process.Start)
    {
    }

    internal SystemAppServices(DebugLog log, DesktopOs os, Func<ProcessStartInfo, Process?> startProcess)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _os = os;
        _startProcess = startProcess;
    }

    /// <summary>Set by <see cref="Quit"/>; the host loop reads it and stops.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised on the first quit request.</summary>
    public event Action? QuitRequested;

    public DateTime UtcNow => DateTime.UtcNow;

    public void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    public void OpenUrl(string url)
    {
        var startInfo = BrowserLauncher.StartInfo(WebAddress.Parse(url), _os);
        try
        {
            // The opener runs on its own; nothing waits for it.
            using var process = _startProcess(startInfo);
        }
        catch (Win32Exception e)
        {
            _log.Warning($"Could not open '{url}' with '{startInfo.FileName}': {e.Message}");
        }
    }
}
