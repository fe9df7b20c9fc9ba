/*
 * Plays one level from start to win in a single ordered run: a refused tap on the goal, a ride on
 * Raft1, the button press, a ride on Raft2 and the final walk. The order matters, because the
 * route to the goal is Partial at first and must be Complete once Raft2 lies at 15. Playthrough
 * drives the input and the frames, while the assertions read the engine's objects directly.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 4, two rafts dragged across their channels with the character aboard, played from the start-up scene.</summary>
public sealed class RaftsPlaythroughTests
{
    private const int LevelsBefore = 3;

    [Fact]
    public void TheRaftsFerryTheCharacterOverBothChannelsAndTheButtonLightsTheArchOverTheGoal()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        Assert.Equal("Puzzle_4", game.Scene);
        game.TapToPlay();
        var player = game.Manager.Player!;
        var start = player.Transform.Position;

        // Straight for the goal: out of reach across the water.
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
        game.Tap("G");
        game.Host.Step();
        Assert.True(player.GetComponent<AgentMove>()!.crossSign!.ActiveSelf);
        game.Host.StepSeconds(1f);
        // Exact equality, so the refused tap must not have moved the walker even slightly during
        // that second.
        Assert.Equal(start, player.Transform.Position);

        game.WalkTo("W_R1");
        game.Host.StepSeconds(0.3f);
        game.DragTo("Raft1", Vector3.UnitX, 1f);
        Assert.Equal(1f, game.Engine.Find("Raft1")!.Transform.Position.X);
        // The raft must stop at exactly 1, but the character may stand up to 0.6 to either side,
        // which still shows it was carried along.
        Assert.InRange(player.Transform.Position.X, 0.4f, 1.6f);
        game.Host.StepSeconds(0.3f);
        game.WalkTo("W_R2");

        game.Tap("PushButton");
        game.Host.Step();
        Assert.All(new[] { "LampLeft", "LampRight" }, lamp => Assert.Equal("Green (Instance)", Light(game, lamp)));

        game.Host.StepSeconds(0.3f);
        game.DragTo("Raft2", Vector3.UnitX, 15f);
        Assert.Equal(15f, game.Engine.Find("Raft2")!.Transform.Position.X);
        Assert.InRange(player.Transform.Position.X, 14.4f, 15.6f);
        game.Host.StepSeconds(0.3f);
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        // A logged exception fails the run even when the win screen came up.
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    private static string Light(Playthrough game, string lamp) =>
        game.Engine.Find(lamp)!.Transform.Find("Light")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;
}
