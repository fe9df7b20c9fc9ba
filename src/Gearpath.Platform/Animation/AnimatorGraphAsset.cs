/*
 * Turns the JSON text of an animator graph into an AnimatorGraph, loading the clips of its states
 * through a function the caller supplies. Register and Load differ only in where the text and
 * names come from; both end in Parse. Parse reads parameters, states and transitions through
 * ReadList, which gives each object to its own reader together with its path for messages.
 * AssetJson checks the shape and type of fields, and the AnimatorGraph constructor gets the
 * finished lists. The reader and the JSON document live for one Parse call only.
 */
using System.Text.Json;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Animation;

/// <summary>
/// Animator graph files, <c>content/assets/animators/NAME.json</c>:
/// <code>
/// {"parameters": [{"name": "Death", "type": "trigger"}, {"name": "Forward", "type": "float", "default": 0}],
///  "defaultState": "Idle",
///  "states": [{"name": "Idle", "clip": "animations/Idle"}, {"name": "Die", "clip": "animations/Die", "loop": false, "speed": 1.5}],
///  "transitions": [{"from": "AnyState", "to": "Die", "conditions": [{"parameter": "Death", "mode": "trigger"}]},
///                  {"from": "Idle", "to": "Walk", "conditions": [{"parameter": "Forward", "mode": "greater", "value": 0.1}]},
///                  {"from": "Win", "to": "Idle", "exitTime": 1}]}
/// </code>
/// Parameter types: trigger, bool, float, int. Condition modes: trigger, equals (bool: true or false), greater,
/// less. States loop unless told otherwise; "AnyState" is the source of transitions from any other state, so no
/// state may have that name. Clips are asset paths.
/// </summary>
public static class AnimatorGraphAsset
{
    /// <summary>
    /// Compared exactly, so a state called "anyState" is an ordinary state.
    /// </summary>
    public const string AnyState = "AnyState";

    /// <summary>
    /// The keys each kind of object may have. A new field must be added here as well as in its
    /// reader, or RequireKnownKeys refuses the files that use it.
    /// </summary>
    private static readonly string[] GraphFields = ["name", "parameters", "defaultState", "states", "transitions"];
    private static readonly string[] ParameterFields = ["name", "type", "default"];
    private static readonly string[] StateFields = ["name", "clip", "loop", "speed"];
    private static readonly string[] TransitionFields = ["from", "to", "conditions", "exitTime"];
    private static readonly string[] ConditionFields = ["parameter", "mode", "value"];

