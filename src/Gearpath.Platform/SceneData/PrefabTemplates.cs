using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>The built-in asset loader for prefabs: a template object built from content/prefabs/Name.json.</summary>
internal static class PrefabTemplates
{
    public static GameObject Load(string assetPath, AssetContext context)
    {
        if (!AssetDatabase.IsPrefabPath(assetPath))
        {
            throw new ArgumentException("an object asset is a prefab, \"prefabs/Name\"");
        }
        var root = SceneReader.ReadPrefab(context.Assets, assetPath, context.FilePath);
        return SceneBuilder.BuildTemplate(context.Engine, root);
    }
}
