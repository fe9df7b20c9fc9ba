using System.Collections;
using System.Reflection;

namespace Gearpath.Platform.SceneData;

/// <summary>A checked field value, turned into the real value once every object of the scene exists.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create();
}

internal readonly record struct FieldAssignment(FieldInfo Field, ValuePlan Value);

/// <summary>An immutable value: numbers, strings, enums, vectors, assets.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override object? Create() => Value;
}

internal sealed class ArrayPlan : ValuePlan
{
    private readonly Type _elementType;
    private readonly ValuePlan[] _items;
    private readonly Array? _constant;

    public ArrayPlan(Type elementType, ValuePlan[] items)
    {
        _elementType = elementType;
        _items = items;
        foreach (var item in items)
        {
            if (item is not ConstantPlan)
            {
                return;
            }
        }
        // Arrays of plain values are built once and copied, so every component still gets its own array.
        _constant = Fill(Array.CreateInstance(elementType, items.Length));
    }

    public override object? Create() => _constant is null ? Fill(Array.CreateInstance(_elementType, _items.Length)) : _constant.Clone();

    private Array Fill(Array array)
    {
        for (var i = 0; i < _items.Length; i++)
        {
            array.SetValue(_items[i].Create(), i);
        }
        return array;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Create()
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items)
        {
            list.Add(item.Create());
        }
        return list;
    }
}

/// <summary>A plain class or struct: a fresh instance with the given fields set, the others left at their defaults.</summary>
internal sealed class DataPlan(Type type, FieldAssignment[] fields) : ValuePlan
{
    public override object? Create()
    {
        var value = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var (field, plan) in fields)
        {
            field.SetValue(value, plan.Create());
        }
        return value;
    }
}

internal enum ReferenceKind
{
    GameObject,
    Transform,
    Component,
}

/// <summary>A reference to an object of the same file; the target is filled in once every id is known.</summary>
internal sealed class ReferencePlan(ReferenceKind kind) : ValuePlan
{
    public ObjectNode? Target { get; set; }

    public ComponentNode? TargetComponent { get; set; }

    public override object? Create() => kind switch
    {
        ReferenceKind.GameObject => Target!.Created,
        ReferenceKind.Transform => Target!.Created!.Transform,
        _ => TargetComponent!.Created,
    };
}
