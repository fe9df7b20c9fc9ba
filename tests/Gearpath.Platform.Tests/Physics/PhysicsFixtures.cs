using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Platform.Tests.Physics;

/// <summary>Small scenes built in code: objects with colliders and rigid bodies.</summary>
internal static class PhysicsFixtures
{
    /// <summary>One physics step per frame keeps step counts exact.</summary>
    public static HeadlessHost Host(SceneList? scenes = null, bool failOnException = true) =>
        new(scenes, failOnException: failOnException) { FrameTime = 0.02f };

    public static GameObject Object(Engine engine, string name, Vector3 position, int layer = 0)
    {
        var gameObject = new GameObject(engine, name) { Layer = layer };
        gameObject.Transform.Position = position;
        return gameObject;
    }

    public static BoxCollider Box(Engine engine, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var collider = Object(engine, name, position, layer).AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>A 10 × 1 × 10 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(Engine engine, int layer = 0) => Box(engine, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: layer);

    public static Rigidbody Body(Component collider, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var body = collider.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        body.Mass = mass;
        body.AngularDrag = 0f;
        return body;
    }

    public static T Record<T>(Component on)
        where T : Component, new() => on.GameObject.AddComponent<T>();

    /// <summary>Runs of the same event folded into one entry marked with '*', so a sequence reads enter, stay*, exit.</summary>
    public static List<string> Folded(IEnumerable<string> events)
    {
        var folded = new List<string>();
        foreach (var entry in events)
        {
            if (folded.Count > 0 && (folded[^1] == entry || folded[^1] == entry + "*"))
            {
                folded[^1] = entry + "*";
            }
            else
            {
                folded.Add(entry);
            }
        }
        return folded;
    }
}

/// <summary>Writes down every contact report its object gets, as "Callback OtherName".</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Events { get; } = [];

    /// <summary>The first collision-enter report, copied.</summary>
    public (Vector3 Normal, Vector3 RelativeVelocity, int Contacts, string Other, Rigidbody? OtherBody)? FirstEnter { get; private set; }

    public List<string> Folded => PhysicsFixtures.Folded(Events);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter " + collision.GameObject.Name);
        FirstEnter ??= (collision.GetContact(0).Normal, collision.RelativeVelocity, collision.ContactCount, collision.GameObject.Name, collision.Rigidbody);
    }

    protected internal override void OnCollisionStay(Collision collision) => Events.Add("CollisionStay " + collision.GameObject.Name);

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit " + collision.GameObject.Name);
}

/// <summary>Moves its object by a constant velocity in every frame, as game code does.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }

    protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}
