using Gearpath.Platform.SceneData;

namespace Gearpath.Desktop.Tests;

/// <summary>The memory script's start in the real program: every scene visited, then the menu, with the memory logged.</summary>
[Collection(WindowTests.Name)]
public sealed class SceneVisitWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-visit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void After_every_scene_was_shown_the_game_goes_on_in_the_menu()
    {
        var prefs = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(prefs, """{"Demo_Set": 123}""");
        var scenes = GameContent.LoadSceneList(GameContent.FindContentRoot(), GameScenes.Components()).Scenes.Count;
        using var program = DesktopProcess.Start(["--prefs", prefs, "--frame-time", "0.02", "--visit-scenes", "3", "--frames", $"{(3 * scenes) + 10}", "--log-memory", "60"]);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.Contains($"Gearpath: visited all {scenes} scenes; going on to 'Main'", program.Lines);
        Assert.DoesNotContain(program.Lines, l => l.Contains("couldn't be loaded", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        // The first figures come with the first frame; the seconds they give are real time, which a busy machine stretches.
        Assert.Contains(program.Lines, l => l.StartsWith("Gearpath: memory at ", StringComparison.Ordinal) && l.Contains(" s: managed ", StringComparison.Ordinal));
    }
}
