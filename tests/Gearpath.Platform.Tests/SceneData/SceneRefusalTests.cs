using System.Numerics;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.SceneData;

/// <summary>Every kind of bad scene file is refused with one exception naming file, object and field, and creates nothing.</summary>
public sealed class SceneRefusalTests : IDisposable
{
    private const string Scene = "scenes/Main.json";

    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>A valid object first, so a refusal that created anything would leave it behind.</summary>
    private static string SceneWith(string badEntry) =>
        $$"""{ "objects": [{ "id": "ok", "name": "Ok", "children": [{ "id": "inner", "name": "Inner" }] }, {{badEntry}}] }""";

    private static string Bad(string members) => SceneWith($$"""{ "id": "b", "name": "Bad", {{members}} }""");

    private static string BadFields(string type, string fields) => Bad($$"""
        "components": [{ "type": "{{type}}", "fields": {{fields}} }]
        """);

    private static string BadPrefab(string prefab, string overrides = "{}") => SceneWith($$"""
        { "id": "b", "prefab": "{{prefab}}", "overrides": {{overrides}} }
        """);

    public static TheoryData<string, string, string, string?, string?, string?> Cases => new()
    {
        { "invalid JSON", """{ "objects": [{ "name": "A", """, Scene, null, null, null },
        { "unknown top-level key", """{ "objects": [], "lights": [] }""", Scene, null, null, "lights" },
        { "unknown key in an object entry", Bad("\"colour\": \"red\""), Scene, "Bad", "b", "colour" },
        { "unknown component type", Bad("""
            "components": [{ "type": "Nope" }]
            """), Scene, "Bad", "b", "components[0].type" },
        { "unknown field", BadFields("Mover", """{ "Sped": 2 }"""), Scene, "Bad", "b", "Mover.Sped" },
        { "[NonSerialized] field", BadFields("Everything", """{ "RunTime": 1 }"""), Scene, "Bad", "b", "Everything.RunTime" },
        { "private field without [Setting]", BadFields("Everything", """{ "_notASetting": 2 }"""), Scene, "Bad", "b", "Everything._notASetting" },
        { "property", BadFields("Everything", """{ "Property": 1 }"""), Scene, "Bad", "b", "Everything.Property" },
        { "string for a number", BadFields("Mover", """{ "Speed": "fast" }"""), Scene, "Bad", "b", "Mover.Speed" },
        { "null for a number", BadFields("Mover", """{ "Speed": null }"""), Scene, "Bad", "b", "Mover.Speed" },
        { "fraction for a whole number", BadFields("Everything", """{ "Count": 1.5 }"""), Scene, "Bad", "b", "Everything.Count" },
        { "unknown enum name", BadFields("Everything", """{ "Gait": "Sprint" }"""), Scene, "Bad", "b", "Everything.Gait" },
        { "enum by number", BadFields("Everything", """{ "Gait": 1 }"""), Scene, "Bad", "b", "Everything.Gait" },
        { "vector of the wrong length", BadFields("Everything", """{ "Offset": [1, 2] }"""), Scene, "Bad", "b", "Everything.Offset" },
        { "zero quaternion", BadFields("Everything", """{ "Turn": [0, 0, 0, 0] }"""), Scene, "Bad", "b", "Everything.Turn" },
        { "bad array element", BadFields("Everything", """{ "Numbers": [1, "two"] }"""), Scene, "Bad", "b", "Everything.Numbers[1]" },
        { "bad field of nested data", BadFields("Everything", """{ "Waypoints": [{ "Label": 3 }] }"""), Scene, "Bad", "b", "Everything.Waypoints[0].Label" },
        { "dangling reference", BadFields("Mover", """{ "Target": { "ref": "nobody" } }"""), Scene, "Bad", "b", "Mover.Target" },
        { "reference to an object without the component", BadFields("Everything", """{ "OtherMover": { "ref": "ok" } }"""), Scene, "Bad", "b", "Everything.OtherMover" },
        { "path into an object that is no prefab instance", BadFields("Everything", """{ "OtherTransform": { "ref": "ok/inner" } }"""), Scene, "Bad", "b", "Everything.OtherTransform" },
        { "reference written as a string", BadFields("Mover", """{ "Target": "ok" }"""), Scene, "Bad", "b", "Mover.Target" },
        { "missing asset", BadFields("Everything", """{ "Material": { "asset": "materials/Blue" } }"""), Scene, "Bad", "b", "Everything.Material" },
        { "asset path leaving the content folder", BadFields("Everything", """{ "Material": { "asset": "../materials/Green" } }"""), Scene, "Bad", "b", "Everything.Material" },
        { "asset type without a loader", BadFields("Everything", """{ "Sound": { "asset": "sounds/Beep" } }"""), Scene, "Bad", "b", "Everything.Sound" },
        { "missing prefab asset", BadFields("Everything", """{ "Template": { "asset": "prefabs/Missing" } }"""), Scene, "Bad", "b", "Everything.Template" },
        { "broken prefab asset", BadFields("Everything", """{ "Template": { "asset": "prefabs/Broken" } }"""), Scene, "Bad", "b", "Everything.Template" },
        { "missing prefab", BadPrefab("prefabs/Missing"), Scene, "Missing", "b", "prefab" },
        { "prefab path outside prefabs/", BadPrefab("Box"), Scene, "Box", "b", "prefab" },
        { "prefab that contains itself", BadPrefab("prefabs/Loop"), "prefabs/Loop.json", "Loop/Loop", "b/self", "prefab" },
        { "prefabs that contain each other", BadPrefab("prefabs/Ping"), "prefabs/Pong.json", "Ping/Pong/Ping", "b/pong/ping", "prefab" },
        { "bad value inside a prefab", BadPrefab("prefabs/Broken"), "prefabs/Broken.json", "Broken", "b", "Mover.Speed" },
        { "unknown override", BadPrefab("prefabs/Box", """{ "colour": 1 }"""), Scene, "Box", "b", "colour" },
        { "override of a missing child", BadPrefab("prefabs/Box", """{ "children": { "Nope": {} } }"""), Scene, "Box", "b", "children" },
        { "override of a component the prefab lacks", BadPrefab("prefabs/Box", """{ "components": { "Everything": {} } }"""), Scene, "Box", "b", "Everything" },
        { "bad value in an override", BadPrefab("prefabs/Box", """{ "children": { "Lid": { "components": { "Mover": { "Speed": [] } } } } }"""), Scene, "Box/Lid", "b/lid", "Mover.Speed" },
        { "dangling reference in an override", BadPrefab("prefabs/Box", """{ "components": { "Mover": { "Target": { "ref": "lid" } } } }"""), Scene, "Box", "b", "Mover.Target" },
        { "duplicate id", SceneWith("""{ "id": "ok", "name": "Twin" }"""), Scene, "Twin", "ok", "id" },
        { "duplicate id of a prefab instance", SceneWith("""{ "id": "ok", "prefab": "prefabs/Box" }"""), Scene, "Box", "ok", "id" },
        { "id with a slash", SceneWith("""{ "id": "a/b", "name": "Slash" }"""), Scene, "Slash", null, "id" },
        { "unknown layer name", Bad("\"layer\": \"Lava\""), Scene, "Bad", "b", "layer" },
        { "layer number out of range", Bad("\"layer\": 32"), Scene, "Bad", "b", "layer" },
        { "unknown tag", Bad("\"tag\": \"Enemy\""), Scene, "Bad", "b", "tag" },
        { "bad tag in an override", BadPrefab("prefabs/Box", """{ "tag": "Enemy" }"""), Scene, "Box", "b", "tag" },
        { "bad transform", Bad("""
            "transform": { "position": [1, 2] }
            """), Scene, "Bad", "b", "transform.position" },
        { "child entry that is not an object", Bad("\"children\": [3]"), Scene, "Bad", "b", "children" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadSceneIsRefusedNamingFileObjectAndField(string what, string scene, string file, string? objectName, string? objectId, string? field)
    {
        _content
            .Write("assets/materials/Green.json", "{}")
            .Write("prefabs/Box.json", """{ "name": "Box", "components": [{ "type": "Mover" }], "children": [{ "id": "lid", "name": "Lid", "components": [{ "type": "Mover" }] }] }""")
            .Write("prefabs/Loop.json", """{ "name": "Loop", "children": [{ "id": "self", "prefab": "prefabs/Loop" }] }""")
            .Write("prefabs/Ping.json", """{ "name": "Ping", "children": [{ "id": "pong", "prefab": "prefabs/Pong" }] }""")
            .Write("prefabs/Pong.json", """{ "name": "Pong", "children": [{ "id": "ping", "prefab": "prefabs/Ping" }] }""")
            .Write("prefabs/Broken.json", """{ "name": "Broken", "components": [{ "type": "Mover", "fields": { "Speed": "x" } }] }""");
        var host = _content.Host(scene, assets => assets.RegisterLoader((path, context) => new Paint(path + context.ReadText(), Vector4.One)));
        var engine = host.Engine;
        var source = engine.Scenes.List.Scenes[0].Source;

        engine.BeginBuild();
        SceneFileException refusal;
        try
        {
            refusal = Assert.Throws<SceneFileException>(() => source.Build(engine));
        }
        finally
        {
            engine.EndBuild();
        }

        Assert.True(file == refusal.File, $"{what}: file '{refusal.File}' in: {refusal.Message}");
        Assert.True(objectName == refusal.ObjectName, $"{what}: object '{refusal.ObjectName}' in: {refusal.Message}");
        Assert.True(objectId == refusal.ObjectId, $"{what}: id '{refusal.ObjectId}' in: {refusal.Message}");
        Assert.True(field == refusal.Field, $"{what}: field '{refusal.Field}' in: {refusal.Message}");
        Assert.Contains($"'{file}'", refusal.Message);
        if (objectName is not null)
        {
            Assert.Contains($"object '{objectName}'", refusal.Message);
        }
        if (field is not null)
        {
            Assert.Contains($"field '{field}'", refusal.Message);
        }
        Assert.Empty(engine.SceneRoots);
    }

    [Fact]
    public void ErrorInsideAPrefabSaysWhichInstanceUsesIt()
    {
        _content.Write("prefabs/Broken.json", """{ "name": "Broken", "components": [{ "type": "Mover", "fields": { "Speed": "x" } }] }""");
        var host = _content.Host(BadPrefab("prefabs/Broken"));

        host.Load("Main");

        Assert.Contains(host.Log, m => m.Contains("'prefabs/Broken.json' (used by object 'Broken' (id 'b') in 'scenes/Main.json')", StringComparison.Ordinal));
    }
}
