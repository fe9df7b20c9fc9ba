using System.Diagnostics;
using System.Globalization;

namespace Gearpath.Desktop;

/// <summary>
/// Frame times of a run, for the closing line the window tests print as their benchmark figure. Only running
/// totals are kept, so a session of any length holds the same few numbers.
/// </summary>
internal sealed class FrameStatistics
{
    private readonly Stopwatch _clock = new();
    private long _last;
    private double _measuredMilliseconds;
    private double _slowestMilliseconds;
    private int _frames;

    public void FrameEnded()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _last = 0;
        }
        var now = _clock.ElapsedTicks;
        var milliseconds = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        _frames++;
        // The first frame, which includes start-up work, is left out of the figures.
        if (_frames > 1)
        {
            _measuredMilliseconds += milliseconds;
            _slowestMilliseconds = Math.Max(_slowestMilliseconds, milliseconds);
        }
    }

    /// <summary>The game goes on after a hold: the next frame's time counts from now, not from before the hold.</summary>
    public void Resumed() => _last = _clock.ElapsedTicks;

    /// <summary>"300 frames in 5.00 s: 60.0 frames per second, slowest 18.2 ms" (the first frame, which includes start-up work, is left out).</summary>
    public string Summary()
    {
        if (_frames < 2)
        {
            return $"{_frames} frames";
        }
        var seconds = _measuredMilliseconds / 1000.0;
        var perSecond = (_frames - 1) / Math.Max(seconds, 1e-9);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{_frames} frames in {seconds:0.00} s: {perSecond:0.0} frames per second, slowest {_slowestMilliseconds:0.0} ms");
    }
}
