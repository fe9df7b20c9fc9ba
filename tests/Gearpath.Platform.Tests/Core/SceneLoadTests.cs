/*
 * Checks scene loading: when a requested load takes place, which objects live through it, how
 * names, aliases and build indices pick a scene, and what a bad request or a failed build leaves
 * behind. Host supplies an engine already running the Menu scene, and each scene holds one Marker
 * that logs its waking, late updates and destruction. A test asks for a load, which stays pending
 * until the next Step, and then reads the log and the state of the engine. Frame numbers in the
 * log continue from the one frame that Host runs.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Core;

public sealed class SceneLoadTests
{
    private readonly List<string> _log = [];

    private sealed class Marker : Component
    {
        public List<string> Notes { get; set; } = [];

        public Action<Marker>? OnUpdate { get; set; }

        /// <summary>
        /// Includes the active scene's name so that tests can see it has already switched when the
        /// new scene's objects wake.
        /// </summary>
        protected internal override void Awake() => Notes.Add($"{Name} wakes in '{Scenes.ActiveSceneName}'");

        protected internal override void Update()
        {
            // Cleared before the call, so an action runs once and may set another for a later
            // frame without losing it.
            var action = OnUpdate;
            OnUpdate = null;
            action?.Invoke(this);
        }

        protected internal override void LateUpdate() => Notes.Add($"{Name} late {Time.FrameCount}");

        protected internal override void OnDestroy() => Notes.Add($"{Name} destroyed");
    }

    /// <summary>
    /// The returned action runs at each load of the scene, so every load makes a new object with a
    /// new Marker.
    /// </summary>
    private Action<Engine> Scene(string objectName) => engine =>
    {
        var marker = new GameObject(engine, objectName).AddComponent<Marker>();
        marker.Notes = _log;
    };

    /// <summary>
    /// The order of the Add calls gives Menu, Puzzle_1 and Ending the build indices 0, 1 and 2;
    /// Puzzle_01 is an alias of the second. One frame runs and the log is cleared, so a test's
    /// first Step is frame 2 and its log holds nothing from the set-up.
    /// </summary>
    private HeadlessHost Host()
    {
        var list = new SceneList();
        list.Add("Menu", Scene("menuThing"));
        list.Add("Puzzle_1", Scene("puzzleThing"), "Puzzle_01");
        list.Add("Ending", Scene("endingThing"));
        var host = new HeadlessHost(list);
        host.Load("Menu");
        host.Step();
        _log.Clear();
        return host;
    }

    private static Marker Find(HeadlessHost host, string name) => host.Engine.Find(name)!.GetComponent<Marker>()!;

    /// <summary>
    /// In frame 2 the handler still sees Menu after its request, and LateUpdate runs as usual. At
    /// the start of frame 3 the old object is destroyed before the new one wakes, and the new one
    /// gets its LateUpdate in that same frame.
    /// </summary>
    [Fact]
    public void ALoadWaitsForTheStartOfTheNextFrameSoTheAskingHandlerFinishes()
    {
        var host = Host();
        var menu = Find(host, "menuThing");
        menu.OnUpdate = self =>
        {
            self.Engine.Scenes.LoadScene("Ending");
            _log.Add($"handler goes on in '{self.Engine.Scenes.ActiveSceneName}'");
        };

        host.Step();
        Assert.Equal(["handler goes on in 'Menu'", "menuThing late 2"], _log);
        Assert.True(menu.IsAlive);
        Assert.True(host.Engine.Scenes.IsLoadPending);
        _log.Clear();

        host.Step();

        Assert.Equal(["menuThing destroyed", "endingThing wakes in 'Ending'", "endingThing late 3"], _log);
        Assert.False(menu.IsAlive);
        Assert.Equal("Ending", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, host.Engine.Scenes.ActiveSceneBuildIndex);
    }

    /// <summary>
    /// Nothing from endingThing in the log, not even a wake or a destroy, shows that the first
    /// request was replaced and not carried out and then undone.
    /// </summary>
    [Fact]
    public void TheLastLoadAskedForInAFrameWins()
    {
        var host = Host();

        host.Engine.Scenes.LoadScene("Ending");
        host.Engine.Scenes.LoadScene("Puzzle_1");
        host.Step();

        Assert.Equal("Puzzle_1", host.Engine.Scenes.ActiveSceneName);
        Assert.DoesNotContain(_log, l => l.StartsWith("endingThing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The load takes place in frame 2, so "child late 3" proves that the child is still updated
    /// after it and not merely alive. Keeping the parent moves it from SceneRoots to KeptRoots, and
    /// Find still reaches its child there.
    /// </summary>
    [Fact]
    public void KeptObjectsSurviveTheLoadWithTheirHierarchy()
    {
        var host = Host();
        var keeper = new GameObject(host.Engine, "keeper");
        var child = new GameObject(host.Engine, "child");
        child.Transform.SetParent(keeper.Transform);
        var kept = child.AddComponent<Marker>();
        kept.Notes = _log;
        host.Engine.KeepAcrossLoads(keeper);

        host.Engine.Scenes.LoadScene("Puzzle_1");
        host.Step(2);

        Assert.True(keeper.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Same(keeper.Transform, child.Transform.Parent);
        Assert.Contains(keeper.Transform, host.Engine.KeptRoots);
        Assert.DoesNotContain(keeper.Transform, host.Engine.SceneRoots);
        Assert.Same(child, host.Engine.Find("child"));
        Assert.Contains("child late 3", _log);
        Assert.DoesNotContain("child destroyed", _log);
        Assert.Null(host.Engine.Find("menuThing"));
    }

    /// <summary>
    /// A child can't be kept apart from its hierarchy, so the call applies to the root, and a log
    /// message names both objects.
    /// </summary>
    [Fact]
    public void KeepingAChildKeepsItsRootAndSaysSo()
    {
        var host = Host();
        var root = new GameObject(host.Engine, "root");
        var child = new GameObject(host.Engine, "child");
        child.Transform.SetParent(root.Transform);

        host.Engine.KeepAcrossLoads(child);
        host.Engine.Scenes.LoadScene("Ending");
        host.Step();

        Assert.True(root.IsAlive);
        Assert.True(child.IsAlive);
        Assert.Contains(host.Log, m => m.Contains("'child' is not a root object", StringComparison.Ordinal) && m.Contains("'root'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name asked for is Puzzle_01, but the active name is already Puzzle_1 when the scene's
    /// object wakes.
    /// </summary>
    [Fact]
    public void AnAliasLoadsTheSceneUnderItsCanonicalName()
    {
        var host = Host();

        host.Engine.Scenes.LoadScene("Puzzle_01");
        host.Step();

        Assert.Equal("Puzzle_1", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Contains("puzzleThing wakes in 'Puzzle_1'", _log);
    }

    [Theory]
    [InlineData(0, "Menu")]
    [InlineData(1, "Puzzle_1")]
    [InlineData(2, "Ending")]
    public void AScenesBuildIndexLoadsIt(int index, string expected)
    {
        var host = Host();

        host.Engine.Scenes.LoadScene(index);
        host.Step();

        Assert.Equal(expected, host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(index, host.Engine.Scenes.ActiveSceneBuildIndex);
    }

    /// <summary>
    /// Asking for the active scene is not skipped as a load with nothing to do. The single root
    /// shows that the old object has gone before the new one is counted.
    /// </summary>
    [Fact]
    public void ReloadingTheActiveSceneBuildsItAfresh()
    {
        var host = Host();
        var before = Find(host, "menuThing");

        host.Engine.Scenes.LoadScene("Menu");
        host.Step();

        Assert.False(before.IsAlive);
        Assert.NotSame(before, Find(host, "menuThing"));
        Assert.Single(host.Engine.SceneRoots);
    }

    /// <summary>
    /// The second case differs from Puzzle_1 in letter case alone, so names must match exactly.
    /// LoadScene does not throw on a bad name; it logs one error that quotes the name.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "'Nowhere'")]
    [InlineData("puzzle_1", "'puzzle_1'")]
    [InlineData("", "''")]
    public void AnUnknownNameIsAClearErrorAndTheSceneGoesOn(string name, string quoted)
    {
        var host = Host();

        host.Engine.Scenes.LoadScene(name);
        host.Step(2);

        var error = Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(quoted, error.Message);
        Assert.Contains("not in the scene list", error.Message);
        AssertMenuStillRuns(host);
    }

    /// <summary>
    /// With three scenes the valid indices are 0 to 2, so -1 and 3 lie just outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AnUnknownBuildIndexIsAClearErrorAndTheSceneGoesOn(int index)
    {
        var host = Host();

        host.Engine.Scenes.LoadScene(index);
        host.Step(2);

        var error = Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(index.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        Assert.Contains("3 scenes", error.Message);
        AssertMenuStillRuns(host);
    }

    /// <summary>
    /// Expects the caller to have run exactly two frames since Host cleared the log, which gives
    /// the lines for frames 2 and 3. A wake or destroy line would break the match, so this also
    /// rules out a reload of Menu.
    /// </summary>
    private void AssertMenuStillRuns(HeadlessHost host)
    {
        Assert.Equal("Menu", host.Engine.Scenes.ActiveSceneName);
        Assert.False(host.Engine.Scenes.IsLoadPending);
        Assert.True(Find(host, "menuThing").IsAlive);
        Assert.Equal(["menuThing late 2", "menuThing late 3"], _log);
    }

    /// <summary>
    /// The build makes one object and then throws. Its Marker already writes to the shared log, so
    /// the missing "wakes" line shows that the object was removed before Awake could run. Load
    /// itself does not throw; the scene's name and the exception's message go to the host's log.
    /// </summary>
    [Fact]
    public void ASceneThatFailsToBuildIsLoggedAndLeavesNothingHalfBuilt()
    {
        var list = new SceneList();
        list.Add("Broken", engine =>
        {
            new GameObject(engine, "first").AddComponent<Marker>().Notes = _log;
            throw new InvalidOperationException("bad scene data");
        });
        var host = new HeadlessHost(list);

        host.Load("Broken");

        Assert.Contains(host.Log, m => m.Contains("'Broken'", StringComparison.Ordinal) && m.Contains("bad scene data", StringComparison.Ordinal));
        Assert.Empty(host.Engine.SceneRoots);
        Assert.DoesNotContain(_log, l => l.Contains("wakes", StringComparison.Ordinal));
    }
}
