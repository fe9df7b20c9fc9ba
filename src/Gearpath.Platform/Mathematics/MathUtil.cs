using System.Numerics;

namespace Gearpath.Platform.Mathematics;

/// <summary>Scalar and vector helpers game code leans on: clamping, interpolation, wrapping and angles in degrees.</summary>
public static class MathUtil
{
    private const float MinimumSmoothTime = 1e-4f;

    /// <summary>
    /// The value limited to [min, max]. A reversed range is not an error: values below min read min,
    /// all others above max read max, so a caller's swapped bounds give a defined result.
    /// </summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }
        return value > max ? max : value;
    }

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }
        return value > max ? max : value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>From a to b by t, with t limited to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>From a to b by t; t outside [0, 1] extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// From point a to point b by t, with t limited to [0, 1]; <see cref="Vector3.Lerp"/> extrapolates instead,
    /// which overshoots when a long frame makes a speed-times-frame-time t exceed 1.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>Where value lies between a and b, in [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>t wrapped into [0, length), continuing below zero (-1 in a length of 3 reads 2).</summary>
    public static float Repeat(float t, float length)
    {
        EnsurePositiveLength(length, nameof(length));
        var wrapped = t - (MathF.Floor(t / length) * length);
        // A tiny negative t can round up to exactly length.
        return wrapped >= length ? 0f : Math.Max(wrapped, 0f);
    }

    /// <summary>t bounced between 0 and length: rises for one length, falls for the next.</summary>
    public static float PingPong(float t, float length)
    {
        EnsurePositiveLength(length, nameof(length));
        return length - MathF.Abs(Repeat(t, length * 2f) - length);
    }

    /// <summary>The shortest signed turn in degrees from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Current moved toward target by at most maxDelta, never past it; a negative maxDelta moves away.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var delta = target - current;
        return MathF.Abs(delta) <= maxDelta ? target : current + (MathF.Sign(delta) * maxDelta);
    }

    /// <summary>A point moved toward target by at most maxDistanceDelta, never past it; a negative distance moves away.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var toTarget = target - current;
        var distance = toTarget.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }
        return current + (toTarget / distance * maxDistanceDelta);
    }

    /// <summary>
    /// An angle turned toward target the shorter way by at most maxDelta degrees. Within reach it returns
    /// target itself, so callers can compare with it.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta)
        {
            return target;
        }
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>From angle a to angle b by t (limited to [0, 1]) the shorter way round; the result is not wrapped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>
    /// Follows target like a critically damped spring that takes about smoothTime seconds to arrive, never
    /// overshooting it. velocity carries the motion between calls; speed is limited to maxSpeed.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }
        var (omega, decay) = SpringTerms(smoothTime, deltaTime);
        var maxChange = maxSpeed * Math.Max(smoothTime, MinimumSmoothTime);
        var change = Clamp(current - target, -maxChange, maxChange);
        var reachable = current - change;
        var push = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * push)) * decay;
        var result = reachable + ((change + push) * decay);
        if ((target - current > 0f) == (result > target))
        {
            velocity = 0f;
            return target;
        }
        return result;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }
        var (omega, decay) = SpringTerms(smoothTime, deltaTime);
        var maxChange = maxSpeed * Math.Max(smoothTime, MinimumSmoothTime);
        var change = current - target;
        var length = change.Length();
        if (length > maxChange)
        {
            change *= maxChange / length;
        }
        var reachable = current - change;
        var push = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * push)) * decay;
        var result = reachable + ((change + push) * decay);
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            velocity = Vector3.Zero;
            return target;
        }
        return result;
    }

    /// <summary>The spring's angular frequency and its decay over one step (a close fit of exp(-omega dt)).</summary>
    private static (float Omega, float Decay) SpringTerms(float smoothTime, float deltaTime)
    {
        var omega = 2f / Math.Max(smoothTime, MinimumSmoothTime);
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        return (omega, decay);
    }

    private static void EnsurePositiveLength(float length, string name)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(name, length, "The length to wrap in must be a finite number above zero.");
        }
    }
}
