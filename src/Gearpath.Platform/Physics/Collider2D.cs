using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Base of the 2D colliders: shapes in the world x-y plane at the transform's x and y (z and rotation are
/// ignored, the scale's x and y apply). They only report trigger entries; see <see cref="Physics2DWorld"/>.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Offset of the shape from the pivot, in the object's (scaled) x-y plane.</summary>
    public Vector2 Offset;

    public bool IsTrigger;

    [NonSerialized]
    internal int Id;

    [NonSerialized]
    internal string? ReportedError;

    private protected Collider2D()
    {
    }

    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true } body ? body : null;

    /// <summary>Why the settings cannot make a shape, or null when they can.</summary>
    internal abstract string? Validate();

    /// <summary>The world shape; only called when <see cref="Validate"/> found nothing wrong.</summary>
    internal abstract Shape2D WorldShape();

    internal Vector2 WorldCenter(out Vector2 scale)
    {
        var lossy = Transform.LossyScale;
        scale = new Vector2(lossy.X, lossy.Y);
        var position = Transform.Position;
        return new Vector2(position.X, position.Y) + (Offset * scale);
    }

    internal string Describe(string problem) => $"{GetType().Name} on '{Name}': {problem}; the collider is left out of 2D overlaps.";

    protected internal override void OnEnable() => Physics2DWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<Physics2DWorld>()?.Remove(this);
}

/// <summary>A circle (when <see cref="HalfSize"/> is zero) or an axis-aligned box in the world x-y plane.</summary>
internal readonly record struct Shape2D(Vector2 Center, Vector2 HalfSize, float Radius)
{
    public bool Overlaps(Shape2D other)
    {
        if (Radius > 0f && other.Radius > 0f)
        {
            var reach = Radius + other.Radius;
            return Vector2.DistanceSquared(Center, other.Center) <= reach * reach;
        }
        if (Radius > 0f || other.Radius > 0f)
        {
            var (circle, box) = Radius > 0f ? (this, other) : (other, this);
            var nearest = Vector2.Clamp(circle.Center, box.Center - box.HalfSize, box.Center + box.HalfSize);
            return Vector2.DistanceSquared(nearest, circle.Center) <= circle.Radius * circle.Radius;
        }
        var gap = Vector2.Abs(Center - other.Center) - (HalfSize + other.HalfSize);
        return gap.X <= 0f && gap.Y <= 0f;
    }
}
