namespace Gearpath.Platform.SceneData;

/// <summary>An asset that cannot be loaded: a bad path, no loader for its type, a missing or bad file.</summary>
public sealed class AssetLoadException : Exception
{
    internal AssetLoadException(string assetPath, Type type, string problem, Exception? innerException = null)
        : base($"asset '{assetPath}' ({type.Name}): {problem}", innerException)
    {
        AssetPath = assetPath;
        AssetType = type;
    }

    public string AssetPath { get; }

    public Type AssetType { get; }
}
