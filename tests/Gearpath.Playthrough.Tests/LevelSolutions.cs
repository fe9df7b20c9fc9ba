using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The scripted solutions of the shipped levels, in one place: per scene a win script that runs from play tapped
/// to the win, and per hazard a loss script that runs from play tapped to the game-over screen. The stages the
/// scripts are made of are public, so a level's own tests can check what happens in between.
/// </summary>
public static class LevelSolutions
{
    public const float WinSeconds = 20f;
    public const float LossSeconds = 10f;

    private const float GridStep = 0.3175f;
    private const float PillarStep = 1.5875f;
    private const float ShieldHeight = 3.4925f;

    /// <summary>The turret's sight clears the way to the escape's win pad from this yaw up.</summary>
    public const float EscapeSafeYaw = 62f;

    /// <summary>The sweep's radius on screen for the power station's dial: small seen from the play view.</summary>
    private const float DialRadius = 15f;

    /// <summary>The power station dial's yaws at which its back head meets the pylons of the first and second shutters.</summary>
    private static readonly float[] PowerStationBackPylonYaws = [90f, 120f];

    // Declared before the scripts, which read them.

    /// <summary>
    /// The levels solved by walking a route open from the start: the walk targets in the order the solution taps
    /// them.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> WalkRoutes = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        // Out along the spur past the three gems, then back onto the lift before it rises.
        ["Puzzle_2"] = ["WalkTarget1", "WalkTarget2", "Lift"],
        ["Puzzle_3"] = ["WalkTarget1", "WalkTarget2", "WalkTarget3"],
    };

    /// <summary>
    /// The first level's taps: the third pad is at the end of the spur past the floor switch, whose bridge then
    /// leads on to the last two.
    /// </summary>
    public static readonly string[] FirstStepsRoute = ["WalkTarget1", "WalkTarget2", "WalkTarget3", "WalkTarget4", "WalkTarget5"];

    public static readonly string[] ShieldPillarsWalkway = ["P1", "P2", "P3", "P6"];
    public static readonly string[] ShieldPillarsShields = ["P0", "P4", "P5", "P7"];

    private static readonly Dictionary<string, Action<Playthrough>> WinScripts = new(StringComparer.Ordinal)
    {
        [SceneNames.Demo] = Tutorial,
        ["Puzzle_1"] = game => WalkThenTap(game, FirstStepsRoute),
        ["Puzzle_2"] = game => WalkThenTap(game, WalkRoutes["Puzzle_2"]),
        ["Puzzle_3"] = game => WalkThenTap(game, WalkRoutes["Puzzle_3"]),
        ["Puzzle_4"] = game =>
        {
            RaftsFirstCrossing(game);
            RaftsButton(game);
            RaftsSecondCrossing(game);
            game.Tap("G");
        },
        ["Puzzle_5"] = game =>
        {
            LookUpRideTheBlockUp(game);
            game.WaitForHammerAt(bottom: false);
            game.Host.StepSeconds(0.5f);
            game.WalkTo("W_P2");
            game.Circle("Crank", 3f, clockwise: false);
            Assert.Equal(8f, LocalHeight(game, "W_P2"), 0.01f);
            TapGoalOnceLiftsRest(game);
        },
        ["Puzzle_6"] = game =>
        {
            TwinCranksFirstLift(game);
            TwinCranksSecondLift(game);
            TapGoalOnceLiftsRest(game);
        },
        ["Puzzle_7"] = game =>
        {
            GridStairs(game);
            game.Circle("Crank", 4.5f, clockwise: true);
            Assert.Equal(4.5f, LocalHeight(game, "W_LC"), 0.05f);
            TapGoalOnceLiftsRest(game);
        },
        ["Puzzle_8"] = game =>
        {
            LightBridgeAim(game, onTurn: null);
            LightBridgeCross(game);
        },
        ["Puzzle_9"] = game =>
        {
            ClockBridgeAcross(game);
            // Just behind the arm as it leaves the route, the character keeps behind it all the way.
            ClockBridgeWaitForSweeperAt(game, 243f);
            game.Tap("G");
        },
        ["Puzzle_10"] = game =>
        {
            DecoyAcross(game);
            DecoyWaitForCart(game, (at, heading) => at.Z < 6f && at.X >= 1.5f && heading.X > 0f, "the cart to pass east of the way on the south side");
            game.WalkTo("W3");
            DecoyWaitForCart(game, (at, heading) => at.Z > 6f && at.X <= -1.5f && heading.X < 0f, "the cart to pass west of the way on the north side");
            game.Tap("G");
        },
        ["Puzzle_11"] = game =>
        {
            FerryBoard(game);
            FerryLandAtTheFarDock(game);
            FerryRaiseTheWheelLift(game);
            game.Tap("G");
        },
        ["Puzzle_12"] = game =>
        {
            TurretWatchAtTheBridge(game);
            game.WaitForTurret(yaw => yaw >= 62f, rising: true);
            game.WalkTo("W2");
            game.WaitForTurret(yaw => yaw <= 45f, rising: false);
            game.Tap("G");
        },
        ["Puzzle_13"] = game =>
        {
            ClockworkAtTheSweeper(game);
            ClockworkWaitForTheSweeperAt(game, 90f);
            // The way past the sweeper opens on the navigation mesh a moment after it comes to rest.
            game.Host.StepSeconds(0.5f);
            game.Tap("G");
        },
        ["Puzzle_14"] = game =>
        {
            CraneStopsTheTank(game);
            game.Host.Step();
            game.Tap("G");
        },
        ["Puzzle_15"] = game =>
        {
            BeamAlleyBlockTheFixedBeam(game);
            BeamAlleyTurnTheKnob(game);
            game.Host.StepSeconds(0.3f);
            game.Tap("G");
        },
        ["Puzzle_16"] = game =>
        {
            SlidingBlocksOpening(game);
            SlidingBlocksFerry(game);
            game.Tap("G");
        },
        ["Puzzle_17"] = game =>
        {
            GearBridgesLayThePlanks(game);
            GearBridgesTurnTheTurntable(game);
            game.Tap("G");
        },
        ["Puzzle_18"] = game =>
        {
            ShieldPillarsRaise(game, ShieldPillarsShields.Where(name => name != "P4"));
            ShieldPillarsRaiseShield(game, "P4");
            game.Tap("CheckButton");
            ShieldPillarsRaiseTheDeck(game);
            game.Tap("G");
        },
        ["Puzzle_19"] = game =>
        {
            LiftGauntletRideDown(game, "W_L1", LiftGauntletMiddleDeck);
            LiftGauntletWaitForHammer(game, afterPass: false);
            LiftGauntletRideDown(game, "W_L2", LiftGauntletYard);
            game.WalkTo("W_Y");
            game.Tap("G");
        },
        ["Puzzle_20"] = game =>
        {
            PowerStationAimAtTheBridgePylon(game);
            PowerStationAimAtTheShutterPylon(game);
            PowerStationRideToTheTerrace(game);
            game.WalkTo("GlowPad");
            game.Tap("G");
        },
        ["Puzzle_21"] = game =>
        {
            EscapeRideUp(game);
            game.WaitForTurret(yaw => yaw >= EscapeSafeYaw, rising: true);
            game.Tap("WP");
        },
        ["Puzzle_22"] = game =>
        {
            CarouselBoard(game);
            // Half a turn of the carousel takes a little more than one turn of the wheel: the camera follows the
            // car, so the wheel's screen point drifts under the circling finger.
            game.Circle("HandWheel", 1.25f, clockwise: false);
        },
    };

    private static readonly Dictionary<(string Scene, string Hazard), Action<Playthrough>> LossScripts = new()
    {
        [("Puzzle_3", "Hammer")] = game =>
        {
            // Straight up the column just after the hammer passed the bottom, the character meets its next swing.
            game.WaitForHammerAt(bottom: true);
            game.Host.StepSeconds(0.1f);
            game.Tap("WalkTarget3");
        },
        [("Puzzle_3", "GasTank")] = game => game.Tap("SidePad"),
        [("Puzzle_5", "Hammer")] = game =>
        {
            LookUpRideTheBlockUp(game);
            game.WaitForHammerAt(bottom: true);
            game.Host.StepSeconds(0.5f);
            game.Tap("W_P2");
        },
        [("Puzzle_9", "Sweeper")] = game =>
        {
            ClockBridgeAcross(game);
            ClockBridgeWaitForSweeperAt(game, 90f);
            game.Tap("G");
        },
        [("Puzzle_10", "GasCart")] = game =>
        {
            DecoyAcross(game);
            DecoyWaitForCart(game, (at, heading) => at.Z < 6f && at.X >= -2.5f && heading.X > 0f, "the cart to come along the south side");
            game.Tap("W3");
        },
        [("Puzzle_12", "Turret")] = game =>
        {
            TurretWatchAtTheBridge(game);
            game.WaitForTurret(yaw => yaw < 5f, rising: false);
            game.Tap("W2");
        },
        [("Puzzle_13", "Sweeper")] = game =>
        {
            ClockworkAtTheSweeper(game);
            game.WaitUntil(() => ClockworkSweeper().IsPlaying("MazeRotation1"), 20f, "the sweeper to start closing");
            game.Host.StepSeconds(0.9f);
            game.Tap("G");
        },
        [("Puzzle_14", "Tank")] = game =>
        {
            game.WalkTo("W1");
            Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
            game.Tap("G");
        },
        [("Puzzle_15", "E1")] = game =>
        {
            Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
            game.Tap("G");
        },
        [("Puzzle_15", "E2")] = game =>
        {
            BeamAlleyBlockTheFixedBeam(game);
            game.Host.StepSeconds(0.3f);
            Assert.Equal(NavPathStatus.Complete, game.PathTo("G"));
            game.Tap("G");
        },
        [("Puzzle_15", "E3")] = game =>
        {
            // Wound the wrong way, the third beam sweeps across the start pad before the second leaves the alley.
            // Short windings, so that the knob stops while the beam still lies on the character.
            for (var winding = 0; winding < 60 && !game.Manager.GameOverCanvas!.ActiveSelf; winding++)
            {
                game.Circle("Knob", 0.05f, clockwise: true);
            }
        },
        [("Puzzle_18", "Beam1")] = game => ShieldPillarsLeaveSunk(game, "P0"),
        [("Puzzle_18", "Beam2")] = game => ShieldPillarsLeaveSunk(game, "P4"),
        [("Puzzle_18", "Beam3")] = game => ShieldPillarsLeaveSunk(game, "P5"),
        [("Puzzle_18", "Beam4")] = game => ShieldPillarsLeaveSunk(game, "P7"),
        [("Puzzle_19", "Hammer")] = game =>
        {
            LiftGauntletRideDown(game, "W_L1", LiftGauntletMiddleDeck);
            LiftGauntletWaitForHammer(game, afterPass: true);
            game.Tap("W_L2");
        },
        [("Puzzle_19", "GasTank")] = game =>
        {
            LiftGauntletRideDown(game, "W_L1", LiftGauntletMiddleDeck);
            LiftGauntletWaitForHammer(game, afterPass: false);
            LiftGauntletRideDown(game, "W_L2", LiftGauntletYard);
            game.Tap("G");
        },
        [("Puzzle_20", "Beam1")] = game => PowerStationCrossTheTerrace(game, shuttersClosed: 0),
        [("Puzzle_20", "Beam2")] = game => PowerStationCrossTheTerrace(game, shuttersClosed: 1),
        [("Puzzle_20", "Beam3")] = game => PowerStationCrossTheTerrace(game, shuttersClosed: 2),
        [("Puzzle_21", "Turret")] = game =>
        {
            EscapeRideUp(game);
            game.WaitForTurret(yaw => yaw < 10f, rising: false);
            game.Tap("WP");
        },
        [("Puzzle_22", "GasTank")] = game =>
        {
            CarouselBoard(game);
            game.Circle("HandWheel", 0.5f, clockwise: true);
        },
    };

    /// <summary>The scenes that have a win script.</summary>
    public static IEnumerable<string> Scenes => WinScripts.Keys;

    /// <summary>The hazards that have a loss script, by scene and the name of the hazard's object in the scene.</summary>
    public static IEnumerable<(string Scene, string Hazard)> Hazards => LossScripts.Keys;

    /// <summary>Plays the level on screen by its win script, from play tapped to the win screen.</summary>
    public static void Win(Playthrough game)
    {
        var scene = game.Scene;
        if (!WinScripts.TryGetValue(scene, out var script))
        {
            throw new InvalidOperationException($"No win script for {scene}.");
        }
        script(game);
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, WinSeconds, $"the win screen of {scene}");
    }

    /// <summary>Plays the level on screen into one of its hazards, from play tapped to the game-over screen.</summary>
    public static void Lose(Playthrough game, string hazard)
    {
        var scene = game.Scene;
        if (!LossScripts.TryGetValue((scene, hazard), out var script))
        {
            throw new InvalidOperationException($"No loss script for {hazard} in {scene}.");
        }
        script(game);
        game.WaitUntil(() => game.Manager.GameOverCanvas!.ActiveSelf, LossSeconds, $"{hazard} to end {scene}");
    }

    /// <summary>Walks to each target but the last, then taps the last.</summary>
    public static void WalkThenTap(Playthrough game, params string[] targets)
    {
        foreach (var target in targets.SkipLast(1))
        {
            game.WalkTo(target);
        }
        game.Tap(targets[^1]);
    }

    /// <summary>Once the last lift has come to rest, a tap on the goal pad.</summary>
    public static void TapGoalOnceLiftsRest(Playthrough game)
    {
        game.Host.StepSeconds(0.3f);
        game.Tap("G");
    }

    private static float LocalHeight(Playthrough game, string name) => game.Engine.Find(name)!.Transform.LocalPosition.Y;

    // The tutorial.

    /// <summary>What the player does in each step of the tutorial, as its hand shows.</summary>
    public static readonly Action<Playthrough>[] TutorialSteps =
    [
        game => game.WalkTo("W0"),
        game =>
        {
            game.Circle("Crank", 0.5f, clockwise: false);
            Assert.Equal(90f, game.Engine.Find("Turntable")!.Transform.EulerAngles.Y, 0.5f);
            game.WalkTo("W1");
        },
        game =>
        {
            game.DragTo("ZB", Vector3.UnitZ, 0f);
            game.Host.StepSeconds(0.3f);
            game.WalkTo("W2");
        },
        game =>
        {
            game.DragTo("M1", Vector3.UnitY, 0f);
            game.Host.StepSeconds(0.3f);
            game.WalkTo("W3");
        },
        game => game.WalkTo("W4"),
        game => game.DragTo("M1", Vector3.UnitY, 3f),
        game =>
        {
            game.Host.StepSeconds(0.3f);
            game.Tap("W6");
        },
    ];

    /// <summary>How long after a step begins its hand shows.</summary>
    public const float TutorialHandDelay = 1.5f;

    private static void Tutorial(Playthrough game)
    {
        var demo = game.Engine.FindObjectOfType<Demo_script>() ?? throw new InvalidOperationException($"No tutorial script in {game.Scene}.");
        for (var step = 0; step < Demo_script.StepCount; step++)
        {
            game.WaitUntil(() => demo.Hand[step].ActiveSelf, TutorialHandDelay + 2f, $"hand {step}");
            TutorialSteps[step](game);
            if (step < Demo_script.StepCount - 1)
            {
                game.WaitUntil(() => demo.Current_Demo == step + 1, 1f, $"step {step + 1}");
            }
        }
    }

    // Level 4, the rafts.

    public static void RaftsFirstCrossing(Playthrough game)
    {
        game.WalkTo("W_R1");
        game.Host.StepSeconds(0.3f);
        game.DragTo("Raft1", Vector3.UnitX, 1f);
        Assert.Equal(1f, game.Engine.Find("Raft1")!.Transform.Position.X);
    }

    /// <summary>Onto the second raft, and its push button pressed from there.</summary>
    public static void RaftsButton(Playthrough game)
    {
        game.Host.StepSeconds(0.3f);
        game.WalkTo("W_R2");
        game.Tap("PushButton");
        game.Host.Step();
    }

    public static void RaftsSecondCrossing(Playthrough game)
    {
        game.Host.StepSeconds(0.3f);
        game.DragTo("Raft2", Vector3.UnitX, 15f);
        Assert.Equal(15f, game.Engine.Find("Raft2")!.Transform.Position.X);
        game.Host.StepSeconds(0.3f);
    }

    // Level 5, look up.

    /// <summary>Onto the lift block, and up with it to the hammer's floor.</summary>
    public static void LookUpRideTheBlockUp(Playthrough game)
    {
        game.WalkTo("W_L1");
        game.DragTo("L1", Vector3.UnitY, 4f);
        game.Host.StepSeconds(0.3f);
    }

    // Level 6, the twin cranks.

    public static void TwinCranksFirstLift(Playthrough game)
    {
        game.WalkTo("W_LA");
        game.Circle("CrankA", 4f, clockwise: true);
        Assert.Equal(3f, LocalHeight(game, "W_LA"), 0.05f);
        game.Host.StepSeconds(0.5f);
    }

    public static void TwinCranksSecondLift(Playthrough game)
    {
        game.WalkTo("W_LB");
        game.Circle("CrankB", 4f, clockwise: true);
        Assert.Equal(6f, LocalHeight(game, "W_LB"), 0.05f);
    }

    // Level 7, the grid stairs.

    /// <summary>Three grid blocks raised step by step, and the character on the crank's lift past the gems.</summary>
    public static void GridStairs(Playthrough game)
    {
        for (var i = 1; i <= 3; i++)
        {
            // A grid block heads for the step under the finger, so the finger stops on the step itself.
            game.DragTo("B" + i, Vector3.UnitY, i * GridStep, seconds: 2.5f, beyond: 0f);
        }
        game.Host.StepSeconds(0.3f);
        game.WalkTo("W_LC");
    }

    // Level 8, the light bridge.

    public static float Yaw(Transform transform) => transform.LocalEulerAngles.Y;

    /// <summary>The knob circled a quarter turn at a time until the laser has swept over both targets; <paramref name="onTurn"/> runs after each quarter.</summary>
    public static void LightBridgeAim(Playthrough game, Action? onTurn)
    {
        var mount = game.Engine.Find("M")!.Transform;
        while (Yaw(mount) < 95f)
        {
            Assert.True(Yaw(mount) < 180f, "the knob wound the laser past the targets");
            game.Circle("Knob", 0.25f, clockwise: true);
            onTurn?.Invoke();
        }
    }

    public static void LightBridgeCross(Playthrough game)
    {
        game.Host.StepSeconds(0.3f);
        game.WalkTo("GP");
        game.Tap("G");
    }

    // Level 9, the clock bridge.

    /// <summary>The plank laid across the gap by a quarter sweep of the wheel and the character over it.</summary>
    public static void ClockBridgeAcross(Playthrough game)
    {
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("W2"));
        game.WalkTo("W1");
        game.Host.StepSeconds(0.5f);
        // The wheel is small on screen: the finger goes down close to its centre.
        game.Sweep("Wheel", 90f, radius: 20f);
        Assert.Equal(0f, game.Engine.Find("Plank")!.Transform.Up.Y, 0.05f);
        game.Host.StepSeconds(0.5f);
        game.WalkTo("W2");
    }

    /// <summary>Waits until the sweeper's arm points along the given bearing from its hub (clockwise from north, seen from above).</summary>
    public static void ClockBridgeWaitForSweeperAt(Playthrough game, float bearing)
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

    // Level 10, the decoy.

    /// <summary>
    /// The decoy crank turned (it moves nothing), the real wheel turned until the deck spans the gap, and the
    /// character on the north platform's first pad.
    /// </summary>
    public static void DecoyAcross(Playthrough game)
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
    }

    /// <summary>Waits until the gas cart's place and heading (its move over the last frame) meet the condition.</summary>
    public static void DecoyWaitForCart(Playthrough game, Func<Vector3, Vector3, bool> condition, string what)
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

    // Level 11, the ferry.

    /// <summary>The ferry leaves, comes back and rests at the first dock; the character boards while it rests.</summary>
    public static void FerryBoard(Playthrough game)
    {
        var ferry = game.Engine.Find("Ferry")!.Transform;
        game.WaitUntil(() => ferry.Position.X > -3.9f, 10f, "the ferry to leave");
        game.WaitUntil(() => ferry.Position.X <= -4f + 1e-4f, 16f, "the ferry to come back");
        game.Host.StepSeconds(0.4f);
        game.WalkTo("W_F");
    }

    public static void FerryLandAtTheFarDock(Playthrough game)
    {
        var ferry = game.Engine.Find("Ferry")!.Transform;
        game.WaitUntil(() => ferry.Position.X >= 8f - 1e-4f, 10f, "the ferry to dock");
        game.Host.StepSeconds(0.4f);
    }

    public static void FerryRaiseTheWheelLift(Playthrough game)
    {
        game.WalkTo("W_B");
        game.Circle("FanWheel", 4f, clockwise: true);
        Assert.InRange(game.Engine.Find("W_B")!.Transform.Position.Y, 3f, 3.05f);
    }

    // Level 12, the turret watch.

    /// <summary>The bridge swung across the channel by a quarter sweep and the character at its west end.</summary>
    public static void TurretWatchAtTheBridge(Playthrough game)
    {
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("W2"));
        // The bridge is narrow on screen: the finger goes down close to its pivot.
        game.Sweep("Bridge", 90f, holdSeconds: 5f, radius: 12f);
        Assert.Equal(90f, game.Engine.Find("Bridge")!.Transform.EulerAngles.Y, 1f);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(NavPathStatus.Complete, game.PathTo("W2"));
        game.WalkTo("W1");
    }

    // Level 13, the clockwork.

    /// <summary>The maze wheel turned until the pier is up and the character at the sweeper's lane.</summary>
    public static void ClockworkAtTheSweeper(Playthrough game)
    {
        Assert.NotEqual(NavPathStatus.Complete, game.PathTo("W2"));
        // The wheel's angle wraps every half turn of the finger, and a wrapping frame lowers the pier a step:
        // the circling ends just after one.
        game.Circle("MazeWheel", 2.6f, clockwise: true);
        Assert.Equal(0f, game.Engine.Find("Core")!.Transform.Position.Y, 1e-4f);
        game.Host.StepSeconds(0.5f);
        game.WalkTo("W2");
    }

    public static ClipPlayer ClockworkSweeper() => LevelManager.insta!.anim!;

    public static void ClockworkWaitForTheSweeperAt(Playthrough game, float yaw)
    {
        var sweeper = ClockworkSweeper();
        var arm = sweeper.Transform.Find("Arm")!;
        game.WaitUntil(() => !sweeper.IsPlayingAny && MathF.Abs(arm.LocalEulerAngles.Y - yaw) < 0.5f, 50f, $"the sweeper to rest at {yaw}");
    }

    // Level 14, the crane and the tank.

    /// <summary>To the crane's cab, and the cab pressed: the container swings over the road and the tank rams it.</summary>
    public static void CraneStopsTheTank(Playthrough game)
    {
        game.WalkTo("W1");
        game.Tap("Cab");
        game.WaitUntil(() => game.Engine.Find("Tank") == null, 10f, "the tank to meet the container");
    }

    // Level 15, the beam alley.

    public static void BeamAlleyBlockTheFixedBeam(Playthrough game)
    {
        game.DragTo("Crate", Vector3.UnitZ, 2.75f, seconds: 2f);
        Assert.Equal(2.75f, game.Engine.Find("Crate")!.Transform.Position.Z);
    }

    /// <summary>The knob turned a quarter at a time until the second beam is past the alley, which swings the third away too.</summary>
    public static void BeamAlleyTurnTheKnob(Playthrough game)
    {
        var e2 = game.Engine.Find("E2")!.Transform;
        while (Yaw(e2) > 75f)
        {
            Assert.True(Yaw(e2) > 45f, "the knob wound the second beam past its safe bearings");
            game.Circle("Knob", 0.25f, clockwise: false);
        }
    }

    // Level 16, the sliding blocks.

    /// <summary>The first ten moves of the shortest solution: the piece, its axis and the stop it ends on.</summary>
    private static readonly (string Piece, Vector3 Axis, float Stop)[] SlidingBlocksOpeningMoves =
    [
        ("BlockA", Vector3.UnitX, 5.62f),
        ("BlockQ", Vector3.UnitZ, -4.37f),
        ("BlockB", Vector3.UnitX, -7.17f),
        ("BlockP", Vector3.UnitZ, -4.4f),
        ("BlockC", Vector3.UnitX, 9.94f),
        ("BlockP", Vector3.UnitZ, 0f),
        ("BlockB", Vector3.UnitX, 0f),
        ("BlockQ", Vector3.UnitZ, 4.4f),
        ("BlockA", Vector3.UnitX, -2.09f),
        ("BlockB", Vector3.UnitX, -7.17f),
    ];

    /// <summary>The opening moves, each block checked on its stop; <paramref name="moves"/> plays only the first few.</summary>
    public static void SlidingBlocksOpening(Playthrough game, int moves = int.MaxValue)
    {
        foreach (var (piece, axis, stop) in SlidingBlocksOpeningMoves.Take(moves))
        {
            game.DragTo(piece, axis, stop);
            Assert.Equal(stop, Vector3.Dot(game.Engine.Find(piece)!.Transform.Position, axis));
        }
    }

    /// <summary>Onto the ferry block's pad, and the block dragged to the south dock.</summary>
    public static void SlidingBlocksFerry(Playthrough game)
    {
        game.WalkTo("W_P");
        game.Host.StepSeconds(0.3f);
        game.DragTo("BlockP", Vector3.UnitZ, -8.86f);
        game.Host.StepSeconds(0.3f);
    }

    // Level 17, the gear bridges.

    /// <summary>How far the plank that leads to a walk target lies from level, in degrees.</summary>
    public static float GearBridgesPlankTilt(Playthrough game, string target)
    {
        var plank = game.Engine.Find(target switch { "I1" => "PlankA", "I2" => "PlankB", _ => "PlankC" })!;
        var z = plank.Transform.EulerAngles.Z % 180f;
        return z - 90f;
    }

    /// <summary>Each sweep of the wheel levels the next plank, and the character walks it.</summary>
    public static void GearBridgesLayThePlanks(Playthrough game)
    {
        foreach (var (sweep, target) in new[] { (60f, "I1"), (30f, "I2"), (30f, "WT") })
        {
            // The camera settles on the character before the finger goes down; the wheel is small on screen.
            game.Host.StepSeconds(0.5f);
            game.Sweep("GearWheel", sweep, radius: 20f);
            Assert.Equal(0f, GearBridgesPlankTilt(game, target), 1f);
            game.Host.StepSeconds(0.5f);
            game.WalkTo(target);
        }
    }

    public static void GearBridgesTurnTheTurntable(Playthrough game)
    {
        game.Circle("Crank", 1f, clockwise: false);
        Assert.Equal(180f, game.Engine.Find("Turntable")!.Transform.EulerAngles.Y, 0.5f);
        game.Host.StepSeconds(0.5f);
    }

    // Level 18, the shield pillars.

    /// <summary>
    /// Each pillar is pressed on its top, the part a player sees of a sunk pillar; the walkway row first, since
    /// the shield row in front of it, once raised, would hide it. A pillar heads for the step under the finger,
    /// so the finger stops on the step itself.
    /// </summary>
    public static void ShieldPillarsRaise(Playthrough game, IEnumerable<string> shields)
    {
        foreach (var name in ShieldPillarsWalkway)
        {
            game.DragTo(name, Vector3.UnitY, PillarStep, seconds: 2.5f, beyond: 0f, pressAtPivot: true);
        }
        foreach (var name in shields)
        {
            ShieldPillarsRaiseShield(game, name);
        }
        game.Host.StepSeconds(0.3f);
    }

    /// <summary>Every pillar raised but one shield, the deck raised, and the goal tapped: the beam behind that shield meets the character.</summary>
    public static void ShieldPillarsLeaveSunk(Playthrough game, string shield)
    {
        ShieldPillarsRaise(game, ShieldPillarsShields.Where(name => name != shield));
        ShieldPillarsRaiseTheDeck(game);
        game.Tap("G");
    }

    public static void ShieldPillarsRaiseShield(Playthrough game, string name) =>
        game.DragTo(name, Vector3.UnitY, ShieldHeight, seconds: 2.5f, pressAtPivot: true);

    public static void ShieldPillarsRaiseTheDeck(Playthrough game)
    {
        game.Circle("Crank", 4.5f, clockwise: true);
        Assert.Equal(PillarStep, game.Engine.Find("BD")!.Transform.LocalPosition.Y, 0.05f);
        game.Host.StepSeconds(0.3f);
    }

    // Level 19, the lift gauntlet.

    /// <summary>The character's foot height on the middle deck and in the yard.</summary>
    private const float LiftGauntletMiddleDeck = 4f;
    private const float LiftGauntletYard = 0f;

    /// <summary>Walks onto a lift and waits until it has carried the character down and let it walk again.</summary>
    public static void LiftGauntletRideDown(Playthrough game, string lift, float bottom)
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
    public static void LiftGauntletWaitForHammer(Playthrough game, bool afterPass)
    {
        game.WaitForHammerAt(bottom: afterPass);
        game.Host.StepSeconds(0.08f);
    }

    // Level 20, the power station.

    public static void PowerStationAimAtTheBridgePylon(Playthrough game)
    {
        game.Sweep("Dial", 120f, holdSeconds: 5f, radius: DialRadius);
        Assert.Equal(60f, game.Engine.Find("Dial")!.Transform.EulerAngles.Y, 1f);
    }

    /// <summary>On from the bridge pylon to the front head's shutter pylon, past the back head's two.</summary>
    public static void PowerStationAimAtTheShutterPylon(Playthrough game) => PowerStationTurnTheDialOn(game, 150f);

    /// <summary>
    /// From the bridge pylon the dial turned on to a yaw beyond it: below a quarter turn the dial heads for
    /// 180 less the finger's sweep.
    /// </summary>
    private static void PowerStationTurnTheDialOn(Playthrough game, float yaw)
    {
        game.Sweep("Dial", 180f - yaw, holdSeconds: 5f, radius: DialRadius);
        Assert.Equal(yaw, game.Engine.Find("Dial")!.Transform.EulerAngles.Y, 1f);
    }

    /// <summary>
    /// The bridges lit and the dial turned on only until the back head has closed the given number of shutters,
    /// from the west; then the ride up and a tap on the goal, so the first beam left open meets the character.
    /// </summary>
    private static void PowerStationCrossTheTerrace(Playthrough game, int shuttersClosed)
    {
        PowerStationAimAtTheBridgePylon(game);
        if (shuttersClosed > 0)
        {
            PowerStationTurnTheDialOn(game, PowerStationBackPylonYaws[shuttersClosed - 1]);
        }
        PowerStationRideToTheTerrace(game);
        for (var shutter = 1; shutter <= 3; shutter++)
        {
            Assert.Equal(shutter <= shuttersClosed, game.Engine.Find($"Shutter{shutter}")!.GetComponent<BoxCollider>()!.Enabled);
        }
        game.Tap("G");
    }

    public static void PowerStationRideToTheTerrace(Playthrough game)
    {
        game.WalkTo("W_RL");
        game.Circle("Crank", 3.5f, clockwise: false);
        Assert.Equal(5f, game.Engine.Find("W_RL")!.Transform.Position.Y, 0.05f);
        game.Host.StepSeconds(0.3f);
    }

    // Level 21, the escape.

    /// <summary>Onto the lift past the gem, and the crank turned until the lift stands at the roof.</summary>
    public static void EscapeRideUp(Playthrough game)
    {
        game.WalkTo("W_L");
        Assert.True(LevelManager.insta!.isRotable1);
        game.Circle("Crank", 7f, clockwise: true);
        Assert.Equal(6f, LocalHeight(game, "W_L"), 0.05f);
        game.Host.StepSeconds(0.3f);
    }

    // Level 22, the carousel.

    public static void CarouselBoard(Playthrough game)
    {
        game.WalkTo("W_car");
        game.Host.StepSeconds(0.5f);
    }
}
