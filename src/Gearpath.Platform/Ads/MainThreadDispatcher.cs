using System.Collections.Concurrent;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Ads;

/// <summary>
/// Carries work from other threads to the main loop: any thread posts, the main loop runs what was queued,
/// in order, each item guarded so that one faulty handler does not stop the rest.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<QueuedWork> _queue = new();

    public int PendingCount => _queue.Count;

    /// <summary>Queues work for the main loop; <paramref name="context"/> names it in the log if it throws.</summary>
    public void Post(string context, Action work)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(new QueuedWork(context, work));
    }

    /// <summary>Runs the work queued before this call began (on the main loop); returns how many items ran.</summary>
    public int RunPending(DebugLog log)
    {
        if (_queue.IsEmpty)
        {
            return 0;
        }
        // Work posted while draining waits for the next frame, so a handler that posts cannot hold the loop here.
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Work();
            }
            catch (Exception exception)
            {
                log.Exception(exception, item.Context);
            }
        }
        return ran;
    }

    private readonly record struct QueuedWork(string Context, Action Work);
}
