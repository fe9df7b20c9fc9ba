using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Navigation;

namespace Gearpath.Playthrough.Tests;

/// <summary>The levels of the wheels, played from the start-up scene by taps and by circling the pointer round the wheels.</summary>
public sealed class WheelLevelsPlaythroughTests
{
    /// <summary>Each wheel level by the levels done before it, and what a player taps to aim straight for the goal.</summary>
    public static TheoryData<int, string> Goals => new()
    {
        { 10, "G" },
        { 12, "G" },
        { 16, "G" },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void ATapOnTheGoalFromTheStartDoesNotWin(int levelsDone, string goal)
    {
        using var game = new Playthrough(levelsDone: levelsDone);
        game.TapToPlay();

        game.Tap(goal);
        game.Host.StepSeconds(8f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Fact]
    public void ClockworkTheMazeWheelRaisesThePierAndTheGoalIsReachedWhileTheSweeperLiesOpen()
    {
        using var game = ClockworkAtTheSweeper();

        WaitForTheSweeperAt(game, 90f);
        // The way past the sweeper opens on the navigation mesh a moment after it comes to rest.
        game.Host.StepSeconds(0.5f);
        game.Tap("G");

        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 8f, "the win");
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void ClockworkSetOffAsTheSweeperStartsToCloseTheCharacterIsSwept()
    {
        using var game = ClockworkAtTheSweeper();
        var sweeper = Sweeper();
        game.WaitUntil(() => sweeper.IsPlaying("MazeRotation1"), 20f, "the sweeper to start closing");

        game.Host.StepSeconds(0.9f);
        game.Tap("G");

        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 8f, "the sweeper to end the level");
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(game.Manager.Player!.Transform.Position.X, 6.5f, 13.5f);
    }

    [Fact]
    public void FerryTheFerryCarriesTheCharacterWithItsWalkingOffAndTheWheelLiftRaisesItToTheGoal()
    {
        using var game = new Playthrough(levelsDone: 10);
        Assert.Equal("Puzzle_11", game.Scene);
        game.TapToPlay();
        var ferry = game.Engine.Find("Ferry")!.Transform;
        var player = game.Manager.Player!;
        var walking = player.GetComponent<AgentMove>()!;
        var agent = player.GetComponent<NavMeshAgent>()!;

        // The ferry leaves, comes back and rests at the first dock; the character boards while it rests.
        game.WaitUntil(() => ferry.Position.X > -3.9f, 10f, "the ferry to leave");
        game.WaitUntil(() => ferry.Position.X <= -4f + 1e-4f, 16f, "the ferry to come back");
        game.Host.StepSeconds(0.4f);
        game.WalkTo("W_F");

        game.WaitUntil(() => ferry.Position.X > 2f, 6f, "the ferry to cross");
        Assert.False(walking.Enabled);
        Assert.False(agent.Enabled);
        Assert.True(LevelManager.insta!.isAutoMoveEnter);
        game.WaitUntil(() => ferry.Position.X >= 8f - 1e-4f, 4f, "the ferry to dock");
        game.Host.StepSeconds(0.4f);
        Assert.True(walking.Enabled);
        Assert.True(agent.Enabled);

        game.WalkTo("W_B");
        game.Circle("FanWheel", 4f, clockwise: true);
        Assert.InRange(game.Engine.Find("W_B")!.Transform.Position.Y, 3f, 3.05f);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win");
    }

    [Fact]
    public void GearBridgesEachSweepOfTheWheelBridgesTheNextGapAndTheTurntableTurnsTheCharacterToTheGoal()
    {
        using var game = new Playthrough(levelsDone: 16);
        Assert.Equal("Puzzle_17", game.Scene);
        game.TapToPlay();
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("I1"));

        foreach (var (sweep, target) in new[] { (60f, "I1"), (30f, "I2"), (30f, "WT") })
        {
            // The camera settles on the character before the finger goes down; the wheel is small on screen.
            game.Host.StepSeconds(0.5f);
            game.Sweep("GearWheel", sweep, radius: 20f);
            Assert.Equal(0f, PlankTilt(game, target), 1f);
            game.Host.StepSeconds(0.5f);
            game.WalkTo(target);
        }
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("G"));

        game.Circle("Crank", 1f, clockwise: false);
        Assert.Equal(180f, game.Engine.Find("Turntable")!.Transform.EulerAngles.Y, 0.5f);
        game.Host.StepSeconds(0.5f);
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 10f, "the win");
    }

    /// <summary>Level 13 with the maze wheel turned until the pier is up and the character at the sweeper's lane.</summary>
    private static Playthrough ClockworkAtTheSweeper()
    {
        var game = new Playthrough(levelsDone: 12);
        try
        {
            Assert.Equal("Puzzle_13", game.Scene);
            game.TapToPlay();
            Assert.NotEqual(NavPathStatus.Complete, game.PathTo("W2"));

            // The wheel's angle wraps every half turn of the finger, and a wrapping frame lowers the pier a step:
            // the circling ends just after one.
            game.Circle("MazeWheel", 2.6f, clockwise: true);

            Assert.Equal(0f, game.Engine.Find("Core")!.Transform.Position.Y, 1e-4f);
            game.Host.StepSeconds(0.5f);
            game.WalkTo("W2");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>How far the plank that leads to a walk target lies from level, in degrees.</summary>
    private static float PlankTilt(Playthrough game, string target)
    {
        var plank = game.Engine.Find(target switch { "I1" => "PlankA", "I2" => "PlankB", _ => "PlankC" })!;
        var z = plank.Transform.EulerAngles.Z % 180f;
        return z - 90f;
    }

    private static ClipPlayer Sweeper() => LevelManager.insta!.anim!;

    private static void WaitForTheSweeperAt(Playthrough game, float yaw)
    {
        var sweeper = Sweeper();
        var arm = sweeper.Transform.Find("Arm")!;
        game.WaitUntil(() => !sweeper.IsPlayingAny && MathF.Abs(arm.LocalEulerAngles.Y - yaw) < 0.5f, 50f, $"the sweeper to rest at {yaw}");
    }
}
