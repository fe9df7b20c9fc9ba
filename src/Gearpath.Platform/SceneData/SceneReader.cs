/*
 * Turns one JSON file, with the prefabs it uses, into a tree of ObjectNode for SceneBuilder.
 * ReadScene and ReadPrefab each make a reader for a single use, walk the entries recursively
 * through ReadEntry, and end with Finish. ReadPrefabInstance switches to the prefab's file and a
 * new id scope, then returns to the using file for overrides and added children. Component
 * settings go through the shared ValueReader, which gathers references from all the files read,
 * and Finish resolves them once the whole tree exists. The first fault throws and abandons the
 * read.
 */
using System.Numerics;
using System.Text.Json;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>
/// Reads a scene or prefab file into object nodes and checks everything (keys, component types, settings,
/// references, prefabs, assets, ids, tags, layers) before anything is created. Prefab instances are expanded
/// into nodes with their overrides applied; ids inside a prefab belong to that instance. Reading stays in
/// proportion to the file: prefabs nest at most <see cref="MaxPrefabDepth"/> deep and a file expands to at most
/// <see cref="MaxObjects"/> objects.
/// </summary>
internal sealed class SceneReader : IDisposable
{
    /// <summary>How many prefabs may sit inside one another (a prefab's object counts as one level).</summary>
    public const int MaxPrefabDepth = 32;

    /// <summary>How many objects one file may expand to, prefab instances included.</summary>
    public const int MaxObjects = 100_000;

    /// <summary>
    /// The largest world coordinate and scale a file may give an object. Far beyond any level, and far enough
    /// below the float range that the distances, squares and physics volumes taken from them stay finite.
    /// </summary>
    public const float MaxExtent = 1e6f;

    /// <summary>
    /// Text for messages alone; the keys accepted are decided by the switches in ReadEntry and
    /// TryReadCommon, so a new key has to be added in both places.
    /// </summary>
    private const string EntryKeys = "id, name, tag, layer, active, transform, children, components (or prefab, id, overrides, children)";
    private const string OverrideKeys = "name, transform, active, tag, layer, components, children";

    private readonly AssetDatabase _assets;
    private readonly ComponentRegistry _components;
    private readonly SceneList _list;
    private readonly ValueReader _values;
    /// <summary>
    /// Documents stay open for the whole read, because the elements in _prefabs and on the call
    /// stack are views into them.
    /// </summary>
    private readonly List<JsonDocument> _documents = [];
    private readonly Dictionary<string, JsonElement> _prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths of the prefabs being read right now, outermost first; the depth and self-containment
    /// checks look here.
    /// </summary>
    private readonly List<string> _prefabChain = [];
    /// <summary>
    /// Counts across the top file and all expanded prefabs, and is not reset between them.
    /// </summary>
    private int _objectCount;
    private string _top = "";

    /// <summary>
    /// Takes the component registry and the scene list from the asset database, which therefore has
    /// to be configured before a read starts; SceneFileSource does this in Prepare.
    /// </summary>
    private SceneReader(AssetDatabase assets)
    {
        _assets = assets;
        _components = assets.Components;
        _list = assets.Engine.Scenes.List;
        _values = new ValueReader(_components.Schemas, assets);
    }

    /// <summary>The root objects of a scene file, checked; a fault throws one <see cref="SceneFileException"/>.</summary>
    public static List<ObjectNode> ReadScene(AssetDatabase assets, string filePath)
    {
        // The reader and its documents are disposed on return, before SceneBuilder asks the field
        // values to create anything, so nothing kept in a node may still need a JsonElement.
        using var reader = new SceneReader(assets);
        var file = reader.TopFile(filePath);
        var document = reader.Parse(filePath, file);
        if (document.ValueKind != JsonValueKind.Object)
        {
            throw file.Error(null, null, $"a scene file is an object {{\"objects\": [...]}}, got {JsonValues.Describe(document)}");
        }
        var roots = new List<ObjectNode>();
        // A file without the objects key, such as {}, passes and gives a scene with no roots.
        foreach (var property in document.EnumerateObject())
        {
            if (!property.NameEquals("objects"))
            {
                throw file.Error(null, property.Name, "unknown key; a scene file has objects");
            }
            reader.ReadEntries(property.Value, file, parent: null, roots, "objects");
        }
        reader.Finish(roots);
        return roots;
    }

