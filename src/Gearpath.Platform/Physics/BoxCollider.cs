/*
 * Describes a box by its own size and the inherited centre, which feed its settings, validation
 * and local geometry alike.
 */
using System.Numerics;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Physics;

/// <summary>A box with a local centre and a full size.</summary>
public sealed class BoxCollider : Collider
{
    [Setting(nameof(Size))]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    internal override ColliderSettings Settings => new(IsTrigger, Center, Size);

    /// <summary>
    /// Checks the centre first, so a box with both values wrong reports only the centre; null means
    /// both passed.
    /// </summary>
    internal override string? Validate() =>
        !Center.IsFinite() ? Describe($"Center must be finite, got {Center}")
        : !IsPositive(Size) ? Describe($"Size must be positive and finite on every axis, got {Size}")
        : null;

    internal override ShapeGeometry LocalGeometry() => ShapeGeometry.Box(Center, Size);
}
