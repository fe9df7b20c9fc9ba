using Gearpath.Platform.Core;

namespace Gearpath.Platform.Physics;

/// <summary>The physics callbacks a component type can override.</summary>
[Flags]
internal enum PhysicsCallback
{
    None = 0,
    TriggerEnter = 1 << 0,
    TriggerStay = 1 << 1,
    TriggerExit = 1 << 2,
    CollisionEnter = 1 << 3,
    CollisionStay = 1 << 4,
    CollisionExit = 1 << 5,
    PointerDown = 1 << 6,
    PointerDrag = 1 << 7,
    PointerUp = 1 << 8,
    TriggerEnter2D = 1 << 9,
}

/// <summary>
/// Calls a physics callback on the components of an active object that override it. Contact reports reach
/// switched-off components too, as the common engines do (a character's contact rules keep applying after a
/// hazard switched them off); pointer callbacks reach enabled components only. An exception is logged with the
/// component and object, and the other components still get their call.
/// </summary>
internal sealed class CallbackDispatcher(Engine engine)
{
    private static readonly (PhysicsCallback Callback, string Name)[] Names =
    [
        (PhysicsCallback.TriggerEnter, nameof(Component.OnTriggerEnter)),
        (PhysicsCallback.TriggerStay, nameof(Component.OnTriggerStay)),
        (PhysicsCallback.TriggerExit, nameof(Component.OnTriggerExit)),
        (PhysicsCallback.CollisionEnter, nameof(Component.OnCollisionEnter)),
        (PhysicsCallback.CollisionStay, nameof(Component.OnCollisionStay)),
        (PhysicsCallback.CollisionExit, nameof(Component.OnCollisionExit)),
        (PhysicsCallback.PointerDown, nameof(Component.OnPointerDown)),
        (PhysicsCallback.PointerDrag, nameof(Component.OnPointerDrag)),
        (PhysicsCallback.PointerUp, nameof(Component.OnPointerUp)),
        (PhysicsCallback.TriggerEnter2D, nameof(Component.OnTriggerEnter2D)),
    ];

    private const PhysicsCallback PointerCallbacks = PhysicsCallback.PointerDown | PhysicsCallback.PointerDrag | PhysicsCallback.PointerUp;

    private readonly Dictionary<Type, PhysicsCallback> _overrides = [];

    public void Send<TArgument>(GameObject target, PhysicsCallback callback, TArgument argument, Action<Component, TArgument> call)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy)
        {
            return;
        }
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var reachable = (callback & PointerCallbacks) != 0 ? component.IsActiveAndEnabled : component.IsAlive;
            if (!reachable || (OverridesOf(component.GetType()) & callback) == 0)
            {
                continue;
            }
            try
            {
                call(component, argument);
            }
            catch (Exception exception)
            {
                engine.Log.Exception(exception, $"{component.GetType().Name}.{NameOf(callback)} on '{target.Name}'");
            }
        }
    }

    /// <summary>Finds the overridden callbacks of every component type under a root, so that the first reports of play look up nothing new.</summary>
    public void Prepare(Transform root)
    {
        foreach (var component in root.GameObject.Components)
        {
            OverridesOf(component.GetType());
        }
        foreach (var child in root.Children)
        {
            Prepare(child);
        }
    }

    private PhysicsCallback OverridesOf(Type type)
    {
        if (!_overrides.TryGetValue(type, out var overrides))
        {
            var info = ComponentTypeInfo.Of(type);
            foreach (var (callback, name) in Names)
            {
                if (info.Overrides(name))
                {
                    overrides |= callback;
                }
            }
            _overrides[type] = overrides;
        }
        return overrides;
    }

    private static string NameOf(PhysicsCallback callback) => Array.Find(Names, n => n.Callback == callback).Name;
}
