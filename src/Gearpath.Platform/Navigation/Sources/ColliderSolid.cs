using System.Numerics;
using Gearpath.Platform.Physics;

namespace Gearpath.Platform.Navigation;

internal enum SolidKind
{
    Box,

    /// <summary>A flat rectangle in the solid's local x-z plane.</summary>
    Rectangle,
    Sphere,
    Capsule,
    Cylinder,
}

/// <summary>
/// A collider's solid in world space, read from its public settings and its transform's pose and scale, scaled
/// the way the physics world scales it (boxes and rectangles per axis, spheres by the largest axis, round shapes
/// by their own axis for the length and the largest other axis for the radius). Round solids run along the local
/// y axis of <see cref="Rotation"/>. Writes the triangles a <see cref="NavMeshSource"/> takes.
/// </summary>
internal readonly record struct ColliderSolid(SolidKind Kind, Vector3 Center, Quaternion Rotation, Vector3 HalfExtents, float Radius, float Height)
{
    /// <summary>Points around a round solid: its footprint then lies within 3.5% of its radius inside the true circle.</summary>
    public const int RoundSegments = 12;

    // Latitude bands of a sphere (a capsule's two caps share them).
    private const int SphereBands = 6;
    private const int MaxProfilePoints = (SphereBands / 2 + 1) * 2;
    private const float MinimumLength = 1e-5f;

    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    private static readonly Quaternion FacingBack = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>The collider's solid at its transform's current pose; false for unknown kinds, bad settings or a flattening scale.</summary>
    public static bool TryFrom(Collider collider, out ColliderSolid solid)
    {
        solid = default;
        if (!TryLocal(collider, out var local) || !IsFinite(local.Center))
        {
            return false;
        }
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        var size = Vector3.Abs(scale);
        var alongAxes = Vector3.Abs(Vector3.Transform(size, Quaternion.Conjugate(local.Rotation)));
        var scaled = local.Kind switch
        {
            SolidKind.Box => local with { HalfExtents = local.HalfExtents * size },
            SolidKind.Rectangle => local with { HalfExtents = local.HalfExtents * alongAxes },
            SolidKind.Sphere => local with { Radius = local.Radius * MathF.Max(size.X, MathF.Max(size.Y, size.Z)) },
            _ => local with { Radius = local.Radius * MathF.Max(alongAxes.X, alongAxes.Z), Height = local.Height * alongAxes.Y },
        };
        var rotation = transform.Rotation;
        solid = scaled with
        {
            Center = transform.Position + Vector3.Transform(local.Center * scale, rotation),
            Rotation = Quaternion.Normalize(rotation * local.Rotation),
        };
        return !solid.IsDegenerate;
    }

    /// <summary>Vertices <see cref="Write"/> produces, three per triangle.</summary>
    public int VertexCount => Kind switch
    {
        SolidKind.Box => NavMeshShapes.BoxVertexCount,
        SolidKind.Rectangle => 6,
        _ => LatheVertexCount(Profile(stackalloc Vector2[MaxProfilePoints])),
    };

    /// <summary>Writes <see cref="VertexCount"/> vertices into <paramref name="destination"/>.</summary>
    public void Write(Span<Vector3> destination)
    {
        switch (Kind)
        {
            case SolidKind.Box:
                NavMeshShapes.WriteBox(destination, Center, HalfExtents * 2f, Rotation);
                break;
            case SolidKind.Rectangle:
                var a = Point(-HalfExtents.X, 0f, -HalfExtents.Z);
                var b = Point(-HalfExtents.X, 0f, HalfExtents.Z);
                var c = Point(HalfExtents.X, 0f, HalfExtents.Z);
                var d = Point(HalfExtents.X, 0f, -HalfExtents.Z);
                destination[0] = a;
                destination[1] = b;
                destination[2] = c;
                destination[3] = a;
                destination[4] = c;
                destination[5] = d;
                break;
            default:
                WriteLathe(Profile(stackalloc Vector2[MaxProfilePoints]), destination);
                break;
        }
    }

    private bool IsDegenerate => Kind switch
    {
        SolidKind.Box => !InRange(HalfExtents.X) || !InRange(HalfExtents.Y) || !InRange(HalfExtents.Z),
        SolidKind.Rectangle => !InRange(HalfExtents.X) || !InRange(HalfExtents.Z),
        SolidKind.Sphere => !InRange(Radius),
        _ => !InRange(Radius) || !InRange(Height),
    } || !IsFinite(Center);

    private static bool InRange(float length) => length is >= MinimumLength and <= 1e6f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool TryLocal(Collider collider, out ColliderSolid local)
    {
        var center = collider.Center;
        switch (collider)
        {
            case BoxCollider box when Positive(box.Size.X) && Positive(box.Size.Y) && Positive(box.Size.Z):
                local = new ColliderSolid(SolidKind.Box, center, Quaternion.Identity, box.Size * 0.5f, 0f, 0f);
                return true;
            case SphereCollider sphere when Positive(sphere.Radius):
                local = new ColliderSolid(SolidKind.Sphere, center, Quaternion.Identity, Vector3.Zero, sphere.Radius, 0f);
                return true;
            case CapsuleCollider capsule when Positive(capsule.Radius) && Positive(capsule.Height) && capsule.Direction is >= 0 and <= 2:
                var axis = capsule.Direction switch
                {
                    0 => AlongX,
                    2 => AlongZ,
                    _ => Quaternion.Identity,
                };
                local = new ColliderSolid(SolidKind.Capsule, center, axis, Vector3.Zero, capsule.Radius, MathF.Max(capsule.Height, 2f * capsule.Radius));
                return true;
            case CylinderCollider cylinder when Positive(cylinder.Radius) && Positive(cylinder.Height):
                local = new ColliderSolid(SolidKind.Cylinder, center, Quaternion.Identity, Vector3.Zero, cylinder.Radius, cylinder.Height);
                return true;
            case MeshCollider mesh:
                return TryPrimitive(mesh.Mesh, center, out local);
            default:
                local = default;
                return false;
        }
    }

    /// <summary>The primitive meshes at their own sizes: a 10 m plane facing up, a 1 m quad facing −z, unit box and sphere, 2 m capsule and cylinder.</summary>
    private static bool TryPrimitive(string? name, Vector3 center, out ColliderSolid local)
    {
        ColliderSolid? primitive = name?.ToUpperInvariant() switch
        {
            "PLANE" => new ColliderSolid(SolidKind.Rectangle, center, Quaternion.Identity, new Vector3(5f, 0f, 5f), 0f, 0f),
            "QUAD" => new ColliderSolid(SolidKind.Rectangle, center, FacingBack, new Vector3(0.5f, 0f, 0.5f), 0f, 0f),
            "CUBE" or "BOX" => new ColliderSolid(SolidKind.Box, center, Quaternion.Identity, new Vector3(0.5f), 0f, 0f),
            "SPHERE" => new ColliderSolid(SolidKind.Sphere, center, Quaternion.Identity, Vector3.Zero, 0.5f, 0f),
            "CAPSULE" => new ColliderSolid(SolidKind.Capsule, center, Quaternion.Identity, Vector3.Zero, 0.5f, 2f),
            "CYLINDER" => new ColliderSolid(SolidKind.Cylinder, center, Quaternion.Identity, Vector3.Zero, 0.5f, 2f),
            _ => null,
        };
        local = primitive.GetValueOrDefault();
        return primitive.HasValue;
    }

    private static bool Positive(float value) => value > 0f && float.IsFinite(value);

    private Vector3 Point(float x, float y, float z) => Center + Vector3.Transform(new Vector3(x, y, z), Rotation);

    /// <summary>The outline of a round solid from bottom to top, as (height along the axis, distance from it); poles have distance 0.</summary>
    private Span<Vector2> Profile(Span<Vector2> points)
    {
        var count = 0;
        switch (Kind)
        {
            case SolidKind.Cylinder:
                var half = Height * 0.5f;
                points[count++] = new Vector2(-half, 0f);
                points[count++] = new Vector2(-half, Radius);
                points[count++] = new Vector2(half, Radius);
                points[count++] = new Vector2(half, 0f);
                break;
            case SolidKind.Sphere:
                for (var band = 0; band <= SphereBands; band++)
                {
                    points[count++] = Latitude(band, 0f);
                }
                break;
            default:
                // Two half spheres, their equators joined by the straight part.
                var core = Height * 0.5f - Radius;
                for (var band = 0; band <= SphereBands / 2; band++)
                {
                    points[count++] = Latitude(band, -core);
                }
                for (var band = SphereBands / 2; band <= SphereBands; band++)
                {
                    points[count++] = Latitude(band, core);
                }
                break;
        }
        return points[..count];
    }

    private Vector2 Latitude(int band, float offset)
    {
        var angle = -MathF.PI / 2f + MathF.PI * band / SphereBands;
        // The poles sit exactly on the axis, so their bands close with single triangles.
        var distance = band == 0 || band == SphereBands ? 0f : Radius * MathF.Cos(angle);
        return new Vector2(offset + Radius * MathF.Sin(angle), distance);
    }

    private static int LatheVertexCount(ReadOnlySpan<Vector2> profile)
    {
        var count = 0;
        for (var i = 1; i < profile.Length; i++)
        {
            count += BandTriangles(profile[i - 1], profile[i]) * RoundSegments * 3;
        }
        return count;
    }

    /// <summary>Triangles per segment between two outline points: none where they coincide, one toward a pole, else two.</summary>
    private static int BandTriangles(Vector2 lower, Vector2 upper) =>
        lower == upper ? 0 : lower.Y == 0f || upper.Y == 0f ? 1 : 2;

    private void WriteLathe(ReadOnlySpan<Vector2> profile, Span<Vector3> destination)
    {
        var o = 0;
        for (var i = 1; i < profile.Length; i++)
        {
            var lower = profile[i - 1];
            var upper = profile[i];
            var triangles = BandTriangles(lower, upper);
            if (triangles == 0)
            {
                continue;
            }
            for (var s = 0; s < RoundSegments; s++)
            {
                var a0 = Around(lower, s);
                var a1 = Around(lower, s + 1);
                var b0 = Around(upper, s);
                var b1 = Around(upper, s + 1);
                if (lower.Y == 0f)
                {
                    destination[o++] = a0;
                    destination[o++] = b0;
                    destination[o++] = b1;
                }
                else if (upper.Y == 0f)
                {
                    destination[o++] = a0;
                    destination[o++] = b0;
                    destination[o++] = a1;
                }
                else
                {
                    destination[o++] = a0;
                    destination[o++] = b0;
                    destination[o++] = b1;
                    destination[o++] = a0;
                    destination[o++] = b1;
                    destination[o++] = a1;
                }
            }
        }
    }

    private Vector3 Around(Vector2 outline, int segment)
    {
        var angle = 2f * MathF.PI * (segment % RoundSegments) / RoundSegments;
        return Point(outline.Y * MathF.Cos(angle), outline.X, outline.Y * MathF.Sin(angle));
    }
}