    /// <summary>Lets scene fields of type <see cref="AnimatorGraph"/> take <c>{"asset": "animators/NAME"}</c>; its clips come from the same database.</summary>
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader((assetPath, context) =>
            Parse(context.ReadText(), AnimationClipAsset.NameOf(assetPath), context.FilePath, clip => context.Assets.Load<AnimationClip>(clip)));
    }

    /// <param name="clips">Loads a state's clip by its asset path.</param>
    /// <exception cref="InvalidDataException">The file is not a valid graph.</exception>
    public static AnimatorGraph Load(string path, Func<string, AnimationClip> clips)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Errors of reading the file itself pass through unchanged. Without a "name" field, a
        // graph read from "Hero.json" is called "Hero".
        return Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), path, clips);
    }

    /// <param name="source">The file, for messages.</param>
    /// <param name="clips">Loads a state's clip by its asset path.</param>
    /// <exception cref="InvalidDataException">The text is not a valid graph, or a clip cannot be loaded.</exception>
    public static AnimatorGraph Parse(string json, string defaultName, string source, Func<string, AnimationClip> clips)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(clips);
        var reader = new AssetJson(source);
        // Every JsonElement below is a view into this document and dies with it, so the readers
        // must turn elements into strings, numbers or objects before Parse returns.
        using var document = reader.Parse(json, "an animator graph");
        var root = document.RootElement;
        reader.RequireKnownKeys(root, "", GraphFields);
        // A missing or null name falls back to the default, but an empty one is an error.
        var name = reader.TryGet(root, "name", out var nameValue) ? reader.NonEmptyString(nameValue, "name") : defaultName;
        var parameters = ReadList(reader, root, "parameters", required: false, ReadParameter);
        // The lambda carries the clip loader in, because ReadList's callback has no parameter for
        // it. An empty list passes here; only a missing one is refused.
        var states = ReadList(reader, root, "states", required: true, (r, item, path) => ReadState(r, item, path, clips));
        var transitions = ReadList(reader, root, "transitions", required: false, ReadTransition);
        // Null tells the constructor that the file names no default state.
        var defaultState = reader.TryGet(root, "defaultState", out var defaultValue) ? reader.NonEmptyString(defaultValue, "defaultState") : null;
        try
        {
            return new AnimatorGraph(name, parameters, states, transitions, defaultState);
        }
        catch (ArgumentException exception)
        {
            // Puts the file in front of what the constructor rejects, so that callers meet the
            // same exception type as for a badly formed field.
            throw new InvalidDataException($"{source}: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Keeps the order of the file. A null list counts as missing: an error when required,
    /// otherwise an empty result.
    /// </summary>
    private static List<T> ReadList<T>(AssetJson reader, JsonElement root, string key, bool required, Func<AssetJson, JsonElement, string, T> read)
    {
        var items = new List<T>();
        if (!reader.TryGet(root, key, out var list))
        {
            return required ? throw reader.Error(key, "missing") : items;
        }
        var index = 0;
        foreach (var item in reader.Array(list, key).EnumerateArray())
        {
            var path = AssetJson.Index(key, index++);
            // The object check must come first, since looking up a property on any other kind of
            // element throws InvalidOperationException, which names neither file nor field. The
            // path is, for example, "states[2]".
            items.Add(read(reader, reader.RequireObject(item, path), path));
        }
        return items;
    }

    /// <summary>
    /// The type is read before the default because it decides which JSON values the default may
    /// have.
    /// </summary>
    private static AnimatorParameter ReadParameter(AssetJson reader, JsonElement item, string path)
    {
        reader.RequireKnownKeys(item, path, ParameterFields);
        var name = reader.NonEmptyString(reader.Require(item, path, "name"), AssetJson.Join(path, "name"));
        var type = reader.Enum<AnimatorParameterType>(reader.Require(item, path, "type"), AssetJson.Join(path, "type"));
        var defaultPath = AssetJson.Join(path, "default");
        // Defaults of all types end up in one float: true becomes 1, false 0, and the whole number
        // 3 becomes 3. Whole numbers beyond 16,777,216 may be rounded by this. A trigger with any
        // default except null is refused, even false.
        var value = !reader.TryGet(item, "default", out var defaultValue) ? 0f : type switch
        {
            AnimatorParameterType.Bool => reader.Bool(defaultValue, defaultPath) ? 1f : 0f,
            AnimatorParameterType.Int => reader.Integer(defaultValue, defaultPath),
            AnimatorParameterType.Float => reader.Number(defaultValue, defaultPath),
            _ => throw reader.Error(defaultPath, "a trigger starts unset and has no default"),
        };
        return new AnimatorParameter(name, type, value);
    }

    private static AnimatorState ReadState(AssetJson reader, JsonElement item, string path, Func<string, AnimationClip> clips)
    {
        reader.RequireKnownKeys(item, path, StateFields);
        var namePath = AssetJson.Join(path, "name");
        var name = reader.NonEmptyString(reader.Require(item, path, "name"), namePath);
        // ReadTransition turns this name into a null source, so a state bearing it could never be
        // named as the source of a transition.
        if (name == AnyState)
        {
            throw reader.Error(namePath, $"'{AnyState}' stands for any state in transitions and cannot name a state");
        }
        // Stays null for a state without a clip, which is allowed here.
        AnimationClip? clip = null;
        if (reader.TryGet(item, "clip", out var clipValue))
        {
            var clipPath = AssetJson.Join(path, "clip");
            var assetPath = reader.NonEmptyString(clipValue, clipPath);
            try
            {
                // The loader may fail in several ways. Those listed in the filter become an error
                // at the field, such as "states[1].clip"; other exceptions pass through.
                clip = clips(assetPath);
            }
            catch (Exception exception) when (exception is InvalidDataException or IOException or AssetLoadException or ArgumentException)
            {
                throw reader.Error(clipPath, exception.Message);
            }
        }
        // A missing field ends the test at once with true; otherwise the field's own value
        // decides.
        var loop = !reader.TryGet(item, "loop", out var loopValue) || reader.Bool(loopValue, AssetJson.Join(path, "loop"));
        // Zero is accepted and negative speeds are refused; a missing speed is 1.
        var speed = reader.TryGet(item, "speed", out var speedValue) ? reader.NonNegative(speedValue, AssetJson.Join(path, "speed")) : 1f;
        return new AnimatorState(name, clip, loop, speed);
    }

    private static AnimatorTransition ReadTransition(AssetJson reader, JsonElement item, string path)
    {
        reader.RequireKnownKeys(item, path, TransitionFields);
        var from = reader.NonEmptyString(reader.Require(item, path, "from"), AssetJson.Join(path, "from"));
        var to = reader.NonEmptyString(reader.Require(item, path, "to"), AssetJson.Join(path, "to"));
        // Null means that no exit time was given, which stays distinct from an exit time of 0.
        float? exitTime = reader.TryGet(item, "exitTime", out var exitValue) ? reader.NonNegative(exitValue, AssetJson.Join(path, "exitTime")) : null;
        // Collects the raw elements only. ReadList builds its paths from the key alone, so the
        // loop below parses them with the full path, such as "transitions[2].conditions[0]".
        var conditions = ReadList(reader, item, "conditions", required: false, (r, condition, _) => condition);
        var parsed = new List<AnimatorCondition>();
        for (var i = 0; i < conditions.Count; i++)
        {
            parsed.Add(ReadCondition(reader, conditions[i], AssetJson.Index(AssetJson.Join(path, "conditions"), i)));
        }
        // A null source stands for any state.
        return new AnimatorTransition(from == AnyState ? null : from, to, parsed, exitTime);
    }

    private static AnimatorCondition ReadCondition(AssetJson reader, JsonElement item, string path)
    {
        reader.RequireObject(item, path);
        reader.RequireKnownKeys(item, path, ConditionFields);
        var parameter = reader.NonEmptyString(reader.Require(item, path, "parameter"), AssetJson.Join(path, "parameter"));
        var mode = reader.Enum<AnimatorConditionMode>(reader.Require(item, path, "mode"), AssetJson.Join(path, "mode"));
        var valuePath = AssetJson.Join(path, "value");
        var threshold = 0f;
        // A trigger condition keeps the threshold 0. Every other mode must have a value.
        if (mode != AnimatorConditionMode.Trigger)
        {
            var value = reader.Require(item, path, "value");
            // Uses the same coding as parameter defaults, so "equals" with true gives 1, the
            // number a bool parameter holds for true. Numbers are taken as they are.
            threshold = value.ValueKind is JsonValueKind.True or JsonValueKind.False ? (reader.Bool(value, valuePath) ? 1f : 0f) : reader.Number(value, valuePath);
        }
        else if (reader.TryGet(item, "value", out _))
        {
            // Reached for any value except null, which TryGet treats as absent.
            throw reader.Error(valuePath, "a trigger condition takes no value");
        }
        return new AnimatorCondition(parameter, mode, threshold);
    }
}
