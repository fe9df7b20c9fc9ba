using Gearpath.Platform.Physics;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// Level 20, the power station: a dial aims the laser, first at the pylon that lights the bridges, then at the one
/// that closes the shutters over the terrace's beams and lights the glow pad; a crank lifts the character to the
/// terrace. Played from the start-up scene.
/// </summary>
public sealed class PowerStationPlaythroughTests
{
    private const int LevelsBefore = 19;
    private const float Terrace = 5f;

    [Fact]
    public void TheLaserLightsTheBridgesThenTheShuttersAndTheCharacterCrossesTheBeamsToTheGoal()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        Assert.Equal("Puzzle_20", game.Scene);
        game.TapToPlay();

        AimAtTheBridgePylon(game);
        Assert.True(Collider(game, "B1").Enabled);
        Assert.True(Collider(game, "B2").Enabled);
        Assert.False(Collider(game, "Shutter1").Enabled);

        game.Sweep("Dial", 30f, holdSeconds: 5f, radius: DialRadius);
        Assert.Equal(150f, game.Engine.Find("Dial")!.Transform.EulerAngles.Y, 1f);
        foreach (var name in new[] { "Shutter1", "Shutter2", "Shutter3", "GlowPad" })
        {
            Assert.True(Collider(game, name).Enabled, name);
        }

        RideUp(game);
        game.WalkTo("GlowPad");
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win screen");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void WithTheShuttersOpenTheFirstBeamOnTheTerraceEndsTheLevel()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();

        AimAtTheBridgePylon(game);
        RideUp(game);
        Assert.False(Collider(game, "Shutter1").Enabled);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the beam to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, 16.5f, 19f);
    }

    [Fact]
    public void ATapOnTheGoalFromTheStartFindsNoWayThere()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();

        Assert.NotEqual(Gearpath.Platform.Navigation.NavPathStatus.Complete, game.PathTo("G"));
        game.Tap("G");
        game.Host.StepSeconds(8f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    /// <summary>The sweep's radius on screen: the dial is small seen from the play view, and the press must land on it.</summary>
    private const float DialRadius = 15f;

    private static void AimAtTheBridgePylon(Playthrough game)
    {
        game.Sweep("Dial", 120f, holdSeconds: 5f, radius: DialRadius);
        Assert.Equal(60f, game.Engine.Find("Dial")!.Transform.EulerAngles.Y, 1f);
    }

    private static void RideUp(Playthrough game)
    {
        game.WalkTo("W_RL");
        game.Circle("Crank", 3.5f, clockwise: false);
        Assert.Equal(Terrace, game.Engine.Find("W_RL")!.Transform.Position.Y, 0.05f);
        game.Host.StepSeconds(0.3f);
    }

    private static BoxCollider Collider(Playthrough game, string name) => game.Engine.Find(name)!.GetComponent<BoxCollider>()!;
}
