using System.Text.Json;

namespace Gearpath.Platform.Storage;

/// <summary>A key whose value could not be kept, and why.</summary>
internal readonly record struct DroppedKey(string Key, string Reason);

/// <summary>
/// What a preferences file held: every key with a whole-number value, the keys dropped for other values, and
/// the damage that stopped the reading early (null when the file was read to its end).
/// </summary>
internal sealed record PrefsContents(Dictionary<string, int> Values, IReadOnlyList<DroppedKey> Dropped, string? Damage)
{
    public bool IsClean => Dropped.Count == 0 && Damage is null;
}

/// <summary>
/// Reads a preferences file as leniently as it can without guessing: a byte-order mark, comments and trailing
/// commas are accepted, a key with any other value than a whole number in range is dropped alone, and a file
/// damaged part-way keeps the keys read before the damage.
/// </summary>
internal static class PrefsReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static PrefsContents Read(ReadOnlySpan<byte> json)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = new List<DroppedKey>();
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }
        var reader = new Utf8JsonReader(json, Options);
        try
        {
            if (!reader.Read())
            {
                return new PrefsContents(values, dropped, "the file is empty");
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return new PrefsContents(values, dropped, $"the file holds {Describe(reader.TokenType)} instead of an object of keys");
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = ReadKey(ref reader, out var badName);
                reader.Read();
                var value = ReadValue(ref reader, out var reason);
                if (badName is not null || key.Length == 0)
                {
                    dropped.Add(new DroppedKey(key, badName ?? "an empty key"));
                }
                else if (value is { } whole)
                {
                    values[key] = whole;
                }
                else
                {
                    dropped.Add(new DroppedKey(key, reason!));
                }
            }
            // Nothing may follow the object but whitespace and comments.
            reader.Read();
        }
        catch (JsonException exception)
        {
            return new PrefsContents(values, dropped, exception.Message);
        }
        return new PrefsContents(values, dropped, null);
    }

    /// <summary>The key under the reader; a name that is not valid UTF-8 is given as far as it reads, with the reason.</summary>
    private static string ReadKey(ref Utf8JsonReader reader, out string? badName)
    {
        badName = null;
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            badName = "its name is not valid UTF-8";
            return System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
        }
    }

    /// <summary>The value under the reader as a whole number; otherwise null, the reason, and the reader past the value.</summary>
    private static int? ReadValue(ref Utf8JsonReader reader, out string? reason)
    {
        reason = null;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return WholeNumber(ref reader, out reason);
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reason = $"{Describe(reader.TokenType)}, not a whole number";
                reader.Skip();
                return null;
            default:
                reason = $"{Describe(reader.TokenType)}, not a whole number";
                return null;
        }
    }

    private static int? WholeNumber(ref Utf8JsonReader reader, out string? reason)
    {
        reason = null;
        if (reader.TryGetInt32(out var whole))
        {
            return whole;
        }
        var text = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
        // 3.0 and 3e2 are whole numbers too; a number too large for a double is out of range as well.
        var isReal = reader.TryGetDouble(out var number);
        if (isReal && number != Math.Truncate(number))
        {
            reason = $"{text} is not a whole number";
            return null;
        }
        if (!isReal || number is < int.MinValue or > int.MaxValue)
        {
            reason = $"{text} is out of range";
            return null;
        }
        return (int)number;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.Number => "a number",
        _ => token.ToString(),
    };
}
