/*
 * Checks how sound recipes become audio clips: loading through the asset database, refusing a bad
 * recipe file and listing the sound folder. The first test reads the content folder of the
 * repository, found by walking up from the test binaries. The other two write their own files into
 * a temp folder that lives as long as the test instance.
 */
using Gearpath.Platform.Audio;
using Gearpath.Platform.Audio.Synthesis;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.Audio;

public sealed class AudioClipAssetTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gearpath-audio-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void AClipAssetIsItsRecipeRenderedOnceAndKept()
    {
        var content = ShippedContent();
        var engine = new Engine();
        var assets = engine.RequireSystem<AssetDatabase>();
        assets.Configure(content, new ComponentRegistry());

        var clip = assets.Load<AudioClip>("sounds/LevelWon");

        // The recipe is read again, past the database, to give the expected name, rate, length and
        // samples.
        var recipe = RecipeLoader.Load(Path.Combine(content, "assets", "sounds", "LevelWon.json"));
        Assert.Equal("LevelWon", clip.Name);
        Assert.Equal(recipe.SampleRate, clip.SampleRate);
        Assert.Equal(recipe.Duration, clip.Length, 3);
        // An exact comparison works because rendering the same recipe with the same seed gives the
        // same samples.
        Assert.Equal(SoundSynthesizer.Render(recipe), clip.Samples.ToArray());
        // A second load must return the same instance, not an equal copy.
        Assert.Same(clip, assets.Load<AudioClip>("sounds/LevelWon"));
    }

    [Fact]
    public void ABadRecipeIsRefusedNamingTheFileAndTheField()
    {
        var path = Path.Combine(_root, "Broken.json");
        File.WriteAllText(path, """{"duration": -1, "layers": []}""");

        var error = Assert.Throws<InvalidDataException>(() => AudioClipAsset.Load(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains("duration", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSoundFolderGivesTheAssetPathOfEachRecipeInNameOrderAndNoFolderGivesNone()
    {
        var assets = new Engine().RequireSystem<AssetDatabase>();
        assets.Configure(_root, new ComponentRegistry());
        // The assets/sounds folder does not exist yet, and that must give an empty list, not an
        // exception.
        Assert.Empty(AudioClipAsset.AssetPaths(assets));

        var sounds = Directory.CreateDirectory(Path.Combine(_root, "assets", "sounds")).FullName;
        // Switch is written before Drag to test the ordering, and the text file tests the filter.
        // The content "{}" is no valid recipe, so listing has to work from file names alone.
        foreach (var file in new[] { "Switch.json", "Drag.json", "notes.txt" })
        {
            File.WriteAllText(Path.Combine(sounds, file), "{}");
        }

        Assert.Equal(["sounds/Drag", "sounds/Switch"], AudioClipAsset.AssetPaths(assets));
    }

    private static string ShippedContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gearpath.slnx")))
            {
                return Path.Combine(folder.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Gearpath.slnx.");
    }
}
