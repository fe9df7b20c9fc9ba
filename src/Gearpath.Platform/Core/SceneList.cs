namespace Gearpath.Platform.Core;

/// <summary>Builds the objects of one scene into an engine.</summary>
public interface ISceneSource
{
    /// <summary>Creates the scene's objects. Lifecycle calls are held back until the whole scene is built.</summary>
    void Build(Engine engine);

    /// <summary>
    /// Reads and checks the scene before the current one is unloaded, so that a bad scene is refused while the
    /// current one goes on; returns what builds it. Throws when the scene cannot be loaded.
    /// </summary>
    Action<Engine> Prepare(Engine engine) => Build;
}

/// <summary>A scene built by code, for tests and samples.</summary>
public sealed class CodeSceneSource(Action<Engine> build) : ISceneSource
{
    public void Build(Engine engine) => build(engine);
}

/// <summary>One scene of the build order.</summary>
public sealed record SceneEntry(string Name, IReadOnlyList<string> Aliases, ISceneSource Source);

/// <summary>The build order of the scenes with their names and aliases, and the tag and layer vocabulary.</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _scenes = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public SceneList(IEnumerable<string>? tags = null, IReadOnlyList<string>? layerNames = null)
    {
        Tags = [Core.Tags.Untagged, Core.Tags.MainCamera, .. tags ?? []];
        Layers = new LayerNames(layerNames);
    }

    public IReadOnlyList<SceneEntry> Scenes => _scenes;

    public HashSet<string> Tags { get; }

    public LayerNames Layers { get; }

    /// <summary>Pairs of layers that do not collide with each other.</summary>
    public LayerCollisionMatrix Collisions { get; } = new();

    public SceneEntry Add(string name, ISceneSource source, params string[] aliases)
    {
        foreach (var key in aliases.Prepend(name))
        {
            if (string.IsNullOrWhiteSpace(key))
            {
                throw new ArgumentException("A scene name or alias is empty.");
            }
            if (_byName.ContainsKey(key))
            {
                throw new ArgumentException($"Scene name or alias '{key}' is used twice in the scene list.");
            }
        }
        var entry = new SceneEntry(name, aliases, source);
        _byName[name] = _scenes.Count;
        foreach (var alias in aliases)
        {
            _byName[alias] = _scenes.Count;
        }
        _scenes.Add(entry);
        return entry;
    }

    public SceneEntry Add(string name, Action<Engine> build, params string[] aliases) => Add(name, new CodeSceneSource(build), aliases);

    /// <summary>The build index of a scene name or alias, or -1.</summary>
    public int IndexOf(string nameOrAlias) => _byName.TryGetValue(nameOrAlias, out var index) ? index : -1;
}

/// <summary>Names of the 32 physics layers. Layer 0 is "Default".</summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[32];

    public LayerNames(IReadOnlyList<string>? names = null)
    {
        _names[0] = "Default";
        if (names is null)
        {
            return;
        }
        if (names.Count > 32)
        {
            throw new ArgumentException($"At most 32 layers, got {names.Count}.");
        }
        for (var i = 0; i < names.Count; i++)
        {
            if (!string.IsNullOrEmpty(names[i]))
            {
                _names[i] = names[i];
            }
        }
    }

    public string? this[int layer] => _names[layer];

    /// <summary>The layer of a name, or -1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }
}

/// <summary>Which layer pairs collide; all do unless switched off.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _ignored = new uint[32];

    public void Ignore(int a, int b, bool ignore = true)
    {
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    public bool Collides(int a, int b) => (_ignored[a] & (1u << b)) == 0;
}
