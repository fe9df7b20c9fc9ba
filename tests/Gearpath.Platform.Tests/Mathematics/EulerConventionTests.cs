/*
 * Checks Rotations by turning known vectors with the quaternions it builds and by reading angles
 * back out of them. Expected values come from cases worked by hand, or from round trips where the
 * input itself is the answer. The first theory pins down the axes and signs of FromEuler, and most
 * later tests lean on it to build the rotation they expect. Comparisons go through Near, which
 * allows for rounding and treats q and -q as equal. Angles are in degrees, with x as pitch, y as
 * yaw and z as roll.
 */
using System.Numerics;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tests.Mathematics;

/// <summary>The engine's rotation conventions, checked against cases worked out by hand.</summary>
public sealed class EulerConventionTests
{
    /// <summary>
    /// Each row holds three angles, the vector to turn and where it must land. With yaw 90 and roll
    /// 90, the roll takes right to up and the yaw leaves up alone, giving (0, 1, 0); yaw first
    /// would give (0, 0, -1).
    /// </summary>
    [Theory]
    // One axis at a time: yaw turns forward to the right, pitch turns forward down, roll turns right to up.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    // Two axes: z turns first, then x, then y; any other order lands elsewhere.
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    public void EulerRotationMovesAxesAsWorkedOutByHand(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var rotation = Rotations.FromEuler(x, y, z);

        Near.Equal(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), rotation));
    }

    /// <summary>
    /// Angles that went in outside the range come back folded: -10 reads as 350 and 725 as 5, since
    /// two full turns drop out.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -30f, 0f, 0f, 330f)]
    [InlineData(370f, 725f, -360f, 10f, 5f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    // Past straight down the same rotation reads with the pitch folded back and yaw and roll half a turn on.
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)]
    public void EulerAnglesReadBackEachInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var read = Rotations.ToEuler(Rotations.FromEuler(x, y, z));

        Near.Angles(new Vector3(ex, ey, ez), read);
        // Near.Angles compares on the circle and would accept 360 for 0, so the range is checked
        // separately.
        Assert.InRange(read.X, 0f, 359.9999f);
        Assert.InRange(read.Y, 0f, 359.9999f);
        Assert.InRange(read.Z, 0f, 359.9999f);
    }

    [Fact]
    public void RandomEulerAnglesAwayFromStraightUpOrDownRoundTrip()
    {
        // A fixed seed draws the same sequence on each run, so a failure can be repeated.
        var random = new Random(20240611);
        for (var i = 0; i < 50; i++)
        {
            // Pitch stays within 85 degrees of level because yaw and roll can no longer be told
            // apart at 90, and the input would not come back.
            var euler = new Vector3(
                (float)((random.NextDouble() * 170.0) - 85.0),
                (float)(random.NextDouble() * 360.0),
                (float)(random.NextDouble() * 360.0));

            var read = Rotations.ToEuler(Rotations.FromEuler(euler));

            Near.Angles(new Vector3(Rotations.WrapDegrees(euler.X), euler.Y, euler.Z), read, 0.02f);
        }
    }

    /// <summary>
    /// Compares rotations rather than angles, because one rotation can be written as several sets
    /// of angles.
    /// </summary>
    [Fact]
    public void RandomRotationsReadAsEulerAnglesThatRebuildThem()
    {
        var random = new Random(77);
        var checkedCount = 0;
        // Counts only the samples that reach the assertion, so skipped ones do not eat into the
        // 50.
        while (checkedCount < 50)
        {
            var q = Quaternion.Normalize(new Quaternion(
                (float)((random.NextDouble() * 2.0) - 1.0),
                (float)((random.NextDouble() * 2.0) - 1.0),
                (float)((random.NextDouble() * 2.0) - 1.0),
                (float)((random.NextDouble() * 2.0) - 1.0)));
            var forward = Vector3.Transform(Vector3.UnitZ, q);
            // The y of the turned forward is the sine of its tilt, so 0.99 leaves out directions
            // steeper than about 82 degrees.
            if (MathF.Abs(forward.Y) > 0.99f)
            {
                continue;
            }

            Near.Rotation(q, Rotations.FromEuler(Rotations.ToEuler(q)), 0.02f);
            checkedCount++;
        }
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line and only their combination
    /// survives, which must be reported as yaw alone. Yaw 30 with roll 40 amounts to yaw 350
    /// looking down (30 - 40) and yaw 70 looking up (30 + 40).
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    public void StraightUpOrDownReadsWithoutRollAndStillRebuildsTheRotation(float pitch, float yaw, float roll)
    {
        var q = Rotations.FromEuler(pitch, yaw, roll);

        var read = Rotations.ToEuler(q);

        Near.Equal(0f, read.Z);
        Near.Rotation(q, Rotations.FromEuler(read), 0.05f);
    }

    [Fact]
    public void ProductAppliesTheRightHandRotationFirst()
    {
        var yaw = Rotations.FromEuler(0f, 90f, 0f);
        var pitch = Rotations.FromEuler(90f, 0f, 0f);

        // Pitch first sends forward down, and the yaw keeps it there; yaw first would leave it pointing right.
        Near.Equal(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, yaw * pitch));
        // With the operands swapped the yaw runs first and sends forward to the right, which is
        // the pitch axis, so the pitch leaves it there.
        Near.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, pitch * yaw));
    }

    /// <summary>
    /// Each row holds forward, up and the Euler angles of the expected rotation. Forward (0, 0, 1)
    /// with up (1, 0, 0) needs roll 270, as roll 90 would carry up to the left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 90f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 1f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f, 0f, 180f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 0f, 1f, 90f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 270f)]
    // An up that is not square to forward is squared up, keeping forward.
    [InlineData(0f, 0f, 1f, 0f, 1f, -3f, 0f, 0f, 0f)]
    public void LookRotationPointsForwardAndKeepsUpInItsPlane(float fx, float fy, float fz, float ux, float uy, float uz, float ex, float ey, float ez)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);

        var q = Rotations.LookRotation(forward, up);

        Near.Rotation(Rotations.FromEuler(ex, ey, ez), q);
        Near.Equal(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void LookRotationSquaresUpAGeneralDirection()
    {
        var forward = new Vector3(2f, -1f, 3f);
        var up = new Vector3(0.3f, 1f, 0.2f);

        var q = Rotations.LookRotation(forward, up);

        var newUp = Vector3.Transform(Vector3.UnitY, q);
        Near.Equal(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        // Three checks fix the new up: it is square to forward, it lies in the plane of forward
        // and the given up (whose normal is their cross product), and it is on the same side as
        // the given up. The last one rules out the upside-down answer, which passes the other two.
        Near.Equal(0f, Vector3.Dot(newUp, forward));
        Near.Equal(0f, Vector3.Dot(Vector3.Cross(forward, up), newUp));
        Assert.True(Vector3.Dot(newUp, up) > 0f);
    }

    /// <summary>
    /// The rows are a zero forward, a forward along up, a forward against up, and a zero up. None
    /// of them fixes a roll, so only a finite unit quaternion with the right forward is asked for.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    public void LookRotationOfDegenerateInputStaysDefined(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);

        var q = Rotations.LookRotation(forward, new Vector3(ux, uy, uz));

        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
        Near.Equal(1f, q.Length());
        // Normalising a zero vector gives NaN, so a zero forward is expected to leave the z axis
        // where it was.
        var expectedForward = forward == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(forward);
        Near.Equal(expectedForward, Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// The axis length must not matter, so (0, 5, 0) turns like (0, 1, 0). A zero axis gives no
    /// turn at all.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f, 0f, 90f, 0f)]
    [InlineData(90f, 0f, 5f, 0f, 0f, 90f, 0f)]
    [InlineData(-90f, 1f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(45f, 0f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(30f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void AngleAxisTurnsAboutTheNormalisedAxis(float angle, float ax, float ay, float az, float ex, float ey, float ez)
    {
        Near.Rotation(Rotations.FromEuler(ex, ey, ez), Rotations.AngleAxis(angle, new Vector3(ax, ay, az)));
    }

    /// <summary>
    /// The tiny negative row guards the upper edge: -1e-6 + 360 rounds to exactly 360 in a float,
    /// which must still come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(-1e-6f, 0f)]
    public void WrapDegreesFoldsIntoZeroTo360(float degrees, float expected)
    {
        var wrapped = Rotations.WrapDegrees(degrees);

        Near.Equal(expected, wrapped);
        Assert.InRange(wrapped, 0f, 359.9999f);
    }
}
