using System.Diagnostics;
using System.Globalization;

namespace Gearpath.Desktop;

/// <summary>Frame times of a run, for the closing line the window tests print as their benchmark figure.</summary>
internal sealed class FrameStatistics
{
    private readonly List<double> _frameMilliseconds = [];
    private readonly Stopwatch _clock = new();
    private long _last;

    public int Frames => _frameMilliseconds.Count;

    public void FrameEnded()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _last = 0;
        }
        var now = _clock.ElapsedTicks;
        _frameMilliseconds.Add((now - _last) * 1000.0 / Stopwatch.Frequency);
        _last = now;
    }

    /// <summary>The game goes on after a hold: the next frame's time counts from now, not from before the hold.</summary>
    public void Resumed() => _last = _clock.ElapsedTicks;

    /// <summary>"300 frames in 5.00 s: 60.0 frames per second, slowest 18.2 ms" (the first frame, which includes start-up work, is left out).</summary>
    public string Summary()
    {
        if (_frameMilliseconds.Count < 2)
        {
            return $"{_frameMilliseconds.Count} frames";
        }
        var measured = _frameMilliseconds.Skip(1).ToArray();
        var seconds = measured.Sum() / 1000.0;
        var perSecond = measured.Length / Math.Max(seconds, 1e-9);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{_frameMilliseconds.Count} frames in {seconds:0.00} s: {perSecond:0.0} frames per second, slowest {measured.Max():0.0} ms");
    }
}
