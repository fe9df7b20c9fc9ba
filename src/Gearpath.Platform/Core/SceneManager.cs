namespace Gearpath.Platform.Core;

/// <summary>The active scene and scene loads by name, alias or build index, taking effect at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private int _pending = -1;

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

    /// <summary>Performs the load asked for last frame, if any.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pending < 0)
        {
            return false;
        }
        var index = _pending;
        _pending = -1;
        var entry = List.Scenes[index];
        Action<Engine> build;
        try
        {
            build = entry.Source.Prepare(_engine);
        }
        catch (Exception exception)
        {
            _engine.Log.Error($"Scene '{entry.Name}' couldn't be loaded: {exception.Message}");
            return false;
        }
        _engine.UnloadScene();
        ActiveSceneName = entry.Name;
        ActiveSceneBuildIndex = index;
        _engine.BuildScene(build, entry.Name);
        return true;
    }
}
