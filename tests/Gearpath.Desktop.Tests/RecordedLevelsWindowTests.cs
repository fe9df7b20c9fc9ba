using System.Globalization;
using Gearpath.Game.Flow;
using Gearpath.Playthrough.Tests;
using HeadlessPlay = Gearpath.Playthrough.Tests.Playthrough;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// Levels played in the window by the input their headless solutions give: each solution is run headless on the
/// window's clock (60 frames a game second), screen size and seed, its pointer and button recorded frame by
/// frame, and the recording made in the window with xdotool at input holds. The window then wins in the frame the
/// headless run won.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class RecordedLevelsWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Scenes whose solution cannot be replayed this way: the drags of levels 16 and 17 run the pointer off the
    /// window, where xdotool cannot follow; the tutorial, level 16 and level 22 are played by window plans of their own.
    /// </summary>
    private static readonly HashSet<string> NotReplayed = new(StringComparer.Ordinal) { "Demo", "Puzzle_16", "Puzzle_17", "Puzzle_22" };

    /// <summary>
    /// Replaying every level takes about ten minutes, so a plain test run replays a crank level, the ferry and the
    /// lift gauntlet; tests/play-all-levels.sh sets GEARPATH_PLAY_ALL_LEVELS=1 to replay them all.
    /// </summary>
    private static readonly string[] Sample = ["Puzzle_6", "Puzzle_11", "Puzzle_19"];

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    public static TheoryData<string> Levels =>
        Environment.GetEnvironmentVariable("GEARPATH_PLAY_ALL_LEVELS") == "1"
            ? [.. LevelSolutions.Scenes.Where(scene => !NotReplayed.Contains(scene))]
            : [.. Sample];

    [PointerTheory]
    [MemberData(nameof(Levels))]
    public void A_level_is_won_in_the_window_by_the_input_its_headless_solution_gave(string scene)
    {
        var start = Start.Of(scene);
        InputTape tape;
        using (var game = start.Headless())
        {
            Assert.Equal(scene, game.Scene);
            tape = InputTape.Record(game, LevelSolutions.Win);
        }
        var (plan, delay) = tape.ToPlan(GameScreens.Width, GameScreens.Height);
        // The win screen comes up in the frame the game was won; an interstitial only 2.5 s later.
        var wonAt = tape.WonAt + delay;
        var (before, win) = ($"{scene}-before-win.png", $"{scene}-win.png");
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs($"{scene}.json", start.Prefs), .. start.Arguments,
            "--frame-time", (1f / 60f).ToString("R", CultureInfo.InvariantCulture), "--frames", $"{wonAt + 35}",
            .. plan.Arguments, .. _shots.Arguments([(wonAt - 1, before), (wonAt + 30, win)])]);

        plan.Play(program);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        // Replayed frame for frame, the window wins when the headless run won, not a frame earlier.
        Assert.True(delay > 0 || !GameScreens.IsWinShown(_shots.Wait(program, before)), $"{scene} was won in the window before the frame the headless run won it in");
        GameScreens.AssertWinShown(_shots.Wait(program, win));
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// How a scene is reached in both runs, as a player reaches it: the tutorial on a fresh install, a routed level
    /// with the levels before it done, the bonus level through the program's --scene.
    /// </summary>
    private sealed record Start(Func<HeadlessPlay> Headless, string Prefs, string[] Arguments)
    {
        public static Start Of(string scene)
        {
            if (scene == "Demo")
            {
                return new Start(() => new HeadlessPlay(tutorialDone: false), "{}", []);
            }
            var level = int.Parse(scene["Puzzle_".Length..], CultureInfo.InvariantCulture);
            return level <= MyManager.LastLevelIndex + 1
                ? new Start(() => new HeadlessPlay(levelsDone: level - 1), GameScreens.LevelsDonePrefs(level - 1), [])
                : new Start(() => new HeadlessPlay(startScene: scene), GameScreens.LevelsDonePrefs(0), ["--scene", scene]);
        }
    }
}
