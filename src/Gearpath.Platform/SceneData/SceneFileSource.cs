using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>A scene of the scene list that reads, checks and builds its JSON file each time it is loaded.</summary>
public sealed class SceneFileSource : ISceneSource
{
    private readonly string _contentRoot;
    private readonly ComponentRegistry _components;

    public SceneFileSource(string filePath, string contentRoot, ComponentRegistry components)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentNullException.ThrowIfNull(components);
        FilePath = Path.GetFullPath(filePath);
        _contentRoot = contentRoot;
        _components = components;
    }

    public string FilePath { get; }

    /// <summary>
    /// Reads and checks the whole file first, so a bad file throws one <see cref="SceneFileException"/> and
    /// creates nothing; then creates the objects. Runs inside a scene load, which holds lifecycle calls back.
    /// </summary>
    public void Build(Engine engine) => Prepare(engine)(engine);

    /// <summary>Reads and checks the file; the returned step creates the objects and must run inside a scene load.</summary>
    public Action<Engine> Prepare(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var assets = engine.RequireSystem<AssetDatabase>();
        assets.Configure(_contentRoot, _components);
        var scene = SceneReader.ReadScene(assets, FilePath);
        return target =>
        {
            if (!target.IsBuilding)
            {
                throw new InvalidOperationException($"Scene file '{FilePath}' is built by a scene load, or between Engine.BeginBuild and EndBuild.");
            }
            SceneBuilder.BuildScene(target, scene);
        };
    }
}
