using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Gearpath.Platform.SceneData;

/// <summary>Small JSON helpers shared by the scene, prefab and scene-list readers.</summary>
internal static class JsonValues
{
    /// <summary>Comments and trailing commas are allowed (hand-edited files); a key given twice is an error.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Parses a file's bytes. Invalid UTF-8 is refused like a syntax error, with its line and column: the parser
    /// itself only notices it when a string is read, long after the file was accepted.
    /// </summary>
    /// <exception cref="JsonException">The bytes are not valid UTF-8 or not valid JSON.</exception>
    public static JsonDocument Parse(byte[] bytes)
    {
        if (!Utf8.IsValid(bytes))
        {
            throw new JsonException(InvalidUtf8(bytes));
        }
        return JsonDocument.Parse(bytes, DocumentOptions);
    }

    /// <summary>A short description of a value for messages: "fast" (quoted), 12, true, an object, an array of 2.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.String => $"\"{Shorten(value.GetString() ?? "")}\"",
        JsonValueKind.Null => "null",
        _ => Shorten(value.GetRawText()),
    };

    /// <summary>Fills <paramref name="into"/> from an array of exactly that many finite numbers.</summary>
    public static bool TryReadFloats(JsonElement value, Span<float> into)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != into.Length)
        {
            return false;
        }
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (!TryReadFloat(item, out into[i++]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>What keeps a value from being an array of <paramref name="count"/> finite numbers, or null when it is one.</summary>
    public static string? NumbersProblem(JsonElement value, int count)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            return $"expected an array of {count} numbers, got {Describe(value)}";
        }
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (NumberProblem(item) is { } problem)
            {
                return $"element {i}: {problem}";
            }
            i++;
        }
        return null;
    }

    /// <summary>What keeps a value from being a finite float, or null when it is one.</summary>
    public static string? NumberProblem(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            return $"expected a number, got {Describe(value)}";
        }
        return TryReadFloat(value, out _) ? null : $"{Shorten(value.GetRawText())} is outside the range of a float (±{float.MaxValue.ToString("G3", CultureInfo.InvariantCulture)})";
    }

    public static bool TryReadFloat(JsonElement value, out float result)
    {
        result = 0f;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number))
        {
            return false;
        }
        result = (float)number;
        return float.IsFinite(result);
    }

    /// <summary>The single string property of <c>{"key": "text"}</c>, or null when the value has another shape.</summary>
    public static string? SingleString(JsonElement value, string key)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        string? text = null;
        var count = 0;
        foreach (var property in value.EnumerateObject())
        {
            count++;
            if (property.NameEquals(key) && property.Value.ValueKind == JsonValueKind.String)
            {
                text = property.Value.GetString();
            }
        }
        return count == 1 ? text : null;
    }

    /// <summary>True when the value is an object whose first key is <paramref name="key"/>.</summary>
    public static bool StartsWithKey(JsonElement value, string key)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        foreach (var property in value.EnumerateObject())
        {
            return property.NameEquals(key);
        }
        return false;
    }

    /// <summary>Where the first invalid UTF-8 sequence starts: line and column (in characters), both from 1.</summary>
    private static string InvalidUtf8(byte[] bytes)
    {
        Utf8.ToUtf16(bytes, new char[bytes.Length], out var valid, out _, replaceInvalidSequences: false);
        var line = 1;
        var column = 1;
        for (var i = 0; i < valid; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((bytes[i] & 0xC0) != 0x80)
            {
                // Continuation bytes belong to the character their lead byte started.
                column++;
            }
        }
        return $"the text is not valid UTF-8 at line {line}, column {column} (byte {valid} of the file); save it as UTF-8";
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
