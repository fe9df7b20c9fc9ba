/*
 * Tests single tweens from creation to their end: values over time with loops and delays, relative
 * targets, callbacks, pausing, killing, rotation, paths, and the ways a tween ends with its
 * target, its linked owner or its scene. A test usually makes a Transform through TweenFixture,
 * starts a tween with a fluent call, steps frames of 0.25 s and compares the transform with a
 * value worked out by hand. Options have to be set before the first frame runs, as the last row of
 * BadOptions checks. The helpers at the end measure angles independently of the tweening code.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Tweening;

namespace Gearpath.Platform.Tests.Tweening;

public sealed class TweenerTests
{
    /// <summary>
    /// A pass boundary belongs to the pass that ends there, so three Restart loops read 10 at 1 s,
    /// not 0. Yoyo turns back, so 1.25 s reads 7.5, and at 7.75 s the eighth pass runs backwards
    /// and is at 2.5. Incremental adds 10 per finished pass: 2.5 s gives 20 + 5.
    /// </summary>
    [Theory]
    // loop type, loops, delay, seconds played, expected x of a linear 0 -> 10 move over 1 s
    [InlineData(LoopType.Restart, 1, 0f, 0.25f, 2.5f)]
    [InlineData(LoopType.Restart, 1, 0f, 2f, 10f)]
    [InlineData(LoopType.Restart, 3, 0f, 1f, 10f)]
    [InlineData(LoopType.Restart, 3, 0f, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 0f, 2.75f, 7.5f)]
    [InlineData(LoopType.Restart, 3, 0f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 0f, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 0f, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 0f, 2.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2, 0f, 5f, 0f)]
    [InlineData(LoopType.Yoyo, -1, 0f, 7.75f, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 0f, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 0f, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 0f, 9f, 30f)]
    [InlineData(LoopType.Restart, 1, 0.5f, 0.25f, 0f)]
    [InlineData(LoopType.Restart, 1, 0.5f, 0.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 1.75f, 7.5f)]
    public void ValueAfterAGivenTime(LoopType loopType, int loops, float delay, float seconds, float expectedX)
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        // The delay is spent once, before the first pass: with 0.5 s of delay, 1.75 s leaves 1.25
        // s of play, which a yoyo shows as 7.5.
        cube.MoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType).SetDelay(delay);

        fixture.Run(seconds);

        Assert.Equal(expectedX, cube.Position.X, 4);
    }

    [Fact]
    public void StartingValuesAreReadWhenTheDelayIsOver()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        cube.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        fixture.Run(0.25f);

        cube.Position = new Vector3(6f, 4f, 0f);
        // The first 0.25 s uses up the delay, and the remaining 0.5 s covers half of the way from
        // (6, 4, 0) to (10, 0, 0).
        fixture.Run(0.75f);

        Assert.Equal(new Vector3(8f, 2f, 0f), cube.Position);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 13f)]
    public void AnAxisTweenLeavesTheOtherAxesToTheRestOfTheGame(bool relative, float expectedY)
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make(position: new Vector3(0f, 3f, 0f));
        cube.MoveY(10f, 1f).SetEase(Ease.Linear).SetRelative(relative);

        for (var frame = 1; frame <= 4; frame++)
        {
            // Plays the part of other game code writing X between frames. A tween that wrote back
            // a whole stored position would undo it.
            cube.Position = cube.Position with { X = frame };
            fixture.Host.Step();
        }

        Assert.Equal(new Vector3(4f, expectedY, 0f), cube.Position);
    }

    [Fact]
    public void RelativeTargetsAreOffsetsFromTheStart()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make(position: new Vector3(1f, 2f, 3f));
        cube.LocalScale = new Vector3(2f);
        cube.MoveTo(new Vector3(1f, 1f, 1f), 1f).SetRelative();
        cube.ScaleTo(0.5f, 1f).SetRelative();
        // Half of 400 degrees reads as 200. The full turn reads as 40, because the angles are read
        // back from a rotation that repeats after 360.
        cube.LocalRotateTo(new Vector3(0f, 400f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        fixture.Run(0.5f);
        Assert.Equal(200f, cube.LocalEulerAngles.Y, 2);

        fixture.Run(1f);

        Assert.Equal(new Vector3(2f, 3f, 4f), cube.Position);
        Assert.Equal(new Vector3(2.5f), cube.LocalScale);
        Assert.Equal(40f, cube.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void StepCallbacksRunForEveryLoopEvenWithinOneFrameAndCompletionRunsLast()
    {
        var fixture = new TweenFixture();
        var calls = new List<string>();
        var cube = fixture.Make();
        // Passes end at 0.1, 0.2 and 0.3 s, so the first frame of 0.25 s finishes two of them and
        // the second frame the last. An odd number of yoyo passes ends at the target.
        var tween = cube.MoveX(10f, 0.1f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"));

        fixture.Host.Step();
        Assert.Equal(["step", "step"], calls);
        Assert.True(tween.IsActive);

        fixture.Host.Step();
        Assert.Equal(["step", "step", "step", "complete"], calls);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, cube.Position.X);
    }

    [Fact]
    public void KillWithoutCompletingStopsWhereItIsAndSkipsTheCompletion()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var completed = false;
        var tween = cube.MoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        fixture.Run(0.5f);

        tween.Kill();
        fixture.Run(1f);

        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(5f, cube.Position.X);
    }

    /// <summary>
    /// The rows catch the tween in different states at 1.25 s: already finished, in its second
    /// pass, still waiting in its delay, and looping without end. The first row also shows that
    /// completing a finished tween does not run its completion twice.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 10f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(1, 5f, 10f)]
    [InlineData(-1, 0f, 0f)]
    public void KillWithCompletingJumpsToTheEndAndRunsTheCompletion(int loops, float delay, float expectedX)
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var completions = 0;
        var tween = cube.MoveX(10f, 1f).SetLoops(loops, LoopType.Yoyo).SetDelay(delay).OnComplete(() => completions++);
        // An endless yoyo in its second pass completes that pass, back at the start.
        fixture.Run(1.25f);

        tween.Kill(complete: true);
        fixture.Run(1f);

        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedX, cube.Position.X, 4);
    }

    [Fact]
    public void CompleteCalledFromItsOwnStepCallbackHappensOnceTheCallbackReturns()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var calls = new List<string>();
        // Declared before it is assigned because the callback below captures it, and the callback
        // only runs once frames are stepped.
        Tweener? tween = null;
        tween = cube.MoveX(10f, 0.25f).SetLoops(-1, LoopType.Restart)
            .OnStepComplete(() =>
            {
                calls.Add("step");
                tween!.Complete();
            })
            .OnComplete(() => calls.Add("complete"));

        // The extra frames would add more "step" entries if the endless loop had survived. A
        // single entry also shows that completing does not raise another step.
        fixture.Host.Step(3);

        Assert.Equal(["step", "complete"], calls);
        Assert.Equal(10f, cube.Position.X);
    }

    [Fact]
    public void APausedTweenHoldsUntilPlayedAgain()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var tween = cube.MoveX(10f, 1f).SetEase(Ease.Linear);
        fixture.Run(0.25f);

        tween.Pause();
        fixture.Run(1f);
        Assert.Equal(2.5f, cube.Position.X);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        // Continues from 2.5 to 5. The second spent paused does not count as played time.
        fixture.Run(0.25f);
        Assert.Equal(5f, cube.Position.X);
    }

    /// <summary>
    /// The middle column follows from the shorter direction: 90 to 300 is 210 forwards but 150
    /// backwards, so halfway is 90 - 75 = 15. From 270 to 0 it is 90 forwards, giving 315.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(90f, 300f, 15f)]
    [InlineData(270f, 0f, 315f)]
    [InlineData(0f, 170f, 85f)]
    [InlineData(30f, 30f, 30f)]
    public void ShortestRouteNeverTurnsMoreThanHalfATurn(float startYaw, float targetYaw, float middleYaw)
    {
        var fixture = new TweenFixture();
        var turret = fixture.Make("turret");
        turret.EulerAngles = new Vector3(0f, startYaw, 0f);
        var start = turret.Rotation;
        turret.RotateTo(new Vector3(0f, targetYaw, 0f), 2f, RotateMode.ShortestRoute).SetEase(Ease.Linear);
        var expectedTurn = MathF.Abs(EulerRotationTurn(startYaw, targetYaw));

        var largest = 0f;
        for (var frame = 1; frame <= 8; frame++)
        {
            fixture.Host.Step();
            // Tracks the widest angle from the start, which exposes a wrong direction that the end
            // pose would hide. Going from 350 to 10 the long way would already be 170 degrees off
            // at the fourth frame instead of staying within 20.
            largest = MathF.Max(largest, AngleBetween(start, turret.Rotation));
            if (frame == 4)
            {
                Assert.Equal(0f, AngleBetween(Rotations.FromEuler(0f, middleYaw, 0f), turret.Rotation), 2);
            }
        }

        Assert.True(largest <= 180.01f, $"turned {largest} degrees");
        Assert.Equal(expectedTurn, largest, 1);
        Assert.Equal(0f, AngleBetween(Rotations.FromEuler(0f, targetYaw, 0f), turret.Rotation), 2);
    }

    [Fact]
    public void NormalModeMovesTheEulerAnglesStraightToTheTarget()
    {
        var fixture = new TweenFixture();
        var turret = fixture.Make("turret");
        turret.EulerAngles = new Vector3(0f, 350f, 0f);
        // Without a mode the angle runs through the numbers, from 350 down to 10, so half of it is
        // 180 rather than 0.
        turret.RotateTo(new Vector3(0f, 10f, 0f), 2f).SetEase(Ease.Linear);

        fixture.Run(1f);

        Assert.Equal(180f, turret.EulerAngles.Y, 2);
    }

    [Fact]
    public void ATurnOfAWholeCircleKeepsASteadyRateAboutTheLocalAxis()
    {
        var fixture = new TweenFixture();
        var parent = fixture.Make("tilted");
        parent.EulerAngles = new Vector3(90f, 0f, 0f);
        var spinner = fixture.Make("spinner");
        spinner.SetParent(parent, worldPositionStays: false);
        // The start and end of a full circle are the same rotation, so blending between those two
        // alone would not move at all. Twelve frames are 3 s, which also takes the spin across a
        // loop boundary at 2 s.
        spinner.RotateBy(new Vector3(0f, -360f, 0f), 2f).SetEase(Ease.Linear).SetLoops(-1);

        var previous = spinner.LocalRotation;
        for (var frame = 0; frame < 12; frame++)
        {
            fixture.Host.Step();
            // Taking the previous rotation off on the left leaves the step in the spinner's own
            // axes. At 360 degrees in eight frames a step is 45 degrees.
            var step = Quaternion.Inverse(previous) * spinner.LocalRotation;
            Assert.Equal(45f, AngleBetween(Quaternion.Identity, step), 2);
            // The normalised vector part of a quaternion is its axis. Its sign depends on the
            // direction of turn and on which of two equal quaternions is held, so only the size of
            // Y is checked.
            Assert.Equal(1f, MathF.Abs(Vector3.Normalize(new Vector3(step.X, step.Y, step.Z)).Y), 3);
            previous = spinner.LocalRotation;
        }
    }

    [Fact]
    public void LookAtTweensFaceTheirPointAndMayOverlap()
    {
        var fixture = new TweenFixture();
        var camera = fixture.Make("camera");
        var completions = 0;
        // Starts a new tween per frame while the earlier ones, 0.4 s long, may still be running on
        // the same camera.
        for (var frame = 0; frame < 3; frame++)
        {
            camera.LookAtTween(new Vector3(10f, 0f, 10f), 0.4f, null).SetEase(Ease.Linear).OnComplete(() => completions++);
            fixture.Host.Step();
        }

        fixture.Run(1f);

        Assert.Equal(3, completions);
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)), camera.Forward, new Vector3EqualityComparer(1e-4f));
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void APathTweenAtItsMiddle(PathType type)
    {
        var fixture = new TweenFixture();
        var helicopter = fixture.Make("helicopter");
        // Symmetric paths, so the middle by length is the middle point either way.
        Vector3[] points = type == PathType.Linear
            ? [new(0f, 0f, 10f), new(10f, 0f, 10f), new(10f, 0f, 20f)]
            : [new(5f, 0f, 5f), new(10f, 0f, 0f)];
        // The object's position at the origin is the start of the path. The linear path is then 30
        // long, and 15 along it lies halfway down the stretch that runs in X.
        Vector3 middle = type == PathType.Linear ? new(5f, 0f, 10f) : new(5f, 0f, 5f);
        helicopter.PathTo(points, 2f, type, PathMode.Full3D, 10).LookAhead(0.01f).SetEase(Ease.Linear);

        fixture.Run(1f);

        Assert.Equal(middle, helicopter.Position, new Vector3EqualityComparer(1e-3f));
        // Allows about 5.7 degrees, since the facing comes from a point slightly ahead on the path
        // and a curve bends away from its tangent.
        Assert.True(Vector3.Dot(helicopter.Forward, Vector3.UnitX) > 0.995f, $"faces {helicopter.Forward}");
        fixture.Run(1f);
        Assert.Equal(points[^1], helicopter.Position, new Vector3EqualityComparer(1e-4f));
    }

    [Fact]
    public void ACurvedPathKeepsASteadySpeed()
    {
        var fixture = new TweenFixture();
        // Short frames, so that the chord between two frames is as long as the arc.
        fixture.Host.FrameTime = 1f / 64f;
        var mover = fixture.Make("mover");
        mover.PathTo([new(2f, 0f, 6f), new(8f, 3f, 2f), new(4f, 0f, -3f)], 2f, PathType.CatmullRom).SetEase(Ease.Linear);
        var steps = new List<float>();
        var previous = mover.Position;

        // 128 frames of 1/64 s cover the whole 2 s of the path.
        for (var frame = 0; frame < 128; frame++)
        {
            fixture.Host.Step();
            steps.Add(Vector3.Distance(previous, mover.Position));
            previous = mover.Position;
        }

        // The points lie roughly 6.3, 7.8 and 7.1 apart, so giving the segments equal time would
        // show up as uneven steps.
        Assert.True(steps.Max() / steps.Min() < 1.05f, string.Join(", ", steps));
    }

    [Fact]
    public void ADestroyedTargetEndsItsTweensSilently()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var completed = false;
        var move = cube.MoveX(10f, 1f).OnComplete(() => completed = true);
        // Still in its delay when the target goes, so the test covers a waiting tween as well as a
        // running one.
        var path = cube.PathTo([new Vector3(1f, 2f, 3f)], 1f).SetDelay(0.5f);
        fixture.Run(0.25f);

        Component.Destroy(cube.GameObject);
        fixture.Run(2f);

        Assert.False(move.IsActive);
        Assert.False(path.IsActive);
        Assert.False(completed);
        Assert.Empty(fixture.Warnings);
        Assert.Equal(0, fixture.Engine.Tweens().ActiveCount);
    }

    [Fact]
    public void ALinkedTweenEndsWithItsOwner()
    {
        var fixture = new TweenFixture();
        var owner = fixture.Make("owner");
        var value = 0f;
        // A tween over a getter and setter has no target object to watch, so the link is what ties
        // its life to the owner. The captured local keeps its last value after the tween ends.
        var tween = fixture.Engine.Tweens().To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLink(owner.GameObject);
        fixture.Run(0.5f);

        Component.Destroy(owner.GameObject);
        fixture.Run(1f);

        // The owner goes at the end of the next frame, after that frame's step.
        Assert.Equal(7.5f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ASceneLoadEndsTweensOfTheOldSceneAndKeepsThoseOfKeptObjects()
    {
        var fixture = new TweenFixture();
        Transform? sceneCube = null;
        Transform? keptCube = null;
        // Both transforms are captured from the load callback, so Load must have run it before
        // they are used below.
        fixture.Host.Load("first", engine =>
        {
            sceneCube = new GameObject(engine, "scene cube").Transform;
            keptCube = new GameObject(engine, "kept cube").Transform;
            engine.KeepAcrossLoads(keptCube.GameObject);
        });
        var kept = keptCube!;
        var doomed = sceneCube!.MoveX(10f, 1f);
        var lasting = kept.MoveX(10f, 1f).SetEase(Ease.Linear);
        fixture.Run(0.5f);

        fixture.Host.Load("second", _ => { });
        fixture.Run(0.25f);

        Assert.False(doomed.IsActive);
        Assert.True(lasting.IsActive);
        // 0.5 s before the load and 0.25 s after it. The load itself neither advances nor restarts
        // the kept tween.
        Assert.Equal(7.5f, kept.Position.X, 4);
        Assert.Equal(1, fixture.Engine.Tweens().ActiveCount);
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheGameGoesOn()
    {
        var fixture = new TweenFixture(failOnException: false);
        var cube = fixture.Make();
        // Throws at the end of both loops. The second message proves that the first exception did
        // not stop the tween, which still reaches its target.
        var tween = cube.MoveX(10f, 0.25f).SetLoops(2).OnStepComplete(() => throw new InvalidOperationException("boom"));

        fixture.Run(1f);

        Assert.False(tween.IsActive);
        Assert.Equal(10f, cube.Position.X);
        Assert.Equal(2, fixture.Warnings.Count(m => m.Contains("boom", StringComparison.Ordinal) && m.Contains("callback of a Position tween of 'cube'", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Pairs a word expected in the error message with the call that should be refused. Most rows
    /// fail in the call itself; the last one has to run a frame first, through the transform's own
    /// engine, so that the tween has begun when SetEase is called.
    /// </summary>
    public static TheoryData<string, Action<Transform>> BadOptions() => new()
    {
        { "duration", t => t.MoveX(1f, -1f) },
        { "loops", t => t.MoveX(1f, 1f).SetLoops(0) },
        { "seconds", t => t.MoveX(1f, 1f).SetDelay(float.NaN) },
        { "target", t => t.MoveTo(new Vector3(float.PositiveInfinity, 0f, 0f), 1f) },
        { "resolution", t => t.PathTo([Vector3.One], 1f, PathType.CatmullRom, PathMode.Full3D, 0) },
        { "points", t => t.PathTo([], 1f) },
        { "fraction", t => t.PathTo([Vector3.One], 1f).LookAhead(2f) },
        { "before the tween begins", t =>
            {
                var tween = t.MoveX(1f, 1f);
                t.GameObject.Engine.RunFrame(0.1f);
                tween.SetEase(Ease.Linear);
            }
        },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void BadOptionsAreRefusedWithTheirName(string named, Action<Transform> make)
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();

        var error = Assert.ThrowsAny<Exception>(() => make(cube));

        // Bad values and calls made too late raise different exception types, so either is
        // accepted and the message decides.
        Assert.True(error is ArgumentException or InvalidOperationException, error.GetType().Name);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Signed shortest turn in degrees, from -180 up to but not including 180. The remainder keeps
    /// the sign of the difference, so both sides need wrapping: 90 to 300 gives 210 and then -150,
    /// and 350 to 10 gives -340 and then 20.
    /// </summary>
    private static float EulerRotationTurn(float from, float to)
    {
        var turn = (to - from) % 360f;
        return turn >= 180f ? turn - 360f : turn < -180f ? turn + 360f : turn;
    }

    /// <summary>
    /// Angle in degrees between two rotations, from 0 to 180. The absolute value is needed because
    /// q and -q are the same rotation, and the cap at 1 because rounding can push the dot product
    /// just above it, where Acos returns NaN. For a quarter turn the dot is about 0.7071, giving 2
    /// * 45 = 90.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
