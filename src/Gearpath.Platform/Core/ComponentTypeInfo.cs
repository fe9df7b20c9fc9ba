using System.Collections.Concurrent;
using System.Reflection;

namespace Gearpath.Platform.Core;

/// <summary>Which callbacks a component type overrides, found once per type so the loop skips the rest.</summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly HashSet<string> _overridden;

    private ComponentTypeInfo(Type type)
    {
        _overridden = [];
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.IsVirtual && method.GetBaseDefinition().DeclaringType != method.DeclaringType)
                {
                    _overridden.Add(method.Name);
                }
            }
        }
        HasUpdate = Overrides(nameof(Component.Update));
        HasLateUpdate = Overrides(nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(nameof(Component.FixedUpdate));
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>True when the type (or a base below the engine's) overrides the named virtual callback.</summary>
    public bool Overrides(string callbackName) => _overridden.Contains(callbackName);
}
