using System.Numerics;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tests.Mathematics;

/// <summary>Assertions with a tolerance for vectors, angles and rotations (q and -q are the same rotation).</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)}).");
        }
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
        {
            Assert.Fail($"Expected {expected}, got {actual}.");
        }
    }

    /// <summary>Euler angles compared component by component on the circle, so 359.99 matches 0.</summary>
    public static void Angles(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        var off = new Vector3(
            MathF.Abs(MathUtil.DeltaAngle(expected.X, actual.X)),
            MathF.Abs(MathUtil.DeltaAngle(expected.Y, actual.Y)),
            MathF.Abs(MathUtil.DeltaAngle(expected.Z, actual.Z)));
        if (off.X > tolerance || off.Y > tolerance || off.Z > tolerance)
        {
            Assert.Fail($"Expected euler {expected}, got {actual}.");
        }
    }

    public static void Rotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // The turn between them, worked out here rather than with the helpers under test.
        var turn = Quaternion.Conjugate(Quaternion.Normalize(expected)) * Quaternion.Normalize(actual);
        var degrees = 2.0 * Math.Atan2(new Vector3(turn.X, turn.Y, turn.Z).Length(), Math.Abs(turn.W)) * 180.0 / Math.PI;
        if (!(degrees <= toleranceDegrees))
        {
            Assert.Fail($"Expected rotation {expected} (euler {Rotations.ToEuler(expected)}), got {actual} (euler {Rotations.ToEuler(actual)}), {degrees} degrees apart.");
        }
    }
}
