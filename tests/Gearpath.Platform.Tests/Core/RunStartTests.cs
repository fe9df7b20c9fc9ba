/*
 * Checks how a run begins: the start-up scene is built at once, its router asks for the next
 * scene, and a scene named for the run replaces the one asked for. Host sets up a list of three
 * scenes in which Boot or Chosen can be made to fail. Tests call StartRun or Start and then Step:
 * the first frame runs the router's Start, and the second carries out the load. The scene objects
 * write to one log, which gives the order of events.
 */
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tests.Core;

/// <summary>A run starts on the start-up scene; a scene named for the run follows once the start-up scene has set the game up.</summary>
public sealed class RunStartTests
{
    private readonly List<string> _log = [];

    /// <summary>The start-up scene's kept object: it asks for the routed scene when it starts, as a game's router does.</summary>
    private sealed class Router : Component
    {
        public List<string> Notes { get; set; } = [];

        /// <summary>
        /// Without the keep, the load that the router asks for would destroy it, and the next
        /// scene's Marker would log "no router".
        /// </summary>
        protected internal override void Awake()
        {
            DontDestroyOnLoad(GameObject);
            Notes.Add("router wakes");
        }

        protected internal override void Start()
        {
            Notes.Add("router starts");
            Scenes.LoadScene("Routed");
        }
    }

    private sealed class Marker : Component
    {
        public List<string> Notes { get; set; } = [];

        protected internal override void Awake() => Notes.Add($"{Name} wakes with {(Engine.Find("Router") is null ? "no" : "the")} router");
    }

    /// <summary>
    /// Both members throw, so a load fails whichever one the engine calls; Prepare fails before it
    /// hands back a build action.
    /// </summary>
    private sealed class BrokenSource : ISceneSource
    {
        public void Build(Engine engine) => throw new InvalidDataException("broken on purpose");

        public Action<Engine> Prepare(Engine engine) => throw new InvalidDataException("broken on purpose");
    }

    private HeadlessHost Host(bool brokenStartUp = false, bool brokenChosen = false)
    {
        var list = new SceneList();
        if (brokenStartUp)
        {
            list.Add("Boot", new BrokenSource());
        }
        else
        {
            // Notes is set after AddComponent returns, yet "router wakes" reaches the shared log,
            // so Awake has to run after this build action and not inside AddComponent.
            list.Add("Boot", engine => new GameObject(engine, "Router").AddComponent<Router>().Notes = _log);
        }
        list.Add("Routed", Scene("routed"));
        if (brokenChosen)
        {
            list.Add("Chosen", new BrokenSource(), "Chosen_01");
        }
        else
        {
            list.Add("Chosen", Scene("chosen"), "Chosen_01");
        }
        return new HeadlessHost(list);
    }

    private Action<Engine> Scene(string objectName) => engine => new GameObject(engine, objectName).AddComponent<Marker>().Notes = _log;

    /// <summary>
    /// No name and the start-up scene's own name both leave the router's choice in force, and the
    /// alias Chosen_01 ends up as Chosen. After the first Step the load is only pending, so Boot is
    /// still active.
    /// </summary>
    [Theory]
    [InlineData(null, "Routed", "routed")]
    [InlineData("Boot", "Routed", "routed")]
    [InlineData("Chosen", "Chosen", "chosen")]
    [InlineData("Chosen_01", "Chosen", "chosen")]
    public void TheStartUpSceneSetsUpTheGameThenTheNamedSceneTakesTheRoutedOnesPlace(string? named, string expected, string built)
    {
        using var host = Host();

        Assert.True(host.Engine.Scenes.StartRun(named));
        Assert.Equal("Boot", host.Engine.Scenes.ActiveSceneName);
        host.Step();
        Assert.Equal("Boot", host.Engine.Scenes.ActiveSceneName);
        host.Step();

        Assert.Equal(expected, host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["router wakes", "router starts", $"{built} wakes with the router"], _log);
        Assert.Null(host.Engine.Scenes.StartError);

        // Later loads are the game's own: the run's scene is not asked for again.
        host.Engine.Scenes.LoadScene("Routed");
        host.Step(2);
        Assert.Equal("Routed", host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// StartRun reports the failure through its result and StartError, while Start turns it into an
    /// exception.
    /// </summary>
    [Fact]
    public void ABrokenStartUpSceneFailsTheStartWithTheReason()
    {
        using var host = Host(brokenStartUp: true);

        Assert.False(host.Engine.Scenes.StartRun("Chosen"));

        Assert.Contains("Scene 'Boot' couldn't be loaded: broken on purpose", host.Engine.Scenes.StartError);
        Assert.Throws<InvalidOperationException>(() => host.Start());
    }

    /// <summary>
    /// Start succeeds because Boot builds. Chosen is first tried in the second frame, so the error
    /// appears there, and Boot stays active.
    /// </summary>
    [Fact]
    public void ABrokenNamedSceneSetsTheStartErrorWhenItsLoadFails()
    {
        using var host = Host(brokenChosen: true);

        host.Start("Chosen");
        host.Step();
        Assert.Null(host.Engine.Scenes.StartError);
        host.Step();

        Assert.Contains("Scene 'Chosen' couldn't be loaded: broken on purpose", host.Engine.Scenes.StartError);
        Assert.Equal("Boot", host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The run has reached Routed after two frames, so the same failure in a later load leaves
    /// StartError null and Routed active.
    /// </summary>
    [Fact]
    public void ABrokenSceneLoadedLaterIsTheGamesOwnBusiness()
    {
        using var host = Host(brokenChosen: true);
        host.Start();
        host.Step(2);

        host.Engine.Scenes.LoadScene("Chosen");
        host.Step();

        Assert.Null(host.Engine.Scenes.StartError);
        Assert.Equal("Routed", host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The refusal comes before a scene is built, so the active name is still empty.
    /// </summary>
    [Fact]
    public void ASceneOutsideTheListIsRefused()
    {
        using var host = Host();

        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.StartRun("../prefabs/Wall"));
        Assert.Equal("", host.Engine.Scenes.ActiveSceneName);
    }
}
