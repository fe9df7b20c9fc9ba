using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Platform.Navigation;

/// <summary>A world pose, compared with a tolerance: bodies at rest still wobble by rounding from step to step.</summary>
internal readonly record struct SourcePose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    private const float PositionTolerance = 1e-3f;
    private const float ScaleTolerance = 1e-4f;

    // 1 - |cos(angle / 2)| for about a tenth of a degree.
    private const float RotationTolerance = 5e-7f;

    public static SourcePose Of(Transform transform) => new(transform.Position, transform.Rotation, transform.LossyScale);

    public bool IsNear(in SourcePose other) =>
        Vector3.DistanceSquared(Position, other.Position) <= PositionTolerance * PositionTolerance
        && Vector3.DistanceSquared(Scale, other.Scale) <= ScaleTolerance * ScaleTolerance
        && 1f - MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) <= RotationTolerance;
}

/// <summary>The settings that decide a collider's solid, cheap to read and compare every frame.</summary>
internal readonly record struct SolidSettings(Vector3 Center, Vector4 Sizes, string? Mesh)
{
    public static SolidSettings Of(Collider collider) => collider switch
    {
        BoxCollider box => new(box.Center, new Vector4(box.Size, 0f), null),
        SphereCollider sphere => new(sphere.Center, new Vector4(sphere.Radius, 0f, 0f, 0f), null),
        CapsuleCollider capsule => new(capsule.Center, new Vector4(capsule.Radius, capsule.Height, capsule.Direction, 0f), null),
        CylinderCollider cylinder => new(cylinder.Center, new Vector4(cylinder.Radius, cylinder.Height, 0f, 0f), null),
        MeshCollider mesh => new(mesh.Center, Vector4.Zero, mesh.Mesh),
        _ => new(collider.Center, Vector4.Zero, null),
    };
}
