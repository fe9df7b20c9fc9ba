using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gearpath.Desktop.Audio;
using Gearpath.Desktop.Drawing;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Services;
using Gearpath.Platform.Storage;
using Raylib_cs;

namespace Gearpath.Desktop;

/// <summary>
/// The game in a raylib window: one engine frame per window frame, drawn in the engine's drawing hook, until the
/// game quits, the window is closed or the requested number of frames has run. At a hold frame the window goes on
/// drawing the held frame and reading input, without running the game, until it has been clicked.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private const int DefaultWidth = 960;
    private const int DefaultHeight = 540;

    private readonly DesktopOptions _options;
    private readonly AdNetworkSettings _adSettings;
    private readonly GameScenes _scenes;
    private readonly FrameClock _clock;
    private readonly ClickHolds _holds;
    private readonly AdOverlayDrawer _adOverlayDrawer = new();
    private readonly TextLogSink _console = new(Console.Out);
    private readonly FrameStatistics _statistics = new();
    private readonly YoungGarbageCollector _youngGarbage = new();
    private readonly ScreenPointLog _screenPoints;
    private readonly MemoryLog? _memoryLog;
    private readonly SceneTour? _tour;
    private readonly Dictionary<int, List<string>> _screenshotsByFrame = [];
    private readonly HashSet<string> _screenshotsSaved = [];
    private readonly RaylibInput _input = new();
    private SystemAppServices? _app;
    private TextureSet? _textures;
    private SceneDrawer? _sceneDrawer;
    private UiDrawer? _uiDrawer;
    private RaylibAudioDevice? _audio;
    private SoundPreloader? _soundPreloader;
    private bool? _wasFocused;
    private bool _drewThisFrame;
    private bool _screenshotFailed;
    private int _frame;

    public GameWindow(DesktopOptions options, AdNetworkSettings adSettings, GameScenes scenes)
    {
        _options = options;
        _adSettings = adSettings;
        _scenes = scenes;
        _screenPoints = new ScreenPointLog(options.ScreenPointNames);
        _clock = new FrameClock(options.FrameTime);
        _memoryLog = options.MemoryLogInterval is { } interval ? new MemoryLog(interval) : null;
        _tour = options.VisitFrames is { } visitFrames ? new SceneTour(visitFrames, TourEnd(scenes)) : null;
        _holds = new ClickHolds(_input, options.HoldFrames, options.InputHoldFrames);
        foreach (var shot in options.Screenshots)
        {
            AddScreenshot(shot.Frame, shot.Path);
        }
        if (options is { ScreenshotPath: { } last, Frames: { } frames })
        {
            AddScreenshot(frames, last);
        }
    }

    /// <summary>Runs the game; the exit code is 0, or 1 when the window, the first scene or a screenshot failed.</summary>
    public int Run()
    {
        if (!OpenWindow())
        {
            return 1;
        }
        var engine = CreateEngine();
        UpdateScreenSize(engine);
        // A visit of every scene goes on to the run's scene itself once it is over.
        engine.Scenes.StartRun(_tour is null ? _scenes.StartScene : null);
        while (engine.Scenes.StartError is null && !Raylib.WindowShouldClose() && !_app!.IsQuitRequested && FramesLeft())
        {
            if (_holds.IsHolding)
            {
                WaitForClick(engine);
                continue;
            }
            UpdateScreenSize(engine);
            ReportFocus(engine);
            RunFrame(engine);
            _screenPoints.Report(engine);
            _frame++;
            _statistics.FrameEnded();
            _youngGarbage.FrameEnded();
            if (_frame == 1)
            {
                LogStartTime(engine);
            }
            _soundPreloader?.FrameEnded(engine);
            _memoryLog?.FrameEnded(engine);
            _tour?.FrameEnded(engine);
            if (_holds.HoldAfter(_frame))
            {
                engine.Log.Info($"Gearpath: holding at frame {_frame} for {(_holds.AwaitsInput ? "input" : "a click")}");
            }
        }
        if (engine.Scenes.StartError is { } error)
        {
            // The game has nothing to show: say why and fail, rather than leave a blank window that exits 0.
            Console.Error.WriteLine($"gearpath: {error}");
            return 1;
        }
        if (_options.ScreenshotPath is { } last && !_screenshotsSaved.Contains(last))
        {
            // The run ended another way than by the frame count: draw the final state once more to save it.
            Raylib.BeginDrawing();
            DrawEverything(engine, [last]);
            Raylib.EndDrawing();
        }
        ReportMissedScreenshots(engine);
        engine.Log.Info($"Gearpath: {_statistics.Summary()}");
        return _screenshotFailed ? 1 : 0;
    }

    public void Dispose()
    {
        _clock.Dispose();
        _input.Dispose();
        _audio?.Dispose();
        _sceneDrawer?.Dispose();
        _textures?.Dispose();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Gearpath");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("gearpath: the window could not be opened (see raylib's message above).");
            return false;
        }
        // Escape belongs to the game (back, pause); only the close button ends the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(60);
        try
        {
            _textures = new TextureSet();
            _sceneDrawer = new SceneDrawer(_textures);
            _uiDrawer = new UiDrawer(_textures);
            return true;
        }
        catch (InvalidOperationException exception)
        {
            Console.Error.WriteLine($"gearpath: {exception.Message}");
            return false;
        }
    }

    /// <summary>After a visit of every scene the run goes on to its own scene, or to the menu where there is one.</summary>
    private static string TourEnd(GameScenes scenes) =>
        scenes.StartScene ?? (scenes.List.IndexOf(SceneNames.Main) >= 0 ? SceneNames.Main : scenes.List.Scenes[0].Name);

    private bool FramesLeft() => _options.Frames is not { } limit || _frame < limit;

    private Engine CreateEngine()
    {
        var appLog = new DebugLog();
        appLog.AddSink(_console);
        _app = new SystemAppServices(appLog);
        var engine = new Engine(new EngineOptions
        {
            Scenes = _scenes.List,
            Input = _holds,
            PrefsPath = _options.PrefsPath ?? KeyValueStore.DefaultPath(),
            App = _app,
            LogSinks = [_console],
        });
        engine.RequireSystem<AppStateNotifier>();
        engine.RequireSystem<SceneGarbageCollector>();
        UseAudioOutput(engine);
        AdsProvider.Install(engine, LocalAdNetwork.Create(engine, _adSettings, _clock.AdScheduler));
        engine.Draw = () => DrawFrame(engine);
        return engine;
    }

    /// <summary>The sound card when there is one; otherwise the game plays on, silent (as on machines without sound, like CI).</summary>
    private void UseAudioOutput(Engine engine)
    {
        _audio = RaylibAudioDevice.Open(engine.Log);
        if (_audio is null)
        {
            engine.Log.Info("Gearpath: no audio output could be opened; the game runs silent");
        }
        else
        {
            _soundPreloader = new SoundPreloader(_audio);
        }
        engine.RequireSystem<AudioSystem>().UseDevice(_audio ?? (IAudioDevice)new SilentAudioDevice(engine.Time));
    }

    private void RunFrame(Engine engine)
    {
        _drewThisFrame = false;
        try
        {
            engine.RunFrame(_clock.NextFrameTime());
        }
        catch (Exception exception)
        {
            engine.Log.Exception(exception, "the main loop");
        }
        if (!_drewThisFrame)
        {
            // The window must still present a frame, or it stops answering events.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    /// <summary>One window frame of a hold: the held frame drawn again and the input read, the game standing still.</summary>
    private void WaitForClick(Engine engine)
    {
        switch (_holds.Poll())
        {
            case HoldProgress.Pressed:
                engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gearpath: pressed at {WindowPoint(_holds.ClickPoint)} during the hold at frame {_frame}"));
                break;
            case HoldProgress.Released:
                engine.Log.Info($"Gearpath: released; the click goes to frames {_frame + 1} and {_frame + 2}");
                _statistics.Resumed();
                break;
            case HoldProgress.Changed:
                engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gearpath: input at {WindowPoint(_holds.ClickPoint)}, button {(_holds.ButtonDown ? "down" : "up")}, during the hold at frame {_frame}; it goes to frame {_frame + 1}"));
                _statistics.Resumed();
                break;
            case HoldProgress.Waiting:
                break;
        }
        Present(engine, []);
    }

    /// <summary>A pointer point (from the bottom-left) as window pixels from the top-left, as the screen point log gives them.</summary>
    private static string WindowPoint(Vector2 point) =>
        string.Create(CultureInfo.InvariantCulture, $"{point.X:0} {Raylib.GetScreenHeight() - 1 - point.Y:0}");

    private void DrawFrame(Engine engine)
    {
        _drewThisFrame = true;
        IReadOnlyList<string> due = _screenshotsByFrame.TryGetValue(_frame + 1, out var shots) ? shots : Array.Empty<string>();
        Present(engine, due);
    }

    private void AddScreenshot(int frame, string path)
    {
        if (!_screenshotsByFrame.TryGetValue(frame, out var paths))
        {
            _screenshotsByFrame[frame] = paths = [];
        }
        paths.Add(path);
    }

    private void Present(Engine engine, IReadOnlyList<string> screenshots)
    {
        Raylib.BeginDrawing();
        try
        {
            DrawEverything(engine, screenshots);
        }
        catch (Exception exception)
        {
            engine.Log.Exception(exception, "drawing");
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    private void DrawEverything(Engine engine, IReadOnlyList<string> screenshots)
    {
        _sceneDrawer!.Draw(engine);
        _uiDrawer!.Draw(engine);
        _adOverlayDrawer.Draw(engine);
        foreach (var path in screenshots)
        {
            SaveScreenshot(engine, path);
        }
    }

    /// <summary>A screenshot asked for at a frame the run never drew is a failure, not a missing file found later.</summary>
    private void ReportMissedScreenshots(Engine engine)
    {
        foreach (var shot in _options.Screenshots.Where(shot => !_screenshotsSaved.Contains(shot.Path)))
        {
            _screenshotFailed = true;
            engine.Log.Error($"Gearpath: no screenshot of frame {shot.Frame} was saved to '{shot.Path}' (the run ended after frame {_frame})");
        }
    }

    private void SaveScreenshot(Engine engine, string path)
    {
        _screenshotsSaved.Add(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full))
            {
                engine.Log.Info($"Gearpath: screenshot saved to {full}");
            }
            else
            {
                _screenshotFailed = true;
                engine.Log.Error($"Gearpath: could not save the screenshot to '{full}' (raylib saves .png, among others)");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void UpdateScreenSize(Engine engine)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            engine.Screen.Width = width;
            engine.Screen.Height = height;
        }
    }

    /// <summary>
    /// Focus changes go to the game as background and foreground. Only changes count: a window that starts
    /// without focus (as under a bare virtual display) does not report the game as sent to the background.
    /// </summary>
    private void ReportFocus(Engine engine)
    {
        var focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (_wasFocused is { } was && was != focused)
        {
            var state = focused ? AppState.Foreground : AppState.Background;
            engine.Log.Info($"Gearpath: the window {(focused ? "has the focus again" : "lost the focus")}; the game goes to the {state.ToString().ToLowerInvariant()}");
            engine.RequireSystem<AppStateNotifier>().Report(state);
        }
        _wasFocused = focused;
    }

    private static void LogStartTime(Engine engine)
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        engine.Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Gearpath: first frame drawn {sinceStart.TotalMilliseconds:0} ms after start, {engine.Screen.Width}x{engine.Screen.Height}, scene '{engine.Scenes.ActiveSceneName}'"));
    }
}
