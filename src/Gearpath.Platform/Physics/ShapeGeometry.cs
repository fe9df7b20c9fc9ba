using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gearpath.Platform.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,

    /// <summary>A flat, one-sided rectangle in the shape's local x-z plane, facing local +y.</summary>
    Rectangle,
}

/// <summary>
/// The geometry of one collider in its object's frame: centre and orientation relative to the object's pivot and
/// rotation, lengths in world units once <see cref="Scaled"/> has applied the object's scale. Round shapes run
/// along the local y axis of <see cref="Orientation"/>; the colliders only use orientations that permute axes.
/// </summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Center, Quaternion Orientation, Vector3 HalfExtents, float Radius, float Height)
{
    /// <summary>Shorter lengths than this cannot be simulated; such a collider keeps no shape until it grows again.</summary>
    private const float MinimumLength = 1e-5f;

    /// <summary>Jitter2's broad phase refuses boxes much larger than this.</summary>
    private const float MaximumLength = 1e6f;

    public static ShapeGeometry Box(Vector3 center, Vector3 size) => new(ShapeKind.Box, center, Quaternion.Identity, size * 0.5f, 0f, 0f);

    public static ShapeGeometry Sphere(Vector3 center, float radius) => new(ShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, radius, 0f);

    public static ShapeGeometry Capsule(Vector3 center, Quaternion axis, float radius, float height) =>
        new(ShapeKind.Capsule, center, axis, Vector3.Zero, radius, height);

    public static ShapeGeometry Cylinder(Vector3 center, Quaternion axis, float radius, float height) =>
        new(ShapeKind.Cylinder, center, axis, Vector3.Zero, radius, height);

    public static ShapeGeometry Rectangle(Vector3 center, Quaternion facing, float halfWidth, float halfDepth) =>
        new(ShapeKind.Rectangle, center, facing, new Vector3(halfWidth, 0f, halfDepth), 0f, 0f);

    /// <summary>True when a length is too small, too large (or not a number) to make a shape.</summary>
    public bool IsDegenerate => Kind switch
    {
        ShapeKind.Box => !InRange(HalfExtents.X) || !InRange(HalfExtents.Y) || !InRange(HalfExtents.Z),
        ShapeKind.Rectangle => !InRange(HalfExtents.X) || !InRange(HalfExtents.Z),
        ShapeKind.Sphere => !InRange(Radius),
        _ => !InRange(Radius) || !InRange(Height),
    } || !Center.IsFinite() || Center.Length() > MaximumLength;

    /// <summary>Volume at unit density, used to place the centre of mass among several shapes.</summary>
    public float Volume => Kind switch
    {
        ShapeKind.Box => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Capsule => (MathF.PI * Radius * Radius * CapsuleCylinderLength) + (4f / 3f * MathF.PI * Radius * Radius * Radius),
        ShapeKind.Cylinder => MathF.PI * Radius * Radius * Height,
        _ => 0f,
    };

    /// <summary>Flat shapes have no volume: they neither weigh nor move a centre of mass.</summary>
    public bool IsVolumetric => Kind != ShapeKind.Rectangle;

    private float CapsuleCylinderLength => MathF.Max(0f, Height - (2f * Radius));

    /// <summary>
    /// Applies the object's world scale as the usual engines do: boxes and rectangles per axis, spheres by the
    /// largest axis, round shapes by their own axis for the length and the largest other axis for the radius.
    /// </summary>
    public ShapeGeometry Scaled(Vector3 scale)
    {
        var size = Vector3.Abs(scale);
        var local = Vector3.Abs(Vector3.Transform(size, Quaternion.Conjugate(Orientation)));
        var center = Center * scale;
        return Kind switch
        {
            ShapeKind.Box => this with { Center = center, HalfExtents = HalfExtents * size },
            ShapeKind.Rectangle => this with { Center = center, HalfExtents = HalfExtents * local },
            ShapeKind.Sphere => this with { Center = center, Radius = Radius * MathF.Max(size.X, MathF.Max(size.Y, size.Z)) },
            _ => this with { Center = center, Radius = Radius * MathF.Max(local.X, local.Z), Height = Height * local.Y },
        };
    }

    /// <summary>Creates the Jitter2 shapes in the body's frame, whose origin sits at <paramref name="bodyOrigin"/> in the object's frame.</summary>
    public void CreateShapes(List<RigidBodyShape> shapes, Vector3 bodyOrigin)
    {
        var offset = Center - bodyOrigin;
        if (Kind == ShapeKind.Rectangle)
        {
            AddRectangleTriangles(shapes, offset);
            return;
        }
        RigidBodyShape shape = Kind switch
        {
            ShapeKind.Box => new BoxShape(HalfExtents.X * 2f, HalfExtents.Y * 2f, HalfExtents.Z * 2f),
            ShapeKind.Sphere => new SphereShape(Radius),
            ShapeKind.Capsule => new CapsuleShape(Radius, CapsuleCylinderLength),
            _ => new CylinderShape(Height, Radius),
        };
        if (offset != Vector3.Zero || !Orientation.IsIdentity)
        {
            shape = new TransformedShape(shape, offset.ToJitter(), JMatrix.CreateFromQuaternion(Orientation.ToJitter()));
        }
        shapes.Add(shape);
    }

    /// <summary>The world box around the shape for an object at this pose.</summary>
    public Bounds WorldBounds(Vector3 position, Quaternion rotation)
    {
        var center = position + Vector3.Transform(Center, rotation);
        var turn = rotation * Orientation;
        var axisX = Vector3.Abs(Vector3.Transform(Vector3.UnitX, turn));
        var axisY = Vector3.Abs(Vector3.Transform(Vector3.UnitY, turn));
        var axisZ = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, turn));
        var extents = Kind switch
        {
            ShapeKind.Box or ShapeKind.Rectangle => (axisX * HalfExtents.X) + (axisY * HalfExtents.Y) + (axisZ * HalfExtents.Z),
            ShapeKind.Sphere => new Vector3(Radius),
            ShapeKind.Capsule => (axisY * (CapsuleCylinderLength * 0.5f)) + new Vector3(Radius),
            _ => (axisY * (Height * 0.5f)) + (Radius * Vector3.SquareRoot(Vector3.Max(Vector3.Zero, Vector3.One - (axisY * axisY)))),
        };
        return new Bounds(center, extents * 2f);
    }

    /// <summary>The point of the shape nearest to a world point; a point inside the shape is its own answer.</summary>
    public Vector3 ClosestPoint(Vector3 point, Vector3 position, Quaternion rotation)
    {
        var turn = rotation * Orientation;
        var center = position + Vector3.Transform(Center, rotation);
        var local = Vector3.Transform(point - center, Quaternion.Conjugate(turn));
        var closest = Kind switch
        {
            ShapeKind.Box or ShapeKind.Rectangle => Vector3.Clamp(local, -HalfExtents, HalfExtents),
            ShapeKind.Sphere => ClampLength(local, Vector3.Zero, Radius),
            ShapeKind.Capsule => ClampLength(local, new Vector3(0f, Math.Clamp(local.Y, -CapsuleCylinderLength * 0.5f, CapsuleCylinderLength * 0.5f), 0f), Radius),
            _ => ClosestOnCylinder(local),
        };
        return center + Vector3.Transform(closest, turn);
    }

    private static bool InRange(float length) => length is >= MinimumLength and <= MaximumLength;

    private static Vector3 ClampLength(Vector3 point, Vector3 core, float radius)
    {
        var offset = point - core;
        var length = offset.Length();
        return length <= radius ? point : core + (offset * (radius / length));
    }

    private Vector3 ClosestOnCylinder(Vector3 local)
    {
        var halfHeight = Height * 0.5f;
        var radial = new Vector2(local.X, local.Z);
        var radialLength = radial.Length();
        if (radialLength > Radius)
        {
            radial *= Radius / radialLength;
        }
        return new Vector3(radial.X, Math.Clamp(local.Y, -halfHeight, halfHeight), radial.Y);
    }

    private void AddRectangleTriangles(List<RigidBodyShape> shapes, Vector3 offset)
    {
        var u = Vector3.Transform(new Vector3(HalfExtents.X, 0f, 0f), Orientation);
        var w = Vector3.Transform(new Vector3(0f, 0f, HalfExtents.Z), Orientation);
        // Wound so that (b - a) x (c - a) points along the facing: ray casts hit the front side only.
        var a = (offset - u - w).ToJitter();
        var b = (offset - u + w).ToJitter();
        var c = (offset + u + w).ToJitter();
        var d = (offset + u - w).ToJitter();
        ReadOnlySpan<JTriangle> triangles = [new JTriangle(a, b, c), new JTriangle(a, c, d)];
        shapes.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(triangles)));
    }
}
