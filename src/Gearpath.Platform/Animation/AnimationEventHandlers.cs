using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>
/// Finds the public handlers of animation events by name, once per component type, and calls them through
/// delegates made at that lookup: an event's call then allocates nothing, where reflection's invoke builds its
/// invoker on the first calls and boxes the argument on every one.
/// </summary>
internal static class AnimationEventHandlers
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Handler?> Handlers = new();

    private static readonly MethodInfo BindWithoutArgument = Binder(nameof(BindNone));
    private static readonly MethodInfo BindIntArgument = Binder(nameof(BindInt));
    private static readonly MethodInfo BindFloatArgument = Binder(nameof(BindFloat));
    private static readonly MethodInfo BindStringArgument = Binder(nameof(BindString));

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
            var handler = Lookup(component.GetType(), animationEvent.FunctionName);
            if (handler is null)
            {
                continue;
            }
            found = true;
            Call(component, handler, animationEvent);
        }
        return found;
    }

    /// <summary>Looks up the handlers of the clip's events on the object's components now, so that playing it finds them ready.</summary>
    public static void Prepare(GameObject target, AnimationClip clip)
    {
        foreach (var animationEvent in clip.Events)
        {
            foreach (var component in target.Components)
            {
                Lookup(component.GetType(), animationEvent.FunctionName);
            }
        }
    }

    /// <summary>The handler an event of this name calls on a component of the type, or null.</summary>
    internal static MethodInfo? FindHandler(Type type, string name) => Lookup(type, name)?.Method;

    private static Handler? Lookup(Type type, string name) => Handlers.GetOrAdd((type, name), static key => Find(key.Type, key.Name));

    private static void Call(Component component, Handler handler, AnimationEvent animationEvent)
    {
        try
        {
            handler.Invoke(component, animationEvent);
        }
        catch (Exception exception)
        {
            component.Engine.Log.Exception(exception, $"animation event {component.GetType().Name}.{handler.Method.Name} on '{component.GameObject.Name}'");
        }
    }

    /// <summary>A public instance method of the name taking nothing, or one int, float or string; with overloads the one taking nothing.</summary>
    private static Handler? Find(Type type, string name)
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
                return new Handler(method, Bind(method, null));
            }
            if (parameters.Length == 1 && best is null && IsEventArgument(parameters[0].ParameterType))
            {
                best = method;
            }
        }
        return best is null ? null : new Handler(best, Bind(best, best.GetParameters()[0].ParameterType));
    }

    private static bool IsEventArgument(Type type) => type == typeof(int) || type == typeof(float) || type == typeof(string);

    /// <summary>A direct call of a void handler; a handler that returns a value is called through reflection.</summary>
    private static Action<Component, AnimationEvent> Bind(MethodInfo method, Type? argument)
    {
        if (method.ReturnType != typeof(void) || method.DeclaringType is not { ContainsGenericParameters: false } declaring)
        {
            return (component, animationEvent) => InvokeReflected(method, component, argument, animationEvent);
        }
        var binder = argument is null ? BindWithoutArgument
            : argument == typeof(int) ? BindIntArgument
            : argument == typeof(float) ? BindFloatArgument
            : BindStringArgument;
        return (Action<Component, AnimationEvent>)binder.MakeGenericMethod(declaring).Invoke(null, [method])!;
    }

    private static void InvokeReflected(MethodInfo method, Component component, Type? argument, AnimationEvent animationEvent)
    {
        object?[]? arguments = argument is null ? null
            : argument == typeof(int) ? [animationEvent.IntParameter]
            : argument == typeof(float) ? [animationEvent.FloatParameter]
            : [animationEvent.StringParameter];
        try
        {
            method.Invoke(component, arguments);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(exception.InnerException);
        }
    }

    private static MethodInfo Binder(string name) =>
        typeof(AnimationEventHandlers).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component, AnimationEvent> BindNone<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return (component, _) => call((T)(object)component);
    }

    private static Action<Component, AnimationEvent> BindInt<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T, int>>();
        return (component, animationEvent) => call((T)(object)component, animationEvent.IntParameter);
    }

    private static Action<Component, AnimationEvent> BindFloat<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T, float>>();
        return (component, animationEvent) => call((T)(object)component, animationEvent.FloatParameter);
    }

    private static Action<Component, AnimationEvent> BindString<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T, string>>();
        return (component, animationEvent) => call((T)(object)component, animationEvent.StringParameter);
    }

    private sealed record Handler(MethodInfo Method, Action<Component, AnimationEvent> Invoke);
}
