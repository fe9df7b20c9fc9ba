/*
 * Turns the JSON text of an animation clip into an AnimationClip. Register and Load only differ in
 * where the text and default name come from; both end in Parse, which reads the top-level fields
 * and hands the lists to ReadTracks and ReadEvents. Checks come in two stages: the AssetJson
 * reader checks each value as it is read, then the track and clip constructors check rules that
 * span several values. Constructor failures are rethrown through the reader, so they carry a
 * location in the file.
 */
using System.Text.Json;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Animation;

/// <summary>
/// Animation clip files, <c>content/assets/animations/NAME.json</c>:
/// <code>
/// {"name": "Walk", "length": 1, "wrapMode": "loop",
///  "tracks": [{"path": "Body/Arm", "property": "localEulerAngles", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [0, 90, 0]}]}],
///  "events": [{"time": 0.5, "function": "Footstep", "int": 1}]}
/// </code>
/// The name defaults to the file's, the length to the last key or event, the wrap mode to once, the path to the
/// animated object itself. Properties: localPosition, localScale, localEulerAngles ([x, y, z]), localRotation
/// ([x, y, z, w]) and active (true or false). An event may carry an int, a float and a string for its handler.
/// </summary>
public static class AnimationClipAsset
{
    /// <summary>
    /// Keys accepted at each level of the file. A new field has to be listed here as well as read
    /// below, or files using it are refused.
    /// </summary>
    private static readonly string[] ClipFields = ["name", "length", "wrapMode", "tracks", "events"];
    private static readonly string[] TrackFields = ["path", "property", "keys"];
    private static readonly string[] KeyFields = ["time", "value"];
    private static readonly string[] EventFields = ["time", "function", "int", "float", "string"];

