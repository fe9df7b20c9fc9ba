using System.Globalization;
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Input;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>
/// Decor that turns about the world vertical while the button is held anywhere: to the pointer's angle seen
/// from the screen's bottom-left corner, less the yaw it had when the button went down.
/// </summary>
public sealed class Rotate3 : Component
{
    private float startAngle;
    private Quaternion rot;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            startAngle = Transform.EulerAngles.Y;
        }
        if (!Input.GetMouseButton(0))
        {
            return;
        }
        var dx = Input.GetAxis(InputState.MouseX);
        var dy = Input.GetAxis(InputState.MouseY);
        var pointer = Input.MousePosition;
        var angle = MathF.Atan2(pointer.Y - dy, pointer.X - dx) * 57.29578f;
        Log.Info(angle.ToString(CultureInfo.InvariantCulture));
        rot = Rotations.AngleAxis(angle - startAngle, Vector3.UnitY);
        Transform.EulerAngles = Rotations.ToEuler(rot);
    }
}
