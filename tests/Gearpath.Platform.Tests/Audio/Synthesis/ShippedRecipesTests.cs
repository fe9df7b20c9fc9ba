/*
 * Checks the sound recipes in the repository's content folder against what the game needs. A fixed
 * list of clip names catches a recipe that is missing, while a listing of the folder feeds the
 * tests that load and render each recipe found there. Both lists supply xUnit theories, so a
 * failure names the clip concerned.
 */
using Gearpath.Platform.Audio.Synthesis;

namespace Gearpath.Platform.Tests.Audio.Synthesis;

/// <summary>The recipes the game ships in content/assets/sounds.</summary>
public class ShippedRecipesTests
{
    /// <summary>
    /// Seconds; the limit applies only to recipes that do not loop.
    /// </summary>
    private const float LongestEffect = 2f;

    /// <summary>
    /// Static because the theory data below is built without a test instance.
    /// </summary>
    private static readonly string SoundsFolder = Path.Combine(FindRepositoryRoot(), "content", "assets", "sounds");

    /// <summary>
    /// Written out by hand on purpose: a list read from the folder could not reveal a missing file.
    /// </summary>
    public static TheoryData<string> ClipsTheGamePlays() => new(
        "Drag", "WalkTargetAccepted", "Sfx2", "LevelWon", "Sfx4", "Sfx5", "MazeRotation", "PushButton", "UiClick", "Switch",
        "Pickup", "Footsteps", "Ratchet", "Shot", "Helicopter", "GameOver", "HammerHit", "HammerSwish", "Maze", "Music");

    /// <summary>
    /// New recipes are picked up without a change here. Sorting gives a stable order, which the
    /// file system does not promise.
    /// </summary>
    public static TheoryData<string> ShippedRecipeNames() =>
        new(Directory.EnumerateFiles(SoundsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(ClipsTheGamePlays))]
    public void EveryClipTheGamePlaysHasARecipe(string clip)
    {
        Assert.True(File.Exists(RecipePath(clip)), $"no recipe for {clip} in {SoundsFolder}");
    }

    [Theory]
    [MemberData(nameof(ShippedRecipeNames))]
    public void RecipeLoadsAndRendersAudibleSoundWithinFullScale(string name)
    {
        var recipe = RecipeLoader.Load(RecipePath(name));

        var samples = SoundSynthesizer.Render(recipe);

        Assert.All(samples, sample => Assert.InRange(sample, -1f, 1f));
        // The loudest sample must exceed a tenth of full scale, whatever its sign.
        Assert.True(samples.Max(Math.Abs) > 0.1f, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(ShippedRecipeNames))]
    public void EffectIsShortAndALoopJoinsWithoutAJump(string name)
    {
        var recipe = RecipeLoader.Load(RecipePath(name));

        if (recipe.Loop)
        {
            var samples = SoundSynthesizer.Render(recipe);
            // On repeat the first sample follows the last one, and a large step between them would
            // be heard as a click.
            Assert.InRange(Math.Abs(samples[0] - samples[^1]), 0f, 0.1f);
        }
        else
        {
            Assert.InRange(recipe.Duration, 0f, LongestEffect);
        }
    }

    [Fact]
    public void LoadFolderKeysEveryRecipeByItsClipName()
    {
        // The key is the file name without its extension, so Helicopter.json is found as
        // "Helicopter".
        var recipes = RecipeLoader.LoadFolder(SoundsFolder);

        Assert.Contains("Helicopter", recipes.Keys);
        Assert.True(recipes["Helicopter"].Loop);
    }

    private static string RecipePath(string clip) => Path.Combine(SoundsFolder, clip + ".json");

    private static string FindRepositoryRoot()
    {
        // The tests run from a build output folder, so the search climbs until it finds the
        // solution file.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gearpath.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Gearpath.slnx.");
    }
}
