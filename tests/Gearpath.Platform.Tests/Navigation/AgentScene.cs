using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>
/// Small engine scenes for agents: floors and blocks as box colliders, an agent object, a headless host at
/// 60 frames per second.
/// </summary>
internal sealed class AgentScene
{
    public AgentScene()
    {
        Host = new HeadlessHost();
        // There from the start, as when a scene's agent brings it: the mesh is built right after each load.
        NavigationSystem.Of(Engine);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public NavigationSystem Navigation => NavigationSystem.Of(Engine);

    public IEnumerable<string> Warnings => Host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Loads a scene built by <paramref name="build"/> and returns what it made.</summary>
    public T Load<T>(Func<Engine, T> build)
    {
        T? made = default;
        Host.Load("nav", engine => made = build(engine));
        return made!;
    }

    /// <summary>A walkable slab spanning the given x and z, its top at <paramref name="top"/>, half a metre thick.</summary>
    public static BoxCollider Floor(Engine engine, float minX, float minZ, float maxX, float maxZ, float top = 0f, string name = "Floor")
    {
        var collider = Box(engine, name, new Vector3(minX, top - 0.5f, minZ), new Vector3(maxX, top, maxZ));
        collider.Walkable = true;
        return collider;
    }

    /// <summary>A solid, non-walkable box between two corners.</summary>
    public static BoxCollider Box(Engine engine, string name, Vector3 min, Vector3 max)
    {
        var gameObject = new GameObject(engine, name);
        gameObject.Transform.Position = (min + max) * 0.5f;
        var collider = gameObject.AddComponent<BoxCollider>();
        collider.Size = max - min;
        return collider;
    }

    /// <summary>An agent whose object stands at <paramref name="position"/>, with a capsule collider of its own.</summary>
    public static NavMeshAgent Agent(Engine engine, Vector3 position, float speed = 3.5f, float acceleration = 8f, float radius = 0.3f)
    {
        var gameObject = new GameObject(engine, "Hero");
        gameObject.Transform.Position = position;
        var body = gameObject.AddComponent<CapsuleCollider>();
        body.Radius = radius;
        body.Center = new Vector3(0f, 1f, 0f);
        var agent = gameObject.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.Radius = radius;
        return agent;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, float seconds, string what)
    {
        var end = Engine.Time.Time + seconds;
        while (!done())
        {
            Assert.True(Engine.Time.Time < end, $"Not within {seconds} s: {what}.");
            Host.Step();
        }
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
