using System.Numerics;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Physics;

/// <summary>
/// A capsule: a cylinder with half-sphere caps. <see cref="Height"/> is the full length, caps included; a height
/// below twice the radius gives a sphere. <see cref="Direction"/> is the local axis it runs along: 0 = x, 1 = y, 2 = z.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Setting(nameof(Radius))]
    private float _radius = 0.5f;

    [Setting(nameof(Height))]
    private float _height = 2f;

    [Setting(nameof(Direction))]
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Change(ref _height, value);
    }

    public int Direction
    {
        get => _direction;
        set => Change(ref _direction, value);
    }

    internal override ColliderSettings Settings => new(IsTrigger, Center, default, Radius, Height, Direction);

    internal override string? Validate() =>
        !Center.IsFinite() ? Describe($"Center must be finite, got {Center}")
        : !IsPositive(Radius) ? Describe($"Radius must be positive and finite, got {Radius}")
        : !IsPositive(Height) ? Describe($"Height must be positive and finite, got {Height}")
        : Direction is < 0 or > 2 ? Describe($"Direction must be 0 (x), 1 (y) or 2 (z), got {Direction}")
        : null;

    internal override ShapeGeometry LocalGeometry() => ShapeGeometry.Capsule(Center, AxisRotation(Direction), Radius, MathF.Max(Height, 2f * Radius));

    /// <summary>The turn that lays a shape's own y axis along the local x, y or z axis.</summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
