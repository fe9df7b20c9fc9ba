using System.Diagnostics;
using System.Globalization;
using Gearpath.Platform.Core;

namespace Gearpath.Desktop;

/// <summary>
/// Logs the program's memory at a fixed interval of real time, so a long session can tell the managed heap's
/// growth from native growth (textures, meshes, sounds, the runtime's own): "Gearpath: memory at 60 s: managed
/// 8.1 MB live, 24.0 MB committed; resident 161.2 MB; 5 scenes seen, in 'Puzzle_4'".
/// </summary>
internal sealed class MemoryLog(TimeSpan interval)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HashSet<string> _scenesSeen = [];
    private TimeSpan _next = TimeSpan.Zero;

    public void FrameEnded(Engine engine)
    {
        _scenesSeen.Add(engine.Scenes.ActiveSceneName);
        var now = _clock.Elapsed;
        if (now < _next)
        {
            return;
        }
        _next = now + interval;
        engine.Log.Info(Line(now, engine.Scenes.ActiveSceneName));
    }

    private string Line(TimeSpan now, string scene)
    {
        // The heap as the last collection left it; before the first one the runtime has no such figures.
        var heap = GC.GetGCMemoryInfo();
        var collected = heap.Index > 0;
        var live = collected ? heap.HeapSizeBytes - heap.FragmentedBytes : GC.GetTotalMemory(forceFullCollection: false);
        var committed = collected ? heap.TotalCommittedBytes : live;
        using var process = Process.GetCurrentProcess();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Gearpath: memory at {now.TotalSeconds:0} s: managed {Megabytes(live)} MB live, {Megabytes(committed)} MB committed; resident {Megabytes(process.WorkingSet64)} MB; {_scenesSeen.Count} scenes seen, in '{scene}'");
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
