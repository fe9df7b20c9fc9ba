/*
 * Wraps one JSON object with its path in the document, so that a failed read can say which field
 * was wrong. Of checks that an element is an object and pairs it with its path; nested objects go
 * through it again with a longer path. The read methods look a field up, check its JSON kind and
 * convert it, and failures become a RecipeFieldException. Callers run AllowOnly themselves, since
 * the reads do not notice unknown or repeated fields.
 */
using System.Text.Json;

namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>Typed reads of one JSON object's fields, failing with the full path of the field at fault.</summary>
internal readonly struct JsonFields
{
    private readonly JsonElement _element;
    private readonly string _path;

    private JsonFields(JsonElement element, string path)
    {
        _element = element;
        _path = path;
    }

    /// <summary>
    /// The constructor is private so that wrapping goes through this kind check: EnumerateObject
    /// and TryGetProperty throw InvalidOperationException on anything but an object. An empty path
    /// marks the root.
    /// </summary>
    public static JsonFields Of(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Object
            ? new JsonFields(element, path)
            : throw new RecipeFieldException(path == "" ? "(root)" : path, $"must be an object, found {Describe(element)}");

    /// <summary>Rejects fields not in <paramref name="known"/> and repeated fields, so a misspelt optional field is not silently ignored.</summary>
    public void AllowOnly(params ReadOnlySpan<string> known)
    {
        // TryGetProperty returns the last of several fields with the same name, so without this
        // set an earlier duplicate would be dropped unnoticed. Names are compared with case.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in _element.EnumerateObject())
        {
            if (!known.Contains(property.Name))
            {
                throw new RecipeFieldException(PathOf(property.Name), $"is not a known field; expected one of {string.Join(", ", known.ToArray())}");
            }
            if (!seen.Add(property.Name))
            {
                throw new RecipeFieldException(PathOf(property.Name), "appears more than once");
            }
        }
    }

    /// <summary>
    /// Paths grow by one step per level: "envelope" inside "layers[2]" gives "layers[2].envelope",
    /// and "attack" inside that gives "layers[2].envelope.attack". Root fields get no leading dot.
    /// </summary>
    public string PathOf(string name) => _path == "" ? name : $"{_path}.{name}";

    public float RequiredNumber(string name) => ReadNumber(name, Required(name));

    /// <summary>
    /// The fallback covers a missing field only. A field written as null is present, so it reaches
    /// ReadNumber and fails there.
    /// </summary>
    public float Number(string name, float fallback) => TryGet(name, out var value) ? ReadNumber(name, value) : fallback;

    public float? OptionalNumber(string name) => TryGet(name, out var value) ? ReadNumber(name, value) : null;

    public int RequiredInteger(string name) => ReadInteger(name, Required(name));

    public int Integer(string name, int fallback) => TryGet(name, out var value) ? ReadInteger(name, value) : fallback;

    public bool Boolean(string name, bool fallback)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new RecipeFieldException(PathOf(name), $"must be true or false, found {Describe(value)}"),
        };
    }

    public string RequiredText(string name) => ReadText(name, Required(name));

    public string? OptionalText(string name) => TryGet(name, out var value) ? ReadText(name, value) : null;

    public JsonFields RequiredObject(string name) => Of(Required(name), PathOf(name));

    public JsonFields? OptionalObject(string name) => TryGet(name, out var value) ? Of(value, PathOf(name)) : null;

    /// <summary>The items of an array field, each with its indexed path.</summary>
    public IEnumerable<(JsonElement Item, string Path)> RequiredArray(string name)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new RecipeFieldException(PathOf(name), $"must be an array, found {Describe(value)}");
        }
        var path = PathOf(name);
        // The kind check above runs at the call, but items are produced lazily, so errors in an
        // item surface when the caller enumerates. Indexes start at 0.
        return value.EnumerateArray().Select((item, index) => (item, $"{path}[{index}]"));
    }

    private JsonElement Required(string name) =>
        _element.TryGetProperty(name, out var value) ? value : throw new RecipeFieldException(PathOf(name), "is missing");

    private bool TryGet(string name, out JsonElement value) => _element.TryGetProperty(name, out value);

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on a non-number instead of returning
    /// false. The finite test rejects numbers too large for a float, such as 1e39, which can parse
    /// as infinity.
    /// </summary>
    private float ReadNumber(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)
            ? number
            : throw new RecipeFieldException(PathOf(name), $"must be a number, found {Describe(value)}");

    /// <summary>
    /// TryGetInt32 refuses fractions, exponents and values outside the int range, so 1.0 and
    /// 3000000000 both fail.
    /// </summary>
    private int ReadInteger(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new RecipeFieldException(PathOf(name), $"must be a whole number, found {Describe(value)}");

    private string ReadText(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new RecipeFieldException(PathOf(name), $"must be a string, found {Describe(value)}");

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        _ => value.GetRawText(),
    };
}
