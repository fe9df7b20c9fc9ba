using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The active scene's navigation mesh and the agents walking on it. The mesh is built from the physics world's
/// enabled solid colliders (walkable ones give the surfaces, the others are obstacles; triggers and the colliders
/// of objects carrying an agent, children included, are left out) and the enabled <see cref="OffMeshLink"/>s, for
/// an agent as wide and as tall as the largest agent present. It is built after a scene load, at once when a
/// source or link is switched on or off (enabled, activated, destroyed, made a trigger or walkable), and when one
/// has moved or been resized and then stayed still for <see cref="RestDelay"/> seconds of game time. Each frame,
/// after the tweens, the enabled agents steer their objects along their paths.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private static readonly IReadOnlyList<Collider> NoColliders = [];

    private readonly NavSourceTracker _tracker = new();
    private readonly NavBuildInput _input = new();
    private readonly NavBuildScratch _scratch = new();
    private readonly List<NavMeshAgent> _running = [];
    private readonly List<NavMeshAgent> _awake = [];
    private readonly List<NavMeshAgent> _unplaced = [];
    private readonly List<OffMeshLink> _links = [];
    private readonly HashSet<GameObject> _carriers = new(ReferenceEqualityComparer.Instance);
    private NavMeshBuildSettings _settings = new();
    private NavMeshBuildSettings _builtBase;
    private NavMeshBuildSettings _builtSettings;
    private float _restDelay = 0.25f;
    private bool _carriersChanged = true;
    private readonly NavMesh _mesh;

    public NavigationSystem()
    {
        _builtBase = _builtSettings = _settings;
        _mesh = NavMeshBuilder.Build([], [], _settings);
    }

    /// <summary>After the tweens (which may move an agent's platform), before the animations.</summary>
    public override int Order => 150;

    /// <summary>
    /// The mesh of the scene as it is now (rebuilt first if a source was switched or has come to rest). It is one
    /// mesh for the system's life, rebuilt in place, so a mesh taken from here always shows the latest build.
    /// </summary>
    public NavMesh Mesh
    {
        get
        {
            EnsureBuilt();
            return _mesh;
        }
    }

    /// <summary>How many times the mesh has been built; agents re-plan when it changes.</summary>
    public int BuildCount { get; private set; }

    /// <summary>
    /// The build settings. <see cref="NavMeshBuildSettings.AgentRadius"/> and <see cref="NavMeshBuildSettings.AgentHeight"/>
    /// are used only while no agent is present: otherwise the largest agent's radius and height are.
    /// </summary>
    /// <exception cref="ArgumentException">A setting is out of range (named in the message).</exception>
    public NavMeshBuildSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
        }
    }

    /// <summary>Seconds of game time a moved source must stay still before the mesh is rebuilt around it.</summary>
    public float RestDelay
    {
        get => _restDelay;
        set => _restDelay = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The rest delay must be a finite number of seconds, 0 or more.");
    }

    /// <summary>The mesh as last built, without looking for changes: for agents, after the frame's check.</summary>
    internal NavMesh BuiltMesh => _mesh;

    internal NavMeshGround Ground { get; } = new();

    /// <summary>The collider whose surface gave the mesh's source <paramref name="id"/>, if it is still there.</summary>
    internal Collider? SourceCollider(int id) => _tracker.BuiltCollider(id) is { } collider && EngineObject.Alive(collider) ? collider : null;

    /// <summary>The engine's navigation system, created on first use.</summary>
    public static NavigationSystem Of(Engine engine) => engine.RequireSystem<NavigationSystem>();

    /// <summary>Builds the mesh now from the scene as it is.</summary>
    public void Rebuild()
    {
        Check();
        Build();
    }

    /// <summary>Brings the mesh up to date and puts agents switched on meanwhile onto it.</summary>
    internal void Refresh()
    {
        EnsureBuilt();
        if (_unplaced.Count > 0 && _tracker.HasUnsettled)
        {
            // An agent switched on as the platform it rode stops must land on the platform where it is now,
            // not on the mesh of where it was: so it does not wait for the platform to come to rest.
            Build();
        }
        PlaceWaitingAgents();
    }

    internal void Add(NavMeshAgent agent)
    {
        if (!_running.Contains(agent))
        {
            _running.Add(agent);
            _unplaced.Add(agent);
        }
    }

    internal void Remove(NavMeshAgent agent)
    {
        _running.Remove(agent);
        _unplaced.Remove(agent);
    }

    internal void Wake(NavMeshAgent agent)
    {
        if (!_awake.Contains(agent))
        {
            _awake.Add(agent);
            _carriersChanged = true;
        }
    }

    internal void Forget(NavMeshAgent agent)
    {
        if (_awake.Remove(agent))
        {
            _carriersChanged = true;
        }
    }

    internal void Add(OffMeshLink link)
    {
        if (!_links.Contains(link))
        {
            _links.Add(link);
        }
    }

    internal void Remove(OffMeshLink link) => _links.Remove(link);

    protected internal override void AfterSceneLoad()
    {
        _tracker.Clear();
        Rebuild();
        PlaceWaitingAgents();
    }

    protected internal override void Advance(float deltaTime)
    {
        Refresh();
        for (var i = 0; i < _running.Count; i++)
        {
            var agent = _running[i];
            try
            {
                agent.Step(deltaTime);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception, $"{nameof(NavMeshAgent)}.{nameof(Advance)} on '{agent.Name}'");
            }
        }
    }

    /// <summary>Rebuilds the mesh if a source or link has been switched or has come to rest since the last build.</summary>
    private void EnsureBuilt()
    {
        if (Check() != SourceChange.None || SettingsChanged())
        {
            Build();
        }
    }

    private SourceChange Check()
    {
        if (_carriersChanged)
        {
            _carriers.Clear();
            foreach (var agent in _awake)
            {
                _carriers.Add(agent.GameObject);
            }
        }
        var colliders = Engine.GetSystem<PhysicsWorld>()?.Colliders ?? NoColliders;
        var change = _tracker.Check(colliders, _links, _carriers, _carriersChanged, Engine.Time.Time, _restDelay);
        _carriersChanged = false;
        return change;
    }

    private void Build()
    {
        var (radius, height) = AgentSize();
        // Settings are immutable: a rebuild for the same agents keeps the last build's.
        var settings = ReferenceEquals(_settings, _builtBase) && radius == _builtSettings.AgentRadius && height == _builtSettings.AgentHeight
            ? _builtSettings
            : _settings with { AgentRadius = radius, AgentHeight = height };
        _tracker.Collect(_input, Engine.Log);
        try
        {
            NavMeshBuilder.Rebuild(_mesh, _scratch, _input.Sources, _input.Links, settings);
        }
        catch (ArgumentException exception)
        {
            Engine.Log.Error($"The navigation mesh of scene '{Engine.Scenes.ActiveSceneName}' could not be built: {exception.Message}");
            NavMeshBuilder.Rebuild(_mesh, _scratch, [], [], settings);
        }
        Ground.Update(_mesh);
        _builtBase = _settings;
        _builtSettings = settings;
        BuildCount++;
    }

    /// <summary>Agents switched on since the last mesh was ready are put onto it once it is.</summary>
    private void PlaceWaitingAgents()
    {
        for (var i = 0; i < _unplaced.Count; i++)
        {
            _unplaced[i].PlaceOnMesh();
        }
        _unplaced.Clear();
    }

    private bool SettingsChanged()
    {
        var (radius, height) = AgentSize();
        return !ReferenceEquals(_settings, _builtBase) || radius != _builtSettings.AgentRadius || height != _builtSettings.AgentHeight;
    }

    /// <summary>The largest agent's radius and height, or the settings' own while there is no agent.</summary>
    private (float Radius, float Height) AgentSize()
    {
        var radius = -1f;
        var height = -1f;
        foreach (var agent in _awake)
        {
            radius = MathF.Max(radius, agent.BuildRadius);
            height = MathF.Max(height, agent.BuildHeight);
        }
        return (radius >= 0f ? radius : _settings.AgentRadius, height > 0f ? height : _settings.AgentHeight);
    }
}
