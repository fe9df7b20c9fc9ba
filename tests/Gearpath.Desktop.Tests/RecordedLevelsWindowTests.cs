using System.Globalization;
using Gearpath.Game.Flow;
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

    /// <summary>The solutions replayed, from play tapped to the win: the levels solved by walking, each target in turn, the last one tapped.</summary>
    private static readonly Dictionary<string, Action<HeadlessPlay>> Solutions = new(StringComparer.Ordinal)
    {
        ["Puzzle_1"] = game => WalkThenTap(game, "WalkTarget1", "WalkTarget2", "WalkTarget3", "WalkTarget4"),
        ["Puzzle_2"] = game => WalkThenTap(game, "WalkTarget1", "Lift"),
        ["Puzzle_3"] = game => WalkThenTap(game, "WalkTarget1", "WalkTarget2", "WalkTarget3"),
    };

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    public static TheoryData<string> Levels => [.. Solutions.Keys];

    [PointerTheory]
    [MemberData(nameof(Levels))]
    public void A_level_is_won_in_the_window_by_the_input_its_headless_solution_gave(string scene)
    {
        var start = Start.Of(scene);
        InputTape tape;
        using (var game = start.Headless())
        {
            Assert.Equal(scene, game.Scene);
            tape = InputTape.Record(game, Solutions[scene]);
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

    private static void WalkThenTap(HeadlessPlay game, params string[] targets)
    {
        foreach (var target in targets.SkipLast(1))
        {
            game.WalkTo(target);
        }
        game.Tap(targets[^1]);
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
