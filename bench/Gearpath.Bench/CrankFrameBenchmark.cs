using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Bench;

/// <summary>
/// One simulated frame of the shipped level 6 while its first crank is circled, eight turns one way and eight
/// back, over and over: the crank's turn and direction lines, its click, and the lift it raises and lowers.
/// </summary>
public sealed class CrankFrameBenchmark : IBenchmark, IDisposable
{
    private const int FramesPerTurn = 60;
    private const int TurnsPerGrab = 8;
    private const int FramesPerGrab = (FramesPerTurn * TurnsPerGrab) + 2;
    private const float Radius = 90f;

    private HeadlessHost _host = null!;
    private Transform _crank = null!;
    private Transform _lift = null!;
    private Camera _camera = null!;
    private int _frame;

    public string Name => "frame.level6.cranking";

    public string Target => "≤ 0.5 ms mean";

    public double? TargetMicroseconds => 500;

    public void Setup()
    {
        var components = new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(MyManager).Assembly);
        _host = new HeadlessHost(GameContent.LoadSceneList(GameContent.FindContentRoot(), components), failOnException: false);
        _host.Engine.Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);
        for (var i = 0; i < 5; i++)
        {
            _host.Engine.Prefs.SetInt(PrefKeys.LevelDone(i), 1);
        }
        AdsProvider.Install(_host.Engine, LocalAdNetwork.Create(_host.Engine, new AdNetworkSettings { TestMode = true }, new ManualAdScheduler()));
        _host.Load(_host.Engine.Scenes.List.Scenes[0].Name);
        _host.StepSeconds(1.5f);
        if (_host.Engine.Scenes.ActiveSceneName != "Puzzle_6")
        {
            throw new InvalidOperationException($"Expected level 6, the router loaded '{_host.Engine.Scenes.ActiveSceneName}'.");
        }
        MyManager.Instance!.Tap_To_PlayClicks();
        _host.StepSeconds(1.2f);
        // As if the character had taken the crank's pickup: the lift moves.
        LevelManager.insta!.isRotable = true;
        _crank = _host.Engine.Find("CrankA")?.Transform ?? throw new InvalidOperationException("Level 6 has no crank 'CrankA'.");
        _lift = _host.Engine.Find("W_LA")?.Transform ?? throw new InvalidOperationException("Level 6 has no lift 'W_LA'.");
        _camera = Camera.Main(_host.Engine) ?? throw new InvalidOperationException("Level 6 has no main camera.");
        for (var i = 0; i < FramesPerGrab; i++)
        {
            Run();
        }
        if (_lift.LocalPosition.Y < 1f)
        {
            throw new InvalidOperationException("The crank does not lift W_LA; the benchmark would time a level at rest.");
        }
    }

    public void Dispose() => _host.Dispose();

    public void Run()
    {
        var input = _host.Input;
        var inGrab = _frame % FramesPerGrab;
        var centre = ScreenPoint(_crank.Position);
        if (inGrab == 0)
        {
            input.MoveTo(centre);
            input.Press();
        }
        else if (inGrab == FramesPerGrab - 1)
        {
            input.Release();
        }
        else
        {
            // Clockwise raises, so every other grab turns the crank back down.
            var sign = (_frame / FramesPerGrab) % 2 == 0 ? -1f : 1f;
            var angle = sign * 2f * MathF.PI * (inGrab - 1) / FramesPerTurn;
            input.MoveTo(centre + (Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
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
