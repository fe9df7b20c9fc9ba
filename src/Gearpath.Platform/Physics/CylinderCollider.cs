using System.Numerics;

namespace Gearpath.Platform.Physics;

/// <summary>An upright cylinder (along the local y axis) around a local centre.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    internal override ColliderSettings Settings => new(IsTrigger, Center, default, Radius, Height);

    internal override string? Validate() =>
        !Center.IsFinite() ? Describe($"Center must be finite, got {Center}")
        : !IsPositive(Radius) ? Describe($"Radius must be positive and finite, got {Radius}")
        : !IsPositive(Height) ? Describe($"Height must be positive and finite, got {Height}")
        : null;

    internal override ShapeGeometry LocalGeometry() => ShapeGeometry.Cylinder(Center, Quaternion.Identity, Radius, Height);
}
