using System.Runtime;
using Gearpath.Platform.Core;

namespace Gearpath.Desktop;

/// <summary>
/// A full, compacting collection after each scene load. The scene just unloaded lived through many young
/// collections while it ran, so its objects sit in the old generations and the large-object heap, which the
/// runtime collects only when their budget runs out: in a long session several megabytes, minutes later. A
/// scene load is a pause the player already expects, and the heap is small.
/// </summary>
internal sealed class SceneGarbageCollector : EngineSystem
{
    protected override void AfterSceneLoad()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
