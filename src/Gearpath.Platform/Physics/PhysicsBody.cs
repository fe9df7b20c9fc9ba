using System.Numerics;
using Gearpath.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gearpath.Platform.Physics;

/// <summary>
/// The Jitter2 body of one object: the shapes of its colliders and the motion its rigid body asks for. It
/// keeps body and transform in step: static and dynamic bodies jump to a transform moved by code, kinematic
/// bodies are driven there by velocity, dynamic bodies write their simulated pose back. The world looks at a
/// body in a step only while it is awake or after something changed it (its transform, a setting, a force).
/// </summary>
internal sealed class PhysicsBody : ITransformObserver
{
    private const float DefaultFriction = 0.6f;

    /// <summary>Without volumetric solid shapes a dynamic body still needs some inertia: that of a ball of diameter 1.</summary>
    private const float FallbackInertiaPerMass = 0.1f;

    private static readonly (RigidbodyConstraints Frozen, MotionAxes Axis)[] FrozenAxes =
    [
        (RigidbodyConstraints.FreezePositionX, MotionAxes.LinearX),
        (RigidbodyConstraints.FreezePositionY, MotionAxes.LinearY),
        (RigidbodyConstraints.FreezePositionZ, MotionAxes.LinearZ),
        (RigidbodyConstraints.FreezeRotationX, MotionAxes.AngularX),
        (RigidbodyConstraints.FreezeRotationY, MotionAxes.AngularY),
        (RigidbodyConstraints.FreezeRotationZ, MotionAxes.AngularZ),
    ];

    private readonly PhysicsWorld _world;
    private MotionType _motion;
    private bool _needsRebuild;
    private bool _hasStepped;
    private bool _drivenByVelocity;

    /// <summary>Centre of mass relative to the pivot, in the object's rotated frame: the Jitter2 body sits there.</summary>
    private Vector3 _centerOfMass;
    private int _syncedVersion;
    private int _checkedVersion;
    private Vector3 _checkedScale;
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation;
    private JVector _writtenPosition;
    private JQuaternion _writtenOrientation;
    private float _appliedMass;
    private (float Linear, float Angular) _appliedDamping;
    private string? _reportedSettingsProblem;
    private Rigidbody? _owner;
    private int _ownerEpoch;
    private int _ownerVersion;
    private bool _changed;
    private bool _queued;
    private bool _writingPose;

    public PhysicsBody(PhysicsWorld world, GameObject gameObject, long sequence)
    {
        _world = world;
        GameObject = gameObject;
        Transform = gameObject.Transform;
        Jitter = world.Jitter.CreateRigidBody();
        Jitter.Tag = this;
        Jitter.Friction = DefaultFriction;
        Begin(sequence);
    }

    public GameObject GameObject { get; }

    /// <summary>Creation order (or order of coming back from parking): the world steps and reports bodies in it.</summary>
    public long Sequence { get; private set; }

    /// <summary>The world's step in which it last took this body into the step.</summary>
    public int VisitStamp { get; set; }

    /// <summary>The collision tracker's round in which it last read this body's contacts.</summary>
    public int ContactStamp { get; set; }

    /// <summary>The solid contact pairs this body is part of, resting ones included.</summary>
    public List<CollisionTracker.Pair> ContactPairs { get; } = [];

    /// <summary>Out of the world: destroyed, or parked while its object is switched off.</summary>
    public bool IsDestroyed { get; private set; }

    public Transform Transform { get; }

    public RigidBody Jitter { get; }

    /// <summary>Registered colliders in the order they entered.</summary>
    public List<Collider> Colliders { get; } = [];

    public Rigidbody? Rigidbody { get; set; }

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody is null;

    public bool IsDynamic => _motion == MotionType.Dynamic;

    /// <summary>Game code has moved this body's transform since its first physics step.</summary>
    public bool MovedByCode { get; private set; }

    public Vector3 VelocityBeforeStep { get; private set; }

