using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Desktop.Tests;

public sealed class ScreenPointLogTests
{
    [Fact]
    public void An_object_is_logged_when_it_moves_on_screen_and_again_when_the_next_scene_has_its_own_of_that_name()
    {
        using var host = new HeadlessHost();
        var log = new ScreenPointLog(["Pad"]);
        Lines Logged() => new(host.Log.Count(l => l.StartsWith("Screen point Pad: ", StringComparison.Ordinal)), host.Log.LastOrDefault(l => l.StartsWith("Screen point ", StringComparison.Ordinal)));

        host.Load("First", engine => Level(engine, Vector3.Zero));
        log.Report(host.Engine);
        log.Report(host.Engine);
        Assert.Equal(new Lines(1, "Screen point Pad: 480 270"), Logged());

        host.Engine.Find("Pad")!.Transform.Position = Vector3.UnitX;
        log.Report(host.Engine);
        var moved = Logged();
        Assert.Equal(2, moved.Count);

        // The next level's pad stands where the first one was last seen: it is another object, so a test clicking it must hear of it.
        host.Load("Second", engine => Level(engine, Vector3.UnitX));
        log.Report(host.Engine);
        Assert.Equal(moved with { Count = 3 }, Logged());
    }

    /// <summary>A main camera at z = −10 looking along +z at the origin, and a pad.</summary>
    private static void Level(Engine engine, Vector3 pad)
    {
        var camera = new GameObject(engine, "Camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        new GameObject(engine, "Pad").Transform.Position = pad;
    }

    private readonly record struct Lines(int Count, string? Last);
}
