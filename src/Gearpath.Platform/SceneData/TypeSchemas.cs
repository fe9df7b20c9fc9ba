using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>How a field's type is written in a scene file.</summary>
internal enum ValueKind
{
    Bool,
    Int,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Array,
    List,
    GameObject,
    Transform,
    Component,

    /// <summary>A plain class or struct written as a nested object of its settings.</summary>
    Data,

    /// <summary>Only an asset reference can set it, if a loader serves the type.</summary>
    Other,
}

/// <summary>The kind of one field type, with the element type of arrays and lists.</summary>
internal sealed class ValueShape
{
    public ValueShape(Type type, ValueKind kind, Type? elementType)
    {
        Type = type;
        Kind = kind;
        ElementType = elementType;
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    public Type? ElementType { get; }
}

/// <summary>
/// Reflection over setting fields, done once per type: public instance fields and fields marked [Setting],
/// never [NonSerialized], read-only or property backing fields. Fields of derived types hide same-named ones of
/// their bases.
/// </summary>
internal sealed class TypeSchemas
{
    private readonly ConcurrentDictionary<Type, ValueShape> _shapes = new();
    private readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> _settings = new();

    public ValueShape ShapeOf(Type type) => _shapes.GetOrAdd(type, static t => new ValueShape(t, KindOf(t), ElementOf(t)));

    public IReadOnlyDictionary<string, FieldInfo> SettingsOf(Type type) => _settings.GetOrAdd(type, static t => FindSettings(t));

    private static Dictionary<string, FieldInfo> FindSettings(Type type)
    {
        var settings = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var current = type; current is not null && current != typeof(Component) && current != typeof(object) && current != typeof(ValueType); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSetting(field))
                {
                    settings.TryAdd(field.GetCustomAttribute<SettingAttribute>()?.Name ?? field.Name, field);
                }
            }
        }
        return settings;
    }

    private static bool IsSetting(FieldInfo field) =>
        !field.IsInitOnly
        && !field.IsLiteral
        && !field.Name.StartsWith('<')
        && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && (field.IsPublic || field.IsDefined(typeof(SettingAttribute), inherit: false));

    private static ValueKind KindOf(Type type)
    {
        if (type == typeof(bool))
        {
            return ValueKind.Bool;
        }
        if (type == typeof(int))
        {
            return ValueKind.Int;
        }
        if (type == typeof(float))
        {
            return ValueKind.Float;
        }
        if (type == typeof(double))
        {
            return ValueKind.Double;
        }
        if (type == typeof(string))
        {
            return ValueKind.String;
        }
        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }
        if (type == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }
        if (type == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }
        if (type == typeof(Vector4))
        {
            return ValueKind.Vector4;
        }
        if (type == typeof(Quaternion))
        {
            return ValueKind.Quaternion;
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Other;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueKind.List;
        }
        if (type == typeof(GameObject))
        {
            return ValueKind.GameObject;
        }
        if (type == typeof(Transform))
        {
            return ValueKind.Transform;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            return ValueKind.Component;
        }
        return IsDataType(type) ? ValueKind.Data : ValueKind.Other;
    }

    private static Type? ElementOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>Plain classes and structs of the engine and the game; framework types, delegates and engine objects are not data.</summary>
    private static bool IsDataType(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)
            || type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            return false;
        }
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
