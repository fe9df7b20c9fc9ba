using System.Reflection;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Desktop;

/// <summary>Where the program's scenes come from: the content folder's scene list, or the sample scene alone.</summary>
internal sealed class GameScenes
{
    public const string SampleScene = "Sample";

    private GameScenes(string contentRoot, SceneList list, string startScene)
    {
        ContentRoot = contentRoot;
        List = list;
        StartScene = startScene;
    }

    public string ContentRoot { get; }

    public SceneList List { get; }

    public string StartScene { get; }

    /// <summary>The component types scene files may name: the engine's, the game's and the sample's.</summary>
    public static ComponentRegistry Components() =>
        new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(Assembly.Load("Gearpath.Game"))
            .RegisterAssembly(typeof(GameScenes).Assembly);

    /// <summary>
    /// Reads content/scenes/scenes.json, or, without one, offers the sample scene. A scene asked for by name that
    /// the list lacks is still found when content/scenes/NAME.json exists (the sample is not a level).
    /// </summary>
    /// <exception cref="InvalidDataException">No content, a bad scene list, or an unknown start scene, with the reason.</exception>
    public static GameScenes Load(string? contentFolder, string? startScene, ComponentRegistry components)
    {
        string root;
        SceneList list;
        try
        {
            root = GameContent.FindContentRoot(contentFolder);
            list = GameContent.LoadSceneList(root, components);
        }
        catch (DirectoryNotFoundException notFound)
        {
            root = FolderWithSample(contentFolder) ?? throw new InvalidDataException(notFound.Message, notFound);
            list = new SceneList();
        }
        catch (SceneFileException bad)
        {
            throw new InvalidDataException(bad.Message, bad);
        }
        // Only when asked for, or when there is nothing else: the game counts the scenes of its list.
        if (startScene is not null || list.Scenes.Count == 0)
        {
            AddFromFile(list, root, startScene ?? SampleScene, components);
        }
        if (list.Scenes.Count == 0)
        {
            throw new InvalidDataException($"no scenes: the scene list is empty and there is no {SceneFile(root, SampleScene)}");
        }
        var start = startScene ?? list.Scenes[0].Name;
        if (list.IndexOf(start) < 0)
        {
            var known = string.Join(", ", list.Scenes.Select(s => s.Name));
            throw new InvalidDataException($"unknown scene '{start}': the scene list has {known}, and there is no {SceneFile(root, start)}");
        }
        return new GameScenes(root, list, start);
    }

    private static void AddFromFile(SceneList list, string root, string name, ComponentRegistry components)
    {
        var file = SceneFile(root, name);
        if (list.IndexOf(name) < 0 && File.Exists(file))
        {
            list.Add(name, new SceneFileSource(file, root, components));
        }
    }

    private static string SceneFile(string root, string name) => Path.Combine(root, "scenes", name + ".json");

    private static string? FolderWithSample(string? contentFolder)
    {
        var candidates = contentFolder is not null
            ? [Path.GetFullPath(contentFolder), Path.Combine(Path.GetFullPath(contentFolder), "content")]
            : Ancestors(AppContext.BaseDirectory).Select(folder => Path.Combine(folder, "content"));
        return candidates.FirstOrDefault(folder => File.Exists(SceneFile(folder, SampleScene)));
    }

    private static IEnumerable<string> Ancestors(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            yield return folder.FullName;
        }
    }
}
