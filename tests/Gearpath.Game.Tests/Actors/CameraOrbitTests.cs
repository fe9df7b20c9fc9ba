/*
 * Checks how pointer movement becomes camera rotation: input raises InputManager.MouseMoved, the
 * CameraController holds the movement as a swing given to Rotate, and stepped frames feed that
 * swing into rot and the transform. A test opens a level through Level, supplies input or calls
 * Rotate, steps the host and then reads the angles. The order matters, because Rotate alone turns
 * nothing until a frame runs. The expected numbers rest on one rule: in a frame the swing shrinks
 * to 0.65 of itself, and what remains is added to the angles.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Input;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Tests.Actors;

public sealed class CameraOrbitTests
{
    private static readonly Vector2 Pointer = new(400f, 300f);

    /// <summary>Records the input source's movement events while it lives.</summary>
    private sealed class MovementLog : IDisposable
    {
        /// <summary>
        /// The event belongs to the type and outlives a single game, so Dispose has to take the
        /// handler off again, or movement in later tests would still reach this list.
        /// </summary>
        public MovementLog() => InputManager.MouseMoved += Record;

        public List<(float X, float Y)> Events { get; } = [];

        public void Dispose() => InputManager.MouseMoved -= Record;

        private void Record(float x, float y) => Events.Add((x, y));
    }

    /// <summary>
    /// The number of finished levels picks the scene: n done opens Puzzle_(n+1), so the default 0
    /// gives Puzzle_1.
    /// </summary>
    private static GameFixture Level(int levelsDone = 0, Action<Engine, LevelParts>? build = null) =>
        new GameFixture(prefs => prefs.TutorialDone().LevelsDone(levelsDone), level: build).Start();

    private static CameraController Orbit => CameraController.Instance!;

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit lets through a difference of about 0.16 degrees.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneMovingFingerRaisesTheMovementTwiceAFrameAndSwingsTheOrbit(bool touchScreen)
    {
        using var game = Level();
        using var movement = new MovementLog();
        var input = game.Host.Input;
        input.MoveTo(Pointer);
        if (!touchScreen)
        {
            input.Press();
        }
        // Sets the point from which the next movement is measured; the jump to Pointer itself must
        // raise nothing.
        game.Host.Step();
        Assert.Empty(movement.Events);

        var moved = Pointer + new Vector2(20f, -10f);
        if (touchScreen)
        {
            input.NextTouches = [new Touch(0, moved, moved - Pointer, TouchPhase.Moved)];
        }
        // The 20 and -10 pixels come out as a tenth of themselves, (2, -1), with the sign of y
        // kept, whether a pressed button or a touch drives them.
        input.MoveTo(moved);
        game.Host.Step();
        Assert.Equal([(2f, -1f), (2f, -1f)], movement.Events);

        // Idle frames must add no events while the swing runs out. The sum 0.65 + 0.65² + ... is
        // 0.65 / 0.35, about 1.857, so yaw ends near 7.43 and pitch near 3.71.
        game.Host.Step(60);
        Assert.Equal(2, movement.Events.Count);
        // Each event's movement coasts out to 0.65 / 0.35 of itself; a downward drag lifts the view.
        Assert.Equal(2f * 2f * 0.65f / 0.35f, Orbit.rot.Y, 1e-3f);
        Assert.Equal(2f * 1f * 0.65f / 0.35f, Orbit.rot.X, 1e-3f);
    }

    [Fact]
    public void TwoFingersRaiseNothingAndOneFingerAfterThemDoesAgain()
    {
        using var game = Level();
        using var movement = new MovementLog();
        var input = game.Host.Input;
        input.MoveTo(Pointer);
        game.Host.Step();

        input.NextTouches =
        [
            new Touch(0, Pointer + new Vector2(10f, 0f), new Vector2(10f, 0f), TouchPhase.Moved),
            new Touch(1, Pointer + new Vector2(-10f, 50f), new Vector2(-10f, 0f), TouchPhase.Moved),
        ];
        // The pointer moves along with the first finger, so only the second finger can be what
        // keeps the event quiet.
        input.MoveTo(Pointer + new Vector2(10f, 0f));
        game.Host.Step();
        Assert.Empty(movement.Events);

        // The finger is now 20 pixels from Pointer but only 10 from the frame before, and the
        // event must carry 1, not 2: movement made under two fingers is not paid out later.
        input.NextTouches = [new Touch(0, Pointer + new Vector2(20f, 0f), new Vector2(10f, 0f), TouchPhase.Moved)];
        input.MoveTo(Pointer + new Vector2(20f, 0f));
        game.Host.Step();
        Assert.Equal([(1f, 0f), (1f, 0f)], movement.Events);
    }

    /// <summary>
    /// Traced from a swing of 10: frame one adds 6.5, frame two 4.225 for 10.725, frame three
    /// 2.74625 for 13.47125.
    /// </summary>
    [Theory]
    [InlineData(1, 6.5f)]
    [InlineData(2, 10.725f)]
    [InlineData(3, 13.47125f)]
    public void TheSwingKeepsSixtyFivePercentEachFrame(int frames, float yaw)
    {
        using var game = Level();

        Orbit.Rotate(10f, 0f);
        game.Host.Step(frames);

        Assert.Equal(yaw, Orbit.rot.Y, 1e-4f);
        Assert.True(Near(Rotations.FromEuler(new Vector3(0f, yaw, 0f)), Orbit.Transform.Rotation));
    }

    [Fact]
    public void PitchStaysWithinMinusFiveAndFifteenWhileYawGoesOnTurning()
    {
        using var game = Level();

        // Unlimited, the swing of -100 would coast to a pitch of about 186, so the exact 15 can
        // only come from the limit.
        Orbit.Rotate(0f, -100f);
        game.Host.Step(60);
        Assert.Equal(15f, Orbit.rot.X);

        Orbit.Rotate(300f, 200f);
        game.Host.Step(60);
        Assert.Equal(-5f, Orbit.rot.X);
        // The transform reports angles from 0 to 360, so a pitch of -5 reads as 355 there while
        // rot keeps the signed value.
        Assert.Equal(355f, Orbit.Transform.EulerAngles.X, 1e-3f);
        Assert.True(Orbit.rot.Y > 360f, $"yaw {Orbit.rot.Y}");
        Assert.True(Near(Rotations.FromEuler(Orbit.rot), Orbit.Transform.Rotation));
    }

    [Theory]
    [InlineData(0, "Puzzle_1", -1f)]
    [InlineData(4, "Puzzle_5", 1f)]
    [InlineData(5, "Puzzle_6", -1f)]
    public void InPuzzleFiveThePitchMovesTheOtherWay(int levelsDone, string scene, float direction)
    {
        using var game = Level(levelsDone);
        Assert.Equal(scene, game.Engine.Scenes.ActiveSceneName);

        // One frame turns 4 into 2.6 degrees, which lies inside the pitch limits with either sign,
        // so clamping can't hide the direction.
        Orbit.Rotate(0f, 4f);
        game.Host.Step();

        Assert.Equal(direction * 2.6f, Orbit.rot.X, 1e-4f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WhileAPieceOrTheInterfaceHasThePointerTheSwingFadesWithoutTurning(bool piece, bool gui)
    {
        using var game = Level();
        var level = LevelParts.Current!.Manager;
        level.isMovable = piece;
        level.isClickedOnGui = gui;
        var before = Orbit.Transform.Rotation;

        Orbit.Rotate(10f, 10f);
        // After 40 frames 10 × 0.65^40 is roughly 3e-7, so almost nothing is left to turn the view
        // when the flags are cleared below.
        game.Host.Step(40);
        Assert.Equal(Vector3.Zero, Orbit.rot);
        Assert.Equal(before, Orbit.Transform.Rotation);

        level.isMovable = false;
        level.isClickedOnGui = false;
        game.Host.Step();
        Assert.True(Orbit.rot.Length() < 1e-4f, $"turned by {Orbit.rot}");
    }

    [Fact]
    public void WithMovementOffTheSwingIsKeptWholeForLater()
    {
        using var game = Level();
        Orbit.Is_Move = false;

        Orbit.Rotate(10f, 0f);
        // Unlike a held piece, Is_Move = false also stops the fading: after 30 frames the first
        // moving frame still yields the full 6.5.
        game.Host.Step(30);
        Assert.Equal(Vector3.Zero, Orbit.rot);

        Orbit.Is_Move = true;
        game.Host.Step();
        Assert.Equal(6.5f, Orbit.rot.Y, 1e-4f);
    }

    [Fact]
    public void ANewOrbitSquaresItsWorldRotationAtItsFirstPassingFrame()
    {
        CameraController? orbit = null;
        using var game = Level(build: (engine, parts) =>
        {
            var rig = new GameObject(engine, "Rig");
            rig.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
            var pivot = new GameObject(engine, "Pivot");
            pivot.Transform.SetParent(rig.Transform, worldPositionStays: false);
            pivot.Transform.LocalEulerAngles = new Vector3(20f, 30f, 0f);
            orbit = pivot.AddComponent<CameraController>();
            // Set while the level is being built, so no frame can reach the rotation before the
            // tilted pose has been read.
            parts.Manager.isMovable = true;
        });
        var tilted = orbit!.Transform.Rotation;

        game.Host.Step(3);
        Assert.Equal(tilted, orbit.Transform.Rotation);

        // With the piece released, the orbit writes its world rotation from rot, still zero, which
        // wipes out both the rig's 40 degrees and the pivot's own tilt.
        LevelParts.Current!.Manager.isMovable = false;
        game.Host.Step();
        Assert.True(Near(Quaternion.Identity, orbit.Transform.Rotation), $"rotation {orbit.Transform.Rotation}");
    }
}
