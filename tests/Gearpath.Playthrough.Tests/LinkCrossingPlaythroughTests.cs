using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// Level 10's goal terrace lies across a trench from the north platform: the character hops it by the off-mesh
/// link "Hop", on the way the level's solution takes.
/// </summary>
public sealed class LinkCrossingPlaythroughTests
{
    // The trench between the north platform and the goal terrace.
    private const float TrenchSouth = 9.5f;
    private const float TrenchNorth = 10.5f;

    [Fact]
    public void TheCharacterHopsTheTrenchToTheGoalByTheLinkAndWins()
    {
        using var game = new Playthrough(levelsDone: 9);
        Assert.Equal("Puzzle_10", game.Scene);
        game.TapToPlay();
        LevelSolutions.DecoyAcross(game);
        var hop = game.Engine.Find("Hop")!.GetComponent<OffMeshLink>()!;
        var player = game.Manager.Player!;
        var agent = player.GetComponent<NavMeshAgent>()!;

        // Without the link the terrace cannot be reached: the trench is a real break in the mesh.
        hop.Enabled = false;
        game.Host.Step();
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("G"));
        hop.Enabled = true;
        game.Host.Step();
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));

        LevelSolutions.DecoyWaitForCart(game, (at, heading) => at.Z < 6f && at.X >= 1.5f && heading.X > 0f, "the cart to pass east of the way on the south side");
        game.WalkTo("W3");
        LevelSolutions.DecoyWaitForCart(game, (at, heading) => at.Z > 6f && at.X <= -1.5f && heading.X < 0f, "the cart to pass west of the way on the north side");
        game.Tap("G");
        var crossedOnLink = false;
        game.WaitUntil(() =>
        {
            var z = player.Transform.Position.Z;
            if (z > TrenchSouth && z < TrenchNorth)
            {
                Assert.True(agent.IsOnOffMeshLink, $"over the trench at z {z} off the link");
                Assert.Equal(hop.End!.Position.Z, agent.CurrentOffMeshLinkEndPosition.Z, 0.3f);
                crossedOnLink = true;
            }
            return game.Manager.WinCanvas!.ActiveSelf;
        }, 12f, "the win");

        Assert.True(crossedOnLink);
        Assert.False(agent.IsOnOffMeshLink);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }
}
