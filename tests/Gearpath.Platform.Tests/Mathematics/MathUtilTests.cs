/*
 * Checks the scalar and vector helpers of MathUtil: clamping, interpolation, wrapping, angle steps
 * and smoothing. Most tests are tables of inputs with a worked answer, compared exactly where the
 * arithmetic allows and through Near where rounding creeps in. The SmoothDamp tests instead run a
 * simulated frame loop at 60 steps a second. There the caller owns the velocity and passes the
 * same variable by reference on each frame, so the result depends on the calls before it.
 */
using System.Numerics;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tests.Mathematics;

public sealed class MathUtilTests
{
    /// <summary>
    /// The swapped rows fix the order of the tests, minimum before maximum: 5 with bounds 10 and 0
    /// is under the minimum and gives 10, while 15 is not, exceeds the maximum and gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(10f, 0f, 10f, 10f)]
    // Swapped bounds give a defined answer instead of throwing inside a game callback.
    [InlineData(5f, 10f, 0f, 10f)]
    [InlineData(15f, 10f, 0f, 0f)]
    public void ClampLimitsToTheRange(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, MathUtil.Clamp(value, min, max));
        // The rows hold whole numbers, so the casts lose nothing and the int overload must agree
        // with the float one.
        Assert.Equal((int)expected, MathUtil.Clamp((int)value, (int)min, (int)max));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    public void Clamp01LimitsToTheUnitRange(float value, float expected) => Assert.Equal(expected, MathUtil.Clamp01(value));

