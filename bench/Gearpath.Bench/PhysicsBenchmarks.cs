using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Bench;

/// <summary>
/// A level-sized physics scene: 100 static colliders (a floor of tiles, walls, crates and trigger volumes), 20
/// colliders moved by code every step (10 kinematic rigid bodies, 10 plain colliders on moving parents) and 5
/// dynamic bodies riding on the kinematic lifts, so that they stay awake.
/// </summary>
internal sealed class PhysicsLevel
{
    private readonly List<(Transform Transform, Vector3 Home, Vector3 Swing)> _moving = [];
    private int _step;

    public PhysicsLevel()
    {
        Host = new HeadlessHost { FrameTime = 0.02f };
        Host.Load("physics bench", Build);
        World = PhysicsWorld.Of(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public int StaticCount { get; private set; }

    public int MovingCount => _moving.Count;

    public int DynamicCount { get; private set; }

    /// <summary>
    /// Steps for a few seconds of real time: long enough for the runtime to finish optimising the hot code, which
    /// takes longer than the runner's own short warm-up. A game runs for minutes, so that is the speed that counts.
    /// </summary>
    public void WarmUp()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            Step();
        }
    }

    /// <summary>Moves the scripted colliders as tweens would, then runs one fixed step of the world.</summary>
    public void Step()
    {
        _step++;
        var phase = MathF.Sin(_step * 0.05f);
        foreach (var (transform, home, swing) in _moving)
        {
            transform.Position = home + (swing * phase);
        }
        World.FixedStep(Host.Engine.Time.FixedDeltaTime);
    }

    private void Build(Engine engine)
    {
        // A floor of 8 × 8 tiles of 2 m, walls around three sides, crates and hazards on top.
        for (var x = 0; x < 8; x++)
        {
            for (var z = 0; z < 8; z++)
            {
                AddStatic(engine, $"Tile{x}{z}", new Vector3((x * 2f) - 7f, -0.25f, (z * 2f) - 7f), new Vector3(2f, 0.5f, 2f), trigger: false);
            }
        }
        for (var i = 0; i < 8; i++)
        {
            var along = (i * 2f) - 7f;
            AddStatic(engine, $"WallW{i}", new Vector3(-8.25f, 1f, along), new Vector3(0.5f, 2f, 2f), trigger: false);
            AddStatic(engine, $"WallE{i}", new Vector3(8.25f, 1f, along), new Vector3(0.5f, 2f, 2f), trigger: false);
            AddStatic(engine, $"WallN{i}", new Vector3(along, 1f, 8.25f), new Vector3(2f, 2f, 0.5f), trigger: false);
        }
        for (var i = 0; i < 6; i++)
        {
            AddStatic(engine, $"Crate{i}", new Vector3((i * 2.5f) - 6f, 0.5f, 6f), Vector3.One, trigger: false);
        }
        for (var i = 0; i < 6; i++)
        {
            AddStatic(engine, $"Hazard{i}", new Vector3((i * 2.5f) - 6f, 0.5f, -6f), new Vector3(1.5f, 1f, 1.5f), trigger: true);
        }

        // Ten lifts, each a kinematic body; five carry a dynamic crate.
        for (var i = 0; i < 10; i++)
        {
            var home = new Vector3((i * 1.5f) - 7f, 1f, 0f);
            var lift = Box(engine, $"Lift{i}", home, new Vector3(1.2f, 0.3f, 1.2f), trigger: false);
            var body = lift.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            _moving.Add((lift.Transform, home, new Vector3(0f, 0.8f, 0f)));
            if (i % 2 == 0)
            {
                var crate = Box(engine, $"Cargo{i}", home + new Vector3(0f, 0.66f, 0f), new Vector3(0.8f, 0.8f, 0.8f), trigger: false);
                crate.GameObject.AddComponent<Rigidbody>();
                DynamicCount++;
            }
        }

        // Ten blocks: plain colliders on children of parents that slide back and forth.
        for (var i = 0; i < 10; i++)
        {
            var home = new Vector3((i * 1.5f) - 7f, 0.5f, 3f);
            var parent = new GameObject(engine, $"Slider{i}");
            parent.Transform.Position = home;
            var block = Box(engine, $"Block{i}", home, new Vector3(1f, 1f, 1f), trigger: i % 3 == 0);
            block.Transform.SetParent(parent.Transform);
            _moving.Add((parent.Transform, home, new Vector3(0f, 0f, 1f)));
        }
    }

    private void AddStatic(Engine engine, string name, Vector3 position, Vector3 size, bool trigger)
    {
        Box(engine, name, position, size, trigger);
        StaticCount++;
    }

    private static BoxCollider Box(Engine engine, string name, Vector3 position, Vector3 size, bool trigger)
    {
        var gameObject = new GameObject(engine, name);
        gameObject.Transform.Position = position;
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}

/// <summary>One fixed step of the level scene: scripted moves, the Jitter2 step, trigger and contact reports.</summary>
internal sealed class PhysicsStepBenchmark : IBenchmark
{
    private PhysicsLevel? _level;

    public string Name => "physics.step";

    public string Target => "≤ 200 µs (40% of the 0.5 ms frame)";

    public double? TargetMicroseconds => 200;

    public void Setup()
    {
        _level = new PhysicsLevel();
        if (_level.StaticCount != 100 || _level.MovingCount != 20 || _level.DynamicCount != 5)
        {
            throw new InvalidOperationException("The physics level lost its 100 / 20 / 5 make-up.");
        }
        _level.WarmUp();
    }

    public void Run() => _level!.Step();
}

/// <summary>One ray cast across the level scene with the default layer mask, hitting a wall 15 m away.</summary>
internal sealed class PhysicsRaycastBenchmark : IBenchmark
{
    private static readonly Vector3 Origin = new(-6.25f, 1.5f, -7.5f);
    private PhysicsWorld? _world;

    public string Name => "physics.raycast";

    public string Target => "≤ 5 µs (1% of the 0.5 ms frame)";

    public double? TargetMicroseconds => 5;

    public void Setup()
    {
        var level = new PhysicsLevel();
        level.WarmUp();
        _world = level.World;
        if (!_world.Raycast(Origin, Vector3.UnitZ, out var hit) || !hit.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The benchmark ray no longer reaches the far wall.");
        }
    }

    public void Run() => _world!.Raycast(Origin, Vector3.UnitZ, out _);
}

/// <summary>
/// The physics part of one frame in a scene without bodies (a menu): the fixed step of the 3D and 2D worlds and
/// the pointer picking, with one step per frame as at 50 steps a second and 60 frames.
/// </summary>
internal sealed class PhysicsEmptyFrameBenchmark : IBenchmark
{
    private PhysicsWorld? _world;
    private Physics2DWorld? _world2D;
    private PointerPicker? _picker;

    public string Name => "physics.empty.frame";

    public string Target => "≤ 2 µs";

    public double? TargetMicroseconds => 2;

    public void Setup()
    {
        var host = new HeadlessHost();
        host.Load("empty", _ => { });
        _world = PhysicsWorld.Of(host.Engine);
        _world2D = host.Engine.RequireSystem<Physics2DWorld>();
        _picker = host.Engine.RequireSystem<PointerPicker>();
        host.Step(10);
    }

    public void Run()
    {
        _world!.FixedStep(0.02f);
        _world2D!.FixedStep(0.02f);
        _picker!.AfterInput();
    }
}
