using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Bench;

/// <summary>
/// The shipped game run headless for a frame benchmark: started on one scene of the scene list as the program's
/// --scene starts it, stepped at a fixed 1/60 s, with each measured frame's managed allocation kept.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The scene's opening after the tap to play (or the menu's load), before steady play.</summary>
    private const float OpeningSeconds = 1.1f;

    private static readonly Lazy<(string Root, ComponentRegistry Components)> Content = new(() =>
        (GameContent.FindContentRoot(), new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(MyManager).Assembly)));

    /// <param name="seed">The engine's random seed.</param>
    /// <param name="ads">The local ad network's settings; by default test mode with every load filled.</param>
    /// <param name="levelsDone">How many levels the save marks done, from the first.</param>
    public ShippedGame(string scene, int seed = 12345, AdNetworkSettings? ads = null, int levelsDone = 0)
    {
        var (root, components) = Content.Value;
        Host = new HeadlessHost(GameContent.LoadSceneList(root, components), seed, failOnException: false) { FrameTime = FrameTime };
        if (scene != SceneNames.Demo)
        {
            Host.Engine.Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);
        }
        for (var i = 0; i < levelsDone; i++)
        {
            Host.Engine.Prefs.SetInt(PrefKeys.LevelDone(i), 1);
        }
        AdsProvider.Install(Host.Engine, LocalAdNetwork.Create(Host.Engine, ads ?? new AdNetworkSettings { TestMode = true }, AdScheduler));
        Host.Start(scene);
        Play(scene);
    }

    /// <summary>
    /// Past the start screen of the scene just loaded: waits for its start camera and taps to play, then lets the
    /// opening run (the menu only settles).
    /// </summary>
    /// <exception cref="InvalidOperationException">The game is in another scene.</exception>
    public void Play(string scene)
    {
        Host.StepSeconds(1.5f);
        if (Host.Engine.Scenes.ActiveSceneName != scene)
        {
            throw new InvalidOperationException($"Expected {scene}, the game is in '{Host.Engine.Scenes.ActiveSceneName}'.");
        }
        if (scene != SceneNames.Main)
        {
            MyManager.Instance!.Tap_To_PlayClicks();
        }
        Host.StepSeconds(OpeningSeconds);
    }

    /// <summary>The scenes a player can reach, as the scene list ships them: all but the start-up scene, which only leads on.</summary>
    public static IEnumerable<string> PlayableScenes()
    {
        var (root, components) = Content.Value;
        return GameContent.LoadSceneList(root, components).Scenes.Skip(1).Select(s => s.Name);
    }

    public HeadlessHost Host { get; }

    /// <summary>The ad network's clock: it stands still unless a caller advances it.</summary>
    public ManualAdScheduler AdScheduler { get; } = new();

    public Engine Engine => Host.Engine;

    public FrameAllocations Allocations { get; } = new();

    /// <summary>Whether the level is still being played: neither won nor lost.</summary>
    public bool InPlay
    {
        get
        {
            var manager = MyManager.Instance;
            return manager is not null && manager.WinCanvas?.ActiveSelf != true && manager.GameOverCanvas?.ActiveSelf != true;
        }
    }

    /// <summary>Runs one frame and keeps what it allocated.</summary>
    public void RunFrame()
    {
        // The headless host keeps the log in memory, a queue that grows with play; the program writes lines out.
        Host.LogSink.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.RunFrame(FrameTime);
        Allocations.Add(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var camera = Camera.Main(Engine) ?? throw new InvalidOperationException($"{Engine.Scenes.ActiveSceneName} has no main camera.");
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Ends the run, so the game's static instances leave with it before the next benchmark.</summary>
    public void Dispose() => Host.Dispose();
}