    public Vector3 Velocity => _motion == MotionType.Static ? Vector3.Zero : Jitter.Velocity.ToNumerics();

    public Vector3 AngularVelocity => _motion == MotionType.Static ? Vector3.Zero : Jitter.AngularVelocity.ToNumerics();

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    public bool IsSleeping => _motion != MotionType.Static && !Jitter.IsActive;

    /// <summary>
    /// The rigid body this body belongs to as the usual engines see it: the one on its object or the nearest one
    /// above it. Colliders under the same owner never report each other.
    /// </summary>
    public Rigidbody? Owner
    {
        get
        {
            if (_ownerEpoch != _world.OwnerEpoch || _ownerVersion != Transform.Version)
            {
                _ownerEpoch = _world.OwnerEpoch;
                _ownerVersion = Transform.Version;
                _owner = FindOwner();
            }
            return _owner;
        }
    }

    public Collider? FindCollider(RigidBodyShape shape)
    {
        foreach (var collider in Colliders)
        {
            foreach (var own in collider.Shapes)
            {
                if (ReferenceEquals(own, shape))
                {
                    return collider;
                }
            }
        }
        return null;
    }

    public Collider? FindCollider(ulong shapeId)
    {
        foreach (var collider in Colliders)
        {
            foreach (var own in collider.Shapes)
            {
                if (own.ShapeId == shapeId)
                {
                    return collider;
                }
            }
        }
        return null;
    }

    public void MarkForRebuild() => _needsRebuild = true;

    /// <summary>Something that decides the body changed: it is looked at in the next step.</summary>
    public void MarkChanged()
    {
        _changed = true;
        if (!_queued && !IsDestroyed)
        {
            _queued = true;
            _world.Enqueue(this);
        }
    }

    /// <summary>The world took the body from its queue: a later change queues it again.</summary>
    public void Dequeue() => _queued = false;

    void ITransformObserver.TransformChanged()
    {
        if (!_writingPose)
        {
            MarkChanged();
        }
    }

    /// <summary>Applies rigid-body settings and collider changes at once, so the world sees them before the next step.</summary>
    public void Refresh()
    {
        ApplySettings();
        CheckColliders();
        if (_needsRebuild)
        {
            Rebuild();
        }
    }

    public void SetVelocity(Vector3 velocity)
    {
        MarkChanged();
        Refresh();
        if (_motion == MotionType.Dynamic)
        {
            Jitter.Velocity = velocity.ToJitter();
        }
    }

    public void SetAngularVelocity(Vector3 angularVelocity)
    {
        MarkChanged();
        Refresh();
        if (_motion == MotionType.Dynamic)
        {
            Jitter.AngularVelocity = angularVelocity.ToJitter();
        }
    }

    public void WakeUp()
    {
        if (_motion != MotionType.Static)
        {
            Jitter.SetActivationState(true);
            MarkChanged();
        }
    }

    /// <summary>Everything before a physics step: settings, shapes, the transform's pose and the gathered forces.</summary>
    public void PrepareStep(float deltaTime)
    {
        if (_changed)
        {
            _changed = false;
            Refresh();
        }
        FollowTransform(deltaTime);
        ApplyPendingForces();
        VelocityBeforeStep = Velocity;
    }

    /// <summary>After a physics step: a dynamic body that moved writes its pose to the transform.</summary>
    public void FinishStep()
    {
        _hasStepped = true;
        if (_motion != MotionType.Dynamic)
        {
            return;
        }
        if (!Jitter.IsActive)
        {
            // Asleep it keeps this velocity, the one before every step until it wakes.
            VelocityBeforeStep = Velocity;
        }
        var position = Jitter.Position;
        var orientation = Jitter.Orientation;
        if (position.Equals(_writtenPosition) && orientation.Equals(_writtenOrientation))
        {
            return;
        }
        _writtenPosition = position;
        _writtenOrientation = orientation;
        var rotation = Quaternion.Normalize(orientation.ToNumerics());
        _writingPose = true;
        try
        {
            Transform.SetPositionAndRotation(position.ToNumerics() - Vector3.Transform(_centerOfMass, rotation), rotation);
        }
        finally
        {
            _writingPose = false;
        }
        RecordTransformPose();
    }

