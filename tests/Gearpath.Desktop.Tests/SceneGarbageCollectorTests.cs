using System.Runtime.CompilerServices;
using Gearpath.Platform.Core;

namespace Gearpath.Desktop.Tests;

public sealed class SceneGarbageCollectorTests
{
    [Fact]
    public void The_objects_of_a_scene_left_behind_are_collected_by_the_next_load()
    {
        using var host = new HeadlessHost();
        host.Engine.RequireSystem<SceneGarbageCollector>();
        var left = LoadSceneAndAge(host);
        host.Step();

        host.Load("Next", engine => _ = new GameObject(engine, "Floor"));

        Assert.False(left.IsAlive, "the unloaded scene's object is still on the heap after the next load");
    }

    /// <summary>A scene whose object has lived through a full collection, so only another full one frees it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadSceneAndAge(HeadlessHost host)
    {
        // Found rather than captured: the scene list keeps its build step, and with it anything the step captures.
        host.Load("First", static engine => new GameObject(engine, "Crate").AddComponent<Crate>());
        var crate = host.Engine.FindObjectOfType<Crate>();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(crate!));
        return new WeakReference(crate);
    }

    private sealed class Crate : Component;
}
