using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Gearpath.Platform.Physics;

/// <summary>
/// The engine's 3D physics on one Jitter2 world, stepped single-threaded and deterministically once per fixed
/// step, followed by the contact reports. Objects with colliders or a rigid body are its bodies (see
/// <see cref="Collider"/>). Reports go to every enabled component overriding the callback on each side's object
/// (and on the object of the rigid body it belongs to, when that is another one): a pair is reported only when
/// one side has a rigid body, solid contacts need a dynamic body, and trigger overlaps also count colliders that
/// game code moves. A collider that is switched off or destroyed leaves its pairs without exit reports; switched
/// on again, it enters anew. Ray casts see the poses of the last physics step.
/// </summary>
public sealed class PhysicsWorld : EngineSystem, IDisposable
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>Contact pairs made ready when a scene loads: more than a level's character and pieces touch at once.</summary>
    private const int SpareContactPairs = 32;

    private static readonly Comparison<PhysicsBody> InCreationOrder = static (a, b) => a.Sequence.CompareTo(b.Sequence);

    private readonly List<PhysicsBody> _bodies = [];

    /// <summary>Bodies changed since the last step (moved, set up anew, pushed): they take part in the next one.</summary>
    private readonly List<PhysicsBody> _changed = [];

    /// <summary>The bodies of this step: the changed ones and every awake one, in creation order.</summary>
    private readonly List<PhysicsBody> _stepping = [];
    private readonly Dictionary<GameObject, PhysicsBody> _bodyByObject = new(ReferenceEqualityComparer.Instance);

    /// <summary>Bodies of switched-off objects, kept so that switching the object on again allocates nothing.</summary>
    private readonly Dictionary<GameObject, PhysicsBody> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _colliders = [];
    private readonly CollisionTracker _collisions = new();
    private readonly TriggerTracker _triggers;
    private readonly List<(ContactPhase Phase, CollisionTracker.Pair Pair)> _collisionReports = new(SpareContactPairs);
    private readonly List<(ContactPhase Phase, Collider A, Collider B)> _triggerReports = new(SpareContactPairs);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayHitFilter;
    private readonly List<IDynamicTreeProxy> _rayCandidates = [];
    private CallbackDispatcher _dispatcher = null!;
    private int _nextColliderId;
    private long _nextBodySequence;
    private int _stepStamp;
    private float _settingsStep = float.NaN;
    private float _teleportDistance = 2f;
    private int _rayMask;
    private QueryTriggers _rayTriggers;

    public PhysicsWorld()
    {
        Jitter = new World { SolveMode = SolveMode.Deterministic };
        JitterWarmUp.Run(Jitter);
        Jitter.BroadPhaseFilter = new SolidPairFilter(this);
        _triggers = new TriggerTracker(this);
        _rayFilter = AcceptsRayCandidate;
        _rayHitFilter = static result => result.Lambda > 0f;
    }

    /// <summary>A kinematic body whose transform jumps further than this within one step is put there instead of driven.</summary>
    public float TeleportDistance
    {
        get => _teleportDistance;
        set => _teleportDistance = value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The teleport distance must be a positive number of metres.");
    }

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToNumerics();
        set => Jitter.Gravity = value.ToJitter();
    }

    /// <summary>The colliders in the world, in the order they entered (bad settings included: they have no shape).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal World Jitter { get; }

    /// <summary>Changes whenever a rigid body enters or leaves, so bodies find the rigid body they belong to again.</summary>
    internal int OwnerEpoch { get; private set; }

    /// <summary>The engine's physics world, created on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.RequireSystem<PhysicsWorld>();

    /// <summary>
    /// The nearest collider along a ray, on the layers of <paramref name="layerMask"/>. A ray that starts inside a
    /// collider does not see it. A zero or non-finite direction, or a distance that is not positive, hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!TryNormalizeRay(origin, direction, maxDistance, out var unit))
        {
            return false;
        }
        _rayMask = layerMask;
        _rayTriggers = queryTriggers;
        if (!Jitter.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayFilter, _rayHitFilter, out var proxy, out var normal, out var distance)
            || proxy is not RigidBodyShape shape
            || ColliderOf(shape) is not { } collider)
        {
            return false;
        }
        hit = new RaycastHit(collider, origin + (unit * distance), normal.ToNumerics(), distance);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Every collider along a ray, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        if (!TryNormalizeRay(origin, direction, maxDistance, out var unit))
        {
            return [];
        }
        _rayMask = layerMask;
        _rayTriggers = queryTriggers;
        var rayOrigin = origin.ToJitter();
        var rayDirection = unit.ToJitter();
        _rayCandidates.Clear();
        Jitter.DynamicTree.Query(_rayCandidates, rayOrigin, rayDirection);
        var hits = new Dictionary<Collider, RaycastHit>(ReferenceEqualityComparer.Instance);
        foreach (var candidate in _rayCandidates)
        {
            if (!AcceptsRayCandidate(candidate)
                || candidate is not RigidBodyShape shape
                || ColliderOf(shape) is not { } collider
                || !shape.RayCast(rayOrigin, rayDirection, out var normal, out var distance)
                || !(distance > 0f) || !(distance < maxDistance)
                || (hits.TryGetValue(collider, out var nearer) && nearer.Distance <= distance))
            {
                continue;
            }
            hits[collider] = new RaycastHit(collider, origin + (unit * distance), normal.ToNumerics(), distance);
        }
        return [.. hits.Values.OrderBy(h => h.Distance).ThenBy(h => h.Collider.Id)];
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggers);

    /// <summary>Frees Jitter2's unmanaged buffers at once (they are also freed when the engine is collected).</summary>
    public void Dispose() => Jitter.Dispose();

    protected internal override void OnAttached()
    {
        _dispatcher = new CallbackDispatcher(Engine);
        Engine.RequireSystem<PointerPicker>();
    }

    /// <summary>
    /// Pays at load what play would otherwise pay in its first contacts and activations: pooled contact and
    /// trigger pairs, the callbacks each component type overrides, and a parked body for every switched-off
    /// object with colliders.
    /// </summary>
    protected internal override void AfterSceneLoad()
    {
        _collisions.Reserve(SpareContactPairs);
        _triggers.Reserve(SpareContactPairs);
        ReleaseParkedOfDestroyedObjects();
        foreach (var root in Engine.AllRoots())
        {
            _dispatcher.Prepare(root);
            foreach (var collider in root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                Prepare(collider);
            }
        }
        // Any body may be switched off in play; its parking then finds room.
        _parked.EnsureCapacity(_bodies.Count + _parked.Count);
    }

    /// <summary>
    /// One step: the bodies that changed or are awake follow their transforms and settings, Jitter2 steps, the
    /// awake ones write their poses back, then contacts are reported. Bodies at rest cost nothing here, and a
    /// world at rest skips Jitter2's step; trigger overlaps are looked at in every step.
    /// </summary>
    protected internal override void FixedStep(float deltaTime)
    {
        if (Engine.Time.FixedDeltaTime != _settingsStep)
        {
            // Damping is stored per step, so every body takes the new step length.
            _settingsStep = Engine.Time.FixedDeltaTime;
            foreach (var body in _bodies)
            {
                body.MarkChanged();
            }
        }
        _stepStamp++;
        _stepping.Clear();
        foreach (var body in _changed)
        {
            body.Dequeue();
            Visit(body);
        }
        _changed.Clear();
        VisitAwakeBodies();
        // Nothing awake and nothing changed: Jitter2 would find nothing to do and no solid contact can change.
        if (_stepping.Count > 0)
        {
            StepBodies(deltaTime);
        }
        _triggers.Update(_triggerReports);
        SendReports();
    }

    internal PhysicsBody? BodyOf(GameObject gameObject) => _bodyByObject.GetValueOrDefault(gameObject);

    internal void Enqueue(PhysicsBody body) => _changed.Add(body);

    internal TriggerTracker Triggers => _triggers;

    internal void Add(Collider collider)
    {
        if (collider.Body is not null)
        {
            return;
        }
        var body = GetOrCreateBody(collider.GameObject);
        collider.Id = ++_nextColliderId;
        collider.Body = body;
        collider.ReportedError = null;
        collider.CheckedSettings = null;
        body.Colliders.Add(collider);
        _colliders.Add(collider);
        body.MarkForRebuild();
        body.MarkChanged();
        body.Refresh();
    }

    internal void Remove(Collider collider)
    {
        if (collider.Body is not { } body)
        {
            return;
        }
        _collisions.Forget(collider);
        _triggers.Forget(collider);
        body.Colliders.Remove(collider);
        _colliders.Remove(collider);
        collider.Body = null;
        body.MarkForRebuild();
        body.MarkChanged();
        body.Refresh();
        DestroyIfEmpty(body);
    }

    internal void Add(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null)
        {
            return;
        }
        var body = GetOrCreateBody(rigidbody.GameObject);
        if (body.Rigidbody is not null)
        {
            Engine.Log.Warning($"'{rigidbody.Name}' has more than one Rigidbody; only the first one is used.");
            return;
        }
        body.Rigidbody = rigidbody;
        rigidbody.Body = body;
        OwnerEpoch++;
        body.MarkChanged();
        body.Refresh();
        body.AdoptVelocities(rigidbody);
    }

    internal void Remove(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }
        rigidbody.StoreVelocities(body.Velocity, body.AngularVelocity);
        rigidbody.Body = null;
        body.Rigidbody = null;
        OwnerEpoch++;
        body.MarkChanged();
        body.Refresh();
        DestroyIfEmpty(body);
    }

    /// <summary>
    /// Whether two colliders, at least one of them a trigger, report their overlap: their layers collide, they do
    /// not belong to the same rigid body, and one of them has a rigid body or has been moved by game code.
    /// </summary>
    internal bool ReportsTrigger(Collider a, Collider b)
    {
        if (a.Body is not { } bodyA || b.Body is not { } bodyB || !LayersCollide(a, b))
        {
            return false;
        }
        var ownerA = bodyA.Owner;
        var ownerB = bodyB.Owner;
        if (ownerA is not null && ReferenceEquals(ownerA, ownerB))
        {
            return false;
        }
        return ownerA is not null || ownerB is not null || bodyA.MovedByCode || bodyB.MovedByCode;
    }

    /// <summary>Whether Jitter2 should make a solid contact between two colliders.</summary>
    internal bool MakesContact(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && LayersCollide(a, b)
        && (a.Body?.Owner is not { } owner || !ReferenceEquals(owner, b.Body?.Owner));

    internal static Collider? ColliderOf(RigidBodyShape shape) => (shape.RigidBody?.Tag as PhysicsBody)?.FindCollider(shape);

    private bool LayersCollide(Collider a, Collider b) => Engine.Scenes.List.Collisions.Collides(a.GameObject.Layer, b.GameObject.Layer);

    /// <summary>A collider or rigid body is destroyed: a body parked for its object goes for good.</summary>
    internal void Release(GameObject gameObject)
    {
        if (_parked.Remove(gameObject, out var body))
        {
            body.Destroy();
        }
    }

    private PhysicsBody GetOrCreateBody(GameObject gameObject)
    {
        if (!_bodyByObject.TryGetValue(gameObject, out var body))
        {
            if (_parked.Remove(gameObject, out body))
            {
                body.Unpark(++_nextBodySequence);
            }
            else
            {
                body = new PhysicsBody(this, gameObject, ++_nextBodySequence);
            }
            _bodyByObject.Add(gameObject, body);
            _bodies.Add(body);
        }
        return body;
    }

    /// <summary>An empty body leaves the world; while its object lives it is parked for the object's return.</summary>
    private void DestroyIfEmpty(PhysicsBody body)
    {
        if (body.IsEmpty)
        {
            _bodies.Remove(body);
            _bodyByObject.Remove(body.GameObject);
            if (body.GameObject.IsAlive)
            {
                body.Park();
                _parked[body.GameObject] = body;
            }
            else
            {
                body.Destroy();
            }
        }
    }

    /// <summary>Builds and parks the body of a collider whose object is switched off at load, unless its settings are bad (it reports them when switched on).</summary>
    private void Prepare(Collider collider)
    {
        if (collider.Body is null && collider.IsAlive && !collider.GameObject.ActiveInHierarchy && collider.Validate() is null)
        {
            Add(collider);
            Remove(collider);
        }
    }

    /// <summary>Objects destroyed while switched off, never having run, leave their parked bodies behind; a scene load clears them.</summary>
    private void ReleaseParkedOfDestroyedObjects()
    {
        foreach (var (gameObject, body) in _parked)
        {
            if (!gameObject.IsAlive)
            {
                body.Destroy();
                // A dictionary allows removal while it is walked.
                _parked.Remove(gameObject);
            }
        }
    }

    private void StepBodies(float deltaTime)
    {
        _stepping.Sort(InCreationOrder);
        foreach (var body in _stepping)
        {
            body.PrepareStep(deltaTime);
        }
        Jitter.Step(deltaTime, multiThread: false);
        var before = _stepping.Count;
        VisitAwakeBodies();
        if (_stepping.Count != before)
        {
            _stepping.Sort(InCreationOrder);
        }
        foreach (var body in _stepping)
        {
            body.FinishStep();
        }
        _collisions.Update(_stepping, _collisionReports);
    }

    private void Visit(PhysicsBody body)
    {
        if (!body.IsDestroyed && body.VisitStamp != _stepStamp)
        {
            body.VisitStamp = _stepStamp;
            _stepping.Add(body);
        }
    }

    private void VisitAwakeBodies()
    {
        foreach (var jitterBody in Jitter.RigidBodies.Active)
        {
            if (jitterBody.Tag is PhysicsBody body)
            {
                Visit(body);
            }
        }
    }

    private void SendReports()
    {
        foreach (var (phase, pair) in _collisionReports)
        {
            var callback = phase switch
            {
                ContactPhase.Enter => PhysicsCallback.CollisionEnter,
                ContactPhase.Stay => PhysicsCallback.CollisionStay,
                _ => PhysicsCallback.CollisionExit,
            };
            SendCollision(pair.A, pair.B, callback, pair.ForA);
            SendCollision(pair.B, pair.A, callback, pair.ForB);
        }
        _collisionReports.Clear();
        foreach (var (phase, a, b) in _triggerReports)
        {
            var callback = phase switch
            {
                ContactPhase.Enter => PhysicsCallback.TriggerEnter,
                ContactPhase.Stay => PhysicsCallback.TriggerStay,
                _ => PhysicsCallback.TriggerExit,
            };
            SendTrigger(a, b, callback);
            SendTrigger(b, a, callback);
        }
        _triggerReports.Clear();
    }

    private void SendCollision(Collider receiver, Collider other, PhysicsCallback callback, Collision collision)
    {
        // Either side may have left the world in an earlier call of this round.
        if (receiver.Body is null || other.Body is null)
        {
            return;
        }
        Action<Component, Collision> call = callback switch
        {
            PhysicsCallback.CollisionEnter => static (c, x) => c.OnCollisionEnter(x),
            PhysicsCallback.CollisionStay => static (c, x) => c.OnCollisionStay(x),
            _ => static (c, x) => c.OnCollisionExit(x),
        };
        SendToSide(receiver, callback, collision, call);
    }

    private void SendTrigger(Collider receiver, Collider other, PhysicsCallback callback)
    {
        if (receiver.Body is null || other.Body is null)
        {
            return;
        }
        Action<Component, Collider> call = callback switch
        {
            PhysicsCallback.TriggerEnter => static (c, x) => c.OnTriggerEnter(x),
            PhysicsCallback.TriggerStay => static (c, x) => c.OnTriggerStay(x),
            _ => static (c, x) => c.OnTriggerExit(x),
        };
        SendToSide(receiver, callback, other, call);
    }

    /// <summary>To the collider's object, then to the object of the rigid body it belongs to when that is another one.</summary>
    private void SendToSide<TArgument>(Collider receiver, PhysicsCallback callback, TArgument argument, Action<Component, TArgument> call)
    {
        var own = receiver.GameObject;
        var owner = receiver.Body?.Owner?.GameObject;
        _dispatcher.Send(own, callback, argument, call);
        if (owner is not null && !ReferenceEquals(owner, own))
        {
            _dispatcher.Send(owner, callback, argument, call);
        }
    }

    private bool AcceptsRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && ColliderOf(shape) is { } collider
        && (_rayMask & (1 << collider.GameObject.Layer)) != 0
        && (_rayTriggers == QueryTriggers.Collide || !collider.IsTrigger);

    private static bool TryNormalizeRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        var lengthSquared = direction.LengthSquared();
        if (!origin.IsFinite() || !float.IsFinite(lengthSquared) || lengthSquared < 1e-12f || !(maxDistance > 0f))
        {
            unit = default;
            return false;
        }
        unit = direction / MathF.Sqrt(lengthSquared);
        return true;
    }

    /// <summary>Turns away solid contacts that the layers, triggers or a shared rigid body rule out.</summary>
    private sealed class SolidPairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
            || ColliderOf(shapeA) is not { } a || ColliderOf(shapeB) is not { } b
            || world.MakesContact(a, b);
    }
}
