using System.Numerics;
using Gearpath.Platform.Input;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Services;
using Gearpath.Platform.Storage;

namespace Gearpath.Platform.Core;

/// <summary>Everything an engine is built with; hosts fill in what they have.</summary>
public sealed class EngineOptions
{
    public SceneList Scenes { get; init; } = new();

    public IInputSource? Input { get; init; }

    public int RandomSeed { get; init; } = 12345;

    /// <summary>The key-value store's file; null keeps it in memory.</summary>
    public string? PrefsPath { get; init; }

    /// <summary>Sinks attached to the log before anything is loaded, so that warnings at start (a damaged preferences file) reach them.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>Quit, web pages and the clock; headless engines get a recording fake.</summary>
    public IAppServices? App { get; init; }
}

/// <summary>
/// One game engine: the objects of the active scene and of the kept set, the main loop with its fixed order
/// of phases, time, timed calls, routines, scenes, input and the systems hooked into the loop.
/// </summary>
public sealed class Engine
{
    private readonly List<Transform> _sceneRoots = [];
    private readonly List<Transform> _keptRoots = [];
    private readonly List<EngineSystem> _systems = [];
    private readonly List<PendingDestroy> _pendingDestroy = [];
    private readonly List<GameObject> _building = [];
    private readonly HashSet<GameObject> _buildingSet = new(ReferenceEqualityComparer.Instance);
    private readonly IInputSource? _inputSource;
    private int _buildDepth;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new DebugLog();
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }
        Time = new GameTime();
        Random = new GameRandom(options.RandomSeed);
        Input = new InputState();
        _inputSource = options.Input;
        Lifecycle = new Lifecycle(this);
        TimedCalls = new TimedCalls(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, options.Scenes);
        Prefs = options.PrefsPath is null ? new KeyValueStore() : new KeyValueStore(options.PrefsPath, Log);
        App = options.App ?? new FakeAppServices();
    }

    public DebugLog Log { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public Screen Screen { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>The persistent integer key-value store, written at the end of any frame that changed it.</summary>
    public KeyValueStore Prefs { get; }

    public IAppServices App { get; }

    public TimedCalls TimedCalls { get; }

    public RoutineScheduler Routines { get; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Called between the late per-frame calls and the end-of-frame routines; the desktop draws here.</summary>
    public Action? Draw { get; set; }

    internal Lifecycle Lifecycle { get; }

    internal bool IsBuilding => _buildDepth > 0;

    /// <summary>Adds a system to the loop (one per type).</summary>
    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        if (_systems.Exists(s => s.GetType() == system.GetType()))
        {
            throw new InvalidOperationException($"The engine already has a {system.GetType().Name}.");
        }
        system.Engine = this;
        var index = _systems.FindIndex(s => s.Order > system.Order);
        _systems.Insert(index < 0 ? _systems.Count : index, system);
        system.OnAttached();
        return system;
    }

    public T? GetSystem<T>()
        where T : EngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>The system of a type, added on first use.</summary>
    public T RequireSystem<T>()
        where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>Runs one frame of the main loop with the given real frame time in seconds.</summary>
    public void RunFrame(float realDeltaTime)
    {
        Time.BeginFrame(realDeltaTime);
        Log.Frame = Time.FrameCount;
        ForEachSystem(static s => s.BeginFrame());

        ApplySceneLoad();
        Lifecycle.RunStarts();
        RunFixedSteps();

        Input.Update(_inputSource);
        ForEachSystem(static s => s.AfterInput());

        Lifecycle.RunUpdate();
        Routines.ResumeFrameWaits();
        TimedCalls.RunDue();
        var delta = Time.DeltaTime;
        for (var i = 0; i < _systems.Count; i++)
        {
            SafeSystemCall(_systems[i], delta, static (s, dt) => s.Advance(dt));
        }

        Lifecycle.RunLateUpdate();
        ForEachSystem(static s => s.AfterLateUpdate());

        Draw?.Invoke();
        Routines.ResumeEndOfFrameWaits();
        DestroyDue();
        ForEachSystem(static s => s.EndOfFrame());
        Scenes.FrameEnded();
        Prefs.Flush();
    }

    /// <summary>Destroys every object, kept ones included, with their destroy calls, and releases the systems: the end of a run.</summary>
    public void Shutdown()
    {
        UnloadScene();
        foreach (var root in _keptRoots.ToArray())
        {
            DestroyNow(root.GameObject);
        }
        _pendingDestroy.Clear();
        Lifecycle.ForgetDestroyed();
        foreach (var system in _systems)
        {
            (system as IDisposable)?.Dispose();
        }
    }

    /// <summary>Loads a scene at once, outside the loop (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string nameOrAlias)
    {
        Scenes.LoadScene(nameOrAlias);
        ApplySceneLoad();
    }

    /// <summary>Performs the scene load asked for, if any, and tells the systems.</summary>
    internal void ApplySceneLoad()
    {
        if (Scenes.ApplyPendingLoad())
        {
            ForEachSystem(static s => s.AfterSceneLoad());
        }
    }

    /// <summary>Builds a template (prefab) object: it stays outside every scene and never runs.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>Copies an object and its hierarchy into the active scene; the copy wakes once it is complete.</summary>
    public GameObject Instantiate(GameObject template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!template.IsAlive)
        {
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(template));
        }
        GameObject copy;
        BeginBuild();
        try
        {
            copy = Cloner.Clone(this, template, template.Name + "(Clone)");
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, worldPositionStays: false);
            }
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }
        }
        finally
        {
            EndBuild();
        }
        return copy;
    }

    public GameObject Instantiate(GameObject template, Transform parent) => Instantiate(template, null, null, parent);

    /// <summary>
    /// Holds back lifecycle calls for objects created until the matching <see cref="EndBuild"/>, so that a scene
    /// or a copy is complete (references wired) before anything wakes.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }
        _buildDepth--;
        if (_buildDepth > 0)
        {
            return;
        }
        var built = _building.ToArray();
        foreach (var gameObject in built)
        {
            gameObject.IsLive = true;
        }
        // Activity flows down from the top objects of the batch; their parents (if any) were live already.
        foreach (var gameObject in built)
        {
            var parent = gameObject.Transform.Parent;
            if (parent is null || !_buildingSet.Contains(parent.GameObject))
            {
                gameObject.ComputeActivityQuietly();
            }
        }
        _building.Clear();
        _buildingSet.Clear();
        foreach (var gameObject in built)
        {
            if (gameObject.IsAlive && gameObject.ActiveInHierarchy)
            {
                Lifecycle.ActivateObject(gameObject);
            }
        }
    }

    /// <summary>Destroys an object (with its hierarchy) at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(GameObject gameObject, float delay = 0f)
    {
        if (!gameObject.IsAlive || gameObject.IsTemplate)
        {
            return;
        }
        if (delay <= 0f)
        {
            gameObject.DestroyRequested = true;
        }
        _pendingDestroy.Add(new PendingDestroy(gameObject, Time.Time + Math.Max(0f, delay)));
    }

    public void Destroy(Component component, float delay = 0f)
    {
        if (component.IsAlive)
        {
            _pendingDestroy.Add(new PendingDestroy(component, Time.Time + Math.Max(0f, delay)));
        }
    }

    /// <summary>Keeps a root object and its hierarchy across scene loads.</summary>
    public void KeepAcrossLoads(GameObject gameObject)
    {
        var root = gameObject.Transform.Root;
        if (root.GameObject.SurvivesSceneLoad)
        {
            return;
        }
        if (!ReferenceEquals(root, gameObject.Transform))
        {
            Log.Warning($"'{gameObject.Name}' is not a root object: its root '{root.Name}' is kept across loads instead.");
        }
        root.GameObject.SurvivesSceneLoad = true;
        if (_sceneRoots.Remove(root))
        {
            _keptRoots.Add(root);
        }
    }

    /// <summary>The first active object with this name, searching the active scene then the kept objects.</summary>
    public GameObject? Find(string name)
    {
        foreach (var roots in new[] { _sceneRoots, _keptRoots })
        {
            foreach (var root in roots)
            {
                var found = FindActive(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first enabled component of the type on an active object.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var root in AllRoots())
        {
            var found = root.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var root in AllRoots())
        {
            result.AddRange(root.GameObject.GetComponentsInChildren<T>());
        }
        return result;
    }

    /// <summary>Root objects of the active scene followed by the kept ones.</summary>
    public IEnumerable<Transform> AllRoots()
    {
        foreach (var root in _sceneRoots.ToArray())
        {
            yield return root;
        }
        foreach (var root in _keptRoots.ToArray())
        {
            yield return root;
        }
    }

    public IReadOnlyList<Transform> SceneRoots => _sceneRoots;

    public IReadOnlyList<Transform> KeptRoots => _keptRoots;

    internal void AddRoot(Transform transform)
    {
        (transform.GameObject.SurvivesSceneLoad ? _keptRoots : _sceneRoots).Add(transform);
        if (IsBuilding && !transform.GameObject.IsLive && _buildingSet.Add(transform.GameObject))
        {
            _building.Add(transform.GameObject);
        }
    }

    internal void RemoveRoot(Transform transform)
    {
        if (!_sceneRoots.Remove(transform))
        {
            _keptRoots.Remove(transform);
        }
    }

    internal int RootIndexOf(Transform transform)
    {
        var index = _sceneRoots.IndexOf(transform);
        return index >= 0 ? index : _keptRoots.IndexOf(transform);
    }

    internal void SetRootIndex(Transform transform, int index)
    {
        var list = _sceneRoots.Contains(transform) ? _sceneRoots : _keptRoots;
        list.Remove(transform);
        list.Insert(Math.Clamp(index, 0, list.Count), transform);
    }

    internal void UnloadScene()
    {
        ForEachSystem(static s => s.BeforeSceneUnload());
        foreach (var root in _sceneRoots.ToArray())
        {
            DestroyNow(root.GameObject);
        }
        _pendingDestroy.RemoveAll(static p => !p.Target.IsAlive);
        Lifecycle.ForgetDestroyed();
    }

    internal void BuildScene(Action<Engine> build, string name)
    {
        BeginBuild();
        try
        {
            build(this);
        }
        catch (Exception exception)
        {
            foreach (var gameObject in _building)
            {
                if (gameObject.Transform.Parent is null)
                {
                    DestroyNow(gameObject);
                }
            }
            _building.Clear();
            _buildingSet.Clear();
            Log.Error($"Scene '{name}' failed to build: {exception.Message}");
        }
        finally
        {
            EndBuild();
        }
    }

    private void RunFixedSteps()
    {
        Time.FixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < 5)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                Time.AdvanceFixed();
                Lifecycle.RunFixedUpdate();
                var step = Time.FixedDeltaTime;
                for (var i = 0; i < _systems.Count; i++)
                {
                    SafeSystemCall(_systems[i], step, static (s, dt) => s.FixedStep(dt));
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        // A long stall is not caught up: what is left beyond one step is dropped.
        Time.FixedAccumulator = Math.Min(Time.FixedAccumulator, Time.FixedDeltaTime);
    }

    private void DestroyDue()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }
        var now = Time.Time;
        var due = new List<EngineObject>();
        for (var i = _pendingDestroy.Count - 1; i >= 0; i--)
        {
            if (_pendingDestroy[i].Due <= now)
            {
                due.Add(_pendingDestroy[i].Target);
                _pendingDestroy.RemoveAt(i);
            }
        }
        for (var i = due.Count - 1; i >= 0; i--)
        {
            switch (due[i])
            {
                case GameObject gameObject:
                    DestroyNow(gameObject);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }
    }

    private void DestroyNow(GameObject gameObject)
    {
        if (!gameObject.IsAlive)
        {
            return;
        }
        if (gameObject.IsLive && gameObject.ActiveInHierarchy)
        {
            Lifecycle.DeactivateObject(gameObject);
        }
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            DestroyNow(child.GameObject);
        }
        foreach (var component in gameObject.Components.ToArray())
        {
            FinishComponent(component);
        }
        Routines.StopAll(gameObject);
        gameObject.IsDestroyed = true;
        if (gameObject.Transform.Parent is null)
        {
            RemoveRoot(gameObject.Transform);
        }
        else
        {
            gameObject.Transform.LeaveParent();
        }
    }

    private void DestroyNow(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }
        Lifecycle.Deactivate(component);
        FinishComponent(component);
        component.GameObject.RemoveComponent(component);
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        Lifecycle.Deactivate(component);
        if (component.Awoken)
        {
            Lifecycle.Call(component, static c => c.OnDestroy(), nameof(Component.OnDestroy));
        }
        Routines.StopAll(component);
        TimedCalls.Cancel(component, null);
        component.IsDestroyed = true;
    }

    private static GameObject? FindActive(Transform transform, string name)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy || !gameObject.IsAlive)
        {
            return null;
        }
        if (gameObject.Name == name)
        {
            return gameObject;
        }
        foreach (var child in transform.Children)
        {
            var found = FindActive(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private void ForEachSystem(Action<EngineSystem> call)
    {
        // Indexed so that a system added during the walk is reached too, without copying the list every frame.
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                call(_systems[i]);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, _systems[i].GetType().Name);
            }
        }
    }

    private void SafeSystemCall(EngineSystem system, float delta, Action<EngineSystem, float> call)
    {
        try
        {
            call(system, delta);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, system.GetType().Name);
        }
    }

    private readonly record struct PendingDestroy(EngineObject Target, float Due);
}
