using Gearpath.Platform.Audio.Synthesis;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Audio;

/// <summary>
/// Audio clips come from synthesizer recipes, <c>content/assets/sounds/NAME.json</c>: a scene field given
/// <c>{"asset": "sounds/LevelWon"}</c> gets that recipe rendered once and kept by the asset database.
/// </summary>
public static class AudioClipAsset
{
    private const string Folder = "sounds";

    /// <summary>Lets scene fields of type <see cref="AudioClip"/> take <c>{"asset": "sounds/NAME"}</c>.</summary>
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader((assetPath, context) => AudioClip.FromRecipe(NameOf(assetPath), RecipeLoader.Parse(context.ReadText(), context.FilePath)));
    }

    /// <exception cref="FileNotFoundException">No file at <paramref name="path"/>.</exception>
    /// <exception cref="InvalidDataException">The file is not a valid recipe; the message names the file and the field.</exception>
    public static AudioClip Load(string path) => AudioClip.FromRecipe(Path.GetFileNameWithoutExtension(path), RecipeLoader.Load(path));

    /// <summary>
    /// The asset path, <c>sounds/NAME</c>, of every recipe in the content's sound folder, in name order: what a
    /// host loads to have every clip of the game ready ahead of its first play.
    /// </summary>
    public static IReadOnlyList<string> AssetPaths(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var folder = Path.Combine(assets.ContentRoot, "assets", Folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }
        return [.. Directory.EnumerateFiles(folder, "*.json")
            .Select(file => $"{Folder}/{Path.GetFileNameWithoutExtension(file)}")
            .Order(StringComparer.Ordinal)];
    }

    private static string NameOf(string assetPath)
    {
        var slash = assetPath.LastIndexOf('/');
        return slash < 0 ? assetPath : assetPath[(slash + 1)..];
    }
}
