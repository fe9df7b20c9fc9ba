/*
 * Describes a cylinder to the base collider: the setters store a value and mark the body changed,
 * Settings exposes the values for comparison, and LocalGeometry builds the unscaled shape from
 * them.
 */
using System.Numerics;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Physics;

/// <summary>An upright cylinder (along the local y axis) around a local centre.</summary>
public sealed class CylinderCollider : Collider
{
    [Setting(nameof(Radius))]
    private float _radius = 0.5f;

    [Setting(nameof(Height))]
    private float _height = 2f;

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

    internal override ColliderSettings Settings => new(IsTrigger, Center, default, Radius, Height);

    internal override string? Validate() =>
        !Center.IsFinite() ? Describe($"Center must be finite, got {Center}")
        : !IsPositive(Radius) ? Describe($"Radius must be positive and finite, got {Radius}")
        : !IsPositive(Height) ? Describe($"Height must be positive and finite, got {Height}")
        : null;

    /// <summary>
    /// Unlike a capsule's, the height is not raised to twice the radius, as there are no caps to
    /// fit: radius 0.5 with height 0.2 stays a flat disc.
    /// </summary>
    internal override ShapeGeometry LocalGeometry() => ShapeGeometry.Cylinder(Center, Quaternion.Identity, Radius, Height);
}
