/*
 * Checks the JSON settings of components and data objects against their field types and turns them
 * into value plans that can be created later. ReadSettings matches JSON names to a type's settings
 * and passes each value to Read, which picks a plan by the shape from TypeSchemas; arrays, lists
 * and nested data recurse, extending the ValueSite so that an error names the exact spot. Assets
 * load during the read, but references are only queued in References, and their plans need a
 * target before Create can run on them. The first value that does not fit throws, so nothing after
 * it is read.
 */
using System.Numerics;
using System.Text.Json;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.SceneData;

/// <summary>A reference waiting for every id of its file to be known.</summary>
internal readonly record struct PendingReference(ValueSite Site, string Id, Type Type, ReferencePlan Plan);

/// <summary>Checks one field value against the field's type and turns it into a plan; assets load here.</summary>
internal sealed class ValueReader(TypeSchemas schemas, AssetDatabase assets)
{
    /// <summary>
    /// Grows over every read made with this reader and is not cleared here. Each entry holds the
    /// same ReferencePlan instance that sits in the field's plan, so setting the target through the
    /// entry is what makes the field's value resolvable.
    /// </summary>
    public List<PendingReference> References { get; } = [];

    /// <summary>Reads the settings of a component or data object given as a JSON object of field names.</summary>
    public void ReadSettings(Type type, JsonElement fields, ValueSite site, Action<FieldAssignment> set)
    {
        // EnumerateObject throws an exception without file or field on other JSON kinds, so the
        // kind is tested first.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw site.Error($"expected an object of {type.Name} settings, got {JsonValues.Describe(fields)}");
        }
        var settings = schemas.SettingsOf(type);
        foreach (var property in fields.EnumerateObject())
        {
            var name = property.Name;
            var fieldSite = site.Member(name);
            // Names match case-sensitively, because the schema's dictionary is ordinal, and the
            // key is the [Setting] name where one is given, not the field's own.
            if (!settings.TryGetValue(name, out var field))
            {
                throw fieldSite.Error($"{type.Name} has no setting '{name}' (settings: {string.Join(", ", settings.Keys)})");
            }
            set(new FieldAssignment(field, Read(field.FieldType, property.Value, fieldSite), fieldSite));
        }
    }

    public ValuePlan Read(Type type, JsonElement value, ValueSite site)
    {
        var shape = schemas.ShapeOf(type);
        // Tested before null and before the shape, since an asset can fill fields of many kinds,
        // such as a prefab in a GameObject field or a type of kind Other. A data type with a
        // setting of its own called "asset" is exempt, otherwise that setting could not be
        // written.
        if (JsonValues.StartsWithKey(value, "asset") && !(shape.Kind == ValueKind.Data && schemas.SettingsOf(type).ContainsKey("asset")))
        {
            return ReadAsset(type, value, site);
        }
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null suits strings, arrays, lists, references and data classes; numbers, enums,
            // vectors and data structs refuse it.
            return type.IsValueType ? throw site.Error($"null is not {Expected(shape)}") : ConstantPlan.Null;
        }
        // A failed guard drops through to the default case, where Mismatch words the error. The
        // three reference cases need no guard because ReadReference throws its own.
        switch (shape.Kind)
        {
            case ValueKind.Bool when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                return new ConstantPlan(value.GetBoolean());
            // TryGetInt32 refuses fractions and overflow alike: 1.5 and 3000000000 both end as
            // "expected a whole number".
            case ValueKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var integer):
                return new ConstantPlan(integer);
            case ValueKind.Float when JsonValues.TryReadFloat(value, out var single):
                return new ConstantPlan(single);
            // A literal such as 1e999 can parse to infinity without failing, so finiteness is
            // tested separately.
            case ValueKind.Double when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number):
                return new ConstantPlan(number);
            case ValueKind.String when value.ValueKind == JsonValueKind.String:
                return new ConstantPlan(value.GetString());
            case ValueKind.Enum when value.ValueKind == JsonValueKind.String && TryParseEnum(type, value.GetString()!, out var member):
                return new ConstantPlan(member);
            case ValueKind.Vector2 when TryReadVector(value, 2, out var v):
                return new ConstantPlan(new Vector2(v.X, v.Y));
            case ValueKind.Vector3 when TryReadVector(value, 3, out var v):
                return new ConstantPlan(new Vector3(v.X, v.Y, v.Z));
            case ValueKind.Vector4 when TryReadVector(value, 4, out var v):
                return new ConstantPlan(v);
            case ValueKind.Quaternion when TryReadRotation(value, out var rotation):
                return new ConstantPlan(rotation);
            case ValueKind.Array when value.ValueKind == JsonValueKind.Array:
                return new ArrayPlan(shape.ElementType!, ReadItems(shape.ElementType!, value, site));
            case ValueKind.List when value.ValueKind == JsonValueKind.Array:
                return new ListPlan(type, ReadItems(shape.ElementType!, value, site));
            case ValueKind.GameObject:
                return ReadReference(ReferenceKind.GameObject, type, value, site);
            case ValueKind.Transform:
                return ReadReference(ReferenceKind.Transform, type, value, site);
            case ValueKind.Component:
                return ReadReference(ReferenceKind.Component, type, value, site);
            case ValueKind.Data when value.ValueKind == JsonValueKind.Object:
                var fields = new List<FieldAssignment>();
                ReadSettings(type, value, site, fields.Add);
                return new DataPlan(type, [.. fields]);
            default:
                throw site.Error(Mismatch(shape, value));
        }
    }

    /// <summary>Why <see cref="TryReadRotation"/> refused a value, naming a number out of range.</summary>
    public static string RotationProblem(JsonElement value)
    {
        // Anything but an array counts as 0 and so gets the message about the expected form, as
        // does an array of 5.
        var count = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0;
        if (count is not (3 or 4))
        {
            return $"expected euler angles [x, y, z] or a quaternion [x, y, z, w], got {JsonValues.Describe(value)}";
        }
        // Meant for values TryReadRotation has refused: with 3 or 4 items and no bad number, only
        // a quaternion of almost no length is left.
        return JsonValues.NumbersProblem(value, count) ?? "a quaternion [x, y, z, w] cannot be all zeros";
    }

    /// <summary>Euler angles in degrees [x, y, z], or a quaternion [x, y, z, w].</summary>
    public static bool TryReadRotation(JsonElement value, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        Span<float> numbers = stackalloc float[4];
        // The order relies on TryReadFloats refusing an array longer than the span; otherwise [0,
        // 0, 0, 1] would be taken for three angles.
        if (JsonValues.TryReadFloats(value, numbers[..3]))
        {
            rotation = Rotations.FromEuler(numbers[0], numbers[1], numbers[2]);
            return true;
        }
        if (!JsonValues.TryReadFloats(value, numbers))
        {
            return false;
        }
        var quaternion = new Quaternion(numbers[0], numbers[1], numbers[2], numbers[3]);
        // Normalizing a zero quaternion would divide by zero. The limit is on the squared length,
        // so [0, 0, 0, 0.001] passes with 1e-6, and the negated test refuses NaN too.
        if (!(quaternion.LengthSquared() > 1e-12f))
        {
            return false;
        }
        // Files need not give unit length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        rotation = Quaternion.Normalize(quaternion);
        return true;
    }

    /// <summary>
    /// Count may be at most 4, the size of the buffer; components past it stay zero. The vector is
    /// meaningful only when the result is true.
    /// </summary>
    public static bool TryReadVector(JsonElement value, int count, out Vector4 vector)
    {
        Span<float> numbers = stackalloc float[4];
        numbers.Clear();
        var ok = JsonValues.TryReadFloats(value, numbers[..count]);
        vector = new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]);
        return ok;
    }

    private ValuePlan[] ReadItems(Type elementType, JsonElement array, ValueSite site)
    {
        var items = new ValuePlan[array.GetArrayLength()];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            // The index goes into the site, so a bad third item is reported as "Points[2]".
            items[i] = Read(elementType, item, site.Index(i));
            i++;
        }
        return items;
    }

    /// <summary>
    /// The loaded object sits in a ConstantPlan, so every Create of that plan hands out the same
    /// instance.
    /// </summary>
    private ConstantPlan ReadAsset(Type type, JsonElement value, ValueSite site)
    {
        var path = JsonValues.SingleString(value, "asset")
            ?? throw site.Error($"an asset is given as {{\"asset\": \"kind/name\"}}, got {value.GetRawText()}");
        try
        {
            return new ConstantPlan(assets.Load(type, path));
        }
        catch (AssetLoadException exception)
        {
            // Rethrown to add the file, object and field, which the loader's exception is not
            // given here; the original stays as the inner exception.
            throw site.Error(exception.Message, exception);
        }
    }

    private ReferencePlan ReadReference(ReferenceKind kind, Type type, JsonElement value, ValueSite site)
    {
        var id = JsonValues.SingleString(value, "ref");
        if (string.IsNullOrEmpty(id))
        {
            throw site.Error($"expected {Expected(schemas.ShapeOf(type))}, got {JsonValues.Describe(value)}");
        }
        // The id is not looked up yet, as its object may come later in the file. The declared type
        // is queued too, because the kind Component alone does not say which component is wanted.
        var plan = new ReferencePlan(kind);
        References.Add(new PendingReference(site, id, type, plan));
        return plan;
    }

    /// <summary>A member name, or names joined by commas for a flags enum; never a number.</summary>
    private static bool TryParseEnum(Type type, string text, out object value)
    {
        value = null!;
        // IsDefined compares a string with the member names, case-sensitively, so "2" is refused
        // here although Enum.Parse would accept it.
        if (Enum.IsDefined(type, text))
        {
            value = Enum.Parse(type, text);
            return true;
        }
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false) || !text.Contains(','))
        {
            return false;
        }
        // Each part is checked first because Enum.Parse would throw on an unknown name, without
        // saying where. An empty part, as in "A,,B", is refused as well. Parse then combines the
        // flags: names worth 1 and 2 give 3.
        foreach (var part in text.Split(','))
        {
            if (!Enum.IsDefined(type, part.Trim()))
            {
                return false;
            }
        }
        value = Enum.Parse(type, text);
        return true;
    }

    /// <summary>Why a value does not fit its field; a number out of range is named as such.</summary>
    private string Mismatch(ValueShape shape, JsonElement value)
    {
        // A null from any arm falls back to the general "expected, got" text. A number reaches the
        // Double arm only after failing the finite test in Read, so range is the sole cause left.
        var problem = shape.Kind switch
        {
            ValueKind.Float when value.ValueKind == JsonValueKind.Number => JsonValues.NumberProblem(value),
            ValueKind.Double when value.ValueKind == JsonValueKind.Number => $"{value.GetRawText()} is outside the range of a double",
            ValueKind.Vector2 => JsonValues.NumbersProblem(value, 2),
            ValueKind.Vector3 => JsonValues.NumbersProblem(value, 3),
            ValueKind.Vector4 => JsonValues.NumbersProblem(value, 4),
            ValueKind.Quaternion => RotationProblem(value),
            _ => null,
        };
        return problem ?? $"expected {Expected(shape)}, got {JsonValues.Describe(value)}";
    }

    /// <summary>
    /// Supplies the wording for errors only. The last arm asks the asset database, so a type with a
    /// loader is described as an asset and any other as one that scene files cannot set.
    /// </summary>
    private string Expected(ValueShape shape) => shape.Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Int => "a whole number",
        ValueKind.Float or ValueKind.Double => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => $"one of the {shape.Type.Name} names {string.Join(", ", Enum.GetNames(shape.Type))}",
        ValueKind.Vector2 => "an array of 2 numbers",
        ValueKind.Vector3 => "an array of 3 numbers",
        ValueKind.Vector4 => "an array of 4 numbers",
        ValueKind.Quaternion => "euler angles [x, y, z] or a quaternion [x, y, z, w]",
        ValueKind.Array or ValueKind.List => $"an array for {TypeName(shape.Type)}",
        ValueKind.GameObject => "a reference {\"ref\": \"objectId\"} or a prefab {\"asset\": \"prefabs/Name\"}",
        ValueKind.Transform => "a reference {\"ref\": \"objectId\"}",
        ValueKind.Component => $"a reference {{\"ref\": \"objectId\"}} to an object with a {shape.Type.Name}",
        ValueKind.Data => $"an object of {shape.Type.Name} settings",
        _ => assets.CanLoad(shape.Type)
            ? $"an asset {{\"asset\": \"kind/name\"}} of type {TypeName(shape.Type)}"
            : $"a value of a type scene files can set ({TypeName(shape.Type)} is not one)",
    };

    /// <summary>
    /// Reflection names a list "List`1", so the part from the backtick is cut and the arguments are
    /// named recursively: a list of int arrays reads "List&lt;Int32[]&gt;".
    /// </summary>
    private static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }
        if (type.IsGenericType)
        {
            var name = type.Name[..type.Name.IndexOf('`')];
            var arguments = type.GetGenericArguments();
            var names = new string[arguments.Length];
            for (var i = 0; i < arguments.Length; i++)
            {
                names[i] = TypeName(arguments[i]);
            }
            return $"{name}<{string.Join(", ", names)}>";
        }
        return type.Name;
    }
}
