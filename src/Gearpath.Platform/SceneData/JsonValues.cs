using System.Text.Json;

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

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
