using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Bench;

/// <summary>
/// One simulated frame of a shipped scene, headless: in a level, the character walks back and forth between
/// two walk targets after the tap to play (every callback, physics step, navigation, tween and animation the
/// frame runs); in the menu, the idle main screen. Besides the time it keeps each frame's managed allocation
/// over steady play: every frame from 1.1 s after the tap to play (or the menu's load), the first walk included.
/// </summary>
public abstract class LevelFrameBenchmark(string scene, int levelsDone, string name) : IFigureBenchmark, IDisposable
{
    private const float FrameTime = 1f / 60f;

    /// <summary>The scene's opening after the tap to play (or the menu's load), before steady play.</summary>
    private const float OpeningSeconds = 1.1f;

    private const long FrameBudgetBytes = 1024;

    private readonly List<Transform> _standPoints = [];
    private HeadlessHost _host = null!;
    private NavMeshAgent? _agent;
    private int _next;
    private int _frame;
    private long _steadyBytes;
    private long _steadyFrames;
    private long _largestFrame;
    private int _largestFrameNumber;
    private int _framesOverBudget;

    public string Name => name;

    public string Target => "≤ 0.5 ms mean";

    public double? TargetMicroseconds => 500;

    public void Setup()
    {
        var components = new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(MyManager).Assembly);
        var root = GameContent.FindContentRoot();
        _host = new HeadlessHost(GameContent.LoadSceneList(root, components), failOnException: false) { FrameTime = FrameTime };
        if (scene != SceneNames.Demo)
        {
            _host.Engine.Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);
        }
        for (var i = 0; i < levelsDone; i++)
        {
            _host.Engine.Prefs.SetInt(PrefKeys.LevelDone(i), 1);
        }
        AdsProvider.Install(_host.Engine, LocalAdNetwork.Create(_host.Engine, new AdNetworkSettings { TestMode = true }, new ManualAdScheduler()));
        _host.Load(_host.Engine.Scenes.List.Scenes[0].Name);
        _host.StepSeconds(1.5f);
        if (scene == SceneNames.Main)
        {
            _host.Engine.Scenes.LoadScene(SceneNames.Main);
            _host.StepSeconds(OpeningSeconds);
        }
        else
        {
            MyManager.Instance!.Tap_To_PlayClicks();
            _host.StepSeconds(OpeningSeconds);
            _agent = _host.Engine.FindObjectOfType<NavMeshAgent>() ?? throw new InvalidOperationException($"{scene} has no character.");
            var boxLayer = _host.Engine.Scenes.List.Layers.NameToLayer("Box");
            foreach (var sceneRoot in _host.Engine.SceneRoots)
            {
                Collect(sceneRoot, boxLayer);
            }
            if (_standPoints.Count < 2)
            {
                throw new InvalidOperationException($"{scene} needs two walk targets.");
            }
        }
        if (_host.Engine.Scenes.ActiveSceneName != scene)
        {
            throw new InvalidOperationException($"Expected {scene}, the router loaded '{_host.Engine.Scenes.ActiveSceneName}'.");
        }
        // Settle the mesh, the JIT and the first walks before timing; their frames already count as steady play.
        for (var i = 0; i < 3000; i++)
        {
            Run();
        }
    }

    public void Run()
    {
        if (_agent is not null && (!_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.05f))
        {
            _agent.SetDestination(_standPoints[_next].Position);
            _next = (_next + 1) % 2;
        }
        // The headless host keeps the log in memory, a queue that grows with play; the program writes lines out.
        _host.LogSink.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Engine.RunFrame(FrameTime);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _frame++;
        _steadyBytes += allocated;
        _steadyFrames++;
        if (allocated > _largestFrame)
        {
            _largestFrame = allocated;
            _largestFrameNumber = _frame;
        }
        if (allocated > FrameBudgetBytes)
        {
            _framesOverBudget++;
        }
    }

    public void BeginMeasuring()
    {
    }

    public IReadOnlyList<Figure> Figures() =>
    [
        new("steady frames", $"{_steadyFrames}"),
        new("mean allocation per frame", $"{(double)_steadyBytes / Math.Max(_steadyFrames, 1):F1} B"),
        new("largest frame allocation", $"{_largestFrame} B", $"≤ {FrameBudgetBytes} B (frame {_largestFrameNumber})", _largestFrame <= FrameBudgetBytes),
        new("frames over 1 KB", $"{_framesOverBudget}"),
    ];

    /// <summary>Ends the run, so the game's static instances leave with it before the next scene's benchmark.</summary>
    public void Dispose() => _host.Dispose();

    private void Collect(Transform transform, int layer)
    {
        if (transform.GameObject.Layer == layer && transform.ChildCount > 0 && _standPoints.Count < 2)
        {
            _standPoints.Add(transform.GetChild(0));
        }
        foreach (var child in transform.Children)
        {
            Collect(child, layer);
        }
    }
}

public sealed class TutorialFrameBenchmark() : LevelFrameBenchmark(SceneNames.Demo, 0, "frame.tutorial.walking");

public sealed class Level1FrameBenchmark() : LevelFrameBenchmark(SceneNames.RoutedLevel(0), 0, "frame.level1.walking");

public sealed class Level2FrameBenchmark() : LevelFrameBenchmark(SceneNames.RoutedLevel(1), 1, "frame.level2.walking");

public sealed class Level3FrameBenchmark() : LevelFrameBenchmark(SceneNames.RoutedLevel(2), 2, "frame.level3.walking");

public sealed class MenuFrameBenchmark() : LevelFrameBenchmark(SceneNames.Main, 0, "frame.menu.idle");
