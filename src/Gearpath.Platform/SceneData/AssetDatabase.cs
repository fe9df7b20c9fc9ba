using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.SceneData;

/// <summary>
/// The engine's assets by path, loaded on first use and kept. Each asset type has one loader; subsystems
/// may register more before the first scene loads. The engine's kinds come built in; for prefabs a field of type
/// <see cref="GameObject"/> given <c>{"asset": "prefabs/X"}</c> gets a template built from content/prefabs/X.json.
/// Get it with <c>engine.RequireSystem&lt;AssetDatabase&gt;()</c>.
/// </summary>
public sealed class AssetDatabase : EngineSystem
{
    private const string PrefabFolder = "prefabs/";

    private readonly Dictionary<Type, Func<string, AssetContext, object?>> _loaders = [];
    private readonly Dictionary<(Type Type, string Path), object> _cache = [];
    private readonly HashSet<(Type Type, string Path)> _loading = [];
    private string? _contentRoot;
    private ComponentRegistry? _components;

    /// <summary>A database that already serves the engine's own asset kinds: prefabs, textures, materials, clips, graphs and sounds.</summary>
    public AssetDatabase()
    {
        RegisterLoader<GameObject>(PrefabTemplates.Load);
        TextureAsset.Register(this);
        MaterialAsset.Register(this);
        AnimationClipAsset.Register(this);
        AnimatorGraphAsset.Register(this);
        AudioClipAsset.Register(this);
    }

    /// <summary>The content folder (holding scenes/, prefabs/ and assets/).</summary>
    public string ContentRoot => _contentRoot ?? throw NotConfigured();

    /// <summary>The component types that prefab files may use.</summary>
    public ComponentRegistry Components => _components ?? throw NotConfigured();

    public bool IsConfigured => _contentRoot is not null;

    /// <summary>Sets the content folder and component types; scene loads do this. A change forgets the loaded assets.</summary>
    public void Configure(string contentRoot, ComponentRegistry components)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentNullException.ThrowIfNull(components);
        var root = Path.GetFullPath(contentRoot);
        if (root == _contentRoot && ReferenceEquals(components, _components))
        {
            return;
        }
        _contentRoot = root;
        _components = components;
        _cache.Clear();
    }

    /// <summary>Serves fields of type <typeparamref name="T"/> given <c>{"asset": path}</c>. One loader per type.</summary>
    public void RegisterLoader<T>(Func<string, AssetContext, T> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (!_loaders.TryAdd(typeof(T), (path, context) => loader(path, context)))
        {
            throw new InvalidOperationException($"Assets of type {typeof(T).Name} already have a loader.");
        }
    }

    public bool CanLoad(Type type) => _loaders.ContainsKey(type);

    /// <exception cref="AssetLoadException">The path is malformed, no loader serves the type, or the loader failed.</exception>
    public T Load<T>(string assetPath) => (T)Load(typeof(T), assetPath);

    /// <inheritdoc cref="Load{T}(string)"/>
    public object Load(Type type, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(assetPath);
        if (_cache.TryGetValue((type, assetPath), out var cached))
        {
            return cached;
        }
        if (!_loaders.TryGetValue(type, out var loader))
        {
            throw new AssetLoadException(assetPath, type, "no asset loader serves this type");
        }
        var file = FileOf(assetPath, type);
        if (!_loading.Add((type, assetPath)))
        {
            throw new AssetLoadException(assetPath, type, "it depends on itself");
        }
        object? value;
        try
        {
            value = loader(assetPath, new AssetContext(this, assetPath, file));
        }
        catch (AssetLoadException)
        {
            throw;
        }
        catch (Exception exception)
        {
            throw new AssetLoadException(assetPath, type, exception.Message, exception);
        }
        finally
        {
            _loading.Remove((type, assetPath));
        }
        if (value is null)
        {
            throw new AssetLoadException(assetPath, type, "its loader returned nothing");
        }
        _cache[(type, assetPath)] = value;
        return value;
    }

    internal static bool IsPrefabPath(string path) => path.StartsWith(PrefabFolder, StringComparison.Ordinal);

    /// <summary>Relative paths of names only: no empty, "." or ".." parts, no backslashes, no extension needed.</summary>
    internal static string? ProblemWithPath(string path)
    {
        if (path.Length == 0)
        {
            return "the path is empty";
        }
        if (path.Contains('\\') || Path.IsPathRooted(path))
        {
            return "paths are relative and use '/'";
        }
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return "every part of the path must be a name";
            }
        }
        return null;
    }

    /// <summary>The file of an asset path: content/prefabs/X.json for "prefabs/X", content/assets/kind/name.json otherwise.</summary>
    internal string FileOf(string assetPath, Type type)
    {
        if (ProblemWithPath(assetPath) is { } problem)
        {
            throw new AssetLoadException(assetPath, type, problem);
        }
        var relative = IsPrefabPath(assetPath) ? assetPath : "assets/" + assetPath;
        return Path.Combine(ContentRoot, relative + ".json");
    }

    private static InvalidOperationException NotConfigured() =>
        new("The asset database has no content folder yet: call Configure (scene loads from the scene list do).");
}
