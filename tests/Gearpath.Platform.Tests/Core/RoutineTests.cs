/*
 * Checks how coroutines run in a headless engine: where in a frame each step falls, what each kind
 * of yield waits for, and what ends a routine. Run builds a host with one owner component whose
 * Update and LateUpdate write to the same log as the routines, so the order of the lines shows
 * where a step ran. Tests start routines on components, advance frames by hand with Step and then
 * compare the log. Frame numbers in the expected lines count the Step calls since the load, so an
 * added Step shifts them.
 */
using System.Collections;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log starts empty without a
    /// reset.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>Notes its per-frame calls in the shared log so routine steps can be placed among them.</summary>
    private sealed class Host : Component
    {
        public List<string> Notes { get; set; } = [];

        /// <summary>
        /// Lets a test act in the middle of the update phase, for example to start a routine there.
        /// </summary>
        public Action? OnUpdate { get; set; }

        protected internal override void Update()
        {
            Notes.Add($"Update {Time.FrameCount}");
            OnUpdate?.Invoke();
        }

        protected internal override void LateUpdate() => Notes.Add($"LateUpdate {Time.FrameCount}");
    }

    /// <summary>
    /// Returns before a frame has run, so frame count and game time are still 0. With a frame time
    /// of 0.1 and a time scale of 1, game time after n steps is n times 0.1. failOnException is off
    /// because some tests throw on purpose and then read the host's log.
    /// </summary>
    private (HeadlessHost Headless, Host Owner) Run()
    {
        var headless = new HeadlessHost(failOnException: false);
        // The build callback sets this while Load runs, so it is no longer null when it is
        // returned.
        Host owner = null!;
        headless.Load("s", engine =>
        {
            owner = new GameObject(engine, "owner").AddComponent<Host>();
            owner.Notes = _log;
        });
        headless.FrameTime = 0.1f;
        return (headless, owner);
    }

    private string Frame(Component owner) => owner.Engine.Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// With steps = 2 the first run logs step 0, the next logs step 1 and the one after that logs
    /// "done", so the routine takes steps + 1 runs to finish.
    /// </summary>
    private IEnumerator Counting(Component owner, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            _log.Add($"step {i} at {Frame(owner)}");
            yield return null;
        }
        _log.Add($"done at {Frame(owner)}");
    }

    /// <summary>
    /// Step 0 reads frame 1 although that frame is over, because StartCoroutine runs the routine up
    /// to its first yield before it returns. Later steps land between Update and LateUpdate. Frame
    /// 4 shows just the component's own calls, as the routine has ended.
    /// </summary>
    [Fact]
    public void FirstStepRunsAtOnceThenOnePerFrameAfterTheUpdates()
    {
        var (headless, owner) = Run();
        headless.Step();
        _log.Clear();

        owner.StartCoroutine(Counting(owner, 2));
        headless.Step(3);

        Assert.Equal(
            ["step 0 at 1", "Update 2", "step 1 at 2", "LateUpdate 2", "Update 3", "done at 3", "LateUpdate 3", "Update 4", "LateUpdate 4"],
            _log);
    }

    private IEnumerator WaitingSeconds(Component owner, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _log.Add($"waited until {owner.Engine.Time.Time:0.0}");
    }

    /// <summary>
    /// Four frames bring game time to 0.4, short of 0.45. Ten frames at time scale 0 add nothing,
    /// so the wait holds, and one more normal frame reaches 0.5, the first frame time past the
    /// limit.
    /// </summary>
    [Fact]
    public void WaitForSecondsCountsGameTime()
    {
        var (headless, owner) = Run();

        owner.StartCoroutine(WaitingSeconds(owner, 0.45f));
        headless.Step(4);
        Assert.DoesNotContain(_log, l => l.StartsWith("waited", StringComparison.Ordinal));
        headless.Engine.Time.TimeScale = 0f;
        headless.Step(10);
        Assert.DoesNotContain(_log, l => l.StartsWith("waited", StringComparison.Ordinal));
        headless.Engine.Time.TimeScale = 1f;
        headless.Step();

        Assert.Contains("waited until 0.5", _log);
    }

    /// <summary>
    /// The routine starts at time 0.1 and a wait of 0 is already over there, yet it resumes in the
    /// next frame, at 0.2, and not inside StartCoroutine.
    /// </summary>
    [Fact]
    public void WaitForZeroSecondsStillWaitsForTheNextFrame()
    {
        var (headless, owner) = Run();
        headless.Step();

        owner.StartCoroutine(WaitingSeconds(owner, 0f));
        Assert.DoesNotContain(_log, l => l.StartsWith("waited", StringComparison.Ordinal));
        headless.Step();

        Assert.Contains("waited until 0.2", _log);
    }

    /// <summary>
    /// StartCoroutine does not test the condition itself, so five frames give five tests. The
    /// sixth, in frame 6, passes and resumes the routine in that same frame; the two frames after
    /// it add no tests.
    /// </summary>
    [Fact]
    public void WaitUntilTestsItsConditionOnceAFrame()
    {
        var (headless, owner) = Run();
        var tests = 0;
        var open = false;
        IEnumerator Waiting()
        {
            yield return new WaitUntil(() =>
            {
                tests++;
                return open;
            });
            _log.Add($"opened at {Frame(owner)}");
        }

        owner.StartCoroutine(Waiting());
        headless.Step(5);
        Assert.Equal(5, tests);
        open = true;
        headless.Step(3);

        Assert.Equal(6, tests);
        Assert.Contains("opened at 6", _log);
    }

    /// <summary>
    /// The routine starts inside Update, so its first wait ends in frame 1 itself, after Draw. The
    /// second wait begins when that drawing is done and must last until the end of frame 2 instead
    /// of passing at once.
    /// </summary>
    [Fact]
    public void WaitForEndOfFrameResumesAfterDrawingInTheSameFrame()
    {
        var (headless, owner) = Run();
        headless.Engine.Draw = () => _log.Add($"Draw {headless.Engine.Time.FrameCount}");
        IEnumerator AtEndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            _log.Add($"end of frame {Frame(owner)}");
            yield return WaitForEndOfFrame.Instance;
            _log.Add($"end of frame {Frame(owner)}");
        }
        owner.OnUpdate = () =>
        {
            // Cleared first so that the routine is started in frame 1 alone and not again in each
            // update.
            owner.OnUpdate = null;
            owner.StartCoroutine(AtEndOfFrame());
        };

        headless.Step(2);

        Assert.Equal(["Update 1", "LateUpdate 1", "Draw 1", "end of frame 1", "Update 2", "LateUpdate 2", "Draw 2", "end of frame 2"], _log);
    }

    /// <summary>
    /// A yielded iterator runs as part of the outer routine: it begins in frame 1, and the outer
    /// code goes on in frame 2, the frame where the inner one ends. The routine from StartCoroutine
    /// takes its first step at once, also in frame 2. The frame in which the outer routine resumes
    /// after it is left open by the last check.
    /// </summary>
    [Fact]
    public void YieldingAnIteratorRunsItInlineAndYieldingARoutineWaitsForIt()
    {
        var (headless, owner) = Run();
        IEnumerator Inner(string name)
        {
            _log.Add($"{name} begins at {Frame(owner)}");
            yield return null;
            _log.Add($"{name} ends at {Frame(owner)}");
        }
        IEnumerator Outer()
        {
            yield return Inner("inline");
            _log.Add($"after inline at {Frame(owner)}");
            yield return owner.StartCoroutine(Inner("started"));
            _log.Add($"after started at {Frame(owner)}");
        }
        headless.Step();
        _log.Clear();

        owner.StartCoroutine(Outer());
        headless.Step(4);

        var steps = _log.Where(l => !l.StartsWith("Update", StringComparison.Ordinal) && !l.StartsWith("LateUpdate", StringComparison.Ordinal)).ToList();
        Assert.Equal(["inline begins at 1", "inline ends at 2", "after inline at 2", "started begins at 2", "started ends at 3"], steps.Take(5));
        Assert.Equal(6, steps.Count);
        Assert.StartsWith("after started at ", steps[5]);
    }

    [Fact]
    public void StopCoroutineStopsOneAndStopAllCoroutinesStopsTheRest()
    {
        var (headless, owner) = Run();
        var other = new GameObject(headless.Engine, "other").AddComponent<Host>();
        // Has no end of its own, so a name that goes quiet was stopped from outside.
        IEnumerator Ticking(string name)
        {
            while (true)
            {
                _log.Add("tick " + name);
                yield return null;
            }
        }
        var a = owner.StartCoroutine(Ticking("a"));
        owner.StartCoroutine(Ticking("b"));
        owner.StartCoroutine(Ticking("c"));
        other.StartCoroutine(Ticking("other"));
        // Each StartCoroutine has already logged a first tick, which must go before the ticks of
        // the next frame are compared.
        _log.Clear();

        owner.StopCoroutine(a);
        // Null is accepted and stops nothing: b and c still tick below.
        owner.StopCoroutine(null);
        Assert.False(a.IsRunning);
        headless.Step();
        Assert.Equal(["tick b", "tick c", "tick other"], Ticks());
        _log.Clear();

        owner.StopAllCoroutines();
        headless.Step();

        Assert.Equal(["tick other"], Ticks());
    }

    private IEnumerable<string> Ticks() => _log.Where(l => l.StartsWith("tick ", StringComparison.Ordinal));

    /// <summary>
    /// Two steps are logged by the end of the first frame, one at the start and one in the frame.
    /// The range of 2 to 3 lets the ending take hold before or after one more step. Making the
    /// object active again must not revive the routine, so the count is taken before that call and
    /// compared two frames later.
    /// </summary>
    [Theory]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    [InlineData("destroy component")]
    public void RoutinesEndWithTheirObject(string how)
    {
        var (headless, owner) = Run();
        var routine = owner.StartCoroutine(Counting(owner, 100));
        headless.Step();

        switch (how)
        {
            case "destroy object":
                headless.Engine.Destroy(owner.GameObject);
                break;
            case "deactivate object":
                owner.GameObject.SetActive(false);
                break;
            default:
                headless.Engine.Destroy(owner);
                break;
        }
        headless.Step(2);
        var steps = _log.Count(l => l.StartsWith("step", StringComparison.Ordinal));
        owner.GameObject.SetActive(true);
        headless.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Equal(steps, _log.Count(l => l.StartsWith("step", StringComparison.Ordinal)));
        Assert.InRange(steps, 2, 3);
    }

    /// <summary>
    /// The count of 3 is one step at the start and one in each of two frames. Enabled plays no part
    /// in this, unlike the object's active state.
    /// </summary>
    [Fact]
    public void DisablingTheComponentLeavesItsRoutinesRunning()
    {
        var (headless, owner) = Run();
        var routine = owner.StartCoroutine(Counting(owner, 100));

        owner.Enabled = false;
        headless.Step(2);

        Assert.True(routine.IsRunning);
        Assert.Equal(3, _log.Count(l => l.StartsWith("step", StringComparison.Ordinal)));
    }

    /// <summary>
    /// StartCoroutine does not throw here: it hands back a routine that is not running, even step 0
    /// is left out, and the reason goes to the host's log with the object's name.
    /// </summary>
    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        var (headless, owner) = Run();
        owner.GameObject.SetActive(false);

        var routine = owner.StartCoroutine(Counting(owner, 3));
        headless.Step(2);

        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(_log, l => l.StartsWith("step", StringComparison.Ordinal));
        Assert.Contains(headless.Log, m => m.Contains("'owner' is inactive", StringComparison.Ordinal));
    }

    /// <summary>
    /// Failing throws on its second run, in frame 1. Counting still reaches 4 steps, one at the
    /// start and one in each of three frames, so the exception costs it no frame.
    /// </summary>
    [Fact]
    public void AnExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var (headless, owner) = Run();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var failing = owner.StartCoroutine(Failing());
        var healthy = owner.StartCoroutine(Counting(owner, 100));

        headless.Step(3);

        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Equal(4, _log.Count(l => l.StartsWith("step", StringComparison.Ordinal)));
        var logged = Assert.Single(headless.Log, m => m.Contains("routine broke", StringComparison.Ordinal));
        Assert.StartsWith("Exception in routine of Host on 'owner'", logged);
    }

    /// <summary>
    /// The condition throws when it is first tested. One log entry over three frames shows that it
    /// is not tested again.
    /// </summary>
    [Fact]
    public void AnExceptionInAWaitConditionIsLoggedAndEndsTheRoutine()
    {
        var (headless, owner) = Run();
        IEnumerator Waiting()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            _log.Add("passed");
        }

        var routine = owner.StartCoroutine(Waiting());
        headless.Step(3);

        Assert.False(routine.IsRunning);
        Assert.DoesNotContain("passed", _log);
        Assert.Single(headless.Log, m => m.Contains("condition broke", StringComparison.Ordinal));
    }
}
