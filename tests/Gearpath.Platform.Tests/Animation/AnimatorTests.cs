/*
 * These tests drive an Animator through a small character graph, one frame of 0.1 seconds at a
 * time, and check which state it is in, what pose it leaves on the object and which events it
 * fires. Most of them start from the helper at the end of the class, which returns a new fixture
 * and an animator resting in Idle. Parameters set by a test take effect only when the host steps a
 * frame, so every check follows a step. The graph validation tests need no engine and only
 * construct graphs.
 */
using System.Numerics;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Both directions between Idle and Walk use this same threshold, one as Greater and one as
    /// Less. The parameter of the same name is always addressed by the string "Forward".
    /// </summary>
    private const float Forward = 0.1f;

    [Fact]
    public void ATriggerMovesToItsStateOnceAndIsUsedUp()
    {
        var (fixture, animator) = Character();

        animator.SetTrigger("Death");
        fixture.Host.Step();

        Assert.Equal("Die", animator.GetCurrentStateName());
        Assert.False(animator.IsTriggerSet("Death"));
        // The animator is already in Die, so the any-state transition has nowhere to go and the
        // second trigger is not consumed.
        animator.SetTrigger("Death");
        fixture.Host.Step();
        Assert.Equal("Die", animator.GetCurrentStateName());
        // From any state means from any other state: the trigger waits for a way to be used.
        Assert.True(animator.IsTriggerSet("Death"));
    }

    /// <summary>
    /// Run can be entered only from Idle, so a trigger set during Walk has to survive until the
    /// animator gets back there.
    /// </summary>
    [Fact]
    public void ATriggerStaysSetUntilItsTransitionCanFire()
    {
        var (fixture, animator) = Character();
        animator.SetFloat("Forward", 1f);
        fixture.Host.Step();
        Assert.Equal("Walk", animator.GetCurrentStateName());

        animator.SetTrigger("Run");
        fixture.Host.Step(3);
        Assert.Equal("Walk", animator.GetCurrentStateName());
        Assert.True(animator.IsTriggerSet("Run"));

        animator.SetFloat("Forward", 0f);
        // The way to Run leads through Idle: dropping Forward to 0 opens Walk to Idle, and the
        // waiting trigger then opens Idle to Run. Two frames leave room for one transition each.
        fixture.Host.Step(2);

        Assert.Equal("Run", animator.GetCurrentStateName());
        Assert.False(animator.IsTriggerSet("Run"));
    }

    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(0.05f, "Idle")]
    [InlineData(0.5f, "Walk")]
    public void TheForwardSpeedPicksIdleOrWalk(float forward, string state)
    {
        var (fixture, animator) = Character();
        // Every row first moves to Walk, so the Idle rows prove that a transition back happened.
        // With 0.5 the value stays above the 0.1 threshold and Walk is kept, while 0.05 is below
        // it.
        animator.SetFloat("Forward", 1f);
        fixture.Host.Step();

        animator.SetFloat("Forward", forward);
        fixture.Host.Step();

        Assert.Equal(state, animator.GetCurrentStateName());
    }

    [Fact]
    public void AnExitTimeWaitsForTheClipToPlayOutAndTheClipHoldsItsLastPose()
    {
        var (fixture, animator) = Character();
        var hero = animator.GameObject;
        animator.SetTrigger("Win");
        fixture.Host.Step();
        Assert.Equal("Win", animator.GetCurrentStateName());

        // The frame that entered Win already counts towards the clip, so with these 0.9 seconds it
        // reaches exactly 1.0. The last pose is shown while the state is still Win; the exit comes
        // in a later frame.
        fixture.Run(0.9f);
        Assert.Equal("Win", animator.GetCurrentStateName());
        // Scale runs from (1, 1, 1) to (0, 1, 0), so this is the value of the last key and not a
        // blend on the way to it.
        Assert.Equal(new Vector3(0f, 1f, 0f), hero.Transform.LocalScale);
        fixture.Run(0.2f);

        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void StatesPlayTheirClipsAtTheirSpeedAndFireTheirEvents()
    {
        var (fixture, animator) = Character();
        // Events are delivered to components on the animator's own object, so the receiver has to
        // be added there.
        var receiver = animator.GameObject.AddComponent<EventReceiver>();
        animator.SetFloat("Forward", 1f);

        fixture.Run(0.9f);

        // Walk plays at twice its speed: 1.8 s of its one-second clip, with a footstep in the middle of each pass.
        Assert.Equal(2, receiver.Calls.Count(c => c == "Footstep"));
        // The clip time of 1.8 wraps to 0.8 in the second pass, and 0.8 of the 4 units is 3.2.
        Assert.Equal(3.2f, animator.GameObject.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void AnAnimatorSwitchedOffKeepsItsPoseAndItsState()
    {
        var (fixture, animator) = Character();
        animator.SetFloat("Forward", 1f);
        fixture.Run(0.2f);
        // The pose is taken in the middle of the walk, so any movement while the animator is off
        // would change it.
        var pose = animator.GameObject.Transform.LocalPosition;

        animator.Enabled = false;
        // The trigger is set while the animator is off. It must be remembered without being acted
        // on, and be used in the first frame after switching on.
        animator.SetTrigger("Death");
        fixture.Run(1f);

        Assert.Equal(pose, animator.GameObject.Transform.LocalPosition);
        Assert.Equal("Walk", animator.GetCurrentStateName());
        animator.Enabled = true;
        fixture.Host.Step();
        Assert.Equal("Die", animator.GetCurrentStateName());
    }

    [Fact]
    public void UnknownParametersAndWrongTypesAreReportedOnceEach()
    {
        var (fixture, animator) = Character();

        // Three frames make six bad calls but only two warnings are expected, one for each
        // distinct mistake, so a mistake repeated every frame does not flood the log.
        for (var frame = 0; frame < 3; frame++)
        {
            animator.SetTrigger("Jump");
            animator.SetBool("Forward", true);
            fixture.Host.Step();
        }

        Assert.Equal(2, fixture.Warnings.Count());
        Assert.Contains(fixture.Warnings, w => w.Contains("no parameter 'Jump'", StringComparison.Ordinal));
        Assert.Contains(fixture.Warnings, w => w.Contains("'Forward'", StringComparison.Ordinal) && w.Contains("Float", StringComparison.Ordinal));
        // The call with the wrong type must leave the stored value alone; had true been converted,
        // this would read 1.
        Assert.Equal(0f, animator.GetFloat("Forward"));
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with a delegate. The delegate matters
    /// because the graph constructor itself throws: building the graph here would fail while the
    /// data is being made, outside the assertion. The row for a transition that would fire every
    /// frame has neither conditions nor an exit time, so nothing would ever hold it back.
    /// </summary>
    public static TheoryData<string, Func<AnimatorGraph>> BadGraphs() => new()
    {
        { "not one of the graph's states", () => new AnimatorGraph("g", [], [new AnimatorState("Idle", null)], [new AnimatorTransition("Idle", "Fly", [], 1f)]) },
        { "not a parameter of the graph", () => new AnimatorGraph("g", [], [new AnimatorState("Idle", null)], [new AnimatorTransition(null, "Idle", [new AnimatorCondition("Win", AnimatorConditionMode.Trigger)])]) },
        { "does not apply to Float parameter 'Forward'", () => new AnimatorGraph(
            "g",
            [new AnimatorParameter("Forward", AnimatorParameterType.Float)],
            [new AnimatorState("Idle", null)],
            [new AnimatorTransition(null, "Idle", [new AnimatorCondition("Forward", AnimatorConditionMode.Trigger)])]) },
        { "would fire every frame", () => new AnimatorGraph("g", [], [new AnimatorState("Idle", null)], [new AnimatorTransition("Idle", "Idle", [])]) },
        { "declared twice", () => new AnimatorGraph("g", [], [new AnimatorState("Idle", null), new AnimatorState("Idle", null)], []) },
        { "has no states", () => new AnimatorGraph("g", [], [], []) },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void BadGraphsAreRefusedWithWhatIsWrong(string problem, Func<AnimatorGraph> build)
    {
        // Assert.Throws accepts only this exact exception type, so an ArgumentNullException or
        // another derived type would fail the test.
        Assert.Contains(problem, Assert.Throws<ArgumentException>(build).Message, StringComparison.Ordinal);
    }

    /// <summary>The game's character: idle and walk by forward speed, run, win and death by triggers.</summary>
    private static (AnimationFixture Fixture, Animator Animator) Character()
    {
        // The frame length is stated because the tests' times and positions are worked out from
        // it.
        var fixture = new AnimationFixture(frameTime: 0.1f);
        var hero = fixture.Make();
        // The clip moves 4 units in 1 second, but its state plays it at speed 2, so each frame of
        // 0.1 seconds adds 0.8 units until the loop wraps.
        var walk = new AnimationClip(
            "Walk",
            [new VectorTrack("", TrackProperty.LocalPosition, [new(0f, Vector3.Zero), new(1f, new Vector3(4f, 0f, 0f))])],
            [new AnimationEvent(0.5f, "Footstep")],
            1f,
            WrapMode.Loop);
        var win = new AnimationClip("Win", [new VectorTrack("", TrackProperty.LocalScale, [new(0f, Vector3.One), new(1f, new Vector3(0f, 1f, 0f))])], null, 1f);
        // Idle is listed first and is where the animator starts. Transitions with a null source
        // apply from any state. Win goes back to Idle by exit time alone, with no condition, and
        // Die has no transition of its own leading out, though the any-state Win trigger still
        // applies to it.
        var graph = new AnimatorGraph(
            "Character",
            [
                new AnimatorParameter("Forward", AnimatorParameterType.Float),
                new AnimatorParameter("Death", AnimatorParameterType.Trigger),
                new AnimatorParameter("Win", AnimatorParameterType.Trigger),
                new AnimatorParameter("Run", AnimatorParameterType.Trigger),
            ],
            [
                new AnimatorState("Idle", null),
                new AnimatorState("Walk", walk, Speed: 2f),
                new AnimatorState("Run", null),
                new AnimatorState("Win", win, Loop: false),
                new AnimatorState("Die", null, Loop: false),
            ],
            [
                new AnimatorTransition(null, "Die", [new AnimatorCondition("Death", AnimatorConditionMode.Trigger)]),
                new AnimatorTransition(null, "Win", [new AnimatorCondition("Win", AnimatorConditionMode.Trigger)]),
                new AnimatorTransition("Idle", "Walk", [new AnimatorCondition("Forward", AnimatorConditionMode.Greater, Forward)]),
                new AnimatorTransition("Walk", "Idle", [new AnimatorCondition("Forward", AnimatorConditionMode.Less, Forward)]),
                new AnimatorTransition("Idle", "Run", [new AnimatorCondition("Run", AnimatorConditionMode.Trigger)]),
                new AnimatorTransition("Win", "Idle", [], ExitTime: 1f),
            ]);
        var animator = hero.AddComponent<Animator>();
        animator.Graph = graph;
        return (fixture, animator);
    }
}
