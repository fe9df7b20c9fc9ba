using System.Numerics;

namespace Gearpath.Platform.Physics;

/// <summary>A circle in the world x-y plane; the larger of the x and y scales scales its radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override string? Validate() =>
        !(Radius > 0f && float.IsFinite(Radius)) ? Describe($"Radius must be positive and finite, got {Radius}")
        : !(float.IsFinite(Offset.X) && float.IsFinite(Offset.Y)) ? Describe($"Offset must be finite, got {Offset}")
        : null;

    internal override Shape2D WorldShape()
    {
        var center = WorldCenter(out var scale);
        return new Shape2D(center, Vector2.Zero, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
