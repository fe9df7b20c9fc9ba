namespace Gearpath.Desktop;

/// <summary>
/// Collects the youngest generation between frames once a few megabytes have been allocated since the last
/// collection. The runtime sizes that budget by the processor's cache, tens of megabytes on a desktop, so a
/// long session's resident memory otherwise climbs for many minutes on short-lived garbage (layouts, strings,
/// log lines) before the first collection; a small one between frames costs well under a millisecond.
/// </summary>
internal sealed class YoungGarbageCollector
{
    private const long Budget = 2 * 1024 * 1024;

    private int _collections = -1;
    private long _allocatedAtCollection;

    public void FrameEnded()
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: false);
        var collections = GC.CollectionCount(0);
        if (collections != _collections)
        {
            // The runtime collected by itself (or this is the first frame): the budget starts again.
            _collections = collections;
            _allocatedAtCollection = allocated;
            return;
        }
        if (allocated - _allocatedAtCollection >= Budget)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            _collections = GC.CollectionCount(0);
            _allocatedAtCollection = allocated;
        }
    }
}
