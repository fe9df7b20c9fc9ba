/*
 * Supplies the 2D overlap test with a box computed afresh from the public fields and the transform
 * on each WorldShape call.
 */
using System.Numerics;

namespace Gearpath.Platform.Physics;

/// <summary>An axis-aligned rectangle of full size <see cref="Size"/> in the world x-y plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override string? Validate() =>
        !(Size.X > 0f && Size.Y > 0f && float.IsFinite(Size.X) && float.IsFinite(Size.Y)) ? Describe($"Size must be positive and finite, got {Size}")
        : !(float.IsFinite(Offset.X) && float.IsFinite(Offset.Y)) ? Describe($"Offset must be finite, got {Offset}")
        : null;

    internal override Shape2D WorldShape()
    {
        var center = WorldCenter(out var scale);
        // Abs keeps the half extents positive under a mirroring scale: size (2, 1) at scale (-3,
        // 1) gives (3, 0.5). The zero radius makes Overlaps treat the shape as a box.
        return new Shape2D(center, Size * 0.5f * Vector2.Abs(scale), 0f);
    }
}
