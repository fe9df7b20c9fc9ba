using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The wheels that give their followers their own turn: locally, in world space and geared the other way.</summary>
public sealed class CopyingWheelTests
{
    /// <summary>
    /// A wheel, the z turn of the stand it sits on, the finger angle of the drag frame after a press at 0, the
    /// angle θ the wheel turns by from its first rotation, and the direction line written, if any.
    /// </summary>
    public static TheoryData<Type, float, float, float, string?> Turns => new()
    {
        // An unmoved finger turns by the right-axis angle of the press.
        { typeof(MultiRotate1), 0f, 0f, 0f, null },
        { typeof(MultiRotate1), 40f, 0f, 40f, "Clockwise" },
        { typeof(MultiRotate1), 0f, -30f, -30f, "Clockwise" },
        { typeof(MultiRotate1), 40f, 70f, 110f, "Clockwise" },
        { typeof(MultiRotate1), 0f, 30f, 30f, "Clockwise" },
        { typeof(SingleRotate), 40f, 0f, 40f, "Clockwise" },
        { typeof(SingleRotate), 0f, -30f, -30f, "Clockwise" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void EveryFollowerTakesTheWheelsTurnBuiltOnTheWheelsFirstRotationNotOnItsOwn(Type type, float standZ, float finger, float theta, string? line)
    {
        Component? wheel = null;
        GameObject[] followers = [];
        using var game = new CrankGame(engine =>
        {
            var stand = new GameObject(engine, "Stand");
            stand.Transform.EulerAngles = new Vector3(0f, 0f, standZ);
            wheel = (Component)typeof(CrankGame).GetMethod(nameof(CrankGame.Crank))!.MakeGenericMethod(type).Invoke(null, [engine, Vector3.Zero, 0f])!;
            wheel.Transform.SetParent(stand.Transform, worldPositionStays: false);
            followers = [Follower(engine, "RotateObj"), Follower(engine, "RotableObj1"), Follower(engine, "RotableObj2")];
            PieceGame.Set(wheel, "rotateObj", followers[0]);
            if (type == typeof(MultiRotate1))
            {
                PieceGame.Set(wheel, "rotableObj1", followers[1]);
                PieceGame.Set(wheel, "rotableObj2", followers[2]);
            }
        });

        game.Press(wheel!, 0f);
        game.Turn(finger);

        var turn = Rotations.AngleAxis(-theta, Vector3.UnitZ);
        AssertSame(turn, wheel!.Transform.LocalRotation);
        AssertSame(turn, followers[0].Transform.LocalRotation);
        if (type == typeof(MultiRotate1))
        {
            // The world copy differs from the wheel's own world rotation by the stand's turn.
            AssertSame(turn, followers[1].Transform.Rotation);
            AssertSame(Rotations.AngleAxis(theta, Vector3.UnitZ), followers[2].Transform.LocalRotation);
        }
        else
        {
            AssertSame(Rotations.FromEuler(10f, 20f, 30f), followers[1].Transform.Rotation);
            AssertSame(Rotations.FromEuler(10f, 20f, 30f), followers[2].Transform.Rotation);
        }
        Assert.Equal(line == "Clockwise" ? 1 : 0, game.LogCount("Clockwise"));
        Assert.Equal(line == "CounterClockwise" ? 1 : 0, game.LogCount("CounterClockwise"));
    }

    [Fact]
    public void TurningBackLogsCounterClockwiseAndTheGearedFollowerTurnsBackToo()
    {
        MultiRotate1? wheel = null;
        GameObject? geared = null;
        using var game = new CrankGame(engine =>
        {
            wheel = CrankGame.Crank<MultiRotate1>(engine, Vector3.Zero);
            wheel.rotableObj2 = geared = Follower(engine, "Geared");
        });
        game.Press(wheel!, 0f);
        game.Turn(-60f);

        game.Turn(-20f);

        Assert.Equal(20f, wheel!.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(340f, geared!.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(1, game.LogCount("Clockwise"));
        Assert.Equal(1, game.LogCount("CounterClockwise"));
        Assert.Equal(0, game.Clicks);
    }

    private static GameObject Follower(Engine engine, string name)
    {
        var follower = PieceGame.Marker(engine, name, new Vector3(3f, 0f, 0f));
        follower.Transform.EulerAngles = new Vector3(10f, 20f, 30f);
        return follower;
    }

    private static void AssertSame(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"Expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)}.");
}
