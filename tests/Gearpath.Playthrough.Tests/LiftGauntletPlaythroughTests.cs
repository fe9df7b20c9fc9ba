using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>Level 19, two called lifts past a hammer and a gas tank, played from the start-up scene by taps.</summary>
public sealed class LiftGauntletPlaythroughTests
{
    private const int LevelsBefore = 18;

    /// <summary>The character's foot height on the middle deck and in the yard.</summary>
    private const float MiddleDeck = 4f;
    private const float Yard = 0f;

    [Fact]
    public void TheLiftsTakenBetweenTheHammersSwingsLeadToTheGoal()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        Assert.Equal("Puzzle_19", game.Scene);
        game.TapToPlay();
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));

        RideDown(game, "W_L1", MiddleDeck);
        WaitForHammer(game, afterPass: false);
        RideDown(game, "W_L2", Yard);
        game.WalkTo("W_Y");
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.NotEmpty(LevelManager.insta!.checkPoints);
        Assert.True(LevelManager.insta.isRotable && LevelManager.insta.isRotable1);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void SetOffAsTheHammerComesDownTheCharacterIsStruck()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();
        RideDown(game, "W_L1", MiddleDeck);

        WaitForHammer(game, afterPass: true);
        game.Tap("W_L2");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the hammer to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.Null(game.Manager.Player!.GetComponent<NavMeshAgent>());
        Assert.False(game.Manager.Player.GetComponent<CarController>()!.isBlast);
    }

    [Fact]
    public void StraightFromTheLowerLiftToTheGoalTheGasTankBlowsUp()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();
        RideDown(game, "W_L1", MiddleDeck);
        WaitForHammer(game, afterPass: false);
        RideDown(game, "W_L2", Yard);

        game.Tap("G");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the gas tank to end the level");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.True(game.Manager.Player!.GetComponent<CarController>()!.isBlast);
    }

    /// <summary>Walks onto a lift and waits until it has carried the character down and let it walk again.</summary>
    private static void RideDown(Playthrough game, string lift, float bottom)
    {
        game.WalkTo(lift);
        var player = game.Manager.Player!;
        var agent = player.GetComponent<NavMeshAgent>()!;
        game.WaitUntil(() => agent.Enabled && MathF.Abs(player.Transform.Position.Y - agent.BaseOffset - bottom) < 0.05f, 10f, $"{lift} to carry the character down");
    }

    /// <summary>
    /// Waits until the hammer is a tenth of a second past the top of a swing (<paramref name="afterPass"/>
    /// false: the character then crosses behind it) or past the bottom (true: it meets the next swing).
    /// </summary>
    private static void WaitForHammer(Playthrough game, bool afterPass)
    {
        var pivot = game.Engine.Find("Hammer")!.Transform.Find("Pivot")!;
        float Angle()
        {
            var z = pivot.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
        var before = Angle();
        game.WaitUntil(() =>
        {
            var now = Angle();
            var passed = afterPass ? MathF.Sign(now) != MathF.Sign(before) : MathF.Abs(now) < MathF.Abs(before) && MathF.Abs(before) > 55f;
            before = now;
            return passed;
        }, 3f, afterPass ? "the hammer to pass the bottom" : "the hammer to turn at the top");
        game.Host.StepSeconds(0.08f);
    }
}
