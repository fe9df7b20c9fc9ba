/*
 * Checks two rotating components in a headless host: ObjectRotator, which turns by itself at a
 * speed picked by a selector, and Rotate3, which follows the pointer while it is held. Each test
 * loads one object, advances frames and compares its orientation. The pointer test is a single
 * sequence in which each press starts from the yaw the previous hold left behind.
 */
using System.Globalization;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Tests.Actors;

public sealed class SpinnerTests
{
    /// <summary>
    /// Selectors 1 and 2 give the two speeds; 0 and 3 leave the object still.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 45f)]
    [InlineData(2, 90f)]
    [InlineData(3, 0f)]
    public void TheSpinnerTurnsAboutItsOwnZAtTheSelectedSpeed(int selector, float degreesPerSecond)
    {
        using var host = new HeadlessHost();
        ObjectRotator? spinner = null;
        host.Load("Spin", engine =>
        {
            var hub = new GameObject(engine, "Hub");
            // Laid flat, as the sweepers are: its own z points up.
            hub.Transform.EulerAngles = new Vector3(270f, 0f, 0f);
            spinner = hub.AddComponent<ObjectRotator>();
            spinner._Chakkar = selector;
        });
        var hub = spinner!.Transform;
        var axis = hub.Forward;
        var start = hub.Rotation;

        // Sixty frames are taken as one second, so the angle turned equals the degrees per second.
        host.Step(60);

        // Turning about its own z leaves Forward where it was; a turn about another axis would
        // swing it away.
        Assert.True(Vector3.Distance(axis, hub.Forward) < 1e-4f);
        Assert.Equal(degreesPerSecond, Rotations.Angle(start, hub.Rotation), 0.5f);
    }

    [Fact]
    public void TheHoldAnywhereRotatorTurnsToThePointersAngleLessTheYawAtEachPress()
    {
        using var host = new HeadlessHost();
        Rotate3? radar = null;
        host.Load("Radar", engine =>
        {
            var mast = new GameObject(engine, "Radar");
            mast.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
            radar = mast.AddComponent<Rotate3>();
        });
        var input = host.Input;
        var dish = radar!.Transform;
        input.MoveTo(new Vector2(100f, 100f));
        host.Step();
        // Moving the pointer without pressing leaves the rotation alone, including the pitch of 10
        // that the first held frame clears.
        Assert.Equal(new Vector3(10f, 30f, 0f), dish.EulerAngles, new EulerComparer());

        // The first held frame jumps to 45 (the pointer seen from the bottom-left corner) less the 30 it had.
        input.Press();
        host.Step();
        Assert.Equal(new Vector3(0f, 15f, 0f), dish.EulerAngles, new EulerComparer());
        Assert.Contains("45", host.Log);

        // Held and moved 100 px left: the angle is taken a tenth of the move back, at atan2(100, 10).
        input.MoveTo(new Vector2(0f, 100f));
        host.Step();
        var angle = MathF.Atan2(100f, 10f) * 57.29578f;
        // The 30 is still the yaw found at the press, not the 15 set by the frame before: 84.29 -
        // 30 = 54.29.
        Assert.Equal(new Vector3(0f, angle - 30f, 0f), dish.EulerAngles, new EulerComparer());
        Assert.Contains(angle.ToString(CultureInfo.InvariantCulture), host.Log);

        input.Release();
        host.Step();
        input.MoveTo(new Vector2(100f, 100f));
        host.Step(3);
        Assert.Equal(angle - 30f, dish.EulerAngles.Y, 1e-3f);

        // The next press takes the yaw it finds as its start.
        input.Press();
        host.Step();
        // 45 - 54.29 is -9.29, written here as 350.71; the comparer treats both as the same angle.
        Assert.Equal(new Vector3(0f, 45f - (angle - 30f) + 360f, 0f), dish.EulerAngles, new EulerComparer());
    }

    /// <summary>
    /// Compares each axis by the shortest difference, so 0 and 360 count as equal, with a tolerance
    /// of 0.01 degrees.
    /// </summary>
    private sealed class EulerComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) =>
            MathF.Abs(MathUtil.DeltaAngle(a.X, b.X)) < 1e-2f && MathF.Abs(MathUtil.DeltaAngle(a.Y, b.Y)) < 1e-2f && MathF.Abs(MathUtil.DeltaAngle(a.Z, b.Z)) < 1e-2f;

        /// <summary>
        /// Values equal within a tolerance must not hash differently, and a constant is the simple
        /// way to keep that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
