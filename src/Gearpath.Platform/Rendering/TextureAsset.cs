using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// Texture assets, <c>{"asset": "textures/NAME"}</c>: the image <c>content/assets/textures/NAME.png</c>, or,
/// where there is no such file, the generated pattern of that name. Anything else is refused, so a scene that
/// names a missing texture does not load.
/// </summary>
public static class TextureAsset
{
    public const string Folder = "textures/";

    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader((assetPath, context) => Find(Path.ChangeExtension(context.FilePath, ".png"), NameOf(assetPath)));
    }

    /// <summary>The asset path of a texture name, as material files give it.</summary>
    public static string PathOf(string name) => Folder + name;

    private static Texture Find(string pngFile, string name)
    {
        if (File.Exists(pngFile))
        {
            return Texture.FromPng(name, pngFile);
        }
        if (BuiltInTextures.IsKnown(name))
        {
            return Texture.Pattern(name);
        }
        throw new FileNotFoundException(
            $"no image '{pngFile}' and no generated pattern '{name}' (the patterns are {string.Join(", ", BuiltInTextures.Names)})",
            pngFile);
    }

    private static string NameOf(string assetPath)
    {
        var slash = assetPath.LastIndexOf('/');
        return slash < 0 ? assetPath : assetPath[(slash + 1)..];
    }
}
