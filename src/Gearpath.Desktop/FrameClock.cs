using Gearpath.Platform.Ads;
using Raylib_cs;

namespace Gearpath.Desktop;

/// <summary>
/// The game's clock in the window: the real frame time, or a fixed step per frame so that a run replays exactly
/// whatever the machine's speed. The local ad network's delays follow the same clock: real timers, or the fixed
/// step, so that in a fixed run ads load, fail and close at the same frames every time.
/// </summary>
internal sealed class FrameClock : IDisposable
{
    private readonly float? _fixedStep;
    private readonly ManualAdScheduler? _steppedAds;
    private readonly ThreadPoolAdScheduler? _timedAds;

    public FrameClock(float? fixedStep)
    {
        _fixedStep = fixedStep;
        if (fixedStep is null)
        {
            _timedAds = new ThreadPoolAdScheduler();
        }
        else
        {
            _steppedAds = new ManualAdScheduler();
        }
    }

    public IAdScheduler AdScheduler => (IAdScheduler?)_steppedAds ?? _timedAds!;

    /// <summary>The time the next game frame advances by; on a fixed clock, the ad work due by then runs first.</summary>
    public float NextFrameTime()
    {
        if (_fixedStep is not { } step)
        {
            return Raylib.GetFrameTime();
        }
        _steppedAds!.Advance(TimeSpan.FromSeconds(step));
        return step;
    }

    public void Dispose() => _timedAds?.Dispose();
}
