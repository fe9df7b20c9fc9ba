/*
 * Checks JSON elements against the kind a field needs and converts them to .NET values. Parse
 * comes first and yields a document the caller must dispose; fields are then found with TryGet or
 * Require and converted by the typed readers. The path passed along serves messages only and is
 * built up with Join and Index. An instance holds nothing but the source name.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gearpath.Platform.Animation;

/// <summary>Reads the fields of an asset file's JSON; every problem is an <see cref="InvalidDataException"/> naming the file and the field.</summary>
internal sealed class AssetJson(string source)
{
    /// <summary>
    /// Lets hand-written files contain comments and a comma after the last item.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string Source { get; } = source;

    public JsonDocument Parse(string json, string what)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{Source}: not valid JSON: {exception.Message}", exception);
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document, so it has to be released here.
            document.Dispose();
            throw new InvalidDataException($"{Source}: {what} file holds one JSON object.");
        }
        return document;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions.
    /// </summary>
    public InvalidDataException Error(string field, string problem) => new($"{Source}: field '{field}': {problem}");

    /// <summary>Refuses keys other than <paramref name="known"/>, so that a misspelt field is not silently ignored.</summary>
    public void RequireKnownKeys(JsonElement element, string path, params string[] known)
    {
        foreach (var property in element.EnumerateObject())
        {
            // Matching is case-sensitive. System.Array is written in full because the method Array
            // of this class hides the type's name.
            if (System.Array.IndexOf(known, property.Name) < 0)
            {
                throw Error(Join(path, property.Name), $"unknown field; expected one of {string.Join(", ", known)}");
            }
        }
    }

    public JsonElement RequireObject(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Object ? element : throw Error(path, $"expected an object, got {Describe(element)}");

    /// <summary>
    /// An explicit null counts as absent, so optional fields take their default and required ones
    /// are reported missing. The parent must be an object.
    /// </summary>
    public bool TryGet(JsonElement parent, string key, out JsonElement value) =>
        parent.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    public JsonElement Require(JsonElement parent, string path, string key) =>
        TryGet(parent, key, out var value) ? value : throw Error(Join(path, key), "missing");

    public string String(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(path, $"expected a string, got {Describe(value)}");

    /// <summary>
    /// Only length counts; a string of spaces passes.
    /// </summary>
    public string NonEmptyString(JsonElement value, string path) =>
        String(value, path) is { Length: > 0 } text ? text : throw Error(path, "must not be empty");

    public float Number(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Error(path, $"expected a number, got {Describe(value)}");
        }
        // Checked as a double before the cast: 1e39 fits a double but would become infinity as a
        // float.
        if (!value.TryGetDouble(out var number) || !double.IsFinite(number) || Math.Abs(number) > float.MaxValue)
        {
            throw Error(path, $"{Describe(value)} is outside the range of a float");
        }
        return (float)number;
    }

    public float NonNegative(JsonElement value, string path)
    {
        var number = Number(value, path);
        return number >= 0f ? number : throw Error(path, $"{Format(number)} must be 0 or more");
    }

    public int Integer(JsonElement value, string path)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. Both 2.5
        // and 3000000000 make it return false and end in the error below.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return number;
        }
        throw Error(path, $"expected a whole number, got {Describe(value)}");
    }

    public bool Bool(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"expected true or false, got {Describe(value)}"),
    };

    public JsonElement Array(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Array ? value : throw Error(path, $"expected a list, got {Describe(value)}");

    public Vector3 Vector3(JsonElement value, string path)
    {
        var parts = Numbers(value, path, 3);
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>
    /// Takes x, y, z, w in that order and does not normalize: [0, 0, 0, 2] comes back with length
    /// 2. Lengths below about 1e-6 are refused, as they give no usable direction.
    /// </summary>
    public Quaternion Quaternion(JsonElement value, string path)
    {
        var parts = Numbers(value, path, 4);
        var rotation = new Quaternion(parts[0], parts[1], parts[2], parts[3]);
        return rotation.LengthSquared() >= 1e-12f ? rotation : throw Error(path, "a rotation cannot be all zeros");
    }

    /// <summary>An enum value by its name, written with a lower-case first letter ("loop", "clampForever").</summary>
    public T Enum<T>(JsonElement value, string path)
        where T : struct, Enum
    {
        var text = String(value, path);
        // Compares names instead of parsing, so "Loop" and numeric text such as "1" are refused
        // where "loop" matches.
        foreach (var candidate in System.Enum.GetValues<T>())
        {
            if (CamelName(candidate) == text)
            {
                return candidate;
            }
        }
        throw Error(path, $"'{text}' is not one of {string.Join(", ", System.Enum.GetValues<T>().Select(CamelName))}");
    }

    /// <summary>
    /// An empty path is the root: "speed" stays "speed", while under "states[1]" it becomes
    /// "states[1].speed".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    public static string Index(string path, int index) => $"{path}[{index}]";

    public static string CamelName<T>(T value)
        where T : struct, Enum
    {
        var name = value.ToString();
        // Only the first letter changes, by invariant rules, so the names in files do not depend
        // on the machine's language.
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    private float[] Numbers(JsonElement value, string path, int count)
    {
        // The kind must be tested before the length, since GetArrayLength throws on anything but
        // an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw Error(path, $"expected a list of {count} numbers, got {Describe(value)}");
        }
        var parts = new float[count];
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            parts[index] = Number(item, Index(path, index));
            index++;
        }
        return parts;
    }

    /// <summary>
    /// Keeps the decimal point in messages whatever the current culture.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Describe(JsonElement value)
    {
        // Raw text shows a value as written, quotes included; beyond 40 characters it is cut so
        // that a large object cannot flood the message.
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "...";
    }
}
