using System.Diagnostics;
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gearpath.Bench;

/// <summary>
/// One-metre boxes on a floor, built twice: as engine objects in the physics wrapper and as the same bodies in
/// a bare Jitter2 world. Each iteration steps both (in turns, so neither always runs with the other's data in
/// the cache) and times the wrapper's whole step, Jitter2's step inside it and the bare world's step. Falling
/// boxes drop from staggered heights, land and are lifted back every few seconds; resting boxes are asleep.
/// </summary>
internal abstract class PhysicsScaleBenchmark(int count, bool asleep) : IFigureBenchmark, IDisposable
{
    private const float Step = 0.02f;
    private const float Spacing = 1.5f;

    /// <summary>Steps from one drop of the falling boxes to the next: long enough to land and come to rest.</summary>
    private const int DropCycle = 150;

    private readonly List<(Rigidbody Wrapped, RigidBody Bare, Vector3 Start)> _boxes = [];
    private HeadlessHost _host = null!;
    private PhysicsWorld _wrapper = null!;
    private World _bare = null!;
    private long _insideStart;
    private long _inside;
    private long _wrapperTotal;
    private long _bareTotal;
    private int _iterations;
    private int _step;

    public string Name => $"physics.bodies{count}.{(asleep ? "asleep" : "falling")}";

    public string Target => "both worlds, one step each";

    public double? TargetMicroseconds => null;

    public void Setup()
    {
        _host = new HeadlessHost { FrameTime = Step };
        _host.Load("physics scale bench", Build);
        _wrapper = PhysicsWorld.Of(_host.Engine);
        _wrapper.Jitter.PreStep += _ => _insideStart = Stopwatch.GetTimestamp();
        _wrapper.Jitter.PostStep += _ => _inside += Stopwatch.GetTimestamp() - _insideStart;
        _bare = new World { SolveMode = SolveMode.Deterministic };
        AddBare(_bare.CreateRigidBody(), new BoxShape(FloorSize, 1f, FloorSize), new Vector3(0f, -0.5f, 0f), MotionType.Static);
        for (var i = 0; i < _boxes.Count; i++)
        {
            var (wrapped, _, start) = _boxes[i];
            _boxes[i] = (wrapped, AddBare(_bare.CreateRigidBody(), new BoxShape(1f), start, MotionType.Dynamic), start);
        }
        // Long enough for resting boxes to fall asleep and for the runtime to optimise both worlds' code.
        for (var i = 0; i < 3 * DropCycle; i++)
        {
            Run();
        }
        CheckSameMotion();
        if (asleep && _boxes.Any(b => !b.Wrapped.IsSleeping || b.Bare.IsActive))
        {
            throw new InvalidOperationException("The resting boxes did not fall asleep.");
        }
    }

    public void Run()
    {
        _step++;
        if (!asleep && _step % DropCycle == 0)
        {
            Drop();
        }
        if (_step % 2 == 0)
        {
            StepWrapper();
            StepBare();
        }
        else
        {
            StepBare();
            StepWrapper();
        }
        _iterations++;
    }

    public void BeginMeasuring() => (_inside, _wrapperTotal, _bareTotal, _iterations) = (0, 0, 0, 0);

    public IReadOnlyList<Figure> Figures()
    {
        var wrapper = Micros(_wrapperTotal);
        var inside = Micros(_inside);
        var own = wrapper - inside;
        var bare = Micros(_bareTotal);
        var ratio = wrapper / bare;
        return
        [
            new("wrapper's whole step", BenchmarkRunner.FormatMicros(wrapper)),
            new("Jitter2 inside the wrapper", BenchmarkRunner.FormatMicros(inside)),
            new("wrapper's own work", BenchmarkRunner.FormatMicros(own), asleep && count == 2000 ? "≤ 50 µs" : "", asleep && count == 2000 ? own <= 50 : null),
            new("Jitter2 alone", BenchmarkRunner.FormatMicros(bare)),
            new("wrapper / Jitter2 alone", $"{ratio:F2}×", !asleep && count == 100 ? "≤ 1.3×" : "", !asleep && count == 100 ? ratio <= 1.3 : null),
        ];
    }

    /// <summary>Frees both worlds, so that the next benchmark does not run beside their memory.</summary>
    public void Dispose()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    private float FloorSize => (MathF.Ceiling(MathF.Sqrt(count)) * Spacing) + 4f;

    private double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(_iterations, 1);

    private void Build(Engine engine)
    {
        var floor = new GameObject(engine, "Floor").AddComponent<BoxCollider>();
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(FloorSize, 1f, FloorSize);
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var column = i % side;
            var row = i / side;
            var height = asleep ? 0.5f : 2f + (i % 7 * 0.9f);
            var start = new Vector3((column - (side / 2f)) * Spacing, height, (row - (side / 2f)) * Spacing);
            var box = new GameObject(engine, $"Box{i}").AddComponent<BoxCollider>();
            box.Transform.Position = start;
            _boxes.Add((box.GameObject.AddComponent<Rigidbody>(), null!, start));
        }
    }

    /// <summary>A bare body with the settings the wrapper gives a default rigid body.</summary>
    private RigidBody AddBare(RigidBody body, RigidBodyShape shape, Vector3 position, MotionType motion)
    {
        body.AddShape(shape);
        body.Position = new JVector(position.X, position.Y, position.Z);
        body.Friction = 0.6f;
        body.MotionType = motion;
        if (motion == MotionType.Dynamic)
        {
            body.Damping = (0f, 0.05f * Step);
        }
        return body;
    }

    private void Drop()
    {
        foreach (var (wrapped, bare, start) in _boxes)
        {
            wrapped.Transform.SetPositionAndRotation(start, Quaternion.Identity);
            wrapped.Velocity = Vector3.Zero;
            wrapped.AngularVelocity = Vector3.Zero;
            wrapped.WakeUp();
            bare.Position = new JVector(start.X, start.Y, start.Z);
            bare.Orientation = JQuaternion.Identity;
            bare.Velocity = JVector.Zero;
            bare.AngularVelocity = JVector.Zero;
            bare.SetActivationState(true);
        }
    }

    private void StepWrapper()
    {
        var start = Stopwatch.GetTimestamp();
        _wrapper.FixedStep(Step);
        _wrapperTotal += Stopwatch.GetTimestamp() - start;
    }

    private void StepBare()
    {
        var start = Stopwatch.GetTimestamp();
        _bare.Step(Step, multiThread: false);
        _bareTotal += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Both worlds must simulate the same thing, or the comparison says nothing.</summary>
    private void CheckSameMotion()
    {
        foreach (var (wrapped, bare, _) in _boxes)
        {
            var difference = Vector3.Distance(wrapped.Transform.Position, new Vector3(bare.Position.X, bare.Position.Y, bare.Position.Z));
            if (difference > 1e-3f)
            {
                throw new InvalidOperationException($"'{wrapped.Name}' is {difference:F4} m away from its bare twin.");
            }
        }
    }
}

internal sealed class Physics100Falling() : PhysicsScaleBenchmark(100, asleep: false);

internal sealed class Physics500Falling() : PhysicsScaleBenchmark(500, asleep: false);

internal sealed class Physics2000Falling() : PhysicsScaleBenchmark(2000, asleep: false);

internal sealed class Physics100Asleep() : PhysicsScaleBenchmark(100, asleep: true);

internal sealed class Physics500Asleep() : PhysicsScaleBenchmark(500, asleep: true);

internal sealed class Physics2000Asleep() : PhysicsScaleBenchmark(2000, asleep: true);
