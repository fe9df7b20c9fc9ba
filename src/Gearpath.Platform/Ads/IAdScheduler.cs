namespace Gearpath.Platform.Ads;

/// <summary>Runs the ad network's work after a delay, away from the main loop.</summary>
public interface IAdScheduler
{
    /// <summary>Runs <paramref name="work"/> once, no sooner than <paramref name="delay"/> from now.</summary>
    void Schedule(TimeSpan delay, Action work);
}
