/*
 * Plays two levels in which a knob turns laser emitters, checking both the wins and what happens
 * when the character sets off too early. The tests turn the knob in small steps and read the
 * emitter's yaw after each one, stopping once it is in the wanted range. BeamEnd tells what a beam
 * ends on, and Open tells whether a bridge slab's collider is on; together with the path status
 * they show the state of the level before the character is sent off.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>The laser levels, played from the start-up scene: the light bridge of level 8 and the beam alley of level 15.</summary>
public sealed class LaserLevelsPlaythroughTests
{
    /// <summary>
    /// The near half of the bridge, which must open by itself while the slabs of the second list
    /// are still closed.
    /// </summary>
    private static readonly string[] TargetBridge = ["Seg1", "Seg2"];
    /// <summary>
    /// The far half, including the pad and the goal deck; until it opens, the path to G stays
    /// partial.
    /// </summary>
    private static readonly string[] Target1Bridge = ["Seg3", "Seg4", "GP", "GoalDeck"];

    [Fact]
    public void TheKnobAimsTheLaserAtBothTargetsAndTheLightBridgeCarriesTheCharacterToTheGoal()
    {
        using var game = new Playthrough(levelsDone: 7);
        Assert.Equal("Puzzle_8", game.Scene);
        game.TapToPlay();
        var player = game.Manager.Player!;
        var mount = game.Engine.Find("M")!.Transform;
        var arc = mount.GameObject.GetComponent<ArcEffect>()!;

        // Nothing lit yet: the goal is out of reach and the beam ends on the backstop ahead.
        Assert.All(TargetBridge.Concat(Target1Bridge), slab => Assert.False(Open(game, slab)));
        Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
        game.Host.Step();
        Assert.Equal("BeamStop", arc.ShapePoints[1]!.GameObject.Name);

        var sawFirstTargetOnly = false;
        // Each pass adds a quarter turn of the knob until the yaw reaches 95. The check at 180
        // makes a run that overshoots fail instead of circling on.
        while (Yaw(mount) < 95f)
        {
            Assert.True(Yaw(mount) < 180f, "the knob wound the laser past the targets");
            game.Circle("Knob", 0.25f, clockwise: true);
            // The half-lit state exists only part of the way through the turning, so it is checked
            // inside the loop; the flag proves that the loop met it at least once.
            if (Open(game, "Seg1") && !Open(game, "Seg3"))
            {
                sawFirstTargetOnly = true;
                Assert.All(TargetBridge, slab => Assert.True(Open(game, slab)));
                Assert.All(Target1Bridge, slab => Assert.False(Open(game, slab)));
                Assert.Equal(NavPathStatus.Partial, game.PathTo("G"));
            }
        }
        Assert.True(sawFirstTargetOnly, "the first target never lit the near half of the bridge on its own");
        Assert.All(TargetBridge.Concat(Target1Bridge), slab => Assert.True(Open(game, slab)));

        // The pad blinks until it is pressed.
        var pad = game.Engine.Find("GP")!.Transform.Find("Mesh")!.GameObject.GetComponent<MeshRenderer>()!;
        // A set keeps each texture name once, so a count of 2 after 80 frames means the pad
        // switched between exactly two textures.
        var textures = new HashSet<string?>();
        for (var frame = 0; frame < 80; frame++)
        {
            textures.Add(pad.Material.MainTexture?.Name);
            game.Host.Step();
        }
        Assert.Equal(2, textures.Count);

        game.Host.StepSeconds(0.3f);
        game.WalkTo("GP");
        game.Tap("G");
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");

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

        // Exact equality: with only a partial path, the tap must not move the character at all.
        Assert.Equal(start, player.Transform.Position);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
    }

    [Fact]
    public void TheCrateBlocksTheFixedBeamAndTheKnobTurnsTheOtherTwoAwaySoTheAlleyCanBeWalked()
    {
        using var game = new Playthrough(levelsDone: 14);
        Assert.Equal("Puzzle_15", game.Scene);
        game.TapToPlay();
        var e2 = game.Engine.Find("E2")!.Transform;
        var e3 = game.Engine.Find("E3")!.Transform;

        game.DragTo("Crate", Vector3.UnitZ, 2.75f, seconds: 2f);
        Assert.Equal(2.75f, game.Engine.Find("Crate")!.Transform.Position.Z);
        game.Host.Step();
        Assert.Equal("BeamFace", BeamEnd(game, "E1"));

        // Turning anticlockwise lowers the second emitter's yaw, and the loop ends at the first
        // reading of 75 or less. That reading must still be at least 60, so a quarter turn that
        // took it from 76 to 58 would leave the loop but fail the range check below.
        while (Yaw(e2) > 75f)
        {
            Assert.True(Yaw(e2) > 45f, "the knob wound the second beam past its safe bearings");
            game.Circle("Knob", 0.25f, clockwise: false);
        }
        Assert.InRange(Yaw(e2), 60f, 75f);
        // The same knob turns the third emitter, so its yaw is checked at the position where the
        // second one stopped.
        Assert.InRange(Yaw(e3), 290f, 335f);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);

        game.Host.StepSeconds(0.3f);
        game.Tap("G");
        // Waiting for either screen lets a loss end the wait at once and fail on the next
        // assertion, instead of running out the 20 seconds.
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf || game.Manager.GameOverCanvas!.ActiveSelf, 20f, "a result");

        Assert.True(game.Manager.WinCanvas!.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// With the crate left in place the character is stopped by E1 near x = -6, so between -7.5 and
    /// -4.5; with the crate moved it gets past that and is stopped by E2 between -1.5 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, "E1", -6f)]
    [InlineData(true, "E2", 0f)]
    public void WalkingForTheGoalWhileABeamCrossesTheAlleyLosesTheLevelThere(bool crateMoved, string emitter, float beamX)
    {
        using var game = new Playthrough(levelsDone: 14);
        game.TapToPlay();
        var player = game.Manager.Player!;
        if (crateMoved)
        {
            game.DragTo("Crate", Vector3.UnitZ, 2.75f, seconds: 2f);
            game.Host.StepSeconds(0.3f);
        }
        // Beams do not break the path: it is complete even while they cross the alley, so the
        // character does set off and loses on the way.
        Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));

        game.Tap("G");
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, 10f, "the loss screen");

        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.InRange(player.Transform.Position.X, beamX - 1.5f, beamX + 1.5f);
        Assert.Null(player.GetComponent<NavMeshAgent>());
        Assert.Equal("Run", BeamEnd(game, emitter));
    }

    /// <summary>
    /// The second shape point is the object the beam ends on; the result is null when that point is
    /// unset.
    /// </summary>
    private static string? BeamEnd(Playthrough game, string emitter) =>
        game.Engine.Find(emitter)!.GetComponent<ArcEffect>()!.ShapePoints[1]?.GameObject.Name;

    private static float Yaw(Transform transform) => transform.LocalEulerAngles.Y;

    /// <summary>
    /// A slab counts as open when its box collider is enabled.
    /// </summary>
    private static bool Open(Playthrough game, string slab) => game.Engine.Find(slab)!.GetComponent<BoxCollider>()!.Enabled;
}
