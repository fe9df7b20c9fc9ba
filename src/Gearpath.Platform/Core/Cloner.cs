/*
 * Copies a game object tree in two passes. CopyHierarchy first creates each object and component
 * and records source and copy in a map; only then does Clone fill the component fields, because a
 * field may point to something created later in the walk. CopyValue uses the finished map to
 * decide whether a reference is redirected, copied or shared. Engine.Instantiate calls Clone
 * between BeginBuild and EndBuild, so components wake only after their fields are set.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gearpath.Platform.Core;

/// <summary>
/// Copies an object hierarchy with its components. Fields that point into the copied hierarchy are
/// redirected to the copies; instances of classes marked [Serializable] (plain data such as handler bindings)
/// are copied field by field the same way; other references (assets) are shared; fields marked
/// [NonSerialized] are left at their defaults, so run-time state is never copied.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Shared by all clones for the life of the process. CopyableFields hands out the cached array
    /// itself, so callers must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(Engine engine, GameObject template, string name)
    {
        // Keys match by identity, so each source instance finds its own copy.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyHierarchy(engine, template, map);
        // Renames the top object only; descendants keep their source names.
        copy.Name = name;
        foreach (var (source, target) in map)
        {
            // Objects and transforms are in the map only as redirect targets; CopyHierarchy has
            // already set their state.
            if (source is Component sourceComponent)
            {
                CopyFields(sourceComponent, (Component)target, map);
            }
        }
        return copy;
    }

    public static IReadOnlyList<FieldInfo> CopyableFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up one class at a time because reflection does not return a base class's private
        // fields from a derived type. Stopping at Component leaves out its own fields, such as the
        // owning object, which must stay those of the copy.
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipped fields, readonly ones included, keep whatever the new instance's
                // constructor and initializers gave them.
                if (!field.IsDefined(typeof(NonSerializedAttribute), inherit: false) && !field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }
        return [.. fields];
    });

    private static GameObject CopyHierarchy(Engine engine, GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(engine, source.Name, isTemplate: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.MarkActiveSelfQuietly(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (!component.IsAlive)
            {
                continue;
            }
            // Runs the parameterless constructor, public or not; a component type without one
            // cannot be cloned.
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // The Enabled setter would throw here when the flag changes, because it reads
            // GameObject and the clone is not attached yet.
            clone.SetEnabledQuietly(component.Enabled);
            copy.AddComponent(clone);
            map[component] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyHierarchy(engine, child.GameObject, map);
            // The child's local position, rotation and scale were copied already, and they are
            // meant relative to this parent.
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in CopyableFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                // A field pointing to a child of the copied tree gets the child's copy; one
                // pointing to an object outside the tree keeps the same object.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case Array array:
                var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(CopyValue(array.GetValue(i), map), i);
                }
                return arrayCopy;
            // Matches List<T> exactly; classes derived from it go to the default case.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    listCopy.Add(CopyValue(item, map));
                }
                return listCopy;
            case string:
                return value;
            default:
                var type = value.GetType();
                // Structs, enums and numbers leave here whole, so references inside a struct are
                // not redirected. Classes without [Serializable] are shared with the source.
                if (!type.IsClass || type.IsArray || !type.IsDefined(typeof(SerializableAttribute), inherit: false))
                {
                    return value;
                }
                // These copies are not entered in the map, so two fields holding the same instance
                // receive two separate copies. The type needs a parameterless constructor.
                var copy = Activator.CreateInstance(type, nonPublic: true)!;
                foreach (var field in CopyableFields(type))
                {
                    field.SetValue(copy, CopyValue(field.GetValue(value), map));
                }
                return copy;
        }
    }
}
