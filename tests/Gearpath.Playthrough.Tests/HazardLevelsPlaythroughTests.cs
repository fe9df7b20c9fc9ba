using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The levels of the clock bridge, the turret watch and the decoy, played from the start-up scene: each won by
/// its solution and each lost once to its hazard.
/// </summary>
public sealed class HazardLevelsPlaythroughTests
{
    /// <summary>Each level by the levels done before it, with its name and the goal a player taps straight away.</summary>
    public static TheoryData<int, string, string> Goals => new()
    {
        { 8, "Puzzle_9", "G" },
        { 11, "Puzzle_12", "G" },
        { 9, "Puzzle_10", "G" },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void ATapOnTheGoalFromTheStartDoesNotWin(int levelsDone, string scene, string goal)
    {
        using var game = Played(levelsDone, scene, _ => { });

        game.Tap(goal);
        game.Host.StepSeconds(8f);

        Assert.NotEqual(NavPathStatus.Complete, game.PathTo(goal));
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Fact]
    public void ClockBridgeTheWheelLaysThePlankAndTheCharacterCrossesBehindTheSweeper()
    {
        using var game = ClockBridgeAcross();

        // Just behind the arm as it leaves the route, the character keeps behind it all the way.
        WaitForSweeperAt(game, 243f);
        game.Tap("G");

        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 8f, "the win");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void ClockBridgeSetOffAsTheSweeperComesRoundTheCharacterIsSwept()
    {
        using var game = ClockBridgeAcross();

        WaitForSweeperAt(game, 90f);
        game.Tap("G");

        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 8f, "the sweeper to end the level");
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, 5.5f, 14.5f);
    }

    [Fact]
    public void TurretWatchTheSwungBridgeLetsTheCharacterCrossWhileTheTurretLooksAway()
    {
        using var game = TurretWatchAtTheBridge();

        game.WaitForTurret(yaw => yaw >= 62f, rising: true);
        game.WalkTo("W2");
        game.WaitForTurret(yaw => yaw <= 45f, rising: false);
        game.Tap("G");

        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void TurretWatchSetOffWhileTheTurretLooksAlongTheWayTheCharacterIsShot()
    {
        using var game = TurretWatchAtTheBridge();

        game.WaitForTurret(yaw => yaw < 5f, rising: false);
        game.Tap("W2");

        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the turret to end the level");
        Assert.Contains("********************Done", game.Host.Log);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.True(game.Manager.Player!.GetComponent<NavMeshAgent>()!.IsStopped);
    }

    [Fact]
    public void DecoyTheRealWheelSlidesTheDeckInAndTheCharacterCrossesTheLoopBehindTheGasCart()
    {
        using var game = DecoyAcross();

        WaitForCart(game, (at, heading) => at.Z < 6f && at.X >= 1.5f && heading.X > 0f, "the cart to pass east of the way on the south side");
        game.WalkTo("W3");
        WaitForCart(game, (at, heading) => at.Z > 6f && at.X <= -1.5f && heading.X < 0f, "the cart to pass west of the way on the north side");
        game.Tap("G");

        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void DecoySetOffIntoTheOncomingGasCartTheCharacterIsBlownUp()
    {
        using var game = DecoyAcross();

        WaitForCart(game, (at, heading) => at.Z < 6f && at.X >= -2.5f && heading.X > 0f, "the cart to come along the south side");
        game.Tap("W3");

        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the gas cart to end the level");
        Assert.True(game.Manager.Player!.GetComponent<CarController>()!.isBlast);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Level 10 with the decoy crank turned (it moves nothing), the real wheel turned until the deck spans the gap,
    /// and the character on the north platform's first pad.
    /// </summary>
    private static Playthrough DecoyAcross() => Played(9, "Puzzle_10", game =>
    {
        var deck = game.Engine.Find("Deck")!.Transform;
        var slot = deck.Position;

        game.Circle("Decoy", 2f, clockwise: true);
        Assert.Contains("Clockwise", game.Host.Log);
        Assert.Equal(slot, deck.Position);
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("W2"));

        game.Circle("Wheel", 4f, clockwise: true);
        Assert.InRange(deck.Position.X, -0.05f, 0.6f);
        game.Host.StepSeconds(0.5f);
        game.WalkTo("W2");
    });

    /// <summary>Waits until the gas cart's place and heading (its move over the last frame) meet the condition.</summary>
    private static void WaitForCart(Playthrough game, Func<Vector3, Vector3, bool> condition, string what)
    {
        var cart = game.Engine.Find("GasCart")!.Transform.Find("Cart")!;
        var last = cart.Position;
        game.WaitUntil(() =>
        {
            var now = cart.Position;
            var met = condition(now, now - last);
            last = now;
            return met;
        }, 10f, what);
    }

    /// <summary>Level 12 with the bridge swung across the channel by a quarter sweep and the character at its west end.</summary>
    private static Playthrough TurretWatchAtTheBridge() => Played(11, "Puzzle_12", game =>
    {
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("W2"));

        // The bridge is narrow on screen: the finger goes down close to its pivot.
        game.Sweep("Bridge", 90f, holdSeconds: 5f, radius: 12f);
        Assert.Equal(90f, game.Engine.Find("Bridge")!.Transform.EulerAngles.Y, 1f);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(NavPathStatus.Complete, game.PathTo("W2"));
        game.WalkTo("W1");
    });

    /// <summary>Level 9 with the plank laid across the gap by a quarter sweep of the wheel and the character over it.</summary>
    private static Playthrough ClockBridgeAcross() => Played(8, "Puzzle_9", game =>
    {
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("W2"));

        game.WalkTo("W1");
        game.Host.StepSeconds(0.5f);
        // The wheel is small on screen: the finger goes down close to its centre.
        game.Sweep("Wheel", 90f, radius: 20f);
        Assert.Equal(0f, game.Engine.Find("Plank")!.Transform.Up.Y, 0.05f);
        game.Host.StepSeconds(0.5f);
        game.WalkTo("W2");
    });

    /// <summary>Waits until the sweeper's arm points along the given bearing from its hub (clockwise from north, seen from above).</summary>
    private static void WaitForSweeperAt(Playthrough game, float bearing)
    {
        var hub = game.Engine.Find("Sweeper")!.Transform;
        var arm = hub.Find("Hub/Arm")!;
        float Bearing()
        {
            var along = arm.Position - hub.Position;
            return (MathF.Atan2(along.X, along.Z) * 180f / MathF.PI + 360f) % 360f;
        }
        game.WaitUntil(() => MathF.Abs(((Bearing() - bearing + 540f) % 360f) - 180f) < 1f, 10f, $"the sweeper's arm at bearing {bearing}");
    }

    /// <summary>The level that comes up with the given levels done, started, and brought on by the steps; disposed if they fail.</summary>
    private static Playthrough Played(int levelsDone, string scene, Action<Playthrough> steps)
    {
        var game = new Playthrough(levelsDone: levelsDone);
        try
        {
            Assert.Equal(scene, game.Scene);
            game.TapToPlay();
            steps(game);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}
