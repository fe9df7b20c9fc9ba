namespace Gearpath.Platform.Core;

/// <summary>The active scene and scene loads by name, alias or build index, taking effect at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private int _pending = -1;
    /// <summary>The scene a run was started on, until it is asked for at the end of the start-up scene's first frame.</summary>
    private int _runScene = -1;

    /// <summary>The load that starts the run (the start-up scene's, then the run scene's): its failure is the run's.</summary>
    private int _startLoad = -1;

    internal SceneManager(Engine engine, SceneList list)
    {
        _engine = engine;
        List = list;
    }

    public SceneList List { get; }

    /// <summary>The canonical name of the active scene (an alias loads the same scene under its own name).</summary>
    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneBuildIndex { get; private set; } = -1;

    public int SceneCount => List.Scenes.Count;

    public bool IsLoadPending => _pending >= 0;

    /// <summary>
    /// Why the run could not start: the start-up scene, or the scene the run was started on, failed to load.
    /// Null while all is well; a host ends the run when it is set.
    /// </summary>
    public string? StartError { get; private set; }

    /// <summary>
    /// Starts a run on the start-up scene (build index 0), loaded at once. With another scene of the list named,
    /// the start-up scene runs its first frame, so that its kept objects wake and start as they do in every run,
    /// and that scene is then asked for in place of any scene the start-up asked for.
    /// </summary>
    /// <returns>False, with <see cref="StartError"/> set and logged, when the start-up scene cannot be loaded.</returns>
    /// <exception cref="ArgumentException">The list has no scenes, or <paramref name="sceneName"/> is not in it.</exception>
    public bool StartRun(string? sceneName = null)
    {
        if (List.Scenes.Count == 0)
        {
            throw new ArgumentException("The scene list is empty: there is no start-up scene.", nameof(sceneName));
        }
        var index = sceneName is null ? 0 : List.IndexOf(sceneName);
        if (index < 0)
        {
            throw new ArgumentException($"Scene '{sceneName}' is not in the scene list.", nameof(sceneName));
        }
        _pending = 0;
        _startLoad = 0;
        _engine.ApplySceneLoad();
        if (StartError is not null)
        {
            return false;
        }
        _runScene = index == 0 ? -1 : index;
        return true;
    }

    /// <summary>Asks for a scene by name or alias; an unknown name is logged and the current scene goes on.</summary>
    public void LoadScene(string nameOrAlias)
    {
        var index = List.IndexOf(nameOrAlias ?? "");
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{nameOrAlias}' couldn't be loaded because it is not in the scene list.");
            return;
        }
        _pending = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= List.Scenes.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the scene list has {List.Scenes.Count} scenes.");
            return;
        }
        _pending = buildIndex;
    }

    /// <summary>At the end of the start-up scene's first frame, asks for the scene the run was started on.</summary>
    internal void FrameEnded()
    {
        if (_runScene >= 0)
        {
            _pending = _startLoad = _runScene;
            _runScene = -1;
        }
    }

    /// <summary>Performs the load asked for last frame, if any.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pending < 0)
        {
            return false;
        }
        var index = _pending;
        _pending = -1;
        var isStart = index == _startLoad;
        _startLoad = -1;
        var entry = List.Scenes[index];
        Action<Engine> build;
        try
        {
            build = entry.Source.Prepare(_engine);
        }
        catch (Exception exception)
        {
            var problem = $"Scene '{entry.Name}' couldn't be loaded: {exception.Message}";
            _engine.Log.Error(problem);
            if (isStart)
            {
                StartError = problem;
            }
            return false;
        }
        _engine.UnloadScene();
        ActiveSceneName = entry.Name;
        ActiveSceneBuildIndex = index;
        _engine.BuildScene(build, entry.Name);
        return true;
    }
}
