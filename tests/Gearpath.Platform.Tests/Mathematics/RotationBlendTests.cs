/*
 * Checks how Rotations blends, measures and steers quaternions. Most cases are pure yaw turns, so
 * a blend can be foretold by simple arithmetic on degrees and compared through Near.Rotation.
 * Behaviour that Nlerp and Slerp share is run through Blend under both names, and separate tests
 * cover where they differ. Several cases store a quaternion negated, which is the same rotation,
 * to show that the sign does not change the result.
 */
using System.Numerics;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tests.Mathematics;

/// <summary>Interpolating, measuring and steering rotations.</summary>
public sealed class RotationBlendTests
{
    private static Quaternion Yaw(float degrees) => Rotations.FromEuler(0f, degrees, 0f);

    public static TheoryData<string> Blends => new() { "nlerp", "slerp" };

    /// <summary>
    /// Any name other than "nlerp" selects Slerp, so a new kind added to Blends needs its own
    /// branch here.
    /// </summary>
    private static Quaternion Blend(string kind, Quaternion a, Quaternion b, float t) =>
        kind == "nlerp" ? Rotations.Nlerp(a, b, t) : Rotations.Slerp(a, b, t);

    [Theory]
    [MemberData(nameof(Blends))]
    public void BlendTakesTheShorterArcWhenTheTargetIsStoredNegated(string kind)
    {
        // -q is the same rotation as q; blending toward it must not swing 135 degrees the other way.
        var target = -Yaw(90f);

        Near.Rotation(Yaw(45f), Blend(kind, Quaternion.Identity, target, 0.5f));
    }

    [Theory]
    [MemberData(nameof(Blends))]
    public void BlendTakesTheShorterArcRoundTheBackOfTheCircle(string kind)
    {
        // 170 and -170 are 20 degrees apart across 180, and their quaternions point away from each other.
        Near.Rotation(Yaw(180f), Blend(kind, Yaw(170f), Yaw(-170f), 0.5f));
        // Slerp gives 175 here, but Nlerp does not turn at a steady rate and lands about 0.01
        // degrees off, hence the wider tolerance.
        Near.Rotation(Yaw(175f), Blend(kind, Yaw(170f), Yaw(-170f), 0.25f), 0.2f);
    }

    /// <summary>
    /// A t outside 0 to 1 is held at the nearer end, so -1 gives yaw 10 and 3 gives yaw 70.
    /// </summary>
    [Theory]
    [InlineData("nlerp", -1f, 10f)]
    [InlineData("nlerp", 0f, 10f)]
    [InlineData("nlerp", 1f, 70f)]
    [InlineData("nlerp", 3f, 70f)]
    [InlineData("slerp", -1f, 10f)]
    [InlineData("slerp", 0f, 10f)]
    [InlineData("slerp", 1f, 70f)]
    [InlineData("slerp", 3f, 70f)]
    public void BlendHoldsItsEndsAndLimitsT(string kind, float t, float expectedYaw)
    {
        var blended = Blend(kind, Yaw(10f), Yaw(70f), t);

        Near.Rotation(Yaw(expectedYaw), blended);
        Near.Equal(1f, blended.Length());
    }

    /// <summary>
    /// The yaw is t times the whole turn, as in 0.9 * 120 = 108.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 30f)]
    [InlineData(0.5f, 60f)]
    [InlineData(0.9f, 108f)]
    public void SlerpTurnsAtConstantAngularSpeed(float t, float expectedYaw)
    {
        Near.Rotation(Yaw(expectedYaw), Rotations.Slerp(Quaternion.Identity, Yaw(120f), t));
    }

    [Fact]
    public void NlerpIsNotConstantSpeedButStaysOnThePath()
    {
        var quarter = Rotations.Nlerp(Quaternion.Identity, Yaw(120f), 0.25f);

        var yaw = Rotations.ToEuler(quarter).Y;
        // Nlerp mixes components in a straight line and then normalises, which lags early in a
        // wide turn: about 27.8 degrees at a quarter of 120, where a steady turn gives 30.
        Assert.InRange(yaw, 20f, 29.5f);
        Near.Equal(0f, Rotations.ToEuler(quarter).X);
    }