    /// <summary>
    /// The last two columns are the limited and the free result. For t = -1 between 10 and 20, Lerp
    /// holds at 10 while LerpUnclamped goes on to 10 - 10 = 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 0.25f, 12.5f, 12.5f)]
    [InlineData(10f, 20f, -1f, 10f, 0f)]
    [InlineData(10f, 20f, 2f, 20f, 30f)]
    [InlineData(20f, 10f, 0.5f, 15f, 15f)]
    public void LerpLimitsTWhileLerpUnclampedExtrapolates(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathUtil.Lerp(a, b, t));
        Assert.Equal(unclamped, MathUtil.LerpUnclamped(a, b, t));
        Near.Equal(new Vector3(clamped, 0f, -clamped), MathUtil.Lerp(new Vector3(a, 0f, -a), new Vector3(b, 0f, -b), t));
    }

    /// <summary>
    /// A descending range works too: 2.5 between 10 and 0 is -7.5 / -10 = 0.75. Equal ends would
    /// divide zero by zero, and the answer is set to 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 12.5f, 0.25f)]
    [InlineData(10f, 20f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerpFindsTheFractionWithinTheRange(float a, float b, float value, float expected) =>
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, value));

    /// <summary>
    /// Negative input wraps upward, so -1 in a length of 3 gives 2, and -3 gives 0 rather than 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(-1e-7f, 360f, 0f)]
    [InlineData(721f, 360f, 1f)]
    public void RepeatWrapsIntoZeroToLength(float t, float length, float expected)
    {
        var wrapped = MathUtil.Repeat(t, length);

        Near.Equal(expected, wrapped);
        // The upper bound is strict. -1e-7 + 360 rounds to 360 in a float, so a plain wrap could
        // return the length itself.
        Assert.True(wrapped >= 0f && wrapped < length);
    }

    /// <summary>
    /// The motion repeats every two lengths: 5.5 with length 2 is 1.5 into the second period of 4
    /// and still rising, while 3 is on the way down at 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPongRisesAndFalls(float t, float length, float expected) => Near.Equal(expected, MathUtil.PingPong(t, length));

    /// <summary>
    /// NaN needs its own row because it fails each ordered comparison, so a check for length &lt;=
    /// 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void WrappingInABadLengthIsRefusedNamingTheValue(float length)
    {
        var repeat = Assert.Throws<ArgumentOutOfRangeException>(() => MathUtil.Repeat(1f, length));
        Assert.Equal("length", repeat.ParamName);
        Assert.Equal(length, repeat.ActualValue);
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtil.PingPong(1f, length));
    }

    /// <summary>
    /// The result lies above -180 and up to 180. An exact half turn is reported as 180 whichever
    /// way it is asked for, so 180 to 0 gives 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-10f, 10f, 20f)]
    [InlineData(0f, -540f, 180f)]
    public void DeltaAngleIsTheShortestSignedTurn(float current, float target, float expected) =>
        Near.Equal(expected, MathUtil.DeltaAngle(current, target));

    /// <summary>
    /// A negative limit moves away from the target, so 0 toward 10 by -1 gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(4f, 4f, 1f, 4f)]
    [InlineData(0f, 10f, -1f, -1f)]
    public void MoveTowardsStepsByAtMostTheLimit(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, maxDelta));

    /// <summary>
    /// The target (3, 4) is 5 away, so a distance of 1 covers a fifth of the line, (0.6, 0.8). From
    /// 5 upward the point stops on the target.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f, 0.8f)]
    [InlineData(4.99f, 2.994f, 3.992f)]
    [InlineData(5f, 3f, 4f)]
    [InlineData(50f, 3f, 4f)]
    [InlineData(-1f, -0.6f, -0.8f)]
    public void MoveTowardsMovesAPointAlongTheLineByAtMostTheDistance(float maxDistance, float ex, float ey)
    {
        Near.Equal(new Vector3(ex, ey, 0f), MathUtil.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), maxDistance));
    }

    [Fact]
    public void MoveTowardsArrivesExactlyAndStaysOnAReachedPoint()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        var position = new Vector3(-1f, 2f, 7f);
        var steps = 0;
        // Compares exactly on purpose: the last step must return the target itself, not a point
        // near it. The path is about 7.02 long, so some 141 steps suffice, and the cap ends the
        // loop if it never arrives.
        while (position != target && steps < 1000)
        {
            position = MathUtil.MoveTowards(position, target, 0.05f);
            steps++;
        }

        Assert.Equal(target, position);
        // No distance is left here, so there is no direction to normalise and the point must stay
        // put.
        Assert.Equal(target, MathUtil.MoveTowards(target, target, 1f));
    }

    /// <summary>
    /// The target comes back as it was given, not wrapped: 0 toward 450 is a turn of 90, within the
    /// limit of 100, and the result is 450.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 90f, 100f, 90f)]
    [InlineData(0f, 450f, 100f, 450f)]
    public void MoveTowardsAngleTurnsTheShorterWayAndLandsOnTheTarget(float current, float target, float maxDelta, float expected) =>
        Near.Equal(expected, MathUtil.MoveTowardsAngle(current, target, maxDelta));

    /// <summary>
    /// The result is not wrapped either: halfway from 350 to 10 is 350 + 20 / 2 = 360.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngleGoesTheShorterWayAndLimitsT(float a, float b, float t, float expected) =>
        Near.Equal(expected, MathUtil.LerpAngle(a, b, t));

    [Fact]
    public void SmoothDampSettlesOnTheTargetWithoutOvershoot()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = value;
        for (var frame = 0; frame < 240; frame++)
        {
            value = MathUtil.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            // Never falling back and never passing 10 together rule out any swing round the target
            // during the 4 simulated seconds.
            Assert.True(value >= previous && value <= 10f, $"frame {frame}: {value} after {previous}");
            previous = value;
        }

        Near.Equal(10f, value, 1e-3f);
    }

    [Fact]
    public void SmoothDampTakesAboutTheSmoothTime()
    {
        var value = 0f;
        var velocity = 0f;
        // 18 frames of 1/60 s make up the 0.3 s smooth time.
        for (var frame = 0; frame < 18; frame++)
        {
            value = MathUtil.SmoothDamp(value, 1f, ref velocity, 0.3f, 1f / 60f);
        }

        // A critically damped spring with this smooth time covers 1 - 3/e^2, about 59%, of the way in 0.3 s.
        Assert.InRange(value, 0.55f, 0.63f);
    }

    [Fact]
    public void SmoothDampKeepsUnderTheMaximumSpeed()
    {
        var value = 0f;
        var velocity = 0f;
        // At a speed of 5, 600 frames cover about 50 of the 100 units, so the target is still far
        // off and the limit still holds at the end.
        for (var frame = 0; frame < 600; frame++)
        {
            value = MathUtil.SmoothDamp(value, 100f, ref velocity, 0.5f, 1f / 60f, maxSpeed: 5f);
            Assert.True(velocity <= 5.01f, $"frame {frame}: speed {velocity}");
        }

        // Held at the limit, the spring settles just under it.
        Assert.InRange(velocity, 4.8f, 5.01f);
    }

    /// <summary>
    /// With a time step of 0, a velocity worked out as distance over time would be 0 / 0, so the
    /// stored 3 has to come through untouched.
    /// </summary>
    [Fact]
    public void SmoothDampWithoutTimePassingChangesNothing()
    {
        var velocity = 3f;
        Assert.Equal(2f, MathUtil.SmoothDamp(2f, 2f, ref velocity, 0.3f, 0f));
        Assert.Equal(3f, velocity);

        var vector = new Vector3(1f, 0f, 0f);
        Assert.Equal(Vector3.One, MathUtil.SmoothDamp(Vector3.One, Vector3.One, ref vector, 0.3f, 0f));
    }

    [Fact]
    public void VectorSmoothDampApproachesAlongTheLineWithoutOvershoot()
    {
        var target = new Vector3(3f, -4f, 12f);
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var previousDistance = Vector3.Distance(position, target);
        for (var frame = 0; frame < 300; frame++)
        {
            position = MathUtil.SmoothDamp(position, target, ref velocity, 0.4f, 1f / 60f, maxSpeed: 20f);
            var distance = Vector3.Distance(position, target);
            // A distance that never grows means no overshoot in any direction; the 1e-5 allows for
            // rounding close to the target.
            Assert.True(distance <= previousDistance + 1e-5f, $"frame {frame}: {distance} after {previousDistance}");
            Assert.True(velocity.Length() <= 20.01f);
            previousDistance = distance;
        }

        Near.Equal(target, position, 1e-3f);
        // The cross product of two unit vectors has the sine of the angle between them as its
        // length. The start is the origin, so 0 means the point is still on the line to the
        // target.
        Near.Equal(0f, Vector3.Cross(Vector3.Normalize(target), Vector3.Normalize(position)).Length());
    }
}
