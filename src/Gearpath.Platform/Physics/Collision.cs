using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Physics;

/// <summary>One point where two solid colliders touch, seen from the collider that receives the report.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A solid contact reported to a component: the other side's collider, object and rigid body, the contact points
/// and their relative velocity. The engine refills the same instance every physics step and uses it for another
/// pair once the contact has ended; copy what you keep.
/// </summary>
public sealed class Collision
{
    /// <summary>Jitter2 keeps up to four points per pair of shapes.</summary>
    private const int UsualContacts = 4;

    private readonly List<ContactPoint> _contacts = new(UsualContacts);

    internal Collision(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
    }

    /// <summary>A spare report, made ready before play; <see cref="Reset"/> gives it its pair.</summary>
    internal Collision()
    {
        ThisCollider = null!;
        Collider = null!;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the other collider belongs to (see <see cref="Physics.Collider.AttachedRigidbody"/>).</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>
    /// Contact points with normals pointing from the other collider toward this one; a negative separation is a
    /// penetration depth. Empty in exit reports.
    /// </summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Count;

    /// <summary>The other side's velocity relative to this side's, as they were before the step that produced the report.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    internal Collider ThisCollider { get; private set; }

    public ContactPoint GetContact(int index) => _contacts[index];

    internal void ClearContacts() => _contacts.Clear();

    /// <summary>Makes the instance the report of another pair.</summary>
    internal void Reset(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = default;
        _contacts.Clear();
    }

    internal void AddContact(Vector3 pointOnThis, Vector3 pointOnOther, Vector3 normalTowardThis) =>
        _contacts.Add(new ContactPoint(
            (pointOnThis + pointOnOther) * 0.5f,
            normalTowardThis,
            Vector3.Dot(pointOnThis - pointOnOther, normalTowardThis),
            ThisCollider,
            Collider));
}
