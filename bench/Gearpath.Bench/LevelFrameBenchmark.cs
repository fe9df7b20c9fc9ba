using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Bench;

/// <summary>
/// One simulated frame of the shipped level 3 while the character walks back and forth between two walk
/// targets: every callback, physics step, navigation, tween and animation the frame runs, headless.
/// </summary>
public sealed class LevelFrameBenchmark : IBenchmark, IDisposable
{
    private HeadlessHost _host = null!;
    private NavMeshAgent _agent = null!;
    private readonly List<Transform> _standPoints = [];
    private int _next;

    public string Name => "frame.level3.walking";

    public string Target => "≤ 0.5 ms mean";

    public double? TargetMicroseconds => 500;

    public void Setup()
    {
        var components = new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(MyManager).Assembly);
        var root = GameContent.FindContentRoot();
        _host = new HeadlessHost(GameContent.LoadSceneList(root, components), failOnException: false);
        _host.Engine.Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);
        _host.Engine.Prefs.SetInt(PrefKeys.LevelDone(0), 1);
        _host.Engine.Prefs.SetInt(PrefKeys.LevelDone(1), 1);
        AdsProvider.Install(_host.Engine, LocalAdNetwork.Create(_host.Engine, new AdNetworkSettings { TestMode = true }, new ManualAdScheduler()));
        _host.Load(_host.Engine.Scenes.List.Scenes[0].Name);
        _host.StepSeconds(1.5f);
        if (_host.Engine.Scenes.ActiveSceneName != "Puzzle_3")
        {
            throw new InvalidOperationException($"Expected level 3, the router loaded '{_host.Engine.Scenes.ActiveSceneName}'.");
        }
        MyManager.Instance!.Tap_To_PlayClicks();
        _agent = _host.Engine.FindObjectOfType<NavMeshAgent>() ?? throw new InvalidOperationException("Level 3 has no character.");
        var boxLayer = _host.Engine.Scenes.List.Layers.NameToLayer("Box");
        foreach (var root2 in _host.Engine.SceneRoots)
        {
            Collect(root2, boxLayer);
        }
        if (_standPoints.Count < 2)
        {
            throw new InvalidOperationException("Level 3 needs two walk targets.");
        }
        // Settle the mesh, the JIT and the first walk before timing.
        for (var i = 0; i < 3000; i++)
        {
            Run();
        }
    }

    public void Dispose() => _host.Dispose();

    public void Run()
    {
        if (!_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.05f)
        {
            _agent.SetDestination(_standPoints[_next].Position);
            _next = (_next + 1) % 2;
        }
        _host.Engine.RunFrame(1f / 60f);
    }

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
