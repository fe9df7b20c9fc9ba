using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The laser knobs: wheels that show the knob's turn, and the yaw of linked objects wound by the knob's angle.</summary>
public sealed class LaserKnobTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A knob, the finger angles of the drag frames after a press at 0, the sum over those frames of the knob's
    /// euler z signed by the branch taken (the winding per unit of gain and second), the clicks and the direction lines.
    /// </summary>
    public static TheoryData<Type, float[], float, int, int> Turns => new()
    {
        { typeof(LaserRotate), [-10f], 10f, 1, 1 },
        { typeof(LaserRotate1), [-10f], 10f, 1, 1 },
        // A change of 2 degrees or less winds but does not click.
        { typeof(LaserRotate), [-1.5f], 1.5f, 0, 1 },
        { typeof(LaserRotate), [-3f], 3f, 1, 1 },
        // 0 → 359 winds up by 359, then 359 → 1 winds down by 1.
        { typeof(LaserRotate), [1f, -1f], 359f - 1f, 1, 2 },
        // Back to 0 the line is written but nothing winds.
        { typeof(LaserRotate1), [-10f, 0f], 10f, 1, 2 },
        { typeof(LaserRotate), [0f], 0f, 0, 0 },
        // Onward from 300 winds down by the large angle.
        { typeof(LaserRotate), [-300f, -290f], 300f - 290f, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void EachLinkedObjectsYawIsWoundByTheKnobsAngleTimesItsGain(Type type, float[] fingers, float wound, int clicks, int lines)
    {
        var knob = Knob(type);
        using var game = knob.Game;
        game.Press(knob.Piece, 0f);

        game.Turn(fingers);

        var three = type == typeof(LaserRotate);
        float[] gains = three ? [1f, 2f, 3f] : [1f, 2f, 0f];
        for (var i = 0; i < gains.Length; i++)
        {
            var yaw = knob.Wound[i].Transform.LocalEulerAngles.Y;
            Assert.Equal(Wrapped(20f + (wound * gains[i] * Frame)), yaw, 0.01f);
        }
        Assert.Equal(knob.Piece.Transform.LocalRotation, knob.Wheels[0].Transform.LocalRotation);
        Assert.Equal(three, knob.Piece.Transform.LocalRotation == knob.Wheels[1].Transform.LocalRotation);
        Assert.Equal(clicks, game.Clicks);
        Assert.Equal(lines, game.LogCount("Clockwise") + game.LogCount("CounterClockwise"));
    }

    [Fact]
    public void TheReleaseStopsTheClickAndTheWoundObjectsKeepTheirYaw()
    {
        var knob = Knob(typeof(LaserRotate));
        using var game = knob.Game;
        game.Press(knob.Piece, 0f);
        game.Turn(-90f);
        var yaw = knob.Wound[2].Transform.LocalEulerAngles.Y;
        Assert.True(game.Clicking);

        game.Release();
        game.Host.StepSeconds(1f);

        Assert.False(game.Clicking);
        Assert.Equal(yaw, knob.Wound[2].Transform.LocalEulerAngles.Y);
        Assert.Equal(1f, knob.Piece.GetComponent<Gearpath.Platform.Audio.AudioSource>()!.Volume);
    }

    private static float Wrapped(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private static (CrankGame Game, Component Piece, GameObject[] Wheels, GameObject[] Wound) Knob(Type type)
    {
        Component? piece = null;
        GameObject[] wheels = [];
        GameObject[] wound = [];
        var game = new CrankGame(engine =>
        {
            piece = (Component)typeof(CrankGame).GetMethod(nameof(CrankGame.Crank))!.MakeGenericMethod(type).Invoke(null, [engine, Vector3.Zero, 0f])!;
            wheels = [PieceGame.Marker(engine, "Wheel", new Vector3(4f, 0f, 0f)), PieceGame.Marker(engine, "Wheel1", new Vector3(-4f, 0f, 0f))];
            wheels[1].Transform.EulerAngles = new Vector3(0f, 0f, 45f);
            wound = [Wound(engine, "Mirror"), Wound(engine, "Mirror1"), Wound(engine, "Mirror2")];
            PieceGame.Set(piece, "chakkar", wheels[0]);
            PieceGame.Set(piece, "rotateObj", wound[0]);
            PieceGame.Set(piece, "rotateObj1", wound[1]);
            PieceGame.Set(piece, "heightValue", 1f);
            PieceGame.Set(piece, "heightValue1", 2f);
            if (type == typeof(LaserRotate))
            {
                PieceGame.Set(piece, "chakkar1", wheels[1]);
                PieceGame.Set(piece, "rotateObj2", wound[2]);
                PieceGame.Set(piece, "heightValue2", 3f);
            }
        });
        return (game, piece!, wheels, wound);
    }

    private static GameObject Wound(Engine engine, string name)
    {
        var wound = PieceGame.Marker(engine, name, new Vector3(0f, 3f, 0f));
        wound.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        return wound;
    }
}