    /// <summary>The object of a prefab file (prefabs/Name), checked.</summary>
    public static ObjectNode ReadPrefab(AssetDatabase assets, string prefabPath, string filePath)
    {
        using var reader = new SceneReader(assets);
        var file = reader.TopFile(filePath);
        // The prefab itself counts as the first level, so a file that uses itself is caught at
        // once and 31 more levels may follow. A scene starts with an empty chain and may nest 32.
        reader._prefabChain.Add(prefabPath);
        // A prefab file is one entry, not a list. That entry may itself have a prefab key, so a
        // prefab can be an instance of another one with overrides.
        var root = reader.ReadEntry(reader.Parse(filePath, file), file, parent: null, LastPart(prefabPath));
        reader.Finish([root]);
        return root;
    }

    public void Dispose()
    {
        foreach (var document in _documents)
        {
            document.Dispose();
        }
    }

    /// <summary>
    /// Appends to the given list in file order; parent is null for scene roots, and errors then
    /// name no object. Recursion through children is limited within one file by the JSON parser's
    /// default depth of 64, and across files by MaxPrefabDepth.
    /// </summary>
    private void ReadEntries(JsonElement value, SourceFile file, ObjectNode? parent, List<ObjectNode> into, string key)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw file.Error(parent, key, $"expected an array of object entries, got {JsonValues.Describe(value)}");
        }
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw file.Error(parent, key, $"an object entry is a JSON object, got {JsonValues.Describe(item)}");
            }
            into.Add(ReadEntry(item, file, parent, "GameObject"));
        }
    }

    /// <param name="instanceId">For a prefab's root: the id of the instance, which the scene sees instead of the prefab's own.</param>
    private ObjectNode ReadEntry(JsonElement entry, SourceFile file, ObjectNode? parent, string defaultName, string? instanceId = null)
    {
        // Needed although ReadEntries checks its items too, because the root of a prefab file
        // comes here directly.
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw file.Error(parent, null, $"an object entry is a JSON object, got {JsonValues.Describe(entry)}");
        }
        if (entry.TryGetProperty("prefab", out var prefab))
        {
            return ReadPrefabInstance(entry, prefab, file, parent);
        }
        var node = new ObjectNode(parent) { Name = defaultName, TransformFile = file };
        // The name is read ahead of the other keys so that messages about them carry the right
        // path, wherever the name stands in the entry.
        if (entry.TryGetProperty("name", out var name))
        {
            node.Name = RequireString(name, file, node, "name");
        }
        // Counted before the children are read, so an expansion that grows too large stops at
        // object 100,001 instead of being built in full. A prefab instance is counted once, when
        // its root entry passes here.
        if (++_objectCount > MaxObjects)
        {
            throw file.Error(node, null, $"the file expands to more than {MaxObjects} objects (count the prefabs inside prefabs); that is more than a scene can hold");
        }
        // Registered before the children are read, so when a child repeats its parent's id the
        // error falls on the child.
        if (entry.TryGetProperty("id", out var id))
        {
            node.Id = ReadId(id, file, () => node.Path);
            node.DisplayId = file.Scope.DisplayPrefix + node.Id;
            AddId(file, node);
        }
        // For a prefab root the instance's id wins in messages: with instance "door" and a root
        // whose own id is "base", "door/base" gives way to "door". The own id stays registered in
        // the prefab's scope.
        node.DisplayId = instanceId ?? node.DisplayId;
        foreach (var property in entry.EnumerateObject())
        {
            switch (property.Name)
            {
                case "id":
                case "name":
                    break;
                case "children":
                    ReadEntries(property.Value, file, node, node.Children, "children");
                    break;
                case "components":
                    ReadComponents(node, property.Value, file);
                    break;
                default:
                    if (!TryReadCommon(node, property.Name, property.Value, file))
                    {
                        throw file.Error(node, property.Name, $"unknown key; an object entry has {EntryKeys}");
                    }
                    break;
            }
        }
        return node;
    }

    /// <summary>The keys an object entry and a prefab override share.</summary>
    private bool TryReadCommon(ObjectNode node, string key, JsonElement value, SourceFile file)
    {
        // Returns false just for a key it does not know; a known key with a bad value throws. The
        // name case serves overrides, since ReadEntry deals with that key itself.
        switch (key)
        {
            case "name":
                node.Name = RequireString(value, file, node, key);
                return true;
            case "tag":
                var tag = RequireString(value, file, node, key);
                node.Tag = _list.Tags.Contains(tag)
                    ? tag
                    : throw file.Error(node, key, $"tag '{tag}' is not in the scene list's tags ({string.Join(", ", _list.Tags.Order(StringComparer.Ordinal))})");
                return true;
            case "layer":
                node.Layer = ReadLayer(value, file, node);
                return true;
            case "active":
                node.Active = value.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? value.GetBoolean()
                    : throw file.Error(node, key, $"expected true or false, got {JsonValues.Describe(value)}");
                return true;
            case "transform":
                ReadTransform(node, value, file);
                // Recorded so that an extent error found in Finish blames the file that moved the
                // object, not the prefab it came from.
                node.TransformFile = file;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A number from 0 to 31 is taken even when the list gives that layer no name; a name has to be
    /// in the list. An empty string goes straight to -1, as unnamed layers are listed with an empty
    /// name.
    /// </summary>
    private int ReadLayer(JsonElement value, SourceFile file, ObjectNode node)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetInt32(out var number) && number is >= 0 and <= 31
                ? number
                : throw file.Error(node, "layer", $"layer numbers are 0 to 31, got {value.GetRawText()}");
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw file.Error(node, "layer", $"expected a layer name or number, got {JsonValues.Describe(value)}");
        }
        var name = value.GetString()!;
        var layer = name.Length == 0 ? -1 : _list.Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw file.Error(node, "layer", $"layer '{name}' is not named in the scene list");
    }

    /// <summary>Only the parts given change, so an override can move an instance without turning it.</summary>
    private static void ReadTransform(ObjectNode node, JsonElement value, SourceFile file)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw file.Error(node, "transform", $"expected an object with position, rotation, scale, got {JsonValues.Describe(value)}");
        }
        foreach (var property in value.EnumerateObject())
        {
            var part = property.Value;
            switch (property.Name)
            {
                case "position":
                    node.Position = ReadVector3(part, file, node, "transform.position");
                    break;
                case "rotation":
                    node.Rotation = ValueReader.TryReadRotation(part, out var rotation)
                        ? rotation
                        : throw file.Error(node, "transform.rotation", ValueReader.RotationProblem(part));
                    break;
                case "scale":
                    node.Scale = ReadVector3(part, file, node, "transform.scale");
                    break;
                default:
                    throw file.Error(node, "transform." + property.Name, "unknown key; a transform has position, rotation, scale");
            }
        }
    }

    /// <summary>
    /// The message is worked out after a failure, by a second look at the value: for [0, 1e39, 0]
    /// it says that element 1 is outside the range of a float. The null-forgiving mark relies on
    /// NumbersProblem refusing whatever TryReadVector refuses.
    /// </summary>
    private static Vector3 ReadVector3(JsonElement value, SourceFile file, ObjectNode node, string field) =>
        ValueReader.TryReadVector(value, 3, out var v)
            ? new Vector3(v.X, v.Y, v.Z)
            : throw file.Error(node, field, JsonValues.NumbersProblem(value, 3)!);

    /// <summary>
    /// Components keep their file order, which matters when an object has two of one type:
    /// references and overrides take the first match.
    /// </summary>
    private void ReadComponents(ObjectNode node, JsonElement value, SourceFile file)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw file.Error(node, "components", $"expected an array of component entries, got {JsonValues.Describe(value)}");
        }
        var index = 0;
        foreach (var entry in value.EnumerateArray())
        {
            node.Components.Add(ReadComponent(node, entry, file, index++));
        }
    }

    private ComponentNode ReadComponent(ObjectNode node, JsonElement entry, SourceFile file, int index)
    {
        // The type is looked up before the other keys because the settings can be checked against
        // nothing else, and it need not come first in the entry.
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName))
        {
            throw file.Error(node, $"components[{index}]", $"a component entry is an object with a type, got {JsonValues.Describe(entry)}");
        }
        var type = ComponentType(RequireString(typeName, file, node, $"components[{index}].type"), file, node, $"components[{index}].type");
        var component = new ComponentNode(type);
        foreach (var property in entry.EnumerateObject())
        {
            switch (property.Name)
            {
                case "type":
                    break;
                case "enabled":
                    component.Enabled = property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                        ? property.Value.GetBoolean()
                        : throw file.Error(node, $"{type.Name}.enabled", $"expected true or false, got {JsonValues.Describe(property.Value)}");
                    break;
                case "fields":
                    // Checked settings are handed to component.Set one by one, and the site is
                    // kept so a reference that fails in Finish can still name its file, object and
                    // component.
                    _values.ReadSettings(type, property.Value, new ValueSite(file, node, type.Name), component.Set);
                    break;
                default:
                    throw file.Error(node, $"components[{index}].{property.Name}", "unknown key; a component entry has type, enabled, fields");
            }
        }
        return component;
    }

    private Type ComponentType(string name, SourceFile file, ObjectNode node, string field) =>
        _components.TryGet(name, out var type) ? type : throw file.Error(node, field, $"unknown component type '{name}'");

    /// <summary>
    /// Reads the instance's own keys, then the prefab's entry as a fresh node tree, and last
    /// applies what the using file changes or adds. Two instances of one prefab thus share parsed
    /// JSON but no nodes.
    /// </summary>
    private ObjectNode ReadPrefabInstance(JsonElement entry, JsonElement prefab, SourceFile file, ObjectNode? parent)
    {
        // A value that is not a string becomes an empty path, so the messages before the check
        // further down can still be composed.
        var path = prefab.ValueKind == JsonValueKind.String ? prefab.GetString()! : "";
        // Only messages need the instance's path of names, so it is put together for them alone.
        string SiteName() => (parent is null ? "" : parent.Path + "/") + (path.Length == 0 ? "(prefab)" : LastPart(path));
        string? id = null;
        if (entry.TryGetProperty("id", out var idValue))
        {
            id = ReadId(idValue, file, SiteName);
        }
        var displayId = id is null ? null : file.Scope.DisplayPrefix + id;
        // Held back until the prefab's node exists, whatever the order of the keys.
        JsonElement? overrides = null;
        JsonElement? added = null;
        foreach (var property in entry.EnumerateObject())
        {
            switch (property.Name)
            {
                case "prefab":
                case "id":
                    break;
                case "children":
                    added = property.Value;
                    break;
                case "overrides":
                    overrides = property.Value.ValueKind == JsonValueKind.Object
                        ? property.Value
                        : throw file.Error(SiteName(), displayId, "overrides", $"expected an object, got {JsonValues.Describe(property.Value)}");
                    break;
                default:
                    throw file.Error(SiteName(), displayId, property.Name, "unknown key; a prefab instance has prefab, id, overrides, children");
            }
        }
        if (prefab.ValueKind != JsonValueKind.String || !AssetDatabase.IsPrefabPath(path) || AssetDatabase.ProblemWithPath(path) is not null)
        {
            throw file.Error(SiteName(), displayId, "prefab", $"expected a prefab path \"prefabs/Name\", got {JsonValues.Describe(prefab)}");
        }
        // With 32 prefabs already open, a 33rd inside them is refused.
        if (_prefabChain.Count >= MaxPrefabDepth)
        {
            throw file.Error(SiteName(), displayId, "prefab", $"prefabs nest more than {MaxPrefabDepth} deep ({string.Join(" > ", _prefabChain)} > {path})");
        }
        // For A holding B holding A the chain is A, B and the message ends in "A > B > A". Without
        // this test the depth limit would still stop the loop, but with a message that hides the
        // cause.
        if (_prefabChain.Contains(path))
        {
            throw file.Error(SiteName(), displayId, "prefab", $"prefab '{path}' contains itself ({string.Join(" > ", _prefabChain)} > {path})");
        }
        var prefabFile = _assets.FileOf(path, typeof(GameObject));
        // The object's path and id already run from the top file, so the nearest user and that file say where it is.
        string Via() => $"used by object '{SiteName()}'{(displayId is null ? "" : $" (id '{displayId}')")} in '{file.Display}'" + (file.IsPrefab ? $" within '{_top}'" : "");
        // A new scope for each instance lets two instances use the same ids inside. With id "door"
        // its objects show as "door/handle"; without an id they keep the prefix of the using file,
        // and no reference from that file can reach them.
        var inner = new SourceFile(Display(prefabFile), Via, new IdScope(displayId is null ? file.Scope.DisplayPrefix : displayId + "/"));
        // A missing prefab is reported against the using file, where the wrong path stands, not
        // against the file that does not exist.
        var root = PrefabRoot(path, prefabFile, inner, () => file.Error(SiteName(), displayId, "prefab", $"prefab '{path}' not found: no file '{inner.Display}'"));

        // The chain covers the prefab's own entry alone. Children added below are read after the
        // removal, so an instance of a prefab may be given another instance of the same prefab as
        // a child. A throw skips the removal, which does no harm because the reader is then
        // discarded.
        _prefabChain.Add(path);
        var node = ReadEntry(root, inner, parent, LastPart(path), displayId);
        _prefabChain.RemoveAt(_prefabChain.Count - 1);

        // Links the two scopes: Resolve follows "door/handle" from this node into the prefab's
        // ids. The node's id is then replaced by the instance's, because the using file knows it
        // by that one.
        node.InnerScope = inner.Scope;
        node.Id = id;
        node.DisplayId = displayId;
        if (id is not null)
        {
            AddId(file, node);
        }
        // Applied before the added children are read, so the names in a children override are
        // matched against the prefab's own objects.
        if (overrides is { } given)
        {
            ApplyOverrides(node, given, file);
        }
        if (added is { } children)
        {
            // Children added to this instance alone, read in the using file like its overrides.
            ReadEntries(children, file, node, node.Children, "children");
        }
        return node;
    }

    /// <summary>A prefab file's object entry, parsed once per read however many instances use it.</summary>
    private JsonElement PrefabRoot(string path, string filePath, SourceFile file, Func<SceneFileException> missing)
    {
        // The cached element is the raw entry, not nodes, so overrides of one instance cannot
        // reach another.
        if (_prefabs.TryGetValue(path, out var root))
        {
            return root;
        }
        if (!File.Exists(filePath))
        {
            throw missing();
        }
        root = Parse(filePath, file);
        // Stored after a successful parse and valid as long as the reader holds the document.
        _prefabs.Add(path, root);
        return root;
    }

    /// <summary>Overrides of an instance, read in the using file: their references name that file's objects.</summary>
    private void ApplyOverrides(ObjectNode node, JsonElement overrides, SourceFile file)
    {
        // Applied in file order, and a later value replaces an earlier one, so overrides in a
        // scene win over those a prefab gave to a prefab inside it.
        foreach (var property in overrides.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "components":
                    ApplyComponentOverrides(node, value, file);
                    break;
                case "children":
                    if (value.ValueKind != JsonValueKind.Object)
                    {
                        throw file.Error(node, "children", $"expected an object of child names or paths, got {JsonValues.Describe(value)}");
                    }
                    // Keys are names or paths such as "Body/Lamp", matched against the current
                    // names; where siblings share a name the first is taken. A child renamed by
                    // one entry is found under its new name by the entries after it.
                    foreach (var child in value.EnumerateObject())
                    {
                        var target = node.FindDescendant(child.Name)
                            ?? throw file.Error(node, "children", $"no child '{child.Name}' under '{node.Path}'");
                        if (child.Value.ValueKind != JsonValueKind.Object)
                        {
                            throw file.Error(target, null, $"overrides of a child are an object, got {JsonValues.Describe(child.Value)}");
                        }
                        ApplyOverrides(target, child.Value, file);
                    }
                    break;
                default:
                    // Keys outside the shared set, such as id, are refused: an override cannot
                    // change the ids that references rely on.
                    if (!TryReadCommon(node, property.Name, value, file))
                    {
                        throw file.Error(node, property.Name, $"unknown override; overrides have {OverrideKeys}");
                    }
                    break;
            }
        }
    }

    private void ApplyComponentOverrides(ObjectNode node, JsonElement value, SourceFile file)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw file.Error(node, "components", $"expected an object of component types, got {JsonValues.Describe(value)}");
        }
        // The value under a type name is the settings object itself, without the type and fields
        // keys of a component entry. Overrides change existing components and cannot add one.
        foreach (var property in value.EnumerateObject())
        {
            var type = ComponentType(property.Name, file, node, "components." + property.Name);
            ComponentNode? component = null;
            // The type has to match exactly, unlike references, which accept a subtype. Of several
            // components of the type, the first is changed.
            foreach (var candidate in node.Components)
            {
                if (candidate.Type == type)
                {
                    component = candidate;
                    break;
                }
            }
            if (component is null)
            {
                throw file.Error(node, type.Name, $"the prefab's object has no {type.Name} component to override");
            }
            _values.ReadSettings(type, property.Value, new ValueSite(file, node, type.Name), component.Set);
        }
    }

    /// <summary>The checks that need the whole file: references, the calls made by name, the objects' world extents.</summary>
    private void Finish(List<ObjectNode> roots)
    {
        // Runs after the last entry is read, because a reference may name an object further down
        // the file and an override may still move a prefab's object. The order here decides which
        // fault is reported when there are several.
        ResolveReferences();
        CallChecks.Check(roots);
        foreach (var root in roots)
        {
            CheckExtents(root, Vector3.Zero, Quaternion.Identity, Vector3.One);
        }
    }

    /// <summary>Refuses an object whose world position or scale, parents included, leaves ±<see cref="MaxExtent"/>.</summary>
    private static void CheckExtents(ObjectNode node, Vector3 parentPosition, Quaternion parentRotation, Vector3 parentScale)
    {
        // Scale, then turn, then move, as for a child of the parent: with a parent at x = 10,
        // scale 2 and no rotation, a local x of 3 lands at 16. Small local values can therefore
        // still leave the range through their parents.
        var position = parentPosition + Vector3.Transform(parentScale * node.Position, parentRotation);
        var scale = parentScale * node.Scale;
        if (!IsWithinExtent(position))
        {
            // TransformFile is set when ReadEntry creates the node, so it is not null here.
            throw node.TransformFile!.Error(node, "transform.position", $"the object's world position {position} (parents included) lies beyond ±{MaxExtent:0}, where distances stop being finite numbers");
        }
        if (!IsWithinExtent(scale))
        {
            throw node.TransformFile!.Error(node, "transform.scale", $"the object's world scale {scale} (parents included) lies beyond ±{MaxExtent:0}, where sizes stop being finite numbers");
        }
        // The product applies the child's own rotation first and the parent's after it; swapping
        // the factors would misplace grandchildren.
        var rotation = parentRotation * node.Rotation;
        foreach (var child in node.Children)
        {
            CheckExtents(child, position, rotation, scale);
        }
    }

    /// <summary>
    /// The limit itself is allowed. NaN fails the comparisons, so it is refused along with
    /// infinity, while negative and zero scales pass.
    /// </summary>
    private static bool IsWithinExtent(Vector3 value) =>
        Math.Abs(value.X) <= MaxExtent && Math.Abs(value.Y) <= MaxExtent && Math.Abs(value.Z) <= MaxExtent;

    private void ResolveReferences()
    {
        // An id is looked up in the scope of the file it was written in, so an override in a scene
        // names the scene's objects and a prefab's own field names the prefab's.
        foreach (var (site, id, type, plan) in _values.References)
        {
            var target = site.File.Scope.Resolve(id)
                ?? throw site.Error($"reference '{id}' names no object of this file");
            // The plan gets the node, since no GameObject exists yet. A reference to a component
            // also needs the first component of that type or a subtype on the node.
            plan.Target = target;
            if (typeof(Component).IsAssignableFrom(type))
            {
                plan.TargetComponent = target.FindComponent(type)
                    ?? throw site.Error($"reference '{id}': object '{target.Path}' has no {type.Name} component");
            }
        }
    }

    /// <summary>
    /// A slash is refused because Resolve splits paths at it, so an id containing one could not be
    /// reached. The object's name comes as a function because it is needed in the error alone.
    /// </summary>
    private static string ReadId(JsonElement value, SourceFile file, Func<string> objectName)
    {
        var id = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        return id.Length > 0 && !id.Contains('/')
            ? id
            : throw file.Error(objectName(), null, "id", $"an id is a non-empty string without '/', got {JsonValues.Describe(value)}");
    }

    /// <summary>
    /// Ids have to be unique within one scope, not across the scene, and are compared by exact
    /// case.
    /// </summary>
    private static void AddId(SourceFile file, ObjectNode node)
    {
        if (!file.Scope.TryAdd(node.Id!, node, out var existing))
        {
            throw file.Error(node, "id", $"id '{node.Id}' is already used by object '{existing.Path}'");
        }
    }

    /// <summary>
    /// An empty string passes; ReadLayer and ReadId, which cannot accept one, do their own checks.
    /// </summary>
    private static string RequireString(JsonElement value, SourceFile file, ObjectNode node, string field) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw file.Error(node, field, $"expected a string, got {JsonValues.Describe(value)}");

    private JsonElement Parse(string filePath, SourceFile file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A missing file gets its own wording; other read failures carry the system's message.
            // PrefabRoot tests for a missing prefab beforehand, so this mostly concerns the top
            // file.
            throw file.Error(null, null, exception is FileNotFoundException or DirectoryNotFoundException
                ? "the file does not exist"
                : $"the file cannot be read: {exception.Message}", exception);
        }
        try
        {
            var document = JsonValues.Parse(bytes);
            // Handed to the reader for disposal before the element leaves, as the caller sees the
            // element and not its document.
            _documents.Add(document);
            return document.RootElement;
        }
        catch (JsonException exception)
        {
            throw file.Error(null, null, $"invalid JSON: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Comes before any reading, since later messages use _top. The top file has no user above it
    /// and an empty id prefix.
    /// </summary>
    private SourceFile TopFile(string filePath)
    {
        _top = Display(filePath);
        return new SourceFile(_top, via: null, new IdScope(""));
    }

    /// <summary>A file's path relative to the content folder, with '/', when it lies inside it.</summary>
    private string Display(string filePath)
    {
        // With content at /game/content, /game/content/scenes/a.json shows as "scenes/a.json". A
        // result starting with ".." lies outside and a rooted one has no relative path, as on
        // another drive; both are shown as given.
        var relative = Path.GetRelativePath(_assets.ContentRoot, Path.GetFullPath(filePath));
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? filePath : relative.Replace('\\', '/');
    }

    /// <summary>
    /// "prefabs/Enemy" gives "Enemy"; without a slash LastIndexOf answers -1, the slice starts at 0
    /// and the whole text is returned.
    /// </summary>
    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];
}
