/*
 * Plays the two laser levels and reads the beam's state from the scene itself. BeamEnd names the
 * object at the far end of an emitter's arc, and Open tells whether a bridge slab's collider is
 * enabled. The aiming, knob turning, winning and losing are scripted in LevelSolutions, and the
 * tests check the scene before, during and after those scripts. The light bridge must be aimed
 * before the goal can be reached, and in the alley the crate goes in before the knob is turned.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>The laser levels, played from the start-up scene: the light bridge of level 8 and the beam alley of level 15.</summary>
public sealed class LaserLevelsPlaythroughTests
{
    /// <summary>
    /// The slabs are grouped by the target that lights them: the near half opens with the first
    /// target, while the far half, the pad and the goal deck open with the second.
    /// </summary>
    private static readonly string[] TargetBridge = ["Seg1", "Seg2"];
    private static readonly string[] Target1Bridge = ["Seg3", "Seg4", "GP", "GoalDeck"];

    [Fact]
    public void TheKnobAimsTheLaserAtBothTargetsAndTheLightBridgeCarriesTheCharacterToTheGoal()
    {
        using var game = Playthrough.Playing("Puzzle_8");
        var player = game.Manager.Player!;
        var mount = game.Engine.Find("M")!.Transform;
        var arc = mount.GameObject.GetComponent<ArcEffect>()!;

        // Nothing lit yet: the goal is out of reach and the beam ends on the backstop ahead.
        Assert.All(TargetBridge.Concat(Target1Bridge), slab => Assert.False(Open(game, slab)));
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
        // One frame has to run before the arc's end point is read.
        game.Host.Step();
        Assert.Equal("BeamStop", arc.ShapePoints[1]!.GameObject.Name);

        var sawFirstTargetOnly = false;
        // The callback runs while the knob is being turned, because the state with only the near
        // half lit exists just part of the way. The flag proves that this state was met; without
        // it the inner assertions could be skipped and the test would still pass.
        LevelSolutions.LightBridgeAim(game, onTurn: () =>
        {
            if (Open(game, "Seg1") && !Open(game, "Seg3"))
            {
                sawFirstTargetOnly = true;
                Assert.All(TargetBridge, slab => Assert.True(Open(game, slab)));
                Assert.All(Target1Bridge, slab => Assert.False(Open(game, slab)));
                Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
            }
        });
        Assert.True(sawFirstTargetOnly, "the first target never lit the near half of the bridge on its own");
        Assert.All(TargetBridge.Concat(Target1Bridge), slab => Assert.True(Open(game, slab)));

        // The pad blinks until it is pressed.
        var pad = game.Engine.Find("GP")!.Transform.Find("Mesh")!.GameObject.GetComponent<MeshRenderer>()!;
        var textures = new HashSet<string?>();
        // Samples the pad's texture over 80 frames. The set keeps distinct names, so a steady pad
        // gives 1 and a blinking one gives 2.
        for (var frame = 0; frame < 80; frame++)
        {
            textures.Add(pad.Material.MainTexture?.Name);
            game.Host.Step();
        }
        Assert.Equal(2, textures.Count);

        LevelSolutions.Win(game);

        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
        Assert.True(player.Transform.Position.X > 9f);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void ATapOnTheGoalBeforeTheLaserReachesItsTargetsLeavesTheCharacterOnTheIsland()
    {
        using var game = new Playthrough(levelsDone: 7);
        game.TapToPlay();
        var player = game.Manager.Player!;
        var start = player.Transform.Position;

        game.Tap("G");
        game.Host.StepSeconds(2f);

        // The position must be exactly the starting one: a partial path to the goal must not make
        // the character walk even part of the way.
        Assert.Equal(start, player.Transform.Position);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Fact]
    public void TheCrateBlocksTheFixedBeamAndTheKnobTurnsTheOtherTwoAwaySoTheAlleyCanBeWalked()
    {
        using var game = Playthrough.Playing("Puzzle_15");
        var e2 = game.Engine.Find("E2")!.Transform;
        var e3 = game.Engine.Find("E3")!.Transform;

        LevelSolutions.BeamAlleyBlockTheFixedBeam(game);
        game.Host.Step();
        Assert.Equal("BeamFace", BeamEnd(game, "E1"));

        LevelSolutions.BeamAlleyTurnTheKnob(game);
        // Both beams are turned by the same knob, so both yaws are checked before the walk starts.
        Assert.InRange(LevelSolutions.Yaw(e2), 60f, 75f);
        Assert.InRange(LevelSolutions.Yaw(e3), 290f, 335f);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);

        game.Host.StepSeconds(0.3f);
        game.Tap("G");
        // Waiting for either result lets a loss end the wait at once and fail the next assertion,
        // instead of running into the 20 second limit.
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf || game.Manager.GameOverCanvas!.ActiveSelf, 20f, "a result");

        Assert.True(game.Manager.WinCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("E1", -6f)]
    [InlineData("E2", 0f)]
    public void WalkingForTheGoalWhileABeamCrossesTheAlleyLosesTheLevelThere(string emitter, float beamX)
    {
        using var game = Playthrough.Playing("Puzzle_15");
        var player = game.Manager.Player!;

        LevelSolutions.Lose(game, emitter);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        // The character must be stopped at the beam that was named: for E1 at -6 the accepted
        // range is -7.5 to -4.5, which does not overlap the -1.5 to 1.5 of E2.
        Assert.InRange(player.Transform.Position.X, beamX - 1.5f, beamX + 1.5f);
        Assert.Null(player.GetComponent<NavMeshAgent>());
        Assert.Equal("Run", BeamEnd(game, emitter));
    }

    private static string? BeamEnd(Playthrough game, string emitter) =>
        game.Engine.Find(emitter)!.GetComponent<ArcEffect>()!.ShapePoints[1]?.GameObject.Name;

    private static bool Open(Playthrough game, string slab) => game.Engine.Find(slab)!.GetComponent<BoxCollider>()!.Enabled;
}
