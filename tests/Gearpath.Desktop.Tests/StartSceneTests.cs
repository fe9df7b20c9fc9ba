using Gearpath.Platform.SceneData;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// Which scene the program starts on: the start-up scene sets the game up first, also for a scene named with
/// --scene, which must be a scene of the list; a start that cannot be made ends the program with the reason.
/// </summary>
public sealed class StartSceneTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>"Tap to play", (1, 0.56, 0.12): the start screen's button, 300 × 84 centred 96 px above the bottom of 960 × 540.</summary>
    private static readonly (int R, int G, int B) ButtonOrange = (255, 143, 31);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("../prefabs/Wall")]
    [InlineData("Puzzle_23")]
    [InlineData("scenes.json")]
    public void Only_a_scene_of_the_scene_list_can_be_started(string scene)
    {
        using var program = DesktopProcess.Start(["--scene", scene, "--prefs", Prefs(), "--frames", "5"]);

        Assert.Equal(1, program.WaitForExit(Patience));
        Assert.Contains(program.Lines, l => l.StartsWith($"gearpath: unknown scene '{scene}': the scene list has Start, Main", StringComparison.Ordinal));
    }

    [Fact]
    public void Invalid_utf8_in_the_scene_list_is_reported_with_its_place()
    {
        var content = CopyContent();
        var list = Path.Combine(content, "scenes", "scenes.json");
        var bytes = File.ReadAllBytes(list);
        bytes[Array.IndexOf(bytes, (byte)'M')] = 0xFF;
        File.WriteAllBytes(list, bytes);

        using var program = DesktopProcess.Start(["--content", content, "--prefs", Prefs(), "--frames", "5"]);

        Assert.Equal(1, program.WaitForExit(Patience));
        var line = Assert.Single(program.Lines);
        Assert.StartsWith("gearpath: 'scenes/scenes.json': invalid JSON: the text is not valid UTF-8 at line 4, column", line, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData("Start.json", null, "Start")]
    [InlineData("Puzzle_2.json", "Puzzle_2", "Puzzle_2")]
    public void A_start_that_cannot_be_made_ends_the_program_with_the_reason(string brokenFile, string? scene, string named)
    {
        var content = CopyContent();
        File.WriteAllText(Path.Combine(content, "scenes", brokenFile), """{ "objects": [{ "name": "Half" """);
        string[] sceneArgs = scene is null ? [] : ["--scene", scene];

        using var program = DesktopProcess.Start(["--content", content, "--prefs", Prefs(), "--frames", "30", .. sceneArgs]);

        Assert.Equal(1, program.WaitForExit(Patience));
        Assert.Contains(program.Lines, l => l.StartsWith($"gearpath: Scene '{named}' couldn't be loaded: 'scenes/{brokenFile}': invalid JSON", StringComparison.Ordinal));
        Assert.DoesNotContain(program.Lines, l => l.StartsWith("Gearpath: 30 frames", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_level_started_directly_opens_on_the_play_managers_start_screen()
    {
        var shot = Path.Combine(_folder, "level.png");

        // A fresh player: without the start-up scene's play manager the level would show no start screen.
        using var program = DesktopProcess.Start(["--scene", "Puzzle_2", "--prefs", Prefs(), "--frames", "60", "--screenshot", shot]);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        var image = PngImage.Load(shot);
        var (r, g, b, _) = image[480 - 110, 540 - 96 - 30];
        Assert.True(Math.Abs(r - ButtonOrange.R) <= 12 && Math.Abs(g - ButtonOrange.G) <= 12 && Math.Abs(b - ButtonOrange.B) <= 12, $"no tap-to-play button: ({r}, {g}, {b})\n{program.Transcript}");
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("couldn't be loaded", StringComparison.Ordinal));
    }

    private string Prefs() => Path.Combine(_folder, "prefs.json");

    /// <summary>A copy of the shipped content folder, to break on purpose.</summary>
    private string CopyContent()
    {
        var source = GameContent.FindContentRoot();
        var target = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }
}
