using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>
/// The component types scene files may name, by simple type name. Types are registered explicitly: a file can
/// never make the engine load an arbitrary type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Type> Types => _byName.Values;

    /// <summary>Setting fields and value shapes of the registered types, found once per type.</summary>
    internal TypeSchemas Schemas { get; } = new();

    public ComponentRegistry Register<T>()
        where T : Component => Register(typeof(T));

    /// <summary>Adds a concrete component type. Registering a type again is harmless; another type of the same name is an error.</summary>
    public ComponentRegistry Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericType)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete, non-generic component type.", nameof(type));
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"Component type '{type.FullName}' needs a parameterless constructor to be built from scene files.", nameof(type));
        }
        if (_byName.TryGetValue(type.Name, out var existing))
        {
            if (existing == type)
            {
                return this;
            }
            throw new ArgumentException($"Component name '{type.Name}' is taken twice: by '{existing.FullName}' and by '{type.FullName}'.", nameof(type));
        }
        _byName.Add(type.Name, type);
        return this;
    }

    /// <summary>Adds every public concrete component type of an assembly.</summary>
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var types = new List<Type>();
        foreach (var type in assembly.GetExportedTypes())
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericType)
            {
                types.Add(type);
            }
        }
        // A fixed order, so a name clash is reported the same way on every run.
        types.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var type in types)
        {
            Register(type);
        }
        return this;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out Type? type) => _byName.TryGetValue(name, out type);
}
