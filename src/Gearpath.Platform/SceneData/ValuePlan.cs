using System.Collections;
using System.Reflection;

namespace Gearpath.Platform.SceneData;

/// <summary>A checked field value, turned into the real value once every object of the scene exists.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create();
}

/// <summary>A field's value, with where it was written (for checks that run once the whole file is read).</summary>
internal readonly record struct FieldAssignment(FieldInfo Field, ValuePlan Value, ValueSite Site);

/// <summary>An immutable value: numbers, strings, enums, vectors, assets.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override object? Create() => Value;
}

/// <summary>An array or a list: plans for its items.</summary>
internal abstract class ItemsPlan(ValuePlan[] items) : ValuePlan
{
    public IReadOnlyList<ValuePlan> Items => ItemPlans;

    protected ValuePlan[] ItemPlans { get; } = items;
}

internal sealed class ArrayPlan : ItemsPlan
{
    private readonly Type _elementType;
    private readonly Array? _constant;

    public ArrayPlan(Type elementType, ValuePlan[] items)
        : base(items)
    {
        _elementType = elementType;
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

    public override object? Create() => _constant is null ? Fill(Array.CreateInstance(_elementType, ItemPlans.Length)) : _constant.Clone();

    private Array Fill(Array array)
    {
        for (var i = 0; i < ItemPlans.Length; i++)
        {
            array.SetValue(ItemPlans[i].Create(), i);
        }
        return array;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ItemsPlan(items)
{
    public override object? Create()
    {
        var list = (IList)Activator.CreateInstance(listType, ItemPlans.Length)!;
        foreach (var item in ItemPlans)
        {
            list.Add(item.Create());
        }
        return list;
    }
}

/// <summary>A plain class or struct: a fresh instance with the given fields set, the others left at their defaults.</summary>
internal sealed class DataPlan(Type type, FieldAssignment[] fields) : ValuePlan
{
    public Type Type { get; } = type;

    public IReadOnlyList<FieldAssignment> Fields => fields;

    /// <summary>The plan given for a field, or null when the file leaves it at its default.</summary>
    public ValuePlan? Field(string name)
    {
        foreach (var assignment in fields)
        {
            if (assignment.Field.Name == name)
            {
                return assignment.Value;
            }
        }
        return null;
    }

    public override object? Create()
    {
        var value = Activator.CreateInstance(Type, nonPublic: true)!;
        foreach (var (field, plan, _) in fields)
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
