/*
 * Turns the JSON text of a material asset into a Material. Register installs a loader that hands
 * Parse the text, a default name cut from the asset path and a callback that loads textures
 * through the same asset database. Parse walks the fields in file order, and Apply sends each
 * value to a reader that checks it. The readers throw FormatException without knowing the file or
 * field; Parse adds both and rethrows as InvalidDataException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// Material files, <c>content/assets/materials/NAME.json</c>:
/// <c>{"name": "Green", "color": [0.3, 0.8, 0.3], "texture": "Checker", "emissionColor": "#FFAA00", "emissionStrength": 2}</c>.
/// Every field is optional; the name defaults to the file's. Colours are 3 or 4 numbers from 0 to 1, or
/// "#RRGGBB" / "#RRGGBBAA". The texture is the name of a texture asset (<see cref="TextureAsset"/>), so an image
/// under content/assets/textures or a generated pattern. Unknown fields and bad values, a missing texture
/// included, are refused with the file and the field named.
/// </summary>
public static class MaterialAsset
{
    /// <summary>Lets scene fields of type <see cref="Material"/> take <c>{"asset": "materials/NAME"}</c>.</summary>
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader((assetPath, context) => Parse(
            context.ReadText(),
            NameOf(assetPath),
            context.FilePath,
            name => context.Assets.Load<Texture>(TextureAsset.PathOf(name))));
    }

    /// <param name="source">The file, for messages.</param>
    /// <param name="textureOf">The texture asset of a name.</param>
    /// <exception cref="InvalidDataException">The text is not a valid material.</exception>
    public static Material Parse(string json, string defaultName, string source, Func<string, Texture> textureOf)
    {
        // Checked up front, so a null callback fails even for a material that names no texture.
        ArgumentNullException.ThrowIfNull(textureOf);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{source}: not valid JSON: {exception.Message}", exception);
        }
        // Elements read from the document are invalid once it is disposed, so the material must be
        // filled inside this block and keep no JsonElement.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{source}: a material file holds one JSON object.");
            }
            var material = new Material(defaultName);
            // A field given twice is applied twice, so the last one wins; a field left out keeps
            // the value a new Material starts with.
            foreach (var property in root.EnumerateObject())
            {
                try
                {
                    // Only the exception types in the filter below gain the file and field name; a
                    // reader that throws another type would bypass that message.
                    Apply(material, property, textureOf);
                }
                catch (Exception exception) when (exception is FormatException or ArgumentException or AssetLoadException)
                {
                    throw new InvalidDataException($"{source}: field '{property.Name}': {exception.Message}", exception);
                }
            }
            return material;
        }
    }

    private static void Apply(Material material, JsonProperty property, Func<string, Texture> textureOf)
    {
        var value = property.Value;
        // Names match case-sensitively, so "Color" is refused as unknown.
        switch (property.Name)
        {
            case "name":
                material.Name = ReadString(value);
                break;
            case "color":
                material.Color = ReadColor(value);
                break;
            case "texture":
                // JSON null is accepted for this field alone and means a plain colour.
                material.MainTexture = value.ValueKind == JsonValueKind.Null ? null : textureOf(ReadString(value));
                break;
            case "emissionColor":
                material.EmissionColor = ReadColor(value);
                break;
            case "emissionStrength":
                material.EmissionStrength = ReadNumber(value, 0f, 100f);
                break;
            default:
                throw new FormatException("unknown field; a material has name, color, texture, emissionColor and emissionStrength");
        }
    }

    private static string NameOf(string assetPath)
    {
        // "materials/Green" gives "Green".
        var slash = assetPath.LastIndexOf('/');
        return slash < 0 ? assetPath : assetPath[(slash + 1)..];
    }

    private static string ReadString(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new FormatException($"expected a non-empty string, got {value.GetRawText()}");

    private static float ReadNumber(JsonElement value, float min, float max)
    {
        // The kind is tested first because TryGetSingle throws InvalidOperationException on a
        // non-number, which Parse does not wrap. The finite test refuses numbers too large for a
        // float, such as 1e39.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
        {
            throw new FormatException($"expected a number, got {value.GetRawText()}");
        }
        if (number < min || number > max)
        {
            throw new FormatException($"{number.ToString(CultureInfo.InvariantCulture)} is outside {min}..{max}");
        }
        return number;
    }

    private static Vector4 ReadColor(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return ParseHexColor(value.GetString()!);
        }
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is not (3 or 4))
        {
            throw new FormatException($"expected [r, g, b], [r, g, b, a] or \"#RRGGBB\", got {value.GetRawText()}");
        }
        // Alpha starts at 1, so three numbers give an opaque colour; the length check above keeps
        // the index within these four slots.
        Span<float> parts = [0f, 0f, 0f, 1f];
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            parts[index++] = ReadNumber(item, 0f, 1f);
        }
        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }

    private static Vector4 ParseHexColor(string text)
    {
        // Text without the leading # becomes empty and so fails the length test below.
        var digits = text.StartsWith('#') ? text[1..] : "";
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
        {
            throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        }
        if (digits.Length == 6)
        {
            // Six digits move up one byte and gain full alpha: #FFAA00 becomes 0xFFAA00FF, the
            // layout eight digits already have.
            packed = (packed << 8) | 0xFF;
        }
        // Red sits in the top byte and alpha in the lowest; 0xFFAA00FF gives 255, 170, 0, 255,
        // which divide to about 1, 0.667, 0, 1.
        return new Vector4((packed >> 24) & 0xFF, (packed >> 16) & 0xFF, (packed >> 8) & 0xFF, packed & 0xFF) / 255f;
    }
}
