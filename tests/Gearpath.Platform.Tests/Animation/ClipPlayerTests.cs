/*
 * These tests play clips on game objects in a headless engine and check event timing, the movement
 * of the targets, the end behaviour of each wrap mode and the handling of bad input. The usual
 * path is to make an object, add a ClipPlayer and often an EventReceiver, assign a clip, call
 * Play, and then run frames. Frame lengths are chosen so that the expected positions and event
 * counts can be worked out by hand. The last test builds faulty clips and tracks directly, without
 * an engine.
 */
using System.Numerics;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tests.Animation;

public sealed class ClipPlayerTests
{
    /// <summary>
    /// The count follows from the moments the playhead crosses the event. Looping with the event at
    /// 0 fires at 0, 1 and 2 within 2.5 seconds, but with the event at the end only at 1 and 2. A
    /// loop of 0.1 seconds with frames of 0.25 runs two and a half passes per frame and still gives
    /// all 10. PingPong meets an event at 0.25 going forward, at 1.75 coming back and at 2.25 going
    /// forward again, so 3 seconds give three and 1.5 seconds give one.
    /// </summary>
    [Theory]
    // wrap mode, clip length, event time, frame time, seconds played, times the event fires
    [InlineData(WrapMode.Loop, 1f, 0.25f, 0.1f, 3f, 3)]
    [InlineData(WrapMode.Loop, 1f, 0.25f, 0.3f, 3f, 3)]
    [InlineData(WrapMode.Loop, 1f, 0f, 0.1f, 2.5f, 3)]
    [InlineData(WrapMode.Loop, 1f, 1f, 0.1f, 2.5f, 2)]
    [InlineData(WrapMode.Loop, 0.1f, 0.05f, 0.25f, 1f, 10)]
    [InlineData(WrapMode.Once, 1f, 0.25f, 0.1f, 3f, 1)]
    [InlineData(WrapMode.Once, 1f, 1f, 0.3f, 3f, 1)]
    [InlineData(WrapMode.ClampForever, 1f, 0.5f, 0.25f, 3f, 1)]
    [InlineData(WrapMode.PingPong, 1f, 0.25f, 0.1f, 3f, 3)]
    [InlineData(WrapMode.PingPong, 1f, 0.25f, 0.25f, 1.5f, 1)]
    public void AnEventFiresOncePerPassEvenWhenAFrameSkipsOverIt(WrapMode wrapMode, float length, float eventTime, float frameTime, float seconds, int expected)
    {
        var fixture = new AnimationFixture(frameTime);
        var hero = fixture.Make();
        var receiver = hero.AddComponent<EventReceiver>();
        var player = hero.AddComponent<ClipPlayer>();
        // The clip has no tracks, so its length comes from the argument alone and only the event
        // can have an effect.
        player.Clip = AnimationFixture.Clip("Walk", length, wrapMode, new AnimationEvent(eventTime, "Footstep"));
        player.Play();

        fixture.Run(seconds);

        Assert.Equal(expected, receiver.Calls.Count);
    }

    [Fact]
    public void EventsCallEveryComponentWithTheirArgumentAndInTimeOrder()
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        var first = hero.AddComponent<EventReceiver>();
        var second = hero.AddComponent<EventReceiver>();
        var player = hero.AddComponent<ClipPlayer>();
        // The events are listed out of order on purpose. With frames of 0.25 seconds, the first
        // frame crosses 0.1 and 0.2 and the second crosses 0.3 and 0.4, so the order has to hold
        // within a single frame as well as between frames.
        player.Clip = AnimationFixture.Clip(
            "Attack",
            1f,
            WrapMode.Once,
            new AnimationEvent(0.4f, "Say") { StringParameter = "ha" },
            new AnimationEvent(0.1f, "Hit") { IntParameter = 3 },
            new AnimationEvent(0.2f, "Weigh") { FloatParameter = 2.5f },
            new AnimationEvent(0.3f, "Footstep"));
        player.Play();

        fixture.Run(1f);

