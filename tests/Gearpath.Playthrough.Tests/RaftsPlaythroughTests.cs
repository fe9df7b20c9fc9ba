/*
 * Plays Puzzle_4 through in one run: a tap on the goal that gets nowhere, the first crossing, the
 * button, the second crossing and the win. The LevelSolutions steps share one running game, and
 * each goes on from where the last left the character, so their order matters.
 */
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 4, two rafts dragged across their channels with the character aboard, played from the start-up scene.</summary>
public sealed class RaftsPlaythroughTests
{
    [Fact]
    public void TheRaftsFerryTheCharacterOverBothChannelsAndTheButtonLightsTheArchOverTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_4");
        var player = game.Manager.Player!;
        var start = player.Transform.Position;

        // Straight for the goal: out of reach across the water.
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
        game.Tap("G");
        game.Host.Step();
        // The sign is read one frame after the tap; the second of waiting that follows shows the
        // character did not set off.
        Assert.True(player.GetComponent<AgentMove>()!.crossSign!.ActiveSelf);
        game.Host.StepSeconds(1f);
        Assert.Equal(start, player.Transform.Position);

        LevelSolutions.RaftsFirstCrossing(game);
        // The range is 0.6 either side of X = 1, the distance at which WalkTo counts a target as
        // reached.
        Assert.InRange(player.Transform.Position.X, 0.4f, 1.6f);

        LevelSolutions.RaftsButton(game);
        Assert.All(new[] { "LampLeft", "LampRight" }, lamp => Assert.Equal("Green (Instance)", Light(game, lamp)));

        LevelSolutions.RaftsSecondCrossing(game);
        Assert.InRange(player.Transform.Position.X, 14.4f, 15.6f);
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    private static string Light(Playthrough game, string lamp) =>
        game.Engine.Find(lamp)!.Transform.Find("Light")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;
}
