using System.Collections;
using System.Reflection;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// Everything the game's code offers to its content is used by the shipped content: every component type of the
/// game sits on some object of a shipped scene (directly, through a prefab instance, or in a prefab that a field
/// names for spawning), every tag the character's contact rules react to is carried by some object, and every
/// animation-event handler is called by a clip that plays on an object carrying that handler.
/// Engine components are left out: they are the engine's general kit, each tested on its own, and a game need
/// not use every one.
/// </summary>
public sealed class ContentCoverageTests
{
    /// <summary>The tags <see cref="CarController"/> and <see cref="AnimatedObjectAgentMove"/> react to on contact.</summary>
    private static readonly string[] ContactTags =
    [
        "Particle", "Win", "Particle1", "Particle2", "AnimLift", "AnimLift1", "AnimLift2", "Hammer", "SavePoint", "GasTank",
        "Movable", "Lift", "AnimCollide", "Twister", "Kinematic", "CheckPoint", "Plane", "Container",
    ];

    /// <summary>The components whose public methods only animation clips call.</summary>
    private static readonly Type[] EventHookTypes = [typeof(HammerSound), typeof(AnimOFF)];

    /// <summary>Game components no shipped scene needs, each with the reason.</summary>
    private static readonly Dictionary<Type, string> UnusedComponents = [];

    /// <summary>Contact tags no shipped scene needs, each with the reason.</summary>
    private static readonly Dictionary<string, string> UnusedTags = new(StringComparer.Ordinal)
    {
        ["AnimLift"] = "lift 0 is the ride lift of level 2 and the lamp of level 7, replayed by every plain gem; no level calls it down",
    };

    /// <summary>Animation-event handlers ("Type.Method") no clip needs, each with the reason.</summary>
    private static readonly Dictionary<string, string> UnusedHandlers = new(StringComparer.Ordinal)
    {
        ["HammerSound.HammerSoundPlay"] = "the shipped hammers swing free and strike nothing, so their clip plays only the swish",
    };

    private static readonly Lazy<ShippedContent> Shipped = new(ShippedContent.Read);

    [Fact]
    public void EveryGameComponentIsPlacedInSomeShippedScene()
    {
        var gameComponents = typeof(MyManager).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(Component)) && !type.IsAbstract)
            .ToHashSet();

        var unused = gameComponents.Except(Shipped.Value.ComponentTypes).Except(UnusedComponents.Keys).Select(type => type.Name);
        var stale = UnusedComponents.Keys.Where(Shipped.Value.ComponentTypes.Contains).Select(type => type.Name);

        Assert.Empty(unused.Order());
        Assert.Empty(stale);
    }

    [Fact]
    public void EveryContactTagOfTheCharacterIsCarriedBySomeObject()
    {
        var unused = ContactTags.Except(Shipped.Value.Tags).Except(UnusedTags.Keys);
        var stale = UnusedTags.Keys.Where(Shipped.Value.Tags.Contains);

        Assert.Empty(unused);
        Assert.Empty(stale);
    }

    [Fact]
    public void EveryAnimationEventHandlerIsCalledByAClipOnAnObjectThatCarriesIt()
    {
        var handlers = EventHookTypes
            .SelectMany(type => type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Select(method => $"{method.DeclaringType!.Name}.{method.Name}");

        var unused = handlers.Except(Shipped.Value.CalledHandlers).Except(UnusedHandlers.Keys);
        var stale = UnusedHandlers.Keys.Where(Shipped.Value.CalledHandlers.Contains);

        Assert.Empty(unused);
        Assert.Empty(stale);
    }

    /// <summary>What the shipped scenes hold once the engine's own loader has built them, prefabs expanded.</summary>
    private sealed class ShippedContent
    {
        public HashSet<Type> ComponentTypes { get; } = [];

        public HashSet<string> Tags { get; } = new(StringComparer.Ordinal);

        /// <summary>"Type.Method" of every handler a clip's event reaches on the object the clip plays on.</summary>
        public HashSet<string> CalledHandlers { get; } = new(StringComparer.Ordinal);

        private readonly HashSet<GameObject> _seen = [];

        public static ShippedContent Read()
        {
            var components = new ComponentRegistry()
                .RegisterAssembly(typeof(Camera).Assembly)
                .RegisterAssembly(typeof(MyManager).Assembly);
            var scenes = GameContent.LoadSceneList(GameContent.FindContentRoot(), components);
            var content = new ShippedContent();
            foreach (var scene in scenes.Scenes.Select(entry => entry.Name))
            {
                using var host = new HeadlessHost(scenes);
                host.Load(scene);
                foreach (var root in host.Engine.AllRoots())
                {
                    content.Visit(root.GameObject);
                }
            }
            return content;
        }

        private void Visit(GameObject gameObject)
        {
            if (!_seen.Add(gameObject))
            {
                return;
            }
            Tags.Add(gameObject.Tag);
            foreach (var component in gameObject.Components)
            {
                ComponentTypes.Add(component.GetType());
                foreach (var clip in ClipsOf(component))
                {
                    NoteEvents(gameObject, clip);
                }
                foreach (var template in TemplatesNamedBy(component))
                {
                    Visit(template);
                }
            }
            for (var i = 0; i < gameObject.Transform.ChildCount; i++)
            {
                Visit(gameObject.Transform.GetChild(i).GameObject);
            }
        }

        private void NoteEvents(GameObject animated, AnimationClip clip)
        {
            foreach (var animationEvent in clip.Events)
            {
                foreach (var component in animated.Components)
                {
                    foreach (var handler in component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(method => method.Name == animationEvent.FunctionName))
                    {
                        CalledHandlers.Add($"{handler.DeclaringType!.Name}.{handler.Name}");
                    }
                }
            }
        }

        private static IEnumerable<AnimationClip> ClipsOf(Component component) => component switch
        {
            ClipPlayer player => player.Clips.Append(player.Clip).OfType<AnimationClip>(),
            Animator animator => animator.Graph?.States.Select(state => state.Clip).OfType<AnimationClip>() ?? [],
            _ => [],
        };

        /// <summary>Prefab templates that a component's fields hold for spawning (an explosion, a marker).</summary>
        private static IEnumerable<GameObject> TemplatesNamedBy(Component component)
        {
            const BindingFlags Fields = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in type.GetFields(Fields | BindingFlags.DeclaredOnly))
                {
                    var value = field.GetValue(component);
                    var values = value is IEnumerable many and not string ? many.Cast<object?>() : [value];
                    foreach (var item in values)
                    {
                        var held = item switch
                        {
                            GameObject gameObject => gameObject,
                            Component other => other.GameObject,
                            _ => null,
                        };
                        if (held is { IsTemplate: true })
                        {
                            yield return RootOf(held);
                        }
                    }
                }
            }
        }

        private static GameObject RootOf(GameObject gameObject)
        {
            var transform = gameObject.Transform;
            while (transform.Parent != null)
            {
                transform = transform.Parent;
            }
            return transform.GameObject;
        }
    }
}
