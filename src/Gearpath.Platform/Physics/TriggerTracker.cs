using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Overlaps of trigger colliders, which Jitter2 does not simulate: after each step every trigger shape asks the
/// broad-phase tree for candidates, and a narrow-phase overlap test decides. Pairs become enter, stay and exit reports.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    private static readonly Comparer<Collider> ById = Comparer<Collider>.Create(static (a, b) => a.Id.CompareTo(b.Id));

    private readonly Dictionary<ulong, Pair> _pairs = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];

    /// <summary>Pairs that came apart, used again for new overlaps.</summary>
    private readonly Stack<Pair> _free = [];

    /// <summary>The colliders built as triggers, in registration order.</summary>
    private readonly List<Collider> _triggers = [];
    private int _stamp;

    /// <summary>Notes whether a collider whose shapes were just built stands in the world as a trigger.</summary>
    public void Track(Collider collider)
    {
        var index = _triggers.BinarySearch(collider, ById);
        var isTrigger = collider.BuiltAsTrigger && collider.Shapes.Count > 0;
        if (isTrigger && index < 0)
        {
            _triggers.Insert(~index, collider);
        }
        else if (!isTrigger && index >= 0)
        {
            _triggers.RemoveAt(index);
        }
    }

    public void Update(List<(ContactPhase Phase, Collider A, Collider B)> reports)
    {
        _stamp++;
        foreach (var collider in _triggers)
        {
            foreach (var shape in collider.Shapes)
            {
                FindOverlaps(collider, shape);
            }
        }
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _stamp)
            {
                reports.Add((pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay, pair.A, pair.B));
                pair.IsNew = false;
            }
            else
            {
                reports.Add((ContactPhase.Exit, pair.A, pair.B));
                // A dictionary allows removal while it is walked.
                _pairs.Remove(key);
                _free.Push(pair);
            }
        }
    }

    /// <summary>Makes pairs ready for new overlaps up to a number in all, so that the first overlaps of play allocate nothing.</summary>
    public void Reserve(int pairs)
    {
        _pairs.EnsureCapacity(pairs);
        for (var count = _free.Count + _pairs.Count; count < pairs; count++)
        {
            _free.Push(new Pair());
        }
    }

    /// <summary>Drops a collider's overlaps without reports: it left the world.</summary>
    public void Forget(Collider collider)
    {
        var index = _triggers.BinarySearch(collider, ById);
        if (index >= 0)
        {
            _triggers.RemoveAt(index);
        }
        foreach (var (key, pair) in _pairs)
        {
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
            {
                // A dictionary allows removal while it is walked.
                _pairs.Remove(key);
                _free.Push(pair);
            }
        }
    }

    private void FindOverlaps(Collider trigger, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        world.Jitter.DynamicTree.Query(_candidates, box);
        foreach (var candidate in _candidates)
        {
            if (candidate is not RigidBodyShape otherShape
                || ReferenceEquals(otherShape.RigidBody, shape.RigidBody)
                || otherShape.RigidBody?.Tag is not PhysicsBody otherBody
                || otherBody.FindCollider(otherShape) is not { } other)
            {
                continue;
            }
            var key = ColliderPairs.Key(trigger.Id, other.Id);
            var known = _pairs.TryGetValue(key, out var pair);
            if ((known && pair!.Stamp == _stamp) || !world.ReportsTrigger(trigger, other) || !Overlap(shape, otherShape))
            {
                continue;
            }
            if (!known)
            {
                var (a, b) = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
                pair = _free.Count > 0 ? _free.Pop() : new Pair();
                pair.Begin(a, b);
                _pairs.Add(key, pair);
            }
            pair!.Stamp = _stamp;
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return NarrowPhase.Overlap(new ShapeSupport(a), new ShapeSupport(b), bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>
    /// Hands a shape to the narrow phase as a struct, so that its generic code is compiled for this type instead of
    /// running the slower shared version for classes.
    /// </summary>
    private readonly struct ShapeSupport(RigidBodyShape shape) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => shape.SupportMap(direction, out result);

        public void GetCenter(out JVector point) => shape.GetCenter(out point);
    }

    /// <summary>Two overlapping colliders, at least one a trigger; <see cref="A"/> has the lower id.</summary>
    private sealed class Pair
    {
        private Collider? _a;
        private Collider? _b;

        public Collider A => _a!;

        public Collider B => _b!;

        public int Stamp { get; set; }

        public bool IsNew { get; set; }

        public void Begin(Collider a, Collider b) => (_a, _b, Stamp, IsNew) = (a, b, 0, true);
    }
}
