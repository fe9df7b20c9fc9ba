/*
 * Checks the cranks that add up the finger's change between frames, and what they drive: lifts,
 * yaws, wheels, clicks, the camera orbit and the character's agent. A test builds its crank with
 * Lifting, Bare or by hand, presses, and steps drag frames whose changes sum to the expected turn.
 * Order matters where agents are involved: the Rotator finds its agent only some time after the
 * start, and isEnter and isDown have to be set before the frame that is to react to them.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The cranks that turn by each frame's change of the finger angle.</summary>
public sealed class IncrementalCrankTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Finger angles of the press and of the first drag frame, the frame time, the change the crank turns by, and the fraction of the lift that frame covers.</summary>
    public static TheoryData<float, float, float, float, float> FirstFrames => new()
    {
        { 179f, -179f, 0.1f, 2f, 1f },
        { -179f, 179f, 0.1f, -2f, 1f },
        { 10f, 40f, Frame, 30f, 1f / 6f },
        { 40f, 10f, 0.5f, -30f, 1f },
    };

    /// <summary>An incremental crank and whether it turns by changes of a twentieth of a degree.</summary>
    public static TheoryData<Type, bool> SlowFingers => new()
    {
        { typeof(Rotator), false },
        { typeof(RotatorRot), false },
        { typeof(MultiRotate), true },
    };

    /// <summary>A crank and whether holding it stops the camera orbit and releasing it eases the camera back.</summary>
    public static TheoryData<Type, bool> CameraHolds => new()
    {
        { typeof(Rotator), true },
        { typeof(RotatorRot), true },
        { typeof(MultiRotate), false },
        { typeof(RotateOn), false },
    };

    /// <summary>The bounds of the turned object's yaw, the change per frame, the frames, and the yaw read afterwards (half gearing of 2).</summary>
    public static TheoryData<float[], float, int, float> Yaws => new()
    {
        { [], 30f, 15, 90f },
        { [], -30f, 3, 270f },
        { [0f, 120f], 30f, 15, 120f },
        { [0f, 120f], -30f, 3, 0f },
    };

    /// <summary>An incremental crank, whether the input source's finger is down, and whether the release lets the character walk.</summary>
    public static TheoryData<Type, bool, bool> Releases => new()
    {
        { typeof(MultiRotate), false, true },
        { typeof(MultiRotate), true, false },
        { typeof(Rotator), true, true },
        { typeof(RotatorRot), true, true },
    };

    /// <summary>
    /// Going from 179 to -179 counts as +2, not -358, and turns the crank by -2, read as 358. The
    /// lift is change * 0.5 * share, and the shares fit ten times the frame time capped at 1: at
    /// 1/60 s a change of 30 lifts 30 * 0.5 / 6 = 2.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstFrames))]
    public void TheFirstDragFrameTurnsByTheFingersShortestChangeSinceThePress(float press, float drag, float frameTime, float d, float share)
    {
        Rotator? crank = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => crank = Lifting(engine, linked = CrankGame.Linked(engine), [-100f, 100f]));
        game.Press(crank!, press);
        // Set after the press, so that only the measured drag frame runs at this length.
        game.Host.FrameTime = frameTime;

        game.Turn(drag);

        Assert.Equal(Rotations(-d), crank!.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(d * 0.5f * share, linked!.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(1, game.LogCount(d > 0f ? "Clockwise" : "CounterClockwise"));
        Assert.Equal(1, game.Clicks);
    }

    /// <summary>
    /// The twenty steps add up to a whole degree, but each is judged against the frame before it,
    /// so a crank with a dead zone drops them one by one and never catches up.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlowFingers))]
    public void AFingerTooSlowForTheDeadZoneNeverTurnsTheDeadZoneCranks(Type type, bool turns)
    {
        Component? crank = null;
        using var game = new CrankGame(engine => crank = Bare(type, engine));
        game.Press(crank!, 0f);

        game.Turn(Enumerable.Range(1, 20).Select(i => i * 0.05f));

        Assert.Equal(turns, crank!.Transform.LocalRotation != Quaternion.Identity);
        // The geared crank clicks in the first frame and after each 0.13 s window.
        Assert.Equal(turns ? 3 : 0, game.Clicks);
        Assert.Equal(0, game.LogCount("Clockwise"));
    }

    /// <summary>
    /// Three circles and one extra frame make 55 frames of 20 degrees, 1100 in all, each lifting by
    /// 20 * 0.01 / 6, about 0.033. Under the bound of 100 that sums to about 1.83; the bound of 1
    /// is reached after thirty frames and the rest add nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 1100f * 0.01f / 6f)]
    [InlineData(1f, 1f)]
    public void CirclingKeepsLiftingUntilTheBoundWhileTheCrankKeepsTurning(float upper, float height)
    {
        Rotator? crank = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => crank = Lifting(engine, linked = CrankGame.Linked(engine), [0f, upper], gain: 0.01f));
        game.Press(crank!, 0f);

        game.Circle(0f, 3f);
        var before = crank!.Transform.LocalRotation;
        // Finger 20 follows on from the circle's end at 1080, so this is one more step of 20
        // degrees, not a jump back.
        game.Turn(20f);

        Assert.Equal(height, linked!.Transform.LocalPosition.Y, 1e-3f);
        Assert.NotEqual(before, crank.Transform.LocalRotation);
    }

    [Theory]
    [MemberData(nameof(CameraHolds))]
    public void HoldingTheCameraCranksStopsTheOrbitAndTheReleaseEasesTheCameraBack(Type type, bool holds)
    {
        Component? crank = null;
        using var game = new CrankGame(engine => crank = Bare(type, engine));
        var orbit = CameraController.Instance!;

        game.Press(crank!, 0f);
        // Read while the finger is still down, because after the release Is_Move is true for every
        // crank here and only Is_Slow tells the holding ones apart.
        Assert.Equal(!holds, orbit.Is_Move);
        game.Turn(30f);
        game.Release();

        Assert.True(orbit.Is_Move);
        Assert.Equal(holds, orbit.Is_Slow);
    }

    /// <summary>
    /// Half the gearing of 2 makes the yaw change equal to the finger's. Without bounds 15 frames
    /// of 30 give 450, read as 90. With a bound of 120 the fourth frame reaches it and the other
    /// eleven leave it there, while the crank turns on to -450, read as 270.
    /// </summary>
    [Theory]
    [MemberData(nameof(Yaws))]
    public void TheTurntableCrankTurnsItsObjectByHalfTheGearingWithinItsBoundsIfAny(float[] clampValue, float d, int frames, float yaw)
    {
        RotatorRot? crank = null;
        GameObject? turned = null;
        using var game = new CrankGame(engine =>
        {
            crank = CrankGame.Crank<RotatorRot>(engine, Vector3.Zero);
            crank.rotateObj = turned = CrankGame.Linked(engine);
            crank.clampValue = clampValue;
            crank.heightValue = 2f;
        });
        game.Press(crank!, 0f);

        game.Turn(Enumerable.Range(1, frames).Select(i => i * d));

        Assert.Equal(yaw, turned!.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(Rotations(-d * frames), crank!.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void GrabbingTheTurntableCrankWhileItsTutorialHandIsUpHidesTheHands(int shown, bool hides)
    {
        RotatorRot? crank = null;
        Demo_script? demo = null;
        using var game = new CrankGame(engine =>
        {
            demo = new GameObject(engine, "Demo").AddComponent<Demo_script>();
            for (var i = 0; i < Demo_script.StepCount; i++)
            {
                var hand = new GameObject(engine, "Hand" + i);
                // One hand at most starts visible, and none for -1. The crank answers to the hand
                // at index 1, so a press while hand 0 is up must leave that hand showing.
                hand.SetActive(i == shown);
                demo.Hand.Add(hand);
            }
            crank = CrankGame.Crank<RotatorRot>(engine, Vector3.Zero);
            crank.Demoscript = demo;
        });

        game.Press(crank!, 0f);

        Assert.Equal(shown >= 0 && !hides, demo!.Hand.Any(hand => hand.ActiveSelf));
    }

    [Fact]
    public void TheGearedCrankTurnsItsWheelAgainstItAndItsFollowersByTheGearing()
    {
        MultiRotate? crank = null;
        using var game = new CrankGame(engine =>
        {
            crank = CrankGame.Crank<MultiRotate>(engine, Vector3.Zero);
            crank.chakkar = PieceGame.Marker(engine, "Wheel", Vector3.Zero);
            crank.rotableObj = PieceGame.Marker(engine, "Follower", Vector3.Zero);
            crank.rotableObj1 = PieceGame.Marker(engine, "Follower1", Vector3.Zero);
            crank.heightValue = 2f;
        });
        game.Press(crank!, 0f);

        // The changes of 10 and 20 sum to 30. The crank turns with the finger, the wheel by -30,
        // read as 330, the first follower by 30 * 2 = 60 about x, and the second by a plain 30
        // about z.
        game.Turn(10f);
        game.Turn(30f);

        Assert.Equal(30f, crank!.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(330f, crank.chakkar!.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(60f, crank.rotableObj!.Transform.LocalEulerAngles.X, 0.01f);
        Assert.Equal(30f, crank.rotableObj1!.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Theory]
    [InlineData(typeof(MultiRotate), 7)]
    [InlineData(typeof(Rotator), 1)]
    public void OnlyTheGearedCrankClicksOnWhileHeldStill(Type type, int clicks)
    {
        Component? crank = null;
        using var game = new CrankGame(engine => crank = Bare(type, engine));
        game.Press(crank!, 0f);
        game.Turn(10f);

        // With the turn before it this makes 61 drag frames. A click on every ninth, from frame 1
        // to frame 55, gives the 7 of the geared crank.
        game.Host.StepSeconds(1f);

        Assert.Equal(clicks, game.Clicks);
    }

    [Theory]
    [MemberData(nameof(Releases))]
    public void TheReleaseLetsTheCharacterWalkButAfterTheGearedCranksLanding(Type type, bool isDown, bool walks)
    {
        Component? crank = null;
        using var game = new CrankGame(engine => crank = Bare(type, engine));
        // Gives the late agent lookup time to run; before it a Rotator switches no agent, and the
        // check during the drag would fail.
        game.Host.StepSeconds(0.6f);
        // The geared crank switches the agent of a different character object than the other two,
        // so each row has to watch its own.
        var agent = type == typeof(MultiRotate) ? game.Pieces.PlayerAgent : game.Pieces.PlayerObjAgent;
        game.Press(crank!, 0f);
        game.Turn(10f);
        game.Pieces.Level.Manager.isEnter = true;
        game.Turn(30f);
        Assert.False(agent.Enabled);
        // Set after the last drag frame, so that it bears on the release alone.
        InputManager.insta!.isDown = isDown;

        game.Release();

        Assert.Equal(walks, agent.Enabled);
    }

    [Fact]
    public void AfterTheLandingRemovedTheWalkingComponentTheGearedCrankStillStopsTheRidingCharacter()
    {
        MultiRotate? crank = null;
        using var game = new CrankGame(engine => crank = Bare(typeof(MultiRotate), engine) as MultiRotate);
        var agent = game.Pieces.PlayerAgent;
        Component.Destroy(game.Pieces.Level.Manager.player!.GetComponent<AgentMove>());
        // A frame runs between the destruction and the grab, so the crank meets a character
        // already without the component.
        game.Host.Step();
        game.Pieces.Level.Manager.isEnter = true;
        InputManager.insta!.isDown = true;

        game.Press(crank!, 0f);
        game.Turn(30f);
        game.Release();

        Assert.False(agent.Enabled);
    }

    [Fact]
    public void BeforeTheLateLookupTheCrankSwitchesNoAgent()
    {
        Rotator? crank = null;
        using var game = new CrankGame(engine => crank = Lifting(engine, null, [0f, 1f]));
        // Starts disabled because a crank that had found this agent would enable it at the
        // release. The test runs only three frames, too few for the lookup that the release test
        // waits 0.6 s for.
        game.Pieces.PlayerObjAgent.Enabled = false;
        game.Pieces.Level.Manager.isEnter = true;

        game.Press(crank!, 0f);
        game.Turn(30f);
        game.Release();

        Assert.False(game.Pieces.PlayerObjAgent.Enabled);
        Assert.True(game.Pieces.PlayerAgent.Enabled);
    }

    /// <summary>
    /// Wraps an angle into 0 to 360, the form the euler angles are read in. A C# remainder keeps
    /// the sign of its left side, so 360 is added before the second one: -450 gives -90, then 270.
    /// </summary>
    private static float Rotations(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// The clampValue bounds are the lower and then the upper height of the linked object, and gain
    /// is the lift per degree before the frame's share is applied.
    /// </summary>
    private static Rotator Lifting(Engine engine, GameObject? linked, float[] clampValue, float gain = 0.5f)
    {
        var crank = CrankGame.Crank<Rotator>(engine, Vector3.Zero);
        crank.movableObj = linked;
        crank.clampValue = clampValue;
        crank.heightValue = gain;
        return crank;
    }

    /// <summary>
    /// Leaves the crank with nothing linked, for tests of clicks, camera and agents. Reflection is
    /// needed because the type is a run-time value.
    /// </summary>
    private static Component Bare(Type type, Engine engine) =>
        (Component)typeof(CrankGame).GetMethod(nameof(CrankGame.Crank))!.MakeGenericMethod(type).Invoke(null, [engine, Vector3.Zero, 0f])!;
}
