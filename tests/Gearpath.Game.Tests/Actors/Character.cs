using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Actors;

/// <summary>The level's walking character as the levels build it, on the fixture's "Run" object.</summary>
internal sealed class Character
{
    public const string StepClip = "Step";

    /// <summary>Parameters the game's components set; one idle state so triggers stay readable.</summary>
    public static readonly AnimatorGraph Graph = new(
        "Character",
        [
            new AnimatorParameter(ThirdPersonCharacter.ForwardParameter, AnimatorParameterType.Float),
            new AnimatorParameter(ThirdPersonCharacter.TurnParameter, AnimatorParameterType.Float),
            new AnimatorParameter("Death", AnimatorParameterType.Trigger),
            new AnimatorParameter("Win", AnimatorParameterType.Trigger),
            new AnimatorParameter("Run", AnimatorParameterType.Trigger),
        ],
        [new AnimatorState("Idle", null)],
        []);

    private Character(GameObject run)
    {
        Run = run;
        Capsule = run.AddComponent<CapsuleCollider>();
        Capsule.Radius = 0.45f;
        Capsule.Height = 2f;
        Capsule.Center = new Vector3(0f, 1f, 0f);
        Body = run.AddComponent<Rigidbody>();
        Body.IsKinematic = true;
        Body.UseGravity = false;
        Agent = run.AddComponent<NavMeshAgent>();
        Controller = run.AddComponent<ThirdPersonCharacter>();
        Animator = run.AddComponent<Animator>();
        Animator.Graph = Graph;
        Steps = run.AddComponent<AudioSource>();
        Steps.Clip = GameFixture.Tone(StepClip);
        Steps.PlayOnAwake = false;
        Particle = new GameObject(run.Engine, "Particle");
        CrossSign = new GameObject(run.Engine, "CrossSign");
        Walker = run.AddComponent<AgentMove>();
        Walker.particle = Particle;
        Walker.crossSign = CrossSign;
        Walker.character = Controller;
        Contacts = run.AddComponent<CarController>();
    }

    public GameObject Run { get; }

    public CapsuleCollider Capsule { get; }

    public Rigidbody Body { get; }

    public NavMeshAgent Agent { get; }

    public ThirdPersonCharacter Controller { get; }

    public Animator Animator { get; }

    public AudioSource Steps { get; }

    public AgentMove Walker { get; }

    public CarController Contacts { get; }

    /// <summary>The marker of a walk that has a path.</summary>
    public GameObject Particle { get; }

    /// <summary>The marker of a tap that leads nowhere.</summary>
    public GameObject CrossSign { get; }

    public Vector3 Position => Run.Transform.Position;

    public static Character Build(LevelParts parts, Vector3 at)
    {
        parts.Player.Transform.Position = at;
        return new Character(parts.Player);
    }
}

/// <summary>Pieces of a level built in code: floors, walk targets and tagged volumes.</summary>
internal static class LevelPieces
{
    public const string WalkTargetLayer = "Box";

    /// <summary>A walkable slab over the given x and z with its top at <paramref name="top"/>, half a metre thick.</summary>
    public static BoxCollider Floor(Engine engine, string name, Vector2 min, Vector2 max, float top = 0f)
    {
        var floor = Block(engine, name, new Vector3(min.X, top - 0.5f, min.Y), new Vector3(max.X, top, max.Y));
        floor.Walkable = true;
        return floor;
    }

    /// <summary>A solid box between two corners, not walkable.</summary>
    public static BoxCollider Block(Engine engine, string name, Vector3 min, Vector3 max)
    {
        var block = new GameObject(engine, name);
        block.Transform.Position = (min + max) * 0.5f;
        var collider = block.AddComponent<BoxCollider>();
        collider.Size = max - min;
        return collider;
    }

    /// <summary>
    /// A walkable pad on the walk-target layer, 0.2 m thick, its top at <paramref name="top"/>, turned by
    /// <paramref name="yaw"/>; its first child is the stand point, <paramref name="stand"/> from the top's centre.
    /// </summary>
    public static WalkTarget Target(Engine engine, string name, Vector3 top, float size = 2f, float yaw = 0f, Vector3 stand = default)
    {
        var pad = new GameObject(engine, name) { Layer = engine.Scenes.List.Layers.NameToLayer(WalkTargetLayer) };
        pad.Transform.Position = top - new Vector3(0f, 0.1f, 0f);
        pad.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var collider = pad.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size, 0.2f, size);
        collider.Walkable = true;
        var standPoint = new GameObject(engine, name + "Stand");
        standPoint.Transform.SetParent(pad.Transform, worldPositionStays: false);
        standPoint.Transform.Position = top + stand;
        return new WalkTarget(pad, standPoint.Transform);
    }

    /// <summary>A trigger box with a tag, centred at <paramref name="at"/>.</summary>
    public static BoxCollider Volume(Engine engine, string tag, Vector3 at, float size = 1f, string? name = null)
    {
        var volume = new GameObject(engine, name ?? tag) { Tag = tag };
        volume.Transform.Position = at;
        var collider = volume.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size);
        collider.IsTrigger = true;
        return collider;
    }
}

internal sealed record WalkTarget(GameObject Pad, Transform Stand)
{
    /// <summary>The centre of the pad's top, where a tap meets it.</summary>
    public Vector3 Top => Pad.Transform.Position + new Vector3(0f, 0.1f, 0f);
}
