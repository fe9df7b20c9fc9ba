using System.Numerics;

namespace Gearpath.Platform.Mathematics;

/// <summary>
/// Rotation helpers in the engine's convention: degrees, left-handed frame (+y up, +z forward),
/// euler angles applied about z, then x, then y (world-fixed), so q = Qy * Qx * Qz.
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of euler angles (x, y, z) in degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees of a rotation, each component in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the rotation matrix R = Ry * Rx * Rz (column vectors).
        float r12 = 2f * ((y * z) - (w * x));
        float sinPitch = Math.Clamp(-r12, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw;
        float roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            float r02 = 2f * ((x * z) + (w * y));
            float r22 = 1f - (2f * ((x * x) + (y * y)));
            float r10 = 2f * ((x * y) + (w * z));
            float r11 = 1f - (2f * ((x * x) + (z * z)));
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: the roll folds into the yaw.
            float r00 = 1f - (2f * ((y * y) + (z * z)));
            float r20 = 2f * ((x * z) - (w * y));
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        return new Vector3(WrapDegrees(pitch * Rad2Deg), WrapDegrees(yaw * Rad2Deg), WrapDegrees(roll * Rad2Deg));
    }

    /// <summary>An angle folded into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }
        // A tiny negative input can round up to exactly 360.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>
    /// The rotation whose forward (+z) axis points along <paramref name="forward"/> and whose up axis lies
    /// in the plane of forward and <paramref name="up"/>. A zero forward gives the identity; an up parallel
    /// to forward picks another up so that the result stays defined.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f || !float.IsFinite(forward.LengthSquared()))
        {
            return Quaternion.Identity;
        }
        var z = Vector3.Normalize(forward);
        if (up.LengthSquared() < 1e-12f)
        {
            up = Vector3.UnitY;
        }
        // In the left-handed frame the usual cross product of up and forward points right.
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>A turn of <paramref name="angleDegrees"/> about <paramref name="axis"/> (normalised; a zero axis gives the identity).</summary>
    public static Quaternion AngleAxis(float angleDegrees, Vector3 axis)
    {
        var lengthSquared = axis.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSquared), angleDegrees * Deg2Rad);
    }
}
