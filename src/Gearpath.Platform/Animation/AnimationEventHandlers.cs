using System.Collections.Concurrent;
using System.Reflection;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>Finds the public handlers of animation events by name, once per component type, and calls them.</summary>
internal static class AnimationEventHandlers
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Handlers = new();

    /// <summary>Calls the event's handler on every component of <paramref name="target"/> that has one; false when none has.</summary>
    public static bool Send(GameObject target, AnimationEvent animationEvent)
    {
        var found = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsAlive)
            {
                continue;
            }
            var handler = FindHandler(component.GetType(), animationEvent.FunctionName);
            if (handler is null)
            {
                continue;
            }
            found = true;
            Call(component, handler, animationEvent);
        }
        return found;
    }

    /// <summary>The handler an event of this name calls on a component of the type, or null.</summary>
    internal static MethodInfo? FindHandler(Type type, string name) => Handlers.GetOrAdd((type, name), static key => Find(key.Type, key.Name));

    private static void Call(Component component, MethodInfo handler, AnimationEvent animationEvent)
    {
        var parameters = handler.GetParameters();
        object?[]? arguments = parameters.Length == 0
            ? null
            : [Type.GetTypeCode(parameters[0].ParameterType) switch
            {
                TypeCode.Int32 => animationEvent.IntParameter,
                TypeCode.Single => animationEvent.FloatParameter,
                _ => animationEvent.StringParameter,
            }];
        try
        {
            handler.Invoke(component, arguments);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            component.Engine.Log.Exception(exception.InnerException, $"animation event {component.GetType().Name}.{handler.Name} on '{component.GameObject.Name}'");
        }
    }

    /// <summary>A public instance method of the name taking nothing, or one int, float or string; with overloads the one taking nothing.</summary>
    private static MethodInfo? Find(Type type, string name)
    {
        MethodInfo? best = null;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name || method.IsGenericMethodDefinition)
            {
                continue;
            }
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                return method;
            }
            if (parameters.Length == 1 && best is null && IsEventArgument(parameters[0].ParameterType))
            {
                best = method;
            }
        }
        return best;
    }

    private static bool IsEventArgument(Type type) => type == typeof(int) || type == typeof(float) || type == typeof(string);
}
