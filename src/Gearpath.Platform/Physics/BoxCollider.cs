using System.Numerics;

namespace Gearpath.Platform.Physics;

/// <summary>A box with a local centre and a full size.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override ColliderSettings Settings => new(IsTrigger, Center, Size);

    internal override string? Validate() =>
        !Center.IsFinite() ? Describe($"Center must be finite, got {Center}")
        : !IsPositive(Size) ? Describe($"Size must be positive and finite on every axis, got {Size}")
        : null;

    internal override ShapeGeometry LocalGeometry() => ShapeGeometry.Box(Center, Size);
}