        // Each handler receives the event parameter that matches its own argument type, and
        // Footstep is called without any.
        Assert.Equal(["Hit 3", "Weigh 2.5", "Footstep", "Say ha"], first.Calls);
        Assert.Equal(first.Calls, second.Calls);
    }

    [Fact]
    public void AnEventWithoutAHandlerIsReportedOnceAndPlayGoesOn()
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        var receiver = hero.AddComponent<EventReceiver>();
        var player = hero.AddComponent<ClipPlayer>();
        // The event with no handler comes just before a good one in each pass, so the footsteps
        // show that the failed call does not stop the later events.
        player.Clip = AnimationFixture.Clip("Wave", 1f, WrapMode.Loop, new AnimationEvent(0.5f, "Missing"), new AnimationEvent(0.6f, "Footstep"));
        player.Play();

        fixture.Run(3f);

        // The event comes round three times, at 0.5, 1.5 and 2.5 seconds, but is reported once.
        // The warning names both the function and the clip, so the faulty asset can be found.
        var warning = Assert.Single(fixture.Warnings);
        Assert.Contains("'Missing'", warning, StringComparison.Ordinal);
        Assert.Contains("'Wave'", warning, StringComparison.Ordinal);
        Assert.Equal(3, receiver.Calls.Count);
        Assert.True(player.IsPlaying("Wave"));
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheClipPlaysOn()
    {
        // The host must be told not to fail on exceptions here, because the test wants the
        // handler's exception to end up in the log.
        var fixture = new AnimationFixture(frameTime: 0.25f, failOnException: false);
        var hero = fixture.Make();
        hero.AddComponent<EventReceiver>();
        var player = hero.AddComponent<ClipPlayer>();
        player.Clip = AnimationFixture.Slide("Fall", 1f, 4f);
        // The Slide helper takes no events, so the clip is rebuilt around the same tracks with one
        // added.
        player.Clip = new AnimationClip("Fall", player.Clip.Tracks, [new AnimationEvent(0.25f, "Fail")], 1f);
        player.Play();

        fixture.Run(0.5f);

        Assert.Contains(fixture.Host.Log, m => m.Contains("handler failed", StringComparison.Ordinal) && m.Contains("EventReceiver.Fail on 'hero'", StringComparison.Ordinal));
        // The handler throws in the first frame, at 0.25 seconds. Reaching half of the 4 units at
        // 0.5 seconds shows that the next frame still moved the object.
        Assert.Equal(2f, hero.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ATrackOnAChildPathMovesOnlyThatChild()
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        var body = fixture.Make("Body");
        body.Transform.SetParent(hero.Transform);
        var arm = fixture.Make("Arm");
        arm.Transform.SetParent(body.Transform);
        var player = hero.AddComponent<ClipPlayer>();
        // The path is relative to the player's object and does not include its name: from hero it
        // goes to the child Body and then to its child Arm.
        player.Clip = AnimationFixture.Slide("Reach", 1f, 2f, "Body/Arm");

        player.Play();
        fixture.Run(0.5f);

        // Half of the 1 second clip gives half of the 2 units. The two parents are checked as
        // well, since moving one of them would carry the arm along unnoticed in its local
        // position.
        Assert.Equal(new Vector3(1f, 0f, 0f), arm.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, hero.Transform.LocalPosition);
    }

    [Fact]
    public void ATrackWhosePathLeadsNowhereIsReportedOnceAndTheOthersPlay()
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        var player = hero.AddComponent<ClipPlayer>();
        var slide = AnimationFixture.Slide("Slide", 1f, 2f);
        var lost = AnimationFixture.Slide("Lost", 1f, 2f, "Tail");
        // One clip combines a track on the object itself, whose path is empty, with one for a
        // child that does not exist. Looping gives the missing path several passes in which it
        // could be reported again.
        player.Clip = new AnimationClip("Both", [.. slide.Tracks, .. lost.Tracks], null, 1f, WrapMode.Loop);

        player.Play();
        fixture.Run(2.5f);

        Assert.Contains("'Tail'", Assert.Single(fixture.Warnings), StringComparison.Ordinal);
        // After 2.5 seconds the loop is at 0.5 of its third pass, which is 1 of the 2 units.
        Assert.Equal(1f, hero.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void AnUnknownClipNameIsAWarningAndTheCurrentClipPlaysOn()
    {
        var fixture = new AnimationFixture();
        var hero = fixture.Make();
        var player = hero.AddComponent<ClipPlayer>();
        // Play with a name searches this list, and the returned bool says whether the clip was
        // found. A failed search must leave the running clip untouched.
        player.Clips.Add(AnimationFixture.Slide("Walk", 1f, 1f, wrapMode: WrapMode.Loop));
        Assert.True(player.Play("Walk"));

        Assert.False(player.Play("Fly"));

        Assert.Contains("'Fly'", Assert.Single(fixture.Warnings), StringComparison.Ordinal);
        Assert.True(player.IsPlaying("Walk"));
        Assert.False(player.IsPlaying("Fly"));
    }

    /// <summary>
    /// Each row plays 1.25 seconds of a 1 second clip that moves 2 units. Once and ClampForever
    /// both rest at 2, and only the playing flag tells them apart. Loop has started again and is at
    /// 0.25, giving 0.5. PingPong is on its way back at 0.75, giving 1.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, false, 2f)]
    [InlineData(WrapMode.ClampForever, true, 2f)]
    [InlineData(WrapMode.Loop, true, 0.5f)]
    [InlineData(WrapMode.PingPong, true, 1.5f)]
    public void AtTheEndAClipStopsHoldsOrGoesOn(WrapMode wrapMode, bool stillPlaying, float x)
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        var player = hero.AddComponent<ClipPlayer>();
        player.Clip = AnimationFixture.Slide("Slide", 1f, 2f, wrapMode: wrapMode);
        player.Play();

        fixture.Run(1.25f);

        Assert.Equal(stillPlaying, player.IsPlayingAny);
        Assert.Equal(x, hero.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void APlayerSwitchedOffKeepsItsPoseAndAPlayerSwitchedOnPlaysItsDefaultClip()
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        // The object is switched off before the player is added, so the player has no chance to
        // start until the object is activated.
        hero.SetActive(false);
        var player = hero.AddComponent<ClipPlayer>();
        player.Clip = AnimationFixture.Slide("Slide", 2f, 2f);
        fixture.Run(1f);
        Assert.False(player.IsPlayingAny);

        hero.SetActive(true);
        // There is no call to Play in this test: activating the object is what starts the default
        // clip. The slide moves 1 unit per second, so these 0.5 seconds give 0.5.
        fixture.Run(0.5f);
        player.Enabled = false;
        fixture.Run(1f);
        Assert.Equal(0.5f, hero.Transform.LocalPosition.X, 4);

        player.Enabled = true;
        fixture.Run(0.25f);
        // Switching back on continues from where the clip stood: 0.5 plus 0.25 is 0.75. A restart
        // would give 0.25.
        Assert.Equal(0.75f, hero.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Both tracks turn from 0 to 270 degrees of yaw and are read half way. Euler angles are
    /// blended as plain numbers, giving 135. A quaternion takes the shorter way, 90 degrees
    /// backwards, and half of that is -45, which reads as 315.
    /// </summary>
    [Theory]
    [InlineData(TrackProperty.LocalEulerAngles, 135f)]
    [InlineData(TrackProperty.LocalRotation, 315f)]
    public void EulerTracksTurnAsWrittenAndQuaternionTracksTakeTheShorterArc(TrackProperty property, float middleYaw)
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        var target = new Vector3(0f, 270f, 0f);
        // The variable's type is written out because the two branches create different track
        // classes.
        AnimationTrack track = property == TrackProperty.LocalEulerAngles
            ? new VectorTrack("", property, [new(0f, Vector3.Zero), new(1f, target)])
            : new RotationTrack("", [new(0f, Quaternion.Identity), new(1f, Rotations.FromEuler(target))]);
        var player = hero.AddComponent<ClipPlayer>();
        player.Clip = new AnimationClip("Turn", [track]);
        player.Play();

        fixture.Run(0.5f);

        Assert.Equal(middleYaw, hero.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void AnActiveTrackSwitchesAChildAtItsKeys()
    {
        var fixture = new AnimationFixture(frameTime: 0.25f);
        var hero = fixture.Make();
        var flag = fixture.Make("Flag");
        flag.Transform.SetParent(hero.Transform);
        var player = hero.AddComponent<ClipPlayer>();
        // Two keys share the time 0.5, and the later one in the list wins, so the flag is still
        // off at that moment. The true key there would show only if the order of equal keys were
        // lost.
        player.Clip = new AnimationClip("Blink", [new ActiveTrack("Flag", [new(0f, false), new(0.5f, true), new(0.5f, false), new(0.75f, true)])], null, 1f);
        var seen = new List<bool>();

        player.Play();
        for (var frame = 0; frame < 4; frame++)
        {
            // The samples fall at 0.25, 0.5, 0.75 and 1 seconds. The flag turns on at the key at
            // 0.75 and stays on after the last key.
            fixture.Host.Step();
            seen.Add(flag.ActiveSelf);
        }

        Assert.Equal([false, false, true, true], seen);
    }

    [Fact]
    public void BadClipsAreRefusedWithWhatIsWrong()
    {
        var slide = AnimationFixture.Slide("Slide", 2f, 1f);

        // The slide's last key is at 2 seconds, so a length of 1 would cut it off. The length
        // error has its own exception type, while the track errors below are plain
        // ArgumentExceptions.
        Assert.Contains("at least", Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Short", slide.Tracks, null, 1f)).Message, StringComparison.Ordinal);
        Assert.Contains("time order", Assert.Throws<ArgumentException>(() => new VectorTrack("", TrackProperty.LocalScale, [new(1f, Vector3.One), new(0f, Vector3.One)])).Message, StringComparison.Ordinal);
        Assert.Contains("no keys", Assert.Throws<ArgumentException>(() => new ActiveTrack("Flag", [])).Message, StringComparison.Ordinal);
    }
}
