/*
 * Checks the order and timing of component callbacks, activation, destruction and copying. A test
 * builds its objects in the callback given to HeadlessHost.Load, where nothing wakes until the
 * build is done, or creates them afterwards, where components wake inside AddComponent. Recorder
 * components, attached through Add, write labelled names into the shared _calls list, and Take
 * hands over what has gathered since the last look, so expectations cover one stage at a time.
 * Later tests use Wired components on templates to see what Instantiate copies, shares or
 * redirects, and when the copies wake.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Tests.Mathematics;

namespace Gearpath.Platform.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// One list for all recorders of a test, so the order between components and objects is
    /// visible. They hold a reference to it, so it has to be cleared in place and not replaced.
    /// </summary>
    private readonly List<string> _calls = [];

    private sealed class Recorder : Component
    {
        public List<string> Calls { get; set; } = [];

        public string Label { get; set; } = "";

        protected internal override void Awake() => Calls.Add(Label + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");

        protected internal override void Start() => Calls.Add(Label + ".Start");

        protected internal override void Update() => Calls.Add(Label + ".Update");

        protected internal override void LateUpdate() => Calls.Add(Label + ".LateUpdate");

        protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    /// <summary>Runs an action in its first per-frame call.</summary>
    private sealed class OnFirstUpdate : Component
    {
        public Action<OnFirstUpdate>? Action { get; set; }

        protected internal override void Update()
        {
            // Cleared before the call, so the action runs once even if it throws, and an action
            // that sets a new one keeps it for the next Update.
            var action = Action;
            Action = null;
            action?.Invoke(this);
        }
    }

    private sealed class DestroysOwnObjectOnWake : Component
    {
        protected internal override void Awake() => Destroy(GameObject);
    }

    /// <summary>
    /// Throws in the one callback named by ThrowIn. The name has to be set during a scene build to
    /// catch Awake and OnEnable, because on a live object they run inside AddComponent, before the
    /// caller can set it.
    /// </summary>
    private sealed class Thrower : Component
    {
        public string ThrowIn { get; set; } = "";

        protected internal override void Awake() => ThrowIf(nameof(Awake));

        protected internal override void OnEnable() => ThrowIf(nameof(OnEnable));

        protected internal override void Start() => ThrowIf(nameof(Start));

        protected internal override void FixedUpdate() => ThrowIf(nameof(FixedUpdate));

        protected internal override void Update() => ThrowIf(nameof(Update));

        protected internal override void LateUpdate() => ThrowIf(nameof(LateUpdate));

        protected internal override void OnDisable() => ThrowIf(nameof(OnDisable));

        protected internal override void OnDestroy() => ThrowIf(nameof(OnDestroy));

        private void ThrowIf(string callback)
        {
            if (callback == ThrowIn)
            {
                throw new InvalidOperationException("boom in " + callback);
            }
        }
    }

    /// <summary>
    /// Shared tally: Instantiate leaves a field of this type pointing at the same instance, so
    /// wakes of copies are counted in the object the test holds.
    /// </summary>
    private sealed class WakeCount
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Unlike WakeCount, a Link in a list is duplicated by Instantiate, and its Target is
    /// redirected when it lies inside the copied hierarchy.
    /// </summary>
    [Serializable]
    private sealed class Link
    {
        public GameObject? Target;
        public string Label = "";
    }

    /// <summary>
    /// Its fields cover different ways a value can pass to a copy: plain values, references into
    /// and out of the hierarchy, arrays, lists, nested objects and fields that are left out.
    /// </summary>
    private sealed class Wired : Component
    {
        public WakeCount? Wakes;
        public int Number;
        public string Text = "";
        public Transform? Inside;
        public GameObject? Outside;
        public Wired? Sibling;
        public Transform[] Points = [];
        public List<int> Values = [];
        public List<Link> Links = [];
        /// <summary>
        /// Left out of copying, so a copy starts at 0 whatever the template holds.
        /// </summary>
        [NonSerialized]
        public int RunTimeCount;

        /// <summary>What the fields read when the component woke.</summary>
        [NonSerialized]
        public string AtWake = "";

        protected internal override void Awake()
        {
            // Taken as text at this moment, so a test can tell whether fields, child references
            // and the final parent were in place before Awake and not filled in later. Root names
            // the topmost object, which reveals the parent.
            AtWake = $"{Number} {Text} {Inside?.Name} {Inside?.Root.GameObject.Name} {Points.Length}";
            if (Wakes is not null)
            {
                Wakes.Value++;
            }
        }
    }

    /// <summary>
    /// Yields the same log for objects built in a scene and for live ones: in a scene the
    /// recorder's own list is still empty here and nothing is carried over.
    /// </summary>
    private Recorder Add(GameObject gameObject, string label, bool enabled = true)
    {
        var recorder = gameObject.AddComponent<Recorder>();
        // On a live object the first calls come inside AddComponent, before the label and the shared list are set.
        _calls.AddRange(recorder.Calls.Select(c => label + c));
        recorder.Label = label;
        recorder.Calls = _calls;
        // Set last, so that a call triggered by switching off lands in the shared list under its
        // label. In a scene build nothing has woken yet, so a disabled component gets Awake but no
        // OnEnable.
        recorder.Enabled = enabled;
        return recorder;
    }

    private static GameObject Child(Engine engine, string name, GameObject parent)
    {
        var child = new GameObject(engine, name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private List<string> Take()
    {
        var taken = _calls.ToList();
        _calls.Clear();
        return taken;
    }

    [Fact]
    public void SceneObjectsWakeTogetherThenStartBeforeTheirFirstUpdate()
    {
        var host = new HeadlessHost();
        host.Load("s", engine =>
        {
            var parent = new GameObject(engine, "parent");
            Add(parent, "p");
            var child = new GameObject(engine, "child");
            child.Transform.SetParent(parent.Transform);
            Add(child, "c");
        });
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], _calls);
        _calls.Clear();
        host.Step();
        // The frame runs in phases across objects: both Starts, then both Updates, then both
        // LateUpdates, not one object's calls in a row.
        Assert.Equal(["p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], _calls);
    }

    [Fact]
    public void ComponentsOfAHierarchyWakeAfterTheWholeSceneIsBuilt()
    {
        var host = new HeadlessHost();
        // Begins at -1 so that the expected 0 also proves the build callback ran.
        var seenDuringBuild = -1;
        host.Load("s", engine =>
        {
            var root = new GameObject(engine, "root");
            Add(root, "r1");
            Add(root, "r2");
            var child = Child(engine, "child", root);
            // g is attached before c yet wakes after it, so calls run parent before child and not
            // in the order of AddComponent.
            Add(Child(engine, "grandchild", child), "g");
            Add(child, "c");
            seenDuringBuild = _calls.Count;
        });

        Assert.Equal(0, seenDuringBuild);
        Assert.Equal(["r1.Awake", "r1.OnEnable", "r2.Awake", "r2.OnEnable", "c.Awake", "c.OnEnable", "g.Awake", "g.OnEnable"], Take());
        host.Step(2);
        Assert.Equal(
            ["r1.Start", "r2.Start", "c.Start", "g.Start",
             "r1.Update", "r2.Update", "c.Update", "g.Update", "r1.LateUpdate", "r2.LateUpdate", "c.LateUpdate", "g.LateUpdate",
             "r1.Update", "r2.Update", "c.Update", "g.Update", "r1.LateUpdate", "r2.LateUpdate", "c.LateUpdate", "g.LateUpdate"],
            Take());
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndReactivatingEnablesThemWithoutWakingAgain()
    {
        var host = new HeadlessHost();
        GameObject parent = null!;
        host.Load("s", engine =>
        {
            parent = new GameObject(engine, "parent");
            Add(parent, "p");
            Add(Child(engine, "child", parent), "c");
        });
        host.Step();
        var child = parent.Transform.GetChild(0).GameObject;
        Take();

        // SetActive calls OnDisable and OnEnable before it returns, with no step needed. The child
        // keeps ActiveSelf true; only ActiveInHierarchy changes, which is how it comes back on
        // with the parent.
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Take());
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], Take());
        host.Step();
        // No second Start: that has run once and enabling again does not repeat it.
        Assert.Equal(["p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], Take());
    }

    [Fact]
    public void ObjectsCreatedInactiveWakeOnFirstActivationOnly()
    {
        var host = new HeadlessHost();
        GameObject sleeper = null!;
        GameObject underSleeper = null!;
        host.Load("s", engine =>
        {
            sleeper = new GameObject(engine, "sleeper");
            // Inactive before components are added, so the end of the build wakes nothing and
            // three frames bring no call.
            sleeper.SetActive(false);
            Add(sleeper, "s");
            underSleeper = Child(engine, "under", sleeper);
            Add(underSleeper, "u");
        });
        host.Step(3);
        Assert.Empty(Take());

        sleeper.SetActive(true);
        Assert.Equal(["s.Awake", "s.OnEnable", "u.Awake", "u.OnEnable"], Take());
        host.Step();
        Assert.Equal(["s.Start", "u.Start", "s.Update", "u.Update", "s.LateUpdate", "u.LateUpdate"], Take());

        sleeper.SetActive(false);
        sleeper.SetActive(true);
        Assert.Equal(["s.OnDisable", "u.OnDisable", "s.OnEnable", "u.OnEnable"], Take());
    }

    [Fact]
    public void ActivatingAChildOfAnInactiveParentDoesNotWakeIt()
    {
        var host = new HeadlessHost();
        GameObject parent = null!;
        GameObject child = null!;
        host.Load("s", engine =>
        {
            parent = new GameObject(engine, "parent");
            parent.SetActive(false);
            child = Child(engine, "child", parent);
            child.SetActive(false);
            Add(child, "c");
        });

        // Sets the child's own flag and nothing more, as an ancestor is still off; waking waits
        // until the whole chain up is active.
        child.SetActive(true);
        host.Step();
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Take());
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndMovingOutEnablesAgain()
    {
        var host = new HeadlessHost();
        GameObject hidden = null!;
        GameObject mover = null!;
        host.Load("s", engine =>
        {
            hidden = new GameObject(engine, "hidden");
            hidden.SetActive(false);
            mover = new GameObject(engine, "mover");
            Add(mover, "m");
        });
        Take();

        // Changing the parent re-evaluates ActiveInHierarchy at once, and the callbacks run inside
        // SetParent; the return to the root gives OnEnable without a second Awake.
        mover.Transform.SetParent(hidden.Transform);
        Assert.False(mover.ActiveInHierarchy);
        mover.Transform.SetParent(null);

        Assert.True(mover.ActiveInHierarchy);
        Assert.Equal(["m.OnDisable", "m.OnEnable"], Take());
    }

    [Fact]
    public void ObjectsCreatedWhileRunningWakeAtOnce()
    {
        var host = new HeadlessHost();
        // An empty scene that has finished loading puts the host in its running state, where
        // AddComponent wakes a component immediately; Start still waits for the next step.
        host.Load("s", _ => { });

        var made = new GameObject(host.Engine, "made");
        Add(made, "m");

        Assert.True(made.ActiveInHierarchy);
        Assert.Equal(["m.Awake", "m.OnEnable"], Take());
        host.Step();
        Assert.Equal(["m.Start", "m.Update", "m.LateUpdate"], Take());
    }

    [Fact]
    public void ComponentAddedDuringAFrameWakesAtOnceAndStartsNextFrame()
    {
        var host = new HeadlessHost();
        GameObject holder = null!;
        host.Load("s", engine =>
        {
            holder = new GameObject(engine, "holder");
            holder.AddComponent<OnFirstUpdate>().Action = self =>
            {
                // Add runs inside Update, so Awake and OnEnable come before "added". The newcomer
                // misses even this frame's LateUpdate and gets its Start with the next frame.
                Add(self.GameObject, "late");
                _calls.Add("added");
            };
        });

        host.Step();
        Assert.Equal(["late.Awake", "late.OnEnable", "added"], Take());
        host.Step();
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], Take());
    }

    [Fact]
    public void DisabledComponentGetsNoStartOrUpdateUntilEnabled()
    {
        var host = new HeadlessHost();
        Recorder recorder = null!;
        // Disabling before the scene wakes stops OnEnable but not Awake; Start is postponed until
        // the component is first enabled, however many frames pass.
        host.Load("s", engine => recorder = Add(new GameObject(engine, "holder"), "d", enabled: false));
        Assert.Equal(["d.Awake"], Take());
        host.Step(3);
        Assert.Empty(Take());

        recorder.Enabled = true;
        Assert.Equal(["d.OnEnable"], Take());
        host.Step();
        Assert.Equal(["d.Start", "d.Update", "d.LateUpdate"], Take());

        recorder.Enabled = false;
        host.Step();
        recorder.Enabled = true;
        host.Step();
        Assert.Equal(["d.OnDisable", "d.OnEnable", "d.Update", "d.LateUpdate"], Take());
        Assert.True(recorder.IsActiveAndEnabled);
    }

    /// <summary>
    /// The doomed pair finishes its LateUpdate, is disabled parent first and destroyed child first,
    /// so a parent's OnDestroy comes after its child's.
    /// </summary>
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var host = new HeadlessHost();
        GameObject parent = null!;
        GameObject doomed = null!;
        Recorder recorder = null!;
        host.Load("s", engine =>
        {
            parent = new GameObject(engine, "parent");
            doomed = Child(engine, "doomed", parent);
            recorder = Add(doomed, "d");
            Add(Child(engine, "doomedChild", doomed), "dc");
        });
        host.Step();
        // Added now, it updates after the doomed pair from the next frame on.
        parent.AddComponent<OnFirstUpdate>().Action = self =>
        {
            // The second request changes nothing: each recorder still logs one OnDestroy. The
            // object tests as alive until the frame ends.
            Component.Destroy(doomed);
            Component.Destroy(doomed);
            _calls.Add($"alive after asking: {(bool)doomed}");
        };
        Take();
        var transform = doomed.Transform;

        host.Step();

        Assert.Equal(
            ["d.Update", "dc.Update", "alive after asking: True", "d.LateUpdate", "dc.LateUpdate",
             "d.OnDisable", "dc.OnDisable", "dc.OnDestroy", "d.OnDestroy"],
            Take());
        Assert.False(doomed.IsAlive);
        Assert.False(EngineObject.Alive(recorder));
        Assert.True(doomed.Equals(null));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(parent.Transform.Find("doomed"));
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        host.Step();
        Assert.Empty(Take());

        // The game's weak-reference fields test destroyed objects against null.
        Assert.False(recorder);
        // The references themselves are still set; the engine's operators treat a destroyed object
        // as equal to null, which holds for object, transform and component.
        Assert.True(transform == null);
        Assert.True(recorder == null);
        Assert.True(doomed == null);
    }

    [Fact]
    public void DestroyWithADelayWaitsThatMuchGameTime()
    {
        var host = new HeadlessHost();
        GameObject doomed = null!;
        host.Load("s", engine =>
        {
            doomed = new GameObject(engine, "doomed");
            Add(doomed, "d");
        });
        host.Engine.Destroy(doomed, 0.5f);

        // The checks fall either side of the deadline: 0.45 s is below 0.5, and another 0.1 brings
        // it to about 0.55. The delay counts in game time, so it advances with the frames.
        host.StepSeconds(0.45f);
        Assert.True(doomed.IsAlive);
        host.StepSeconds(0.1f);
        Assert.False(doomed.IsAlive);
        Assert.Equal(1, _calls.Count(c => c == "d.OnDestroy"));
        Assert.DoesNotContain(doomed.Transform, host.Engine.SceneRoots);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var host = new HeadlessHost();
        GameObject holder = null!;
        Recorder recorder = null!;
        host.Load("s", engine =>
        {
            holder = new GameObject(engine, "holder");
            recorder = Add(holder, "r");
        });
        host.Step();
        Take();

        // Requested between frames, so one more Update and LateUpdate run before the component
        // goes at the end of that frame, while its object stays.
        Component.Destroy(recorder);
        host.Step();

        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], Take());
        Assert.True(holder.IsAlive);
        Assert.Null(holder.GetComponent<Recorder>());
        Assert.Empty(holder.Components);
    }

    [Fact]
    public void AComponentWhoseAwakeDestroysItsObjectStopsTheOthersStarting()
    {
        var host = new HeadlessHost();
        GameObject doomed = null!;
        host.Load("s", engine =>
        {
            doomed = new GameObject(engine, "doomed");
            Add(doomed, "first");
            // Waking second, it asks for destruction after "first" has had Awake and OnEnable. As
            // the request comes before any frame, "first" gets OnDisable and OnDestroy without
            // ever seeing Start or Update.
            doomed.AddComponent<DestroysOwnObjectOnWake>();
        });

        host.Step();

        Assert.Equal(["first.Awake", "first.OnEnable", "first.OnDisable", "first.OnDestroy"], Take());
        Assert.False(doomed.IsAlive);
    }

    [Theory]
    [InlineData(nameof(Component.Awake))]
    [InlineData(nameof(Component.OnEnable))]
    [InlineData(nameof(Component.Start))]
    [InlineData(nameof(Component.FixedUpdate))]
    [InlineData(nameof(Component.Update))]
    [InlineData(nameof(Component.LateUpdate))]
    [InlineData(nameof(Component.OnDisable))]
    [InlineData(nameof(Component.OnDestroy))]
    public void AnExceptionInACallbackIsLoggedWithObjectAndComponentAndTheFrameGoesOn(string callback)
    {
        var host = new HeadlessHost(failOnException: false);
        GameObject bad = null!;
        host.Load("s", engine =>
        {
            bad = new GameObject(engine, "bad");
            // Attached before the recorder, which has to go on receiving its calls after the
            // throw.
            bad.AddComponent<Thrower>().ThrowIn = callback;
            Add(bad, "after");
        });
        host.Step(3);
        host.Engine.Destroy(bad);
        host.Step();

        var logged = host.Log.First(m => m.Contains("boom", StringComparison.Ordinal));
        Assert.StartsWith($"Exception in Thrower.{callback} on 'bad': InvalidOperationException: boom in {callback}", logged);
        foreach (var call in new[] { "after.Awake", "after.OnEnable", "after.Start", "after.LateUpdate", "after.OnDestroy" })
        {
            Assert.Contains(call, _calls);
        }
        // Three frames plus the one in which the destroy takes effect make four updates.
        Assert.Equal(4, _calls.Count(c => c == "after.Update"));
        Assert.False(bad.IsAlive);
    }

    [Fact]
    public void HostCanFailTheStepOnALoggedException()
    {
        var host = new HeadlessHost();
        host.Load("s", engine => new GameObject(engine, "bad").AddComponent<Thrower>().ThrowIn = nameof(Component.Update));

        // Thrower raises this same exception type, so the message with component and object name
        // is what shows that the error carries the logged text.
        var error = Assert.Throws<InvalidOperationException>(() => host.Step());

        Assert.Contains("Thrower.Update on 'bad'", error.Message);
    }

    [Fact]
    public void InstantiateCopiesFieldsAndRemapsReferencesInsideTheCopy()
    {
        var host = new HeadlessHost();
        GameObject outside = null!;
        host.Load("s", engine => outside = new GameObject(engine, "outside"));
        var engine = host.Engine;
        // Templates sit outside the running scene: their components do not wake and they are not
        // among SceneRoots, yet they can be parented and filled like other objects.
        var template = engine.CreateTemplate("Crate");
        var child = engine.CreateTemplate("Handle");
        child.Transform.SetParent(template.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var wired = template.AddComponent<Wired>();
        var childWired = child.AddComponent<Wired>();
        wired.Number = 7;
        wired.Text = "seven";
        wired.Inside = child.Transform;
        wired.Outside = outside;
        wired.Sibling = childWired;
        wired.Points = [template.Transform, child.Transform];
        wired.Values = [1, 2];
        wired.RunTimeCount = 99;
        wired.Links = [new Link { Target = child, Label = "inner" }, new Link { Target = outside, Label = "outer" }];
        // Closes a loop between the two components, so copying has to map the reference in both
        // directions and not follow it endlessly.
        childWired.Sibling = wired;

        // The copy gets the position, and the child keeps its local offset: (5, 0, 0) + (0, 1, 0)
        // = (5, 1, 0).
        var copy = engine.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);

        var copied = copy.GetComponent<Wired>()!;
        var copiedChild = copy.Transform.GetChild(0);
        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.Equal(7, copied.Number);
        Assert.Equal("seven", copied.Text);
        Assert.Same(copiedChild, copied.Inside);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copiedChild.GameObject.GetComponent<Wired>(), copied.Sibling);
        Assert.Same(copied, copied.Sibling!.Sibling);
        Assert.Equal([copy.Transform, copiedChild], copied.Points);
        Assert.Equal([1, 2], copied.Values);
        Assert.NotSame(wired.Values, copied.Values);
        Assert.Equal(0, copied.RunTimeCount);
        Assert.Equal([(copiedChild.GameObject, "inner"), (outside, "outer")], copied.Links.Select(l => (l.Target!, l.Label)));
        Assert.NotSame(wired.Links[0], copied.Links[0]);
        Assert.Same(child, wired.Links[0].Target);
        Near.Equal(new Vector3(5f, 1f, 0f), copiedChild.Position);
        Assert.Same(child.Transform, wired.Inside);
    }

    [Fact]
    public void InstantiatedCopyWakesOnceAfterItIsComplete()
    {
        var host = new HeadlessHost();
        host.Load("s", _ => { });
        var engine = host.Engine;
        var wakes = new WakeCount();
        var template = engine.CreateTemplate("Crate");
        var child = engine.CreateTemplate("Handle");
        child.Transform.SetParent(template.Transform, worldPositionStays: false);
        var wired = template.AddComponent<Wired>();
        wired.Number = 3;
        wired.Text = "three";
        wired.Inside = child.Transform;
        wired.Points = [child.Transform];
        wired.Wakes = wakes;
        child.AddComponent<Wired>().Wakes = wakes;
        var parent = new GameObject(engine, "parent");

        var copy = engine.Instantiate(template, parent.Transform);
        host.Step(2);

        // Awake saw the copied fields, the remapped child and the final parent.
        Assert.Equal("3 three Handle parent 1", copy.GetComponent<Wired>()!.AtWake);
        // Two Wired components in the copy, one wake each, and still two after two frames; the
        // template's never woke, as its AtWake shows.
        Assert.Equal(2, wakes.Value);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal("", wired.AtWake);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template.Transform, engine.SceneRoots);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopyThatWakesWhenActivated()
    {
        var host = new HeadlessHost();
        host.Load("s", _ => { });
        var wakes = new WakeCount();
        var template = host.Engine.CreateTemplate("Hidden");
        template.AddComponent<Wired>().Wakes = wakes;
        // ActiveSelf is carried over to the copy, which delays Awake until SetActive(true) on the
        // copy; that call leaves the template inactive.
        template.SetActive(false);

        var copy = host.Engine.Instantiate(template);
        host.Step();
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, wakes.Value);

        copy.SetActive(true);
        Assert.Equal(1, wakes.Value);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void InstantiatingADestroyedObjectIsRefused()
    {
        var host = new HeadlessHost();
        GameObject gone = null!;
        host.Load("s", engine => gone = new GameObject(engine, "gone"));
        host.Engine.Destroy(gone);
        // Destruction takes effect at the end of a frame, so without this step the object would
        // still be alive and the refusal would not be tested.
        host.Step();

        Assert.Throws<ArgumentException>(() => host.Engine.Instantiate(gone));
    }
}
