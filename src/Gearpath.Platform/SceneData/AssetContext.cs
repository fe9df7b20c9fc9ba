using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>What an asset loader gets besides the asset's path: its file, the engine, and the database for dependencies.</summary>
public sealed class AssetContext
{
    internal AssetContext(AssetDatabase assets, string assetPath, string filePath)
    {
        Assets = assets;
        AssetPath = assetPath;
        FilePath = filePath;
    }

    public AssetDatabase Assets { get; }

    public Engine Engine => Assets.Engine;

    /// <summary>The path as written in the scene file, for example "materials/Green".</summary>
    public string AssetPath { get; }

    /// <summary>The asset's file: content/assets/&lt;kind&gt;/&lt;name&gt;.json, or content/prefabs/&lt;name&gt;.json for prefabs.</summary>
    public string FilePath { get; }

    /// <exception cref="FileNotFoundException">The asset has no file.</exception>
    public string ReadText() =>
        File.Exists(FilePath) ? File.ReadAllText(FilePath) : throw new FileNotFoundException($"no file '{FilePath}'", FilePath);
}
