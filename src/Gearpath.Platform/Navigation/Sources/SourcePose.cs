using System.Numerics;
using Gearpath.Platform.Core;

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
