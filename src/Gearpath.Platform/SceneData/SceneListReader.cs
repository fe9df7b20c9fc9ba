/*
 * Turns the scene list file into a SceneList in one pass, without opening the scene files it
 * names. The public Read parses the file and hands its root to the private Read, which sorts the
 * top-level keys, creates the list from the tags and layers, then adds the collision pairs and the
 * scenes. That order matters, because a pair may name a layer and the names are looked up in the
 * list. Faults found here leave through Error as a SceneFileException whose field is an indexed
 * path such as scenes[2].aliases[0].
 */
using System.Text.Json;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>
/// Reads content/scenes/scenes.json: the scenes in build order (name, file, aliases), the tags, the layer names
/// by index and the layer pairs that do not collide.
/// </summary>
internal static class SceneListReader
{
    /// <summary>
    /// Used for messages; the path opened in Read is put together separately from the same parts,
    /// so the two have to change together.
    /// </summary>
    public const string RelativePath = "scenes/scenes.json";

    public static SceneList Read(string contentRoot, ComponentRegistry components)
    {
        var root = Path.GetFullPath(contentRoot);
        var filePath = Path.Combine(root, "scenes", "scenes.json");
        var document = Parse(filePath);
        // The elements are views into the document, so it stays open until the list is complete.
        // The list receives strings and numbers taken out of it, which outlive the disposal.
        try
        {
            return Read(document.RootElement, root, components);
        }
        finally
        {
            document.Dispose();
        }
    }

    private static SceneList Read(JsonElement document, string root, ComponentRegistry components)
    {
        if (document.ValueKind != JsonValueKind.Object)
        {
            throw Error(null, $"the scene list is an object with scenes, tags, layers, ignoreCollisions, got {JsonValues.Describe(document)}");
        }
        // Collected first because the keys may come in any order while the list needs tags and
        // layers before pairs. Null here means the key is absent; a key written as JSON null still
        // holds an element and is refused later as not being an array.
        JsonElement? scenes = null;
        JsonElement? tags = null;
        JsonElement? layers = null;
        JsonElement? ignored = null;
        foreach (var property in document.EnumerateObject())
        {
            switch (property.Name)
            {
                case "scenes":
                    scenes = property.Value;
                    break;
                case "tags":
                    tags = property.Value;
                    break;
                case "layers":
                    layers = property.Value;
                    break;
                case "ignoreCollisions":
                    ignored = property.Value;
                    break;
                default:
                    throw Error(property.Name, "unknown key; the scene list has scenes, tags, layers, ignoreCollisions");
            }
        }
        var list = new SceneList(tags is { } t ? ReadTags(t) : null, layers is { } l ? ReadLayers(l) : null);
        if (ignored is { } pairs)
        {
            ReadIgnoredPairs(pairs, list);
        }
        // The scenes key is required, but an empty array passes and gives a list without scenes.
        var sceneEntries = scenes ?? throw Error("scenes", "the scene list needs its scenes");
        var index = 0;
        foreach (var scene in Array(sceneEntries, "scenes"))
        {
            ReadScene(scene, $"scenes[{index++}]", list, root, components);
        }
        return list;
    }

    private static void ReadScene(JsonElement scene, string field, SceneList list, string root, ComponentRegistry components)
    {
        if (scene.ValueKind != JsonValueKind.Object)
        {
            throw Error(field, $"a scene is an object with name, file, aliases, got {JsonValues.Describe(scene)}");
        }
        string? name = null;
        string? file = null;
        var aliases = new List<string>();
        foreach (var property in scene.EnumerateObject())
        {
            switch (property.Name)
            {
                case "name":
                    name = String(property.Value, field + ".name");
                    break;
                case "file":
                    file = String(property.Value, field + ".file");
                    break;
                case "aliases":
                    var i = 0;
                    foreach (var alias in Array(property.Value, field + ".aliases"))
                    {
                        aliases.Add(String(alias, $"{field}.aliases[{i++}]"));
                    }
                    break;
                default:
                    throw Error($"{field}.{property.Name}", "unknown key; a scene has name, file, aliases");
            }
        }
        // Checked after the loop, so a missing name and an empty one get the same message.
        if (string.IsNullOrEmpty(name))
        {
            throw Error(field + ".name", "every scene needs a name");
        }
        // ProblemWithPath answers null for an acceptable path. The ending is compared by exact
        // case, so "Level.JSON" is refused. Whether the file exists is not checked here; that
        // shows when the scene is loaded.
        if (file is null || AssetDatabase.ProblemWithPath(file) is not null || !file.EndsWith(".json", StringComparison.Ordinal))
        {
            throw Error(field + ".file", $"scene '{name}' needs a file: a relative path in scenes/ ending in .json");
        }
        try
        {
            // An ArgumentException from the list or the source would not say which entry caused
            // it, so it is turned into an error at that entry, for example scenes[3].
            list.Add(name, new SceneFileSource(Path.Combine(root, "scenes", file), root, components), [.. aliases]);
        }
        catch (ArgumentException exception)
        {
            throw Error(field, exception.Message);
        }
    }

