/*
 * Taps a crane cab and follows its arm as it swings back to yaw 0, easing out as it gets closer.
 * The Crane fixture places the arm at a given rotation, and the tests step time and read its
 * signed yaw. The arm rests until the first tap, which starts both the swing and the sound; a
 * further tap must neither replay the sound nor disturb the swing.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Tests.Pieces;

public sealed class CraneTests
{
    /// <summary>A crane cab under the camera with its sound, and its arm on the side turned as given.</summary>
    private sealed class Crane : IDisposable
    {
        public Crane(Quaternion armRotation)
        {
            Game = new PieceGame(engine =>
            {
                Cab = PieceGame.Tappable<CrainMove>(engine, Vector3.Zero);
                var sound = Cab.GameObject.AddComponent<AudioSource>();
                sound.Clip = GameFixture.Tone("Crane");
                // Keeps the clip out of the audio history until a tap plays it, so Sounds counts
                // from zero.
                sound.PlayOnAwake = false;
                Arm = PieceGame.Marker(engine, "Arm", new Vector3(0f, 0f, 4f));
                // Assigned as a quaternion, not as angles, so that a negated rotation reaches the
                // arm with its sign intact.
                Arm.Transform.Rotation = armRotation;
                Cab.movable = Arm;
            });
        }

        public PieceGame Game { get; }

        public CrainMove Cab { get; private set; } = null!;

        public GameObject Arm { get; private set; } = null!;

        public int Sounds => Game.Game.Audio.History.Count(voice => voice.Clip.Name == "Crane");

        /// <summary>The arm's yaw as a signed angle in (-180, 180].</summary>
        public float Yaw => MathUtil.DeltaAngle(0f, Arm.Transform.EulerAngles.Y);

        public void Tap()
        {
            Game.Press(Cab);
            Game.Release();
        }

        public void Dispose() => Game.Dispose();
    }

    public static TheoryData<float, bool> Yaws => new()
    {
        { 270f, false },
        { 270f, true },
        { 90f, false },
        { 150f, true },
        { 200f, false },
    };

    [Theory]
    [MemberData(nameof(Yaws))]
    public void ATapSwingsTheArmBackToYawZeroTheShortWaySlowingAsItNears(float yaw, bool negated)
    {
        var rotation = Rotations.FromEuler(0f, yaw, 0f);
        // A quaternion and its negative describe the same orientation. Blending between raw values
        // could take the long way round for one of them, so 270 and 150 degrees are also run
        // negated.
        using var crane = new Crane(negated ? -rotation : rotation);
        var start = crane.Yaw;
        // The arm has to stay put until it is tapped; a swing that began by itself would show as a
        // changed yaw here.
        crane.Game.Host.StepSeconds(1f);
        Assert.Equal(start, crane.Yaw, 0.01f);

        crane.Tap();
        // Lets the first second pass the comparison, as there is no earlier turn to compare with.
        var lastTurn = float.MaxValue;
        for (var second = 1; second <= 3; second++)
        {
            var before = crane.Yaw;
            crane.Game.Host.StepSeconds(1f);
            var turn = MathF.Abs(before - crane.Yaw);
            // Each second covers about the same share of what is left (1 - 1/e), never crossing yaw 0.
            Assert.Equal(MathF.Sign(start), MathF.Sign(crane.Yaw));
            // The share left after one second should be near 1/e, about 0.37. A start at 270 reads
            // as -90 and goes to roughly -33, -12 and -4.5.
            Assert.InRange(MathF.Abs(crane.Yaw) / MathF.Abs(before), 0.3f, 0.45f);
            Assert.True(turn < lastTurn, $"second {second} turned {turn}°, not less than {lastTurn}°");
            lastTurn = turn;
        }
        crane.Game.Host.StepSeconds(5f);
        // Eight seconds after the tap even the widest start, 200 degrees read as -160, has only
        // about 0.05 degrees left.
        Assert.InRange(crane.Yaw, -0.1f, 0.1f);
    }

    [Fact]
    public void AnArmTippedAboutXLevelsOutTooTheTargetIsBuiltFromTheRotationsRawPartsNotItsEulerAngles()
    {
        using var crane = new Crane(Rotations.FromEuler(20f, 270f, 0f));

        crane.Tap();
        crane.Game.Host.StepSeconds(10f);

        // The upward part of the forward direction is the sine of the tilt: about 0.34 in size at
        // the 20 degrees the arm starts with, and 0 when level. The bound of 0.02 allows a little
        // over one degree.
        var level = Vector3.Dot(crane.Arm.Transform.Forward, Vector3.UnitY);
        Assert.InRange(level, -0.02f, 0.02f);
        Assert.InRange(crane.Yaw, -1f, 1f);
    }

    [Fact]
    public void OnlyTheFirstTapPlaysTheCraneSoundAndLaterTapsLeaveTheSwingRunning()
    {
        using var crane = new Crane(Rotations.FromEuler(0f, 270f, 0f));

        crane.Tap();
        Assert.Equal(1, crane.Sounds);
        crane.Game.Host.StepSeconds(0.5f);
        var yaw = crane.Yaw;
        crane.Tap();
        crane.Game.Host.StepSeconds(0.5f);

        Assert.Equal(1, crane.Sounds);
        // Yaw climbs from -90 towards 0, so a larger value means the swing went on. If the second
        // tap had stopped it, the two readings would be equal.
        Assert.True(crane.Yaw > yaw, $"the arm stopped at {yaw}° and stands at {crane.Yaw}°");
    }
}
