/*
 * Runs SceneTour on a headless host to check the order and length of its scene visits. The tests
 * drive it by hand: FrameEnded follows a host Step, and a scene change it asks for shows after the
 * next Step. One test records the active scene frame by frame, the other pits a scene's own load
 * request against the tour's.
 */
using Gearpath.Platform.Core;

namespace Gearpath.Desktop.Tests;

public sealed class SceneTourTests
{
    private const int FramesPerScene = 3;

    [Theory]
    [InlineData("Boot")]
    [InlineData("B")]
    public void Every_scene_after_the_start_up_scene_is_shown_for_its_frames_then_the_run_goes_on(string endScene)
    {
        using var host = new HeadlessHost(Scenes("Boot", "A", "B", "C"));
        var tour = new SceneTour(FramesPerScene, endScene);
        host.Start();

        var shown = new List<string>();
        // One start-up frame, 3 × 3 frames for A, B and C, and two in the end scene make the 12
        // names expected; the second end frame shows that the tour no longer moves on.
        for (var frame = 0; frame < 1 + (3 * FramesPerScene) + 2; frame++)
        {
            host.Step();
            shown.Add(host.Engine.Scenes.ActiveSceneName);
            tour.FrameEnded(host.Engine);
        }

        string[] expected = ["Boot", "A", "A", "A", "B", "B", "B", "C", "C", "C", endScene, endScene];
        Assert.Equal(expected, shown);
        Assert.True(tour.IsDone);
        Assert.Contains($"Gearpath: visited all 4 scenes; going on to '{endScene}'", host.Log);
    }

    [Fact]
    public void A_load_the_start_up_scene_asks_for_in_its_first_frame_gives_way_to_the_visit()
    {
        var scenes = new SceneList();
        scenes.Add("Boot", engine => new GameObject(engine, "Router").AddComponent<LoadsAtStart>());
        scenes.Add("A", _ => { });
        scenes.Add("Routed", _ => { });
        using var host = new HeadlessHost(scenes);
        var tour = new SceneTour(FramesPerScene, "Boot");
        host.Start();

        host.Step();
        // The Router's request for Routed is already made by now, so the tour's comes later and
        // must win.
        tour.FrameEnded(host.Engine);
        host.Step();

        Assert.Equal("A", host.Engine.Scenes.ActiveSceneName);
    }

    private static SceneList Scenes(params string[] names)
    {
        var list = new SceneList();
        foreach (var name in names)
        {
            list.Add(name, engine => _ = new GameObject(engine, name + " floor"));
        }
        return list;
    }

    private sealed class LoadsAtStart : Component
    {
        protected override void Start() => Engine.Scenes.LoadScene("Routed");
    }
}
