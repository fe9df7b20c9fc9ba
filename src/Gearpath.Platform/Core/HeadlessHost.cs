using System.Numerics;
using Gearpath.Platform.Input;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Core;

/// <summary>
/// Runs an engine without a window, for tests and benchmarks: a fixed frame time, scripted input and a log
/// that can be read back. Optionally fails when a component's callback throws.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _exceptions = [];

    public HeadlessHost(SceneList? scenes = null, int seed = 12345, string? prefsPath = null, IAppServices? app = null, bool failOnException = true)
    {
        Input = new ScriptedInput();
        App = app ?? new FakeAppServices();
        LogSink = new MemoryLogSink();
        Engine = new Engine(new EngineOptions
        {
            Scenes = scenes ?? new SceneList(),
            Input = Input,
            RandomSeed = seed,
            PrefsPath = prefsPath,
            App = App,
            LogSinks = [LogSink],
        });
        FailOnException = failOnException;
        Engine.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error && entry.Message.StartsWith("Exception in ", StringComparison.Ordinal))
            {
                _exceptions.Add(entry.Message);
            }
        };
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public IAppServices App { get; }

    public MemoryLogSink LogSink { get; }

    public IEnumerable<string> Log => LogSink.Messages;

    /// <summary>The frame time each step simulates.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>When set, a step throws once a component's callback has thrown.</summary>
    public bool FailOnException { get; set; }

    /// <summary>
    /// Starts a run as the game's program does: the start-up scene at once and, given another scene, that scene
    /// after the start-up scene's first frame (the second step loads it).
    /// </summary>
    /// <exception cref="InvalidOperationException">The start-up scene cannot be loaded.</exception>
    public void Start(string? sceneName = null)
    {
        if (!Engine.Scenes.StartRun(sceneName))
        {
            throw new InvalidOperationException(Engine.Scenes.StartError);
        }
        ThrowOnExceptions();
    }

    /// <summary>Loads a scene from the list at once (its objects wake); the next step runs its first frame.</summary>
    public void Load(string nameOrAlias)
    {
        Engine.LoadSceneNow(nameOrAlias);
        ThrowOnExceptions();
    }

    /// <summary>Adds a scene built by code to the list and loads it.</summary>
    public void Load(string name, Action<Engine> build)
    {
        if (Engine.Scenes.List.IndexOf(name) < 0)
        {
            Engine.Scenes.List.Add(name, build);
        }
        Load(name);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(FrameTime);
            ThrowOnExceptions();
        }
    }

    /// <summary>Steps whole frames until at least the given game time has passed.</summary>
    /// <exception cref="InvalidOperationException">A frame passed no game time (time scale or frame time 0), so the wait would never end.</exception>
    public void StepSeconds(float seconds)
    {
        var end = Engine.Time.Time + seconds;
        while (Engine.Time.Time < end - 1e-5f)
        {
            var before = Engine.Time.Time;
            Step();
            if (Engine.Time.Time <= before)
            {
                throw new InvalidOperationException(
                    $"StepSeconds({seconds}) cannot finish: game time stopped at {Engine.Time.Time} (time scale {Engine.Time.TimeScale}, frame time {FrameTime}).");
            }
        }
    }

    /// <summary>Presses the primary button at a screen point for one frame, then releases it for one frame.</summary>
    public void Click(Vector2 screenPoint, int heldFrames = 1)
    {
        Input.MoveTo(screenPoint);
        Input.Press();
        Step(heldFrames);
        Input.Release();
        Step();
    }

    /// <summary>Ends the run: every object is destroyed, so static references into it read as gone.</summary>
    public void Dispose() => Engine.Shutdown();

    private void ThrowOnExceptions()
    {
        if (FailOnException && _exceptions.Count > 0)
        {
            var message = string.Join("\n", _exceptions);
            _exceptions.Clear();
            throw new InvalidOperationException("A component threw during the frame:\n" + message);
        }
    }
}