    public void Destroy()
    {
        Park();
        _world.Jitter.Remove(Jitter);
    }

    /// <summary>
    /// Leaves the world but keeps the Jitter2 body, so that the object switched on again costs no allocation.
    /// Only an empty body is parked: its shapes are already off the Jitter2 body.
    /// </summary>
    public void Park()
    {
        IsDestroyed = true;
        if (ReferenceEquals(Transform.Observer, this))
        {
            Transform.Observer = null;
        }
    }

    /// <summary>Back from parking: the same state as a body created now.</summary>
    public void Unpark(long sequence) => Begin(sequence);

    /// <summary>Everything a new body starts with: static, at its transform, not yet stepped, to be looked at in the next step.</summary>
    private void Begin(long sequence)
    {
        Sequence = sequence;
        IsDestroyed = false;
        _motion = MotionType.Static;
        if (Jitter.MotionType != MotionType.Static)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            Jitter.MotionType = MotionType.Static;
        }
        _needsRebuild = true;
        _hasStepped = false;
        _drivenByVelocity = false;
        _centerOfMass = Vector3.Zero;
        _checkedVersion = -1;
        _checkedScale = Vector3.One;
        _appliedMass = float.NaN;
        _appliedDamping = (float.NaN, float.NaN);
        _reportedSettingsProblem = null;
        _owner = null;
        _ownerEpoch = -1;
        MovedByCode = false;
        VelocityBeforeStep = Vector3.Zero;
        Transform.Observer = this;
        RecordTransformPose();
        PlaceAtTransform();
        MarkChanged();
    }

    /// <summary>Takes over the velocities a rigid body was given while it was outside the world.</summary>
    public void AdoptVelocities(Rigidbody rigidbody)
    {
        var (linear, angular) = rigidbody.TakeStoredVelocities();
        if (_motion == MotionType.Dynamic && (linear != Vector3.Zero || angular != Vector3.Zero))
        {
            Jitter.Velocity = linear.ToJitter();
            Jitter.AngularVelocity = angular.ToJitter();
        }
    }

    private void ApplySettings()
    {
        var rigidbody = Rigidbody;
        var motion = rigidbody is null ? MotionType.Static : rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != _motion)
        {
            _motion = motion;
            Jitter.MotionType = motion;
            if (motion != MotionType.Static)
            {
                // Velocity left over from following the transform is not the body's own.
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
            _drivenByVelocity = false;
            _needsRebuild = true;
        }
        if (rigidbody is null)
        {
            return;
        }
        ReportSettingsProblem(rigidbody);
        if (Jitter.AffectedByGravity != rigidbody.UseGravity)
        {
            Jitter.AffectedByGravity = rigidbody.UseGravity;
        }
        var allowed = motion == MotionType.Dynamic ? AllowedMotion(rigidbody.Constraints) : MotionAxes.All;
        if (Jitter.AllowedMotion != allowed)
        {
            Jitter.AllowedMotion = allowed;
        }
        var step = _world.Engine.Time.FixedDeltaTime;
        // Jitter2 stores damping in another form, so compare with what was applied rather than read it back.
        var damping = (Damping(rigidbody.Drag, step), Damping(rigidbody.AngularDrag, step));
        if (damping != _appliedDamping)
        {
            _appliedDamping = damping;
            Jitter.Damping = damping;
        }
        var mass = rigidbody.EffectiveMass;
        if (!mass.Equals(_appliedMass))
        {
            _appliedMass = mass;
            if (motion == MotionType.Dynamic && !_needsRebuild)
            {
                UpdateMass();
            }
        }
    }

    private void ReportSettingsProblem(Rigidbody rigidbody)
    {
        var problem = !Collider.IsPositive(rigidbody.Mass) ? $"Mass must be a positive finite number, got {rigidbody.Mass}; using 1"
            : !IsValidDrag(rigidbody.Drag) ? $"Drag must be a finite number of 0 or more, got {rigidbody.Drag}; using 0"
            : !IsValidDrag(rigidbody.AngularDrag) ? $"AngularDrag must be a finite number of 0 or more, got {rigidbody.AngularDrag}; using 0"
            : null;
        if (problem != _reportedSettingsProblem)
        {
            _reportedSettingsProblem = problem;
            if (problem is not null)
            {
                _world.Engine.Log.Error($"Rigidbody on '{GameObject.Name}': {problem}.");
            }
        }
    }

    /// <summary>Notices collider settings or a world scale that no longer match the built shapes, and reports bad settings once.</summary>
    private void CheckColliders()
    {
        var rescaled = false;
        if (Transform.Version != _checkedVersion)
        {
            _checkedVersion = Transform.Version;
            var scale = Transform.LossyScale;
            rescaled = scale != _checkedScale;
            _checkedScale = scale;
        }
        foreach (var collider in Colliders)
        {
            var settings = collider.Settings;
            if (!rescaled && settings == collider.CheckedSettings)
            {
                continue;
            }
            collider.CheckedSettings = settings;
            var error = collider.Validate();
            if (error != collider.ReportedError)
            {
                collider.ReportedError = error;
                if (error is not null)
                {
                    _world.Engine.Log.Error(error);
                }
            }
            if (collider.IsTrigger != collider.BuiltAsTrigger || collider.CurrentGeometry() != collider.BuiltGeometry)
            {
                _needsRebuild = true;
            }
        }
    }

    private void Rebuild()
    {
        _needsRebuild = false;
        // One by one: Jitter2's list-taking calls allocate, and shapes whose geometry stands are put back as they are.
        for (var i = Jitter.Shapes.Count - 1; i >= 0; i--)
        {
            Jitter.RemoveShape(Jitter.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        var centerOfMass = _motion == MotionType.Dynamic ? SolidCenterOfMass() : Vector3.Zero;
        foreach (var collider in Colliders)
        {
            var geometry = collider.CurrentGeometry();
            if (geometry != collider.BuiltGeometry || collider.IsTrigger != collider.BuiltAsTrigger || centerOfMass != collider.BuiltOrigin)
            {
                collider.Shapes.Clear();
                collider.BuiltGeometry = geometry;
                collider.BuiltAsTrigger = collider.IsTrigger;
                collider.BuiltOrigin = centerOfMass;
                geometry?.CreateShapes(collider.Shapes, centerOfMass);
            }
            foreach (var shape in collider.Shapes)
            {
                Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            _world.Triggers.Track(collider);
        }
        if (centerOfMass != _centerOfMass)
        {
            _centerOfMass = centerOfMass;
            PlaceAtTransform();
        }
        if (_motion == MotionType.Dynamic)
        {
            UpdateMass();
        }
    }

    private Vector3 SolidCenterOfMass()
    {
        var weighted = Vector3.Zero;
        var volume = 0f;
        foreach (var collider in Colliders)
        {
            if (!collider.IsTrigger && collider.CurrentGeometry() is { IsVolumetric: true } geometry)
            {
                weighted += geometry.Center * geometry.Volume;
                volume += geometry.Volume;
            }
        }
        return volume > 0f ? weighted / volume : Vector3.Zero;
    }

    /// <summary>Inertia from the solid volumetric shapes (about the centre of mass, where the body sits), scaled to the mass.</summary>
    private void UpdateMass()
    {
        var mass = Rigidbody?.EffectiveMass ?? 1f;
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var collider in Colliders)
        {
            if (collider.IsTrigger || collider.BuiltGeometry is not { IsVolumetric: true })
            {
                continue;
            }
            foreach (var shape in collider.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                unitMass += shapeMass;
            }
        }
        if (unitMass > 0f)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / unitMass);
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, FallbackInertiaPerMass * mass);
        }
        Jitter.SetMassInertia(inertia, mass);
    }

    private void FollowTransform(float deltaTime)
    {
        var version = Transform.Version;
        if (version == _syncedVersion)
        {
            StopFollowing();
            return;
        }
        _syncedVersion = version;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (position == _syncedPosition && rotation == _syncedRotation)
        {
            StopFollowing();
            return;
        }
        _syncedPosition = position;
        _syncedRotation = rotation;
        if (!_hasStepped)
        {
            // Placing an object right after creating it is part of building it, not a move.
            PlaceAtTransform();
            return;
        }
        MovedByCode = true;
        if (_motion == MotionType.Kinematic)
        {
            DriveTo(position, rotation, deltaTime);
        }
        else
        {
            PlaceAtTransform();
        }
    }

    private void DriveTo(Vector3 position, Quaternion rotation, float deltaTime)
    {
        var target = position + Vector3.Transform(_centerOfMass, rotation);
        var delta = target - Jitter.Position.ToNumerics();
        if (delta.Length() > _world.TeleportDistance || !(deltaTime > 0f))
        {
            PlaceAtTransform();
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            _drivenByVelocity = false;
            return;
        }
        Jitter.Velocity = (delta / deltaTime).ToJitter();
        Jitter.AngularVelocity = AngularVelocityBetween(Jitter.Orientation.ToNumerics(), rotation, deltaTime).ToJitter();
        _drivenByVelocity = true;
    }

    /// <summary>A kinematic body that reached its transform stops there.</summary>
    private void StopFollowing()
    {
        if (_drivenByVelocity)
        {
            _drivenByVelocity = false;
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
    }

    private void ApplyPendingForces()
    {
        if (Rigidbody is null)
        {
            return;
        }
        var (velocityChange, angularImpulse, angularVelocityChange) = Rigidbody.TakePendingForces();
        if (_motion != MotionType.Dynamic)
        {
            return;
        }
        if (velocityChange != Vector3.Zero)
        {
            Jitter.Velocity += velocityChange.ToJitter();
        }
        if (angularImpulse != Vector3.Zero || angularVelocityChange != Vector3.Zero)
        {
            // The inverse inertia is kept in the body's frame: turn the impulse in, scale it, turn it back.
            var orientation = Jitter.Orientation.ToNumerics();
            var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(orientation)).ToJitter();
            var inverseInertia = Jitter.InverseInertia;
            var spin = JVector.Transform(local, inverseInertia).ToNumerics();
            Jitter.AngularVelocity += (Vector3.Transform(spin, orientation) + angularVelocityChange).ToJitter();
        }
    }

    private void PlaceAtTransform()
    {
        var rotation = Transform.Rotation;
        Jitter.Position = (Transform.Position + Vector3.Transform(_centerOfMass, rotation)).ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        _writtenPosition = Jitter.Position;
        _writtenOrientation = Jitter.Orientation;
    }

    private void RecordTransformPose()
    {
        _syncedVersion = Transform.Version;
        _syncedPosition = Transform.Position;
        _syncedRotation = Transform.Rotation;
    }

    private Rigidbody? FindOwner()
    {
        for (var transform = Transform; transform is not null; transform = transform.Parent)
        {
            if (_world.BodyOf(transform.GameObject)?.Rigidbody is { } rigidbody)
            {
                return rigidbody;
            }
        }
        return null;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float deltaTime)
    {
        var turn = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        return axis * (angle / (sinHalf * deltaTime));
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        var allowed = MotionAxes.All;
        foreach (var (frozen, axis) in FrozenAxes)
        {
            if ((constraints & frozen) != 0)
            {
                allowed &= ~axis;
            }
        }
        return allowed;
    }

    private static bool IsValidDrag(float drag) => drag >= 0f && float.IsFinite(drag);

    /// <summary>Jitter2 damps by a share per step; the setting is a share per second.</summary>
    private static float Damping(float drag, float step) => IsValidDrag(drag) ? Math.Clamp(drag * step, 0f, 1f) : 0f;
}
