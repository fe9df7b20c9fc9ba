using System.Globalization;
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// The maze wheel: while it turns one way it carries its linked object toward the upper height on the world's
/// vertical axis and swings a second one around that axis; the other way, down and back. Both run at fixed
/// rates, however fast the wheel turns. It logs its rotation before and after each drag frame.
/// </summary>
public sealed class MazeRotation : Component
{
    /// <summary>World units per second that the carried object moves.</summary>
    public const float CarrySpeed = 2f;

    /// <summary>Degrees per second that the swung object orbits the vertical axis.</summary>
    public const float SwingSpeed = 37f;

    public GameObject? movableObj;
    public GameObject? rotateObj;
    public float[] clampValue = [];
    public float heightValue;
    private float startAngle;
    private Quaternion originalRotation;
    private Quaternion rot;
    private bool clockwise;
    private bool anticlockwise;

    protected override void Start() => originalRotation = Transform.LocalRotation;

    protected override void OnPointerDown() => startAngle = DragRotator.GrabOffset(Transform);

    protected override void OnPointerDrag()
    {
        rot = DragRotator.AbsoluteRotation(originalRotation, DragRotator.FingerAngle(Transform), startAngle);
        var prev = Rotations.ToEuler(Transform.LocalRotation);
        Transform.LocalRotation = rot;
        var now = Transform.LocalEulerAngles;
        Log.Info($"{VectorText(prev)} {VectorText(now)}");
        switch (DragRotator.Direction(Log, prev.Z, now.Z, out clockwise, out anticlockwise))
        {
            case RotatorTurn.Raise:
                Carry(raising: true);
                break;
            case RotatorTurn.Lower:
                Carry(raising: false);
                break;
        }
    }

    /// <summary>A vector as the log writes it: "(x, y, z)" with two decimals each; a rounding error below zero shows as 0.00.</summary>
    private static string VectorText(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({Decimals(v.X):F2}, {Decimals(v.Y):F2}, {Decimals(v.Z):F2})");

    // Adding zero turns a negative zero into a plain one.
    private static float Decimals(float value) => MathF.Round(value, 2) + 0f;

    private void Carry(bool raising)
    {
        if (movableObj == null || clampValue.Length < 2)
        {
            return;
        }
        var carried = movableObj.Transform;
        var y = carried.LocalPosition.Y;
        if (raising ? y >= clampValue[1] : y <= clampValue[0])
        {
            return;
        }
        var lift = DragRotator.EulerZ(rot) * heightValue;
        Log.Info((raising ? y + lift : y - lift).ToString(CultureInfo.InvariantCulture));
        var target = new Vector3(0f, raising ? clampValue[1] : clampValue[0], 0f);
        carried.Position = MathUtil.MoveTowards(carried.Position, target, CarrySpeed * Time.DeltaTime);
        if (rotateObj != null)
        {
            rotateObj.Transform.RotateAround(Vector3.Zero, raising ? Vector3.UnitY : -Vector3.UnitY, SwingSpeed * Time.DeltaTime);
        }
    }
}
