using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Makes its object's colliders a moving body. A dynamic body is simulated and writes its pose to the transform
/// after each physics step; a kinematic body follows its transform, driven there by velocity within the next step
/// so that it pushes and carries dynamic bodies. Settings take effect at the next physics step, or at once when
/// velocities or forces are used.
/// </summary>
public sealed class Rigidbody : Component
{
    [Setting(nameof(Mass))]
    private float _mass = 1f;

    [Setting(nameof(UseGravity))]
    private bool _useGravity = true;

    [Setting(nameof(IsKinematic))]
    private bool _isKinematic;

    [Setting(nameof(Constraints))]
    private RigidbodyConstraints _constraints;

    [Setting(nameof(Drag))]
    private float _drag;

    [Setting(nameof(AngularDrag))]
    private float _angularDrag = 0.05f;

    [NonSerialized]
    internal PhysicsBody? Body;

    [NonSerialized]
    private Vector3 _velocity;

    [NonSerialized]
    private Vector3 _angularVelocity;

    [NonSerialized]
    private Vector3 _pendingVelocityChange;

    [NonSerialized]
    private Vector3 _pendingAngularImpulse;

    [NonSerialized]
    private Vector3 _pendingAngularVelocityChange;

    /// <summary>Mass in kilograms; must be positive (a bad value is reported and 1 is used).</summary>
    public float Mass
    {
        get => _mass;
        set => Change(ref _mass, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => Change(ref _useGravity, value);
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set => Change(ref _isKinematic, value);
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set => Change(ref _constraints, value);
    }

    /// <summary>Linear damping per second: the share of velocity lost each second, roughly.</summary>
    public float Drag
    {
        get => _drag;
        set => Change(ref _drag, value);
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => Change(ref _angularDrag, value);
    }

    /// <summary>Linear velocity in world space. Only dynamic bodies take a velocity that is set.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            if (!CheckFinite(value, nameof(Velocity)))
            {
                return;
            }
            if (Body is null)
            {
                _velocity = value;
            }
            else
            {
                Body.SetVelocity(value);
            }
        }
    }

    /// <summary>Angular velocity in world space, in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            if (!CheckFinite(value, nameof(AngularVelocity)))
            {
                return;
            }
            if (Body is null)
            {
                _angularVelocity = value;
            }
            else
            {
                Body.SetAngularVelocity(value);
            }
        }
    }

    /// <summary>The centre of mass in world space (the pivot while the body is outside the world).</summary>
    public Vector3 WorldCenterOfMass => Body?.WorldCenterOfMass ?? Transform.Position;

    /// <summary>True while the physics world has put the body to rest.</summary>
    public bool IsSleeping => Body?.IsSleeping ?? false;

    public void WakeUp() => Body?.WakeUp();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (CheckFinite(force, "Force"))
        {
            _pendingVelocityChange += mode switch
            {
                ForceMode.Force => force * (Time.FixedDeltaTime / EffectiveMass),
                ForceMode.Impulse => force / EffectiveMass,
                ForceMode.Acceleration => force * Time.FixedDeltaTime,
                _ => force,
            };
            Body?.MarkChanged();
        }
    }

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "Torque"))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAngularImpulse += torque * Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                _pendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                _pendingAngularVelocityChange += torque * Time.FixedDeltaTime;
                break;
            default:
                _pendingAngularVelocityChange += torque;
                break;
        }
        Body?.MarkChanged();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (CheckFinite(position, "Force position"))
        {
            AddForce(force, mode);
            AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion: along the line from the explosion (lowered by
    /// <paramref name="upwardsModifier"/>, which lifts what it throws) to the centre of mass, with a strength that
    /// falls linearly from <paramref name="explosionForce"/> at the centre to zero at <paramref name="explosionRadius"/>.
    /// Nothing happens beyond the radius; a radius of zero applies the full force at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !explosionPosition.IsFinite())
        {
            Log.Error($"Rigidbody on '{Name}': explosion force {explosionForce} at {explosionPosition}, radius {explosionRadius}, upwards {upwardsModifier} must be finite; ignored.");
            return;
        }
        var center = WorldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && distance >= explosionRadius)
        {
            return;
        }
        var falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        var away = center - (explosionPosition - (Vector3.UnitY * upwardsModifier));
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body's object; a kinematic body travels there within the next physics step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>The velocity and spin set while the body was outside the world, handed over when it enters.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStoredVelocities()
    {
        var stored = (_velocity, _angularVelocity);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        return stored;
    }

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    /// <summary>The forces gathered since the last step, as velocity changes and an angular impulse; cleared.</summary>
    internal (Vector3 VelocityChange, Vector3 AngularImpulse, Vector3 AngularVelocityChange) TakePendingForces()
    {
        var pending = (_pendingVelocityChange, _pendingAngularImpulse, _pendingAngularVelocityChange);
        _pendingVelocityChange = Vector3.Zero;
        _pendingAngularImpulse = Vector3.Zero;
        _pendingAngularVelocityChange = Vector3.Zero;
        return pending;
    }

    /// <summary>The mass the simulation uses: the setting when it is valid, otherwise 1.</summary>
    internal float EffectiveMass => Collider.IsPositive(Mass) ? Mass : 1f;

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<PhysicsWorld>()?.Remove(this);

    protected internal override void OnDestroy() => Engine.GetSystem<PhysicsWorld>()?.Release(GameObject);

    /// <summary>A setting takes effect at the next physics step: the body is looked at again then.</summary>
    private void Change<T>(ref T field, T value)
    {
        field = value;
        Body?.MarkChanged();
    }

    private bool CheckFinite(Vector3 value, string what)
    {
        if (value.IsFinite())
        {
            return true;
        }
        Log.Error($"Rigidbody on '{Name}': {what} must be finite, got {value}; ignored.");
        return false;
    }
}
