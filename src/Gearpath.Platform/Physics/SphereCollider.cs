/*
 * Gives the shared collider code a sphere's settings, validation and geometry, all built from the
 * centre and the radius stored here.
 */
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Physics;

/// <summary>A sphere around a local centre.</summary>
public sealed class SphereCollider : Collider
{
    [Setting(nameof(Radius))]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    internal override ColliderSettings Settings => new(IsTrigger, Center, default, Radius);

    /// <summary>
    /// The centre is checked first, so when both values are bad only the centre is reported; null
    /// means valid.
    /// </summary>
    internal override string? Validate() =>
        !Center.IsFinite() ? Describe($"Center must be finite, got {Center}")
        : !IsPositive(Radius) ? Describe($"Radius must be positive and finite, got {Radius}")
        : null;

    internal override ShapeGeometry LocalGeometry() => ShapeGeometry.Sphere(Center, Radius);
}
