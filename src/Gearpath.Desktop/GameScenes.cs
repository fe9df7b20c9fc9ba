using System.Reflection;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Desktop;

/// <summary>Where the program's scenes come from: the content folder's scene list, or the sample scene alone.</summary>
internal sealed class GameScenes
{
    public const string SampleScene = "Sample";

    private GameScenes(string contentRoot, SceneList list, string? startScene)
    {
        ContentRoot = contentRoot;
        List = list;
        StartScene = startScene;
    }

    public string ContentRoot { get; }

    public SceneList List { get; }

    /// <summary>The scene the run goes on to after the start-up scene, or null for the game's own start.</summary>
    public string? StartScene { get; }

    /// <summary>The component types scene files may name: the engine's, the game's and the sample's.</summary>
    public static ComponentRegistry Components() =>
        new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(Assembly.Load("Gearpath.Game"))
            .RegisterAssembly(typeof(GameScenes).Assembly);

    /// <summary>
    /// Reads content/scenes/scenes.json; a start scene must be one of its scenes. The sample scene
    /// (content/scenes/Sample.json, not a part of the game) runs alone when asked for by name or when there is no
    /// scene list.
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
        if (list.Scenes.Count == 0 || (startScene == SampleScene && list.IndexOf(SampleScene) < 0))
        {
            return new GameScenes(root, SampleAlone(root, components), startScene: null);
        }
        if (startScene is not null && list.IndexOf(startScene) < 0)
        {
            var known = string.Join(", ", list.Scenes.Select(s => s.Name));
            throw new InvalidDataException($"unknown scene '{startScene}': the scene list has {known} (and there is the sample scene, {SampleScene})");
        }
        return new GameScenes(root, list, startScene);
    }

    private static SceneList SampleAlone(string root, ComponentRegistry components)
    {
        var file = SampleFile(root);
        if (!File.Exists(file))
        {
            throw new InvalidDataException($"no scene to run: the sample scene was asked for or the scene list is empty, and there is no {file}");
        }
        var list = new SceneList();
        list.Add(SampleScene, new SceneFileSource(file, root, components));
        return list;
    }

    private static string? FolderWithSample(string? contentFolder)
    {
        var candidates = contentFolder is not null
            ? [Path.GetFullPath(contentFolder), Path.Combine(Path.GetFullPath(contentFolder), "content")]
            : Ancestors(AppContext.BaseDirectory).Select(folder => Path.Combine(folder, "content"));
        return candidates.FirstOrDefault(folder => File.Exists(SampleFile(folder)));
    }

    private static string SampleFile(string root) => Path.Combine(root, "scenes", SampleScene + ".json");

    private static IEnumerable<string> Ancestors(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            yield return folder.FullName;
        }
    }
}