    private static List<string> ReadTags(JsonElement tags)
    {
        var result = new List<string>();
        var i = 0;
        foreach (var item in Array(tags, "tags"))
        {
            var field = $"tags[{i++}]";
            var tag = String(item, field);
            // Contains compares exact case, so "Enemy" and "enemy" count as two tags.
            if (tag.Length == 0 || result.Contains(tag))
            {
                throw Error(field, tag.Length == 0 ? "a tag is empty" : $"tag '{tag}' is listed twice");
            }
            result.Add(tag);
        }
        return result;
    }

    /// <summary>
    /// A name's position is its layer number, and an empty string leaves that layer unnamed: ["",
    /// "", "Ground"] gives "Default" for 0, nothing for 1 and "Ground" for 2.
    /// </summary>
    private static List<string> ReadLayers(JsonElement layers)
    {
        var names = new List<string>();
        foreach (var item in Array(layers, "layers"))
        {
            var field = $"layers[{names.Count}]";
            // Tested before adding, so 32 entries (layers 0 to 31) pass and the 33rd is refused.
            if (names.Count == 32)
            {
                throw Error("layers", "there are at most 32 layers");
            }
            var name = String(item, field);
            if (names.Count == 0 && name is not ("" or "Default"))
            {
                throw Error(field, $"layer 0 is \"Default\", got \"{name}\"");
            }
            // Empty names may repeat, since they mark unnamed layers. "Default" further down is
            // refused, because layer 0 is stored under that name even when it was given as an
            // empty string.
            if (name.Length > 0 && names.Contains(name))
            {
                throw Error(field, $"layer name '{name}' is used twice");
            }
            names.Add(names.Count == 0 ? "Default" : name);
        }
        return names;
    }

    private static void ReadIgnoredPairs(JsonElement pairs, SceneList list)
    {
        var i = 0;
        foreach (var pair in Array(pairs, "ignoreCollisions"))
        {
            var field = $"ignoreCollisions[{i++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw Error(field, $"expected a pair of layers [\"A\", \"B\"], got {JsonValues.Describe(pair)}");
            }
            list.Collisions.Ignore(Layer(pair[0], field, list), Layer(pair[1], field, list));
        }
    }

    /// <summary>
    /// Accepts a number from 0 to 31 whether or not that layer has a name, or a name from the list.
    /// A number such as 1.5 or 32 falls through to -1 and is refused, as is an empty string, which
    /// never reaches the lookup.
    /// </summary>
    private static int Layer(JsonElement value, string field, SceneList list)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number is >= 0 and <= 31)
        {
            return number;
        }
        var layer = value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } name ? list.Layers.NameToLayer(name) : -1;
        return layer >= 0 ? layer : throw Error(field, $"{JsonValues.Describe(value)} is not a named layer or a layer number 0 to 31");
    }

    /// <summary>
    /// Throws at the call, before the loop over the result starts, so callers need no check of
    /// their own.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement value, string field) =>
        value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : throw Error(field, $"expected an array, got {JsonValues.Describe(value)}");

    private static string String(JsonElement value, string field) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Error(field, $"expected a string, got {JsonValues.Describe(value)}");

    /// <summary>
    /// Reading and parsing fail in separate steps so the message tells a file that cannot be opened
    /// from one with bad content. Invalid UTF-8 also arrives as a JsonException.
    /// </summary>
    private static JsonDocument Parse(string filePath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw Error(null, $"the scene list cannot be read: {exception.Message}", exception);
        }
        try
        {
            return JsonValues.Parse(bytes);
        }
        catch (JsonException exception)
        {
            throw Error(null, $"invalid JSON: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// A scene list has no objects, so those parts stay null and a message reads like:
    /// 'scenes/scenes.json', field 'tags[1]': a tag is empty.
    /// </summary>
    private static SceneFileException Error(string? field, string problem, Exception? innerException = null) =>
        new(RelativePath, null, null, null, field, problem, innerException);
}
