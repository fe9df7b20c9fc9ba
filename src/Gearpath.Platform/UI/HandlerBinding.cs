using System.Collections.Concurrent;
using System.Reflection;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.UI;

/// <summary>
/// A call written in scene data: a method by name on the components of a target object, with no argument or
/// one fixed argument. The method may be public or not; it must take no parameter (<see cref="ArgumentKind.None"/>)
/// or exactly one of the argument's type. It is called on the first component of the target (in component
/// order) that has it. Scene files are checked when they are read, so a binding that calls nothing is refused
/// there; one made in code that finds no method is a warning when it fires. An exception thrown by the method is logged.
/// </summary>
[Serializable]
public sealed class HandlerBinding
{
    private static readonly ConcurrentDictionary<(Type, string, ArgumentKind), MethodInfo?> Methods = new();

    public GameObject? Target;

    public string Method = "";

    public ArgumentKind Argument;

    public int IntValue;

    public float FloatValue;

    public bool BoolValue;

    public string StringValue = "";

    /// <summary>Makes the call; <paramref name="caller"/> (the button or event component) names the source in log lines.</summary>
    public void Invoke(Component caller)
    {
        var log = caller.Engine.Log;
        if (string.IsNullOrEmpty(Method))
        {
            log.Warning($"{Describe(caller)}: a binding on '{Target?.Name}' has no method name.");
            return;
        }
        if (Target is null || !Target.IsAlive)
        {
            log.Warning($"{Describe(caller)}: the binding of '{Method}' has no target object.");
            return;
        }
        if (ParameterType(Argument) is null)
        {
            log.Warning($"{Describe(caller)}: the binding of '{Method}' on '{Target.Name}' has an unknown argument kind {(int)Argument}.");
            return;
        }
        var components = Target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsAlive)
            {
                continue;
            }
            var method = FindMethod(component.GetType(), Method, Argument);
            if (method is not null)
            {
                Call(component, method, log);
                return;
            }
        }
        log.Warning($"{Describe(caller)}: no component of '{Target.Name}' has a method '{Method}{Signature(Argument)}'.");
    }

    private void Call(Component component, MethodInfo method, DebugLog log)
    {
        object?[]? arguments = Argument switch
        {
            ArgumentKind.Int => [IntValue],
            ArgumentKind.Float => [FloatValue],
            ArgumentKind.Bool => [BoolValue],
            ArgumentKind.String => [StringValue],
            _ => null,
        };
        try
        {
            method.Invoke(component, arguments);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            log.Exception(exception.InnerException, $"{component.GetType().Name}.{method.Name} on '{component.GameObject.Name}'");
        }
    }

    private static string Describe(Component caller) => $"{caller.GetType().Name} on '{caller.GameObject.Name}'";

    /// <summary>The method a binding of this name and argument calls on a component of the type, or null.</summary>
    internal static MethodInfo? FindMethod(Type type, string name, ArgumentKind kind) =>
        ParameterType(kind) is null ? null : Methods.GetOrAdd((type, name, kind), static key => Find(key.Item1, key.Item2, key.Item3));

    /// <summary>"()" or "(Int32)": the parameter list the argument kind calls for, for messages.</summary>
    internal static string Signature(ArgumentKind kind) => ParameterType(kind) is { } type && type != typeof(void) ? $"({type.Name})" : "()";

    /// <summary>The parameter the argument kind needs; void for none, null for a kind out of range.</summary>
    private static Type? ParameterType(ArgumentKind kind) => kind switch
    {
        ArgumentKind.None => typeof(void),
        ArgumentKind.Int => typeof(int),
        ArgumentKind.Float => typeof(float),
        ArgumentKind.Bool => typeof(bool),
        ArgumentKind.String => typeof(string),
        _ => null,
    };

    private static MethodInfo? Find(Type type, string name, ArgumentKind kind)
    {
        var parameterType = ParameterType(kind)!;
        Type[] parameters = parameterType == typeof(void) ? Type.EmptyTypes : [parameterType];
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, parameters);
            if (method is not null)
            {
                return method;
            }
        }
        return null;
    }
}
