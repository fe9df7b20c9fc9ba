using System.Numerics;
using Gearpath.Platform.Core;
using Jitter2.Collision.Shapes;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Base of the 3D colliders. Each object with colliders is one body of the physics world: static without a
/// <see cref="Rigidbody"/>, kinematic or dynamic with one on the same object. A collider on a child object is a
/// static body of its own that follows its transform (so a dynamic rigid body simulates only the colliders on
/// its own object); it still belongs to the nearest rigid body above it for reporting: contacts among colliders
/// of one rigid body are ignored, and that rigid body's object hears its contacts too.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The top faces of a walkable solid collider become part of the navigation mesh.</summary>
    public bool Walkable;

    /// <summary>
    /// The Jitter2 shapes standing for this collider; empty while its settings are bad. They are kept while the
    /// collider is out of the world, so that switching it on again reuses them.
    /// </summary>
    internal readonly List<RigidBodyShape> Shapes = [];

    [NonSerialized]
    internal PhysicsBody? Body;

    [Setting(nameof(Center))]
    private Vector3 _center;

    [Setting(nameof(IsTrigger))]
    private bool _isTrigger;

    /// <summary>Registration number in the world: orders contact pairs and keys them.</summary>
    [NonSerialized]
    internal int Id;

    /// <summary>The geometry <see cref="Shapes"/> were built from, with the trigger flag they were built for.</summary>
    [NonSerialized]
    internal ShapeGeometry? BuiltGeometry;

    [NonSerialized]
    internal bool BuiltAsTrigger;

    /// <summary>Where, in the object's frame, the body's origin sat when <see cref="Shapes"/> were built.</summary>
    [NonSerialized]
    internal Vector3 BuiltOrigin;

    [NonSerialized]
    internal string? ReportedError;

    /// <summary>The settings as last checked: an unchanged collider on an unscaled object is not looked at again.</summary>
    [NonSerialized]
    internal ColliderSettings? CheckedSettings;

    private protected Collider()
    {
    }

    /// <summary>Offset of the shape from the object's pivot, in the object's local (scaled) frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>
    /// The rigid body this collider belongs to: the one on its object, or else the nearest one above it (whose
    /// object then gets this collider's reports too). Null while the collider is outside the world.
    /// </summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The world-space box around the collider at its transform's current pose (a point at the pivot while its settings are bad).</summary>
    public Bounds Bounds => CurrentGeometry() is { } geometry
        ? geometry.WorldBounds(Transform.Position, Transform.Rotation)
        : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>True while the collider takes part in the physics world with a valid shape.</summary>
    public bool IsInWorld => Body is not null && Shapes.Count > 0;

    /// <summary>The point on the collider nearest to a world position; a position inside the collider is returned as it is.</summary>
    public Vector3 ClosestPoint(Vector3 position) => CurrentGeometry() is { } geometry
        ? geometry.ClosestPoint(position, Transform.Position, Transform.Rotation)
        : Transform.Position;

    /// <summary>Everything that decides the collider's shape, in a form that is cheap to compare.</summary>
    internal abstract ColliderSettings Settings { get; }

    /// <summary>Why the settings cannot make a shape, or null when they can.</summary>
    internal abstract string? Validate();

    /// <summary>The unscaled geometry; only called when <see cref="Validate"/> found nothing wrong.</summary>
    internal abstract ShapeGeometry LocalGeometry();

    /// <summary>The geometry at the object's current scale, or null when the settings are bad or the scale flattens it.</summary>
    internal ShapeGeometry? CurrentGeometry()
    {
        if (Validate() is not null)
        {
            return null;
        }
        var geometry = LocalGeometry().Scaled(Transform.LossyScale);
        return geometry.IsDegenerate ? null : geometry;
    }

    internal string Describe(string problem) => $"{GetType().Name} on '{Name}': {problem}; the collider stays out of the physics world.";

    internal static bool IsPositive(float value) => value > 0f && float.IsFinite(value);

    internal static bool IsPositive(Vector3 value) => IsPositive(value.X) && IsPositive(value.Y) && IsPositive(value.Z);

    /// <summary>A setting that decides the shape takes effect at the next physics step: the body is looked at again then.</summary>
    private protected void Change<T>(ref T field, T value)
    {
        field = value;
        Body?.MarkChanged();
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<PhysicsWorld>()?.Remove(this);

    protected internal override void OnDestroy() => Engine.GetSystem<PhysicsWorld>()?.Release(GameObject);
}

/// <summary>The shape-deciding settings of a collider; each kind fills the parts it has.</summary>
internal readonly record struct ColliderSettings(bool IsTrigger, Vector3 Center, Vector3 Size, float Radius = 0f, float Height = 0f, int Direction = 0, string? Mesh = null);
