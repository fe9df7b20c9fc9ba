using System.Diagnostics.CodeAnalysis;

namespace Gearpath.Platform.Ads;

/// <summary>
/// A scheduler for tests: work waits on a virtual clock until the test advances it, then runs on the thread
/// that advanced it, in due order (ties in the order scheduled).
/// </summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    private readonly Lock _gate = new();
    private readonly List<Entry> _pending = [];
    private TimeSpan _now;
    private long _sequence;

    public TimeSpan Now
    {
        get
        {
            lock (_gate)
            {
                return _now;
            }
        }
    }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    public void Schedule(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero);
        lock (_gate)
        {
            _pending.Add(new Entry(_now + delay, _sequence++, work));
        }
    }

    /// <summary>
    /// Moves the clock on and runs everything due by then on this thread, including work scheduled by that work
    /// if it falls due in the same span. Returns how many items ran.
    /// </summary>
    public int Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        TimeSpan target;
        lock (_gate)
        {
            target = _now + by;
        }
        var ran = 0;
        while (TryTakeDue(target, out var work))
        {
            work();
            ran++;
        }
        lock (_gate)
        {
            _now = target > _now ? target : _now;
        }
        return ran;
    }

    /// <summary>Runs what is due now without moving the clock.</summary>
    public int RunDue() => Advance(TimeSpan.Zero);

    private bool TryTakeDue(TimeSpan target, [NotNullWhen(true)] out Action? work)
    {
        lock (_gate)
        {
            var best = -1;
            for (var i = 0; i < _pending.Count; i++)
            {
                var entry = _pending[i];
                if (entry.Due <= target && (best < 0 || IsEarlier(entry, _pending[best])))
                {
                    best = i;
                }
            }
            if (best < 0)
            {
                work = null;
                return false;
            }
            var taken = _pending[best];
            _pending.RemoveAt(best);
            // Work runs at its own due time, so what it schedules counts from there.
            _now = taken.Due > _now ? taken.Due : _now;
            work = taken.Work;
            return true;
        }
    }

    private static bool IsEarlier(Entry a, Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    private readonly record struct Entry(TimeSpan Due, long Sequence, Action Work);
}
