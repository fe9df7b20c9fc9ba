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

    /// <summary>Normalised linear interpolation from a to b by t (limited to [0, 1]), taking the shorter arc.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => NlerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>
    /// Normalised linear interpolation taking the shorter arc: q and -q are the same rotation, so the target is
    /// negated when its dot product with the start is negative. t outside [0, 1] extrapolates.
    /// </summary>
    public static Quaternion NlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }
        return Quaternion.Normalize((a * (1f - t)) + (b * t));
    }

    /// <summary>Spherical interpolation from a to b by t (limited to [0, 1]) at constant angular speed, taking the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>Spherical interpolation taking the shorter arc; t outside [0, 1] keeps turning about the same axis.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        var dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        // Nearly equal rotations: the sine below vanishes, and the straight line is as good as the arc.
        if (dot > 0.9995f)
        {
            return NlerpUnclamped(a, b, t);
        }
        var theta = MathF.Acos(dot);
        var sinTheta = MathF.Sin(theta);
        var weightA = MathF.Sin((1f - t) * theta) / sinTheta;
        var weightB = MathF.Sin(t * theta) / sinTheta;
        return Quaternion.Normalize((a * weightA) + (b * weightB));
    }

    /// <summary>The angle in degrees of the smallest turn from rotation a to rotation b, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var turn = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        var sinHalf = new Vector3(turn.X, turn.Y, turn.Z).Length();
        // atan2 keeps small angles exact where acos of a dot product near 1 would not.
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(turn.W)) * Rad2Deg;
    }

    /// <summary>
    /// From turned toward to by at most maxDegreesDelta, never past it; a negative limit turns away.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegreesDelta || angle == 0f)
        {
            return Quaternion.Normalize(to);
        }
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>
    /// The smallest rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>.
    /// A zero direction gives the identity; opposite directions turn 180 degrees about an axis perpendicular to from.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f || !float.IsFinite(fromLength) || !float.IsFinite(toLength))
        {
            return Quaternion.Identity;
        }
        from /= fromLength;
        to /= toLength;
        var dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        // Half-way quaternion: (from x to, 1 + from . to) normalised turns by the angle between them.
        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
