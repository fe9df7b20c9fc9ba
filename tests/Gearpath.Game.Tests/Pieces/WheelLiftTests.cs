using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The wheels that follow the finger in world space and move their linked object along one of its local axes.</summary>
public sealed class WheelLiftTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A wheel, the finger angles of the drag frames after a press at 0 (a second apart, so each may click), the
    /// line of the last one and how far that frame moves the linked object along its axis (gain 1).
    /// </summary>
    public static TheoryData<Type, float[], string, float> LastFrames => new()
    {
        // 0 → 359, then 359 → 1: the wrap downward lowers by the small new angle.
        { typeof(BigFanRotator), [1f, -1f], "CounterClockwise", -1f * 0.05f * Frame },
        { typeof(RotatorX), [1f, -1f], "CounterClockwise", -1f * 0.05f * Frame },
        // 0 → 1, then 1 → 359: the wrap upward raises by the large new angle.
        { typeof(BigFanRotator), [-1f, 1f], "Clockwise", 359f * 0.05f * Frame },
        { typeof(RotatorX), [-1f, 1f], "Clockwise", 359f * 0.05f * Frame },
        // The same 10 degree turn near 0 and near 350.
        { typeof(BigFanRotator), [-5f, -15f], "Clockwise", 15f * 0.05f * Frame },
        { typeof(RotatorX), [15f, 5f], "Clockwise", 355f * 0.05f * Frame },
    };

    /// <summary>A wheel, the bound its linked object stands exactly at, and whether a turn toward it still moves the object.</summary>
    public static TheoryData<Type, bool, bool> Bounds => new()
    {
        { typeof(BigFanRotator), true, false },
        { typeof(RotatorX), true, true },
        { typeof(BigFanRotator), false, false },
        { typeof(RotatorX), false, false },
    };

    public static TheoryData<Type> Wheels => [typeof(BigFanRotator), typeof(RotatorX)];

    [Theory]
    [MemberData(nameof(LastFrames))]
    public void TheStepGrowsWithTheWheelsAngleAndItsSignFollowsTheDirectionLine(Type type, float[] fingers, string line, float step)
    {
        Component? wheel = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => wheel = Wheel(type, engine, linked = CrankGame.Linked(engine)));
        game.Press(wheel!, 0f);
        foreach (var finger in fingers[..^1])
        {
            game.Turn(finger);
            game.Host.StepSeconds(1f);
        }
        var before = Coordinate(type, linked!);
        var lines = game.LogCount(line);
        var clicks = game.Clicks;

        game.Turn(fingers[^1]);

        Assert.Equal(step, Coordinate(type, linked!) - before, 1e-5f);
        Assert.Equal(lines + 1, game.LogCount(line));
        Assert.Equal(clicks + 1, game.Clicks);
    }

    [Theory]
    [MemberData(nameof(Bounds))]
    public void AtExactlyABoundOnlyTheSlidersUpperBoundLetsTheObjectOn(Type type, bool upper, bool moves)
    {
        Component? wheel = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => wheel = Wheel(type, engine, linked = CrankGame.Linked(engine), [-2f, 2f]));
        game.Press(wheel!, 0f);
        game.Turn(60f);
        SetCoordinate(type, linked!, upper ? 2f : -2f);

        // From euler z 300, a turn to 330 raises and one to 270 lowers.
        game.Turn(upper ? 30f : 90f);

        var bound = upper ? 2f : -2f;
        Assert.Equal(moves ? bound + (330f * 0.05f * Frame) : bound, Coordinate(type, linked!), 1e-5f);
        Assert.Equal(upper ? 2 : 1, game.LogCount(upper ? "Clockwise" : "CounterClockwise"));
    }

    [Theory]
    [MemberData(nameof(Wheels))]
    public void AnUnmovedFingerMovesNothingLogsNothingAndTheWheelsAreSetInWorldSpace(Type type)
    {
        Component? wheel = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => wheel = Wheel(type, engine, linked = CrankGame.Linked(engine)));
        game.Press(wheel!, 0f);
        game.Turn(0f);
        Assert.Equal(0f, wheel!.Transform.EulerAngles.Z, 0.01f);

        game.Turn(90f);
        var at = linked!.Transform.LocalPosition;
        game.Host.StepSeconds(1f);

        Assert.Equal(270f, wheel.Transform.EulerAngles.Z, 0.01f);
        Assert.Equal(at, linked.Transform.LocalPosition);
        Assert.Equal(1, game.LogCount("Clockwise") + game.LogCount("CounterClockwise"));
        Assert.Equal(1, game.Clicks);
        Assert.Equal(0.15f, wheel.GetComponent<AudioSource>()!.Volume);
    }

    [Theory]
    [MemberData(nameof(Wheels))]
    public void UnderAParentTurnedAboutZTheSliderReadsLocallyWhereTheWheelLiftReadsInTheWorld(Type type)
    {
        var slider = type == typeof(RotatorX);
        Component? wheel = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine =>
        {
            var stand = new GameObject(engine, "Stand");
            stand.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
            wheel = Wheel(type, engine, linked = CrankGame.Linked(engine));
            wheel.Transform.SetParent(stand.Transform, worldPositionStays: false);
        });

        // The first frame sets the world rotation back by the stand's 30 degrees: world z 30 → 0, local z 0 → 330.
        game.Press(wheel!, 0f);
        game.Turn(0f);

        Assert.Equal(1, game.LogCount(slider ? "Clockwise" : "CounterClockwise"));
        Assert.Equal(slider ? 330f * 0.05f * Frame : 0f, Coordinate(type, linked!) - (slider ? 0f : 5f), 1e-5f);

        // Held still, the slider's click compares its world angle after the set with its local one before it.
        game.Host.StepSeconds(1f);
        Assert.Equal(slider, game.Clicks > 1);
        Assert.Equal(1, game.LogCount("Clockwise") + game.LogCount("CounterClockwise"));
    }

    [Theory]
    [MemberData(nameof(Wheels))]
    public void TheWheelStopsTheRidingCharactersWalkingAndFreesItAtTheRelease(Type type)
    {
        Component? wheel = null;
        using var game = new CrankGame(engine => wheel = Wheel(type, engine, null));
        var agent = game.Pieces.PlayerAgent;
        game.Press(wheel!, 0f);
        game.Turn(10f);
        Assert.True(agent.Enabled);

        game.Pieces.Level.Manager.isEnter = true;
        game.Turn(20f);
        Assert.False(agent.Enabled);
        game.Release();
        Assert.True(agent.Enabled);
        Assert.False(game.Clicking);
    }

    private static Component Wheel(Type type, Engine engine, GameObject? linked, float[]? clampValue = null)
    {
        var wheel = (Component)typeof(CrankGame).GetMethod(nameof(CrankGame.Crank))!.MakeGenericMethod(type).Invoke(null, [engine, Vector3.Zero, 0f])!;
        PieceGame.Set(wheel, "movableObj", linked);
        PieceGame.Set(wheel, "clampValue", clampValue ?? [-100f, 100f]);
        PieceGame.Set(wheel, "heightValue", 1f);
        return wheel;
    }

    private static float Coordinate(Type type, GameObject linked) =>
        type == typeof(RotatorX) ? linked.Transform.LocalPosition.X : linked.Transform.LocalPosition.Z;

    private static void SetCoordinate(Type type, GameObject linked, float value)
    {
        var position = linked.Transform.LocalPosition;
        linked.Transform.LocalPosition = type == typeof(RotatorX) ? position with { X = value } : position with { Z = value };
    }
}
