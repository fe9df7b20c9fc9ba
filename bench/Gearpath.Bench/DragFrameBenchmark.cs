using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Bench;

/// <summary>
/// One simulated frame of the shipped level 16 while a block of the sliding puzzle is dragged from one stop
/// to the other and back, over and over: the drag frames with their interlock phases, the sound, and the
/// navigation mesh rebuilt each time the block comes to rest.
/// </summary>
public sealed class DragFrameBenchmark : IBenchmark, IDisposable
{
    private const int FramesPerDrag = 300;
    private const int HeldFrames = 240;

    private HeadlessHost _host = null!;
    private Collider _block = null!;
    private Camera _camera = null!;
    private int _frame;
    private bool _toTheRight = true;

    public string Name => "frame.level16.dragging";

    public string Target => "≤ 0.5 ms mean";

    public double? TargetMicroseconds => 500;

    public void Setup()
    {
        var components = new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(MyManager).Assembly);
        _host = new HeadlessHost(GameContent.LoadSceneList(GameContent.FindContentRoot(), components), failOnException: false);
        _host.Engine.Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);
        for (var i = 0; i < 15; i++)
        {
            _host.Engine.Prefs.SetInt(PrefKeys.LevelDone(i), 1);
        }
        AdsProvider.Install(_host.Engine, LocalAdNetwork.Create(_host.Engine, new AdNetworkSettings { TestMode = true }, new ManualAdScheduler()));
        _host.Load(_host.Engine.Scenes.List.Scenes[0].Name);
        _host.StepSeconds(1.5f);
        if (_host.Engine.Scenes.ActiveSceneName != "Puzzle_16")
        {
            throw new InvalidOperationException($"Expected level 16, the router loaded '{_host.Engine.Scenes.ActiveSceneName}'.");
        }
        MyManager.Instance!.Tap_To_PlayClicks();
        _host.StepSeconds(1.2f);
        _block = _host.Engine.Find("BlockA")?.GetComponent<Collider>() ?? throw new InvalidOperationException("Level 16 has no block 'BlockA'.");
        _camera = Camera.Main(_host.Engine) ?? throw new InvalidOperationException("Level 16 has no main camera.");
        // Settle the JIT and a few drags before timing.
        for (var i = 0; i < 3000; i++)
        {
            Run();
        }
        if (MathF.Abs(_block.Transform.Position.X) < 1f)
        {
            throw new InvalidOperationException("BlockA does not follow the drags; the benchmark would time a level at rest.");
        }
    }

    public void Dispose() => _host.Dispose();

    public void Run()
    {
        var input = _host.Input;
        switch (_frame % FramesPerDrag)
        {
            case 0:
                input.MoveTo(ScreenPoint(_block.Bounds.Center));
                input.Press();
                break;
            case 1:
                // Far past either stop, so the block ends each drag held against one.
                input.MoveTo(ScreenPoint(_block.Bounds.Center + new Vector3(_toTheRight ? 12f : -12f, 0f, 0f)));
                break;
            case HeldFrames:
                input.Release();
                _toTheRight = !_toTheRight;
                break;
        }
        _frame++;
        _host.Engine.RunFrame(1f / 60f);
    }

    private Vector2 ScreenPoint(Vector3 world)
    {
        var screen = _camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