    /// <summary>Lets scene fields of type <see cref="AnimationClip"/> take <c>{"asset": "animations/NAME"}</c>.</summary>
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // The asset path supplies the default name, while the file path serves only for messages.
        assets.RegisterLoader((assetPath, context) => Parse(context.ReadText(), NameOf(assetPath), context.FilePath));
    }

    /// <exception cref="InvalidDataException">The file is not a valid clip.</exception>
    public static AnimationClip Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // File-system exceptions from the read pass through unchanged; only bad content is
        // reported as an invalid clip.
        return Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), path);
    }

    /// <param name="source">The file, for messages.</param>
    /// <exception cref="InvalidDataException">The text is not a valid clip.</exception>
    public static AnimationClip Parse(string json, string defaultName, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new AssetJson(source);
        // The elements are views into this document and are unusable after it is disposed, so the
        // helpers return filled lists rather than lazy sequences.
        using var document = reader.Parse(json, "a clip");
        var root = document.RootElement;
        reader.RequireKnownKeys(root, "", ClipFields);
        var name = reader.TryGet(root, "name", out var nameValue) ? reader.NonEmptyString(nameValue, "name") : defaultName;
        // Null is kept apart from 0: null lets the constructor take the last key or event time,
        // whereas 0 with a key at 1.5 is refused.
        float? length = reader.TryGet(root, "length", out var lengthValue) ? reader.NonNegative(lengthValue, "length") : null;
        var wrapMode = reader.TryGet(root, "wrapMode", out var wrapValue) ? reader.Enum<WrapMode>(wrapValue, "wrapMode") : WrapMode.Once;
        var tracks = reader.TryGet(root, "tracks", out var tracksValue) ? ReadTracks(reader, reader.Array(tracksValue, "tracks")) : [];
        var events = reader.TryGet(root, "events", out var eventsValue) ? ReadEvents(reader, reader.Array(eventsValue, "events")) : [];
        try
        {
            return new AnimationClip(name, tracks, events, length, wrapMode);
        }
        catch (ArgumentException exception)
        {
            // This catches a length that ends too early, such as 1 with a key at 1.5, since
            // ArgumentOutOfRangeException is an ArgumentException.
            throw reader.Error("length", exception.Message);
        }
    }

    internal static string NameOf(string assetPath)
    {
        // "animations/Walk" has its slash at index 10, so the name starts at 11: "Walk".
        var slash = assetPath.LastIndexOf('/');
        return slash < 0 ? assetPath : assetPath[(slash + 1)..];
    }

    private static List<AnimationTrack> ReadTracks(AssetJson reader, JsonElement list)
    {
        var tracks = new List<AnimationTrack>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = AssetJson.Index("tracks", index++);
            reader.RequireObject(item, path);
            reader.RequireKnownKeys(item, path, TrackFields);
            var objectPath = reader.TryGet(item, "path", out var pathValue) ? reader.String(pathValue, AssetJson.Join(path, "path")) : "";
            // Read before the keys, because the property decides how their values are parsed.
            var property = reader.Enum<TrackProperty>(reader.Require(item, path, "property"), AssetJson.Join(path, "property"));
            var keysPath = AssetJson.Join(path, "keys");
            var keys = reader.Array(reader.Require(item, path, "keys"), keysPath);
            try
            {
                // Each arm pairs a track class with its value reader. The last one takes every
                // other property as a three-number vector, so a new property of another shape
                // needs its own arm.
                tracks.Add(property switch
                {
                    TrackProperty.LocalRotation => new RotationTrack(objectPath, ReadKeys(reader, keys, keysPath, reader.Quaternion)),
                    TrackProperty.Active => new ActiveTrack(objectPath, ReadKeys(reader, keys, keysPath, reader.Bool)),
                    _ => new VectorTrack(objectPath, property, ReadKeys(reader, keys, keysPath, reader.Vector3)),
                });
            }
            catch (ArgumentException exception)
            {
                // The constructor knows nothing of the file, so its message is tied to this
                // track's keys here.
                throw reader.Error(keysPath, exception.Message);
            }
        }
        return tracks;
    }

    /// <summary>
    /// Keys stay in file order, and only each time's sign and form are checked here; readValue also
    /// gets the value's path so its errors can name the exact key.
    /// </summary>
    private static List<Keyframe<T>> ReadKeys<T>(AssetJson reader, JsonElement list, string path, Func<JsonElement, string, T> readValue)
    {
        var keys = new List<Keyframe<T>>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var keyPath = AssetJson.Index(path, index++);
            reader.RequireObject(item, keyPath);
            reader.RequireKnownKeys(item, keyPath, KeyFields);
            var time = reader.NonNegative(reader.Require(item, keyPath, "time"), AssetJson.Join(keyPath, "time"));
            keys.Add(new Keyframe<T>(time, readValue(reader.Require(item, keyPath, "value"), AssetJson.Join(keyPath, "value"))));
        }
        return keys;
    }

    /// <summary>
    /// Events are returned in file order; the clip sorts them by time, so 0.8 then 0.2 is accepted.
    /// </summary>
    private static List<AnimationEvent> ReadEvents(AssetJson reader, JsonElement list)
    {
        var events = new List<AnimationEvent>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = AssetJson.Index("events", index++);
            reader.RequireObject(item, path);
            reader.RequireKnownKeys(item, path, EventFields);
            var time = reader.NonNegative(reader.Require(item, path, "time"), AssetJson.Join(path, "time"));
            var function = reader.NonEmptyString(reader.Require(item, path, "function"), AssetJson.Join(path, "function"));
            // An omitted parameter becomes 0 or an empty string, so a handler cannot tell it from
            // one written that way.
            events.Add(new AnimationEvent(time, function)
            {
                IntParameter = reader.TryGet(item, "int", out var intValue) ? reader.Integer(intValue, AssetJson.Join(path, "int")) : 0,
                FloatParameter = reader.TryGet(item, "float", out var floatValue) ? reader.Number(floatValue, AssetJson.Join(path, "float")) : 0f,
                StringParameter = reader.TryGet(item, "string", out var stringValue) ? reader.String(stringValue, AssetJson.Join(path, "string")) : "",
            });
        }
        return events;
    }
}
