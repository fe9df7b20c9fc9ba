using Gearpath.Platform.Core;

namespace Gearpath.Platform.Physics;

/// <summary>
/// 2D trigger entries. Each fixed step, every pair of 2D colliders that overlaps (at least one a trigger, at least
/// one with a <see cref="Rigidbody2D"/>, on layers that collide) and did not overlap the step before sends
/// <c>OnTriggerEnter2D</c> once to each side, with the other collider. A collider switched off leaves its pairs
/// without a report. Brute force over all pairs: the game has a handful of them.
/// </summary>
public sealed class Physics2DWorld : EngineSystem
{
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Shape2D?> _shapes = [];
    private readonly List<(Collider2D A, Collider2D B)> _entered = [];
    private HashSet<ulong> _overlapping = [];
    private HashSet<ulong> _previous = [];
    private CallbackDispatcher? _dispatcher;
    private int _nextId;

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    private CallbackDispatcher Dispatcher => _dispatcher ??= new CallbackDispatcher(Engine);

    public static Physics2DWorld Of(Engine engine) => engine.RequireSystem<Physics2DWorld>();

    protected internal override void FixedStep(float deltaTime)
    {
        _shapes.Clear();
        foreach (var collider in _colliders)
        {
            _shapes.Add(ShapeOf(collider));
        }
        (_previous, _overlapping) = (_overlapping, _previous);
        _overlapping.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var a = _colliders[i];
                var b = _colliders[j];
                if (_shapes[i] is not { } shapeA || _shapes[j] is not { } shapeB || !Reports(a, b) || !shapeA.Overlaps(shapeB))
                {
                    continue;
                }
                var key = ColliderPairs.Key(a.Id, b.Id);
                _overlapping.Add(key);
                if (!_previous.Contains(key))
                {
                    _entered.Add((a, b));
                }
            }
        }
        foreach (var (a, b) in _entered)
        {
            Send(a, b);
            Send(b, a);
        }
        _entered.Clear();
    }

    internal void Add(Collider2D collider)
    {
        if (!_colliders.Contains(collider))
        {
            collider.Id = ++_nextId;
            collider.ReportedError = null;
            _colliders.Add(collider);
        }
    }

    internal void Remove(Collider2D collider)
    {
        if (_colliders.Remove(collider))
        {
            _overlapping.RemoveWhere(key => (uint)key == collider.Id || (uint)(key >> 32) == collider.Id);
        }
    }

    private Shape2D? ShapeOf(Collider2D collider)
    {
        var error = collider.Validate();
        if (error != collider.ReportedError)
        {
            collider.ReportedError = error;
            if (error is not null)
            {
                Engine.Log.Error(error);
            }
        }
        return error is null ? collider.WorldShape() : null;
    }

    private bool Reports(Collider2D a, Collider2D b) =>
        (a.IsTrigger || b.IsTrigger)
        && !ReferenceEquals(a.GameObject, b.GameObject)
        && (a.AttachedRigidbody is not null || b.AttachedRigidbody is not null)
        && Engine.Scenes.List.Collisions.Collides(a.GameObject.Layer, b.GameObject.Layer);

    private void Send(Collider2D receiver, Collider2D other)
    {
        if (_colliders.Contains(receiver) && _colliders.Contains(other))
        {
            Dispatcher.Send(receiver.GameObject, PhysicsCallback.TriggerEnter2D, other, static (c, x) => c.OnTriggerEnter2D(x));
        }
    }
}
