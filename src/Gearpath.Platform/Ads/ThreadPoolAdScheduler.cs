namespace Gearpath.Platform.Ads;

/// <summary>
/// Real time: each work item runs on a pool thread when its timer fires. Once disposed, pending and newly
/// scheduled work is dropped (work still running at shutdown may schedule more, and must not fault a pool thread).
/// </summary>
public sealed class ThreadPoolAdScheduler : IAdScheduler, IDisposable
{
    private readonly Lock _gate = new();
    // An unreferenced timer can be collected before it fires, so pending ones are held here.
    private readonly HashSet<Timer> _pending = [];
    private bool _disposed;

    public void Schedule(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero);
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            Timer? timer = null;
            timer = new Timer(_ => Run(timer!, work), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _pending.Add(timer);
            timer.Change(delay, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Drops the work that has not run yet.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            foreach (var timer in _pending)
            {
                timer.Dispose();
            }
            _pending.Clear();
        }
    }

    private void Run(Timer timer, Action work)
    {
        lock (_gate)
        {
            if (!_pending.Remove(timer))
            {
                return;
            }
        }
        timer.Dispose();
        work();
    }
}
