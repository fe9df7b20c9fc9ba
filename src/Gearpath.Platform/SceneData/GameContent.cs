using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>The game's content folder: finding it, and reading its scene list into scenes that load from their files.</summary>
public static class GameContent
{
    /// <summary>
    /// Reads content/scenes/scenes.json. Each scene reads and builds its file when it is loaded, with the
    /// component types of <paramref name="components"/>.
    /// </summary>
    /// <exception cref="SceneFileException">The scene list is missing or malformed.</exception>
    public static SceneList LoadSceneList(string contentRoot, ComponentRegistry components)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentNullException.ThrowIfNull(components);
        return SceneListReader.Read(contentRoot, components);
    }

    /// <summary>
    /// The content folder: <paramref name="explicitPath"/> when given (the content folder itself or a folder
    /// holding it), otherwise the nearest folder named content with a scene list, walking up from
    /// <paramref name="searchFrom"/> (the program's folder by default).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">No such folder.</exception>
    public static string FindContentRoot(string? explicitPath = null, string? searchFrom = null)
    {
        if (explicitPath is not null)
        {
            var given = Path.GetFullPath(explicitPath);
            if (HasSceneList(given))
            {
                return given;
            }
            var inside = Path.Combine(given, "content");
            return HasSceneList(inside)
                ? inside
                : throw new DirectoryNotFoundException($"'{given}' is not a content folder: it holds no {SceneListReader.RelativePath}, nor does a content folder in it.");
        }
        var start = Path.GetFullPath(searchFrom ?? AppContext.BaseDirectory);
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            if (HasSceneList(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException($"No content folder with {SceneListReader.RelativePath} in '{start}' or any folder above it.");
    }

    private static bool HasSceneList(string contentRoot) => File.Exists(Path.Combine(contentRoot, "scenes", "scenes.json"));
}
