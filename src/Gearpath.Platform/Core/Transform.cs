/*
 * Stores a local pose and a parent link, and derives the world pose from them when it is read.
 * Changes to the pose or the parent end in MarkDirty, which invalidates this object and its
 * descendants; the next read goes through UpdateWorld, which brings the ancestors up to date
 * first. World setters convert their value into the parent's frame and store it as a local one.
 * Child lists and parent links must change together, which SetParent does, while the engine keeps
 * the list of objects without a parent.
 */
using System.Numerics;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the world pose derived on demand
/// and cached until the object or one of its ancestors changes.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public override bool IsAlive => GameObject.IsAlive;

    public string Name => GameObject.Name;

    /// <summary>Counts changes of the world pose (own or inherited); physics compares it to spot moved objects.</summary>
    public int Version { get; private set; }

    /// <summary>Told of every change of the world pose, so the physics body of the object need not look each step.</summary>
    internal ITransformObserver? Observer { get; set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root => _parent is null ? this : _parent.Root;

    public int ChildCount => _children.Count;

    /// <summary>
    /// The live list, not a copy: reparenting or reordering children while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            EnsureFinite(value, nameof(LocalPosition));
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Stored at unit length, which lets the inverse methods use the conjugate as the
            // inverse.
            _localRotation = NormalizeOrThrow(value, nameof(LocalRotation));
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            EnsureFinite(value, nameof(LocalScale));
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _position;
        }
        set
        {
            EnsureFinite(value, nameof(Position));
            // On an axis where the parent's world scale is zero the local value becomes 0, so
            // reading the position back gives the parent's coordinate there.
            LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }
        set
        {
            var world = NormalizeOrThrow(value, nameof(Rotation));
            // World rotation is parent times local, so local is the parent's inverse times world.
            LocalRotation = _parent is null ? world : Quaternion.Inverse(_parent.Rotation) * world;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Two separate changes: Version rises by two and the observer is told twice.
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// In the object's own frame the translation is turned but not scaled, so (0, 0, 1) moves one
    /// world unit forward whatever the scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by euler angles, applied in the object's own frame or in the world frame.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self) =>
        ApplyTurn(Rotations.FromEuler(eulerAngles), relativeTo);

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self) =>
        ApplyTurn(Rotations.AngleAxis(angleDegrees, axis), relativeTo);

    /// <summary>Turns about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var turn = Rotations.AngleAxis(angleDegrees, axis);
        // Turns the offset from the point: half a turn about Y through the origin takes (1, 0, 0)
        // to (-1, 0, 0). The rotation then gets the same turn, so the object keeps the same side
        // towards the point.
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = Quaternion.Normalize(turn * Rotation);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var forward = worldPosition - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (forward.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(forward, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        UpdateWorld();
        // Scales, then rotates, then moves. With scale 2, no rotation and position (10, 0, 0), the
        // local point (1, 0, 0) becomes (12, 0, 0).
        return _position + Vector3.Transform(localPoint * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        UpdateWorld();
        // Undoes TransformPoint in reverse order: (12, 0, 0) less (10, 0, 0), divided by scale 2,
        // gives (1, 0, 0) again.
        return DivideByScale(Vector3.Transform(worldPoint - _position, Quaternion.Conjugate(_rotation)), _lossyScale);
    }

    /// <summary>A direction turned into the world frame; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Conjugate(Rotation));

    /// <summary>A vector turned and scaled into the world frame (no translation).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.Transform(localVector * LossyScale, Rotation);

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? GameObject.Engine.RootIndexOf(this) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Engine.SetRootIndex(this, index);
            return;
        }
        // Removed first, so the index counts the remaining siblings. Of four children three
        // remain, and int.MaxValue is clamped to 3, which appends. The pose does not depend on
        // sibling order, so nothing is marked dirty.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children only: "Hand" does not find a grandchild,
        // but "Arm/Hand" does. The first living child of that name is taken, with no return to a
        // later sibling of the same name if the rest of the path fails.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.IsAlive && child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at the object itself, so a transform counts as its own child. SetParent relies on
        // this to refuse parenting an object to itself as well as to a descendant, which would
        // make the upward walks endless.
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves the object under a new parent (or to the scene's root), keeping its world pose or its local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }
        if (parent is not null && !ReferenceEquals(parent.GameObject.Engine, GameObject.Engine))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{parent.Name}' of another engine.");
        }
        // Read while the old parent is still linked; after the links change, a dirty pose would be
        // worked out from the new parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        if (_parent is null)
        {
            GameObject.Engine.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            GameObject.Engine.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Writes the fields directly, so that the change is announced once, by the MarkDirty
            // below. A world scale of 2 under a parent scaled 4 becomes a local 0.5. Under
            // rotated, unevenly scaled parents the kept scale is the LossyScale value, without
            // skew.
            _localScale = DivideByScale(scale, parentScale);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        }
        // Needed in both cases: with local values kept, the world pose now follows another parent,
        // and the descendants' cached poses must be dropped too.
        MarkDirty();
        GameObject.RefreshActivity();
    }

    /// <summary>Takes a destroyed object out of its parent's children, so counts and sibling indices skip it.</summary>
    internal void LeaveParent() => _parent?._children.Remove(this);

    private void ApplyTurn(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self)
        {
            // Multiplied on the right, the turn acts in the object's own axes; on the left, as in
            // the other branch, it acts in world axes.
            LocalRotation = _localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    private void MarkDirty()
    {
        // Set before the observer is told, so that an observer reading the pose gets the new one.
        // Ancestors are marked before their children, so an inherited change is worked out from
        // current values too.
        _worldDirty = true;
        Version++;
        Observer?.TransformChanged();
        // Does not stop at children that are already dirty: their Version and observer have to
        // register each change, even if nobody read the pose in between.
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // TransformPoint updates the parent first, so the recursion climbs to the nearest
            // ancestor with a valid pose and fills the caches on the way back.
            _position = _parent.TransformPoint(_localPosition);
            // Normalized again at each level, so rounding errors do not add up along a deep
            // hierarchy.
            _rotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>
    /// An axis with zero scale gives 0 instead of infinity or NaN, which EnsureFinite would reject:
    /// (6, 5, 0) divided by (2, 0, 1) is (3, 0, 0).
    /// </summary>
    private static Vector3 DivideByScale(Vector3 value, Vector3 scale) => new(
        scale.X == 0f ? 0f : value.X / scale.X,
        scale.Y == 0f ? 0f : value.Y / scale.Y,
        scale.Z == 0f ? 0f : value.Z / scale.Z);

    private void EnsureFinite(Vector3 value, string what)
    {
        // Checked before anything is stored, because one NaN would spread into the world pose of
        // all descendants.
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"{what} of '{Name}' must be finite, got {value}.");
        }
    }

    private Quaternion NormalizeOrThrow(Quaternion value, string what)
    {
        var lengthSquared = value.LengthSquared();
        // The squared length is not finite if a component is NaN or infinite, so one test covers
        // all four. Lengths under about 1e-6, including default(Quaternion), are refused because
        // they have no direction to normalize; (0, 0, 0, 2) passes and becomes the identity.
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
        {
            throw new ArgumentException($"{what} of '{Name}' must be a finite, non-zero quaternion, got {value}.");
        }
        return Quaternion.Normalize(value);
    }
}