    [Theory]
    [InlineData(2f, 120f)]
    [InlineData(-0.5f, -30f)]
    public void UnclampedBlendsKeepTurningAboutTheSameAxis(float t, float expectedYaw)
    {
        Near.Rotation(Yaw(expectedYaw), Rotations.SlerpUnclamped(Quaternion.Identity, Yaw(60f), t));
        // Nlerp's angle is not proportional to t, so only its pitch is checked, which stays 0
        // while the turn is about the y axis.
        Near.Equal(0f, Rotations.ToEuler(Rotations.NlerpUnclamped(Quaternion.Identity, Yaw(60f), t)).X);
    }

    /// <summary>
    /// The quaternions are so close that their dot product rounds to 1, where the usual slerp
    /// formula would divide by a sine of zero.
    /// </summary>
    [Fact]
    public void SlerpOfNearlyEqualRotationsStaysFinite()
    {
        var a = Yaw(10f);
        var b = Yaw(10.001f);

        var blended = Rotations.Slerp(a, b, 0.5f);

        Near.Rotation(Yaw(10.0005f), blended);
        Assert.True(float.IsFinite(blended.W));
    }

    /// <summary>
    /// The 0.01 degree row is the delicate one: its cosine rounds to 1 in a float, so an arc cosine
    /// of the dot product would report 0. In the last row both share a yaw of 90, which cancels and
    /// leaves the pitch of 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 90f)]
    [InlineData(0f, 10f, 0f, 0f, 350f, 0f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, 180f)]
    [InlineData(30f, 0f, 0f, 30f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.01f, 0.01f)]
    [InlineData(0f, 90f, 0f, 90f, 90f, 0f, 90f)]
    public void AngleIsTheSmallestTurnBetweenRotations(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Near.Equal(expected, Rotations.Angle(Rotations.FromEuler(ax, ay, az), Rotations.FromEuler(bx, by, bz)), 1e-3f);
    }

    [Fact]
    public void AngleIgnoresTheSignOfTheQuaternion()
    {
        Near.Equal(0f, Rotations.Angle(Yaw(40f), -Yaw(40f)), 1e-3f);
        // Taking the stored sign at face value would measure the long way round, 330 degrees
        // instead of 30.
        Near.Equal(30f, Rotations.Angle(Yaw(10f), -Yaw(40f)), 1e-3f);
    }

    /// <summary>
    /// A limit of 500 stops on the target at 90, and a negative limit turns away from it.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(0f, 0f)]
    [InlineData(-20f, -20f)]
    public void RotateTowardsTurnsByAtMostTheLimitAndNeverPast(float maxDegrees, float expectedYaw)
    {
        Near.Rotation(Yaw(expectedYaw), Rotations.RotateTowards(Quaternion.Identity, Yaw(90f), maxDegrees));
    }

    [Fact]
    public void RotateTowardsTheSameRotationReturnsIt()
    {
        // The target is the same rotation with its sign flipped, so there is no angle left to
        // divide the limit by.
        Near.Rotation(Yaw(25f), Rotations.RotateTowards(Yaw(25f), -Yaw(25f), 10f));
    }

    /// <summary>
    /// Exactly opposite directions have a zero cross product and so give no axis; any axis square
    /// to them will do. The last row is almost opposite, where the cross product is tiny.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 0f, -3f, 0f)]
    [InlineData(2f, 0f, 0f, 0f, 5f, 0f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    [InlineData(1f, 1f, 0f, -1f, -1f, 0.0001f)]
    public void FromToRotationTurnsOneDirectionOntoTheOtherByTheAngleBetweenThem(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);

        var q = Rotations.FromToRotation(from, to);

        Near.Equal(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q), 1e-3f);
        // Rounding can push the dot product just past 1 or -1, where Acos returns NaN, so it is
        // clamped first.
        var between = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f)) * Rotations.Rad2Deg;
        // Landing on the target still allows an extra twist about it; matching the smallest
        // possible angle rules that out.
        Near.Equal(between, Rotations.Angle(Quaternion.Identity, q), 0.05f);
    }

    /// <summary>
    /// A zero vector has no direction to turn from or to. The comparison is exact because the
    /// identity itself is expected, not a result close to it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    public void FromToRotationWithAZeroDirectionIsTheIdentity(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)));
    }
}
