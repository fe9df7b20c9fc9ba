/*
 * Feeds malformed scene, prefab and scene-list files to the reader and checks that each is turned
 * down with a SceneFileException pointing at the exact spot. Small builders wrap one bad piece of
 * JSON in an otherwise valid scene, and two tables pair such scenes with the expected file, object
 * and field. One Refuse overload writes a fixed set of prefabs and a material, builds a host and
 * passes it to the other, which runs the scene's build directly so that the exception itself can
 * be inspected. Tests that need other files prepare their own host, and those about logging go
 * through host.Load, which reports a refusal in the log instead of throwing it.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.SceneData;

/// <summary>Every kind of bad scene file is refused with one exception naming file, object and field, and creates nothing.</summary>
public sealed class SceneRefusalTests : IDisposable
{
    /// <summary>
    /// Refusals give paths relative to the content folder and with forward slashes, so expected
    /// files are written the same way.
    /// </summary>
    private const string Scene = "scenes/Main.json";

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so files
    /// written for one case cannot reach another.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>A valid object first, so a refusal that created anything would leave it behind.</summary>
    private static string SceneWith(string badEntry) =>
        $$"""{ "objects": [{ "id": "ok", "name": "Ok", "children": [{ "id": "inner", "name": "Inner" }] }, {{badEntry}}] }""";

    /// <summary>
    /// The members are pasted in as raw JSON after the id and name, so a refusal can already say
    /// "Bad" and "b" whatever is wrong in them. They must therefore form valid JSON text
    /// themselves, without a leading or trailing comma.
    /// </summary>
    private static string Bad(string members) => SceneWith($$"""{ "id": "b", "name": "Bad", {{members}} }""");

    /// <summary>
    /// Puts the fault in the fields of the entry's single component. The type goes in as a bare
    /// name and the fields as a raw JSON object, and the expected field then reads type, dot,
    /// field: BadFields("Mover", { "Sped": 2 }) is refused at "Mover.Sped".
    /// </summary>
    private static string BadFields(string type, string fields) => Bad($$"""
        "components": [{ "type": "{{type}}", "fields": {{fields}} }]
        """);

    /// <summary>
    /// The entry has no name of its own, so the expected object name comes from the prefab: "Box"
    /// for prefabs/Box, and "Missing", the last part of the path, where no such file exists.
    /// Overrides are raw JSON and default to an empty object, which leaves the prefab reference as
    /// the thing under test.
    /// </summary>
    private static string BadPrefab(string prefab, string overrides = "{}") => SceneWith($$"""
        { "id": "b", "prefab": "{{prefab}}", "overrides": {{overrides}} }
        """);

    /// <summary>
    /// The columns are a label, the scene, then the expected file, object name, object id and
    /// field, where null means the refusal must carry no such part. The file is the one holding the
    /// bad entry, and names and ids are paths through the instances. For prefabs/Ping, Ping holds
    /// Pong and Pong holds Ping again, so the fault lies in prefabs/Pong.json at "Ping/Pong/Ping"
    /// with id "b/pong/ping". Ids inside a prefab need that path too, which is why a scene's
    /// override that refers to plain "lid" dangles.
    /// </summary>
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

    /// <summary>Numbers a float cannot hold, and values that put an object where distances stop being finite.</summary>
    public static TheoryData<string, string, string, string?, string, string> OutOfRangeCases => new()
    {
        { "float setting", BadFields("Mover", """{ "Speed": 1e39 }"""), Scene, "Bad", "Mover.Speed", "1e39 is outside the range of a float" },
        { "double setting", BadFields("Everything", """{ "Precise": 1e400 }"""), Scene, "Bad", "Everything.Precise", "1e400 is outside the range of a double" },
        { "vector element", BadFields("Everything", """{ "Offset": [1, -2e39, 3] }"""), Scene, "Bad", "Everything.Offset", "element 1: -2e39 is outside the range of a float" },
        { "quaternion element", BadFields("Everything", """{ "Turn": [0, 0, 0, 5e38] }"""), Scene, "Bad", "Everything.Turn", "element 3: 5e38 is outside the range of a float" },
        { "position element", Bad("""
            "transform": { "position": [3e39, 0, 0] }
            """), Scene, "Bad", "transform.position", "element 0: 3e39 is outside the range of a float" },
        { "rotation element", Bad("""
            "transform": { "rotation": [0, 1e40, 0] }
            """), Scene, "Bad", "transform.rotation", "element 1: 1e40 is outside" },
        { "position a float holds but distances do not", Bad("""
            "transform": { "position": [0, 3e38, 0] }
            """), Scene, "Bad", "transform.position", "beyond ±1000000" },
        { "scale", Bad("""
            "transform": { "scale": [1, 1, 2e6] }
            """), Scene, "Bad", "transform.scale", "world scale" },
        { "child of a scaled parent", Bad("""
            "transform": { "scale": [1e4, 1e4, 1e4] }, "children": [{ "name": "Child", "transform": { "position": [0, 0, 500] } }]
            """), Scene, "Bad/Child", "transform.position", "world position" },
        { "position in an override", BadPrefab("prefabs/Box", """{ "transform": { "position": [2e6, 0, 0] } }"""), Scene, "Box", "transform.position", "beyond ±1000000" },
        { "position inside a prefab, moved further by the instance", BadPrefab("prefabs/Far", """{ "transform": { "position": [9e5, 0, 0] } }"""), "prefabs/Far.json", "Far/Lid", "transform.position", "beyond ±1000000" },
    };

    /// <summary>
    /// The rows separate two limits. 1e39 does not fit a float at all, while 3e38 does and is
    /// refused for lying beyond ±1000000. That second limit applies to world values, after parents
    /// are applied: a child at 500 under a scale of 1e4 lands at 5e6, and the Lid of prefabs/Far at
    /// 2e5 under an instance at 9e5 lands at 1.1e6, though each number alone would pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRangeCases))]
    public void OutOfRangeValueIsRefusedSayingSo(string what, string scene, string file, string? objectName, string field, string problem)
    {
        var refusal = Refuse(scene);

        AssertNames(what, refusal, file, objectName, field);
        // The problem text is compared as a fragment, so a row can give just the telling part,
        // such as "world scale". This is what tells an out-of-range refusal from another one at
        // the same field.
        Assert.True(refusal.Problem.Contains(problem, StringComparison.Ordinal), $"{what}: '{problem}' not in: {refusal.Message}");
    }

    /// <summary>Invalid UTF-8 in each kind of file: the message gives the file, the line and the column (counted in characters).</summary>
    [Theory]
    [InlineData("scenes/Main.json", 18)]
    [InlineData("prefabs/Box.json", 16)]
    [InlineData("scenes/scenes.json", 18)]
    public void InvalidUtf8IsRefusedNamingTheFileLineAndColumn(string file, int column)
    {
        // '#' marks where the bad byte goes.
        var text = file switch
        {
            "scenes/Main.json" => "{ \"objects\": [\n  { \"name\": \"Café#\" }, { \"prefab\": \"prefabs/Box\" }] }",
            "prefabs/Box.json" => "{\n  \"name\": \"Café#\" }",
            _ => "{ \"scenes\": [\n  { \"name\": \"Café#\", \"file\": \"Main.json\" }] }",
        };
        // This scene uses prefabs/Box so that the prefab row gets its damaged file read. The
        // damage is written after the host exists, because in the scenes/Main.json row it has to
        // replace this very scene.
        var host = _content.Host(SceneWith("""{ "prefab": "prefabs/Box" }"""));
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        // File.WriteAllBytes does not create folders, so the file is first made through the
        // content helper and then overwritten with the raw bytes, which could not be passed as a
        // string.
        _content.Write(file, "");
        File.WriteAllBytes(Path.Combine(_content.Root, file), bytes);

        // The scene list is read by its own entry point and not by a scene build, so that row
        // calls it directly. The other two rows surface when the scene is built.
        var refusal = file == "scenes/scenes.json"
            ? Assert.Throws<SceneFileException>(() => GameContent.LoadSceneList(_content.Root, ContentFolder.Registry()))
            : Refuse(host);

        Assert.Equal(file, refusal.File);
        // Columns count characters: the two bytes of "é" are one.
        Assert.Contains($"not valid UTF-8 at line 2, column {column}", refusal.Message);
    }

    /// <summary>
    /// Tests both sides of the limit: a chain of exactly MaxPrefabDepth prefabs loads, and one more
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(SceneReader.MaxPrefabDepth, true)]
    [InlineData(SceneReader.MaxPrefabDepth + 1, false)]
    public void PrefabsNestUpToTheLimit(int depth, bool loads)
    {
        for (var i = 0; i < depth; i++)
        {
            // Each prefab holds the next one and the last holds nothing, so the chain ends. Depth
            // 3 gives P0 holding P1, P1 holding P2, and a P2 without children.
            var inner = i + 1 < depth ? $$""", "children": [{ "id": "c", "prefab": "prefabs/P{{i + 1}}" }]""" : "";
            _content.Write($"prefabs/P{i}.json", $$"""{ "name": "P{{i}}"{{inner}} }""");
        }
        var host = _content.Host("""{ "objects": [{ "id": "p", "prefab": "prefabs/P0" }] }""");

        host.Load("Main");

        // A refused scene does not become the active one, and host.Load returns normally, so the
        // outcome is read from the active scene's name.
        Assert.Equal(loads, host.Engine.Scenes.ActiveSceneName == "Main");
        if (!loads)
        {
            // The file named is the one whose entry asks for the prefab that is too deep. The
            // files run from P0 to P(depth - 1), so the last reference stands in P(depth - 2).
            Assert.Contains(host.Log, m => m.Contains($"'prefabs/P{depth - 2}.json'", StringComparison.Ordinal) && m.Contains($"prefabs nest more than {SceneReader.MaxPrefabDepth} deep", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Guards against a few tiny files that expand into a huge scene. The count doubles per level,
    /// 1 + 2 + 4 and so on up to 65,536, which sums to 2^17 - 1. The chain has to stay within the
    /// nesting limit, so that the object count is what refuses it.
    /// </summary>
    [Fact]
    public void PrefabsThatMultiplyPastTheObjectLimitAreRefused()
    {
        // Each level holds the next twice: 17 levels would expand to 131,071 objects.
        for (var i = 0; i < 17; i++)
        {
            var inner = i + 1 < 17 ? $$""", "children": [{ "prefab": "prefabs/P{{i + 1}}" }, { "prefab": "prefabs/P{{i + 1}}" }]""" : "";
            _content.Write($"prefabs/P{i}.json", $$"""{ "name": "P{{i}}"{{inner}} }""");
        }

        // Uses the host overload directly, since the test has written all the prefabs its scene
        // refers to.
        var refusal = Refuse(_content.Host("""{ "objects": [{ "prefab": "prefabs/P0" }] }"""));

        Assert.Contains($"more than {SceneReader.MaxObjects} objects", refusal.Problem);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadSceneIsRefusedNamingFileObjectAndField(string what, string scene, string file, string? objectName, string? objectId, string? field)
    {
        var refusal = Refuse(scene);

        AssertNames(what, refusal, file, objectName, field);
        // The id is compared here and not in AssertNames because the out-of-range table has no
        // column for it.
        Assert.True(objectId == refusal.ObjectId, $"{what}: id '{refusal.ObjectId}' in: {refusal.Message}");
    }

    /// <summary>
    /// Writes the files the tables refer to and builds a host for the scene. The cases depend on
    /// these contents: Box has a Mover on its root and on its child Lid, Loop contains itself, Ping
    /// and Pong contain each other, Broken has a string for a number, and Far places its child at
    /// 2e5. Changing one means rechecking the rows that name it. Blue and Missing must stay absent.
    /// </summary>
    private SceneFileException Refuse(string scene)
    {
        _content
            .Write("assets/materials/Green.json", "{}")
            .Write("prefabs/Box.json", """{ "name": "Box", "components": [{ "type": "Mover" }], "children": [{ "id": "lid", "name": "Lid", "components": [{ "type": "Mover" }] }] }""")
            .Write("prefabs/Loop.json", """{ "name": "Loop", "children": [{ "id": "self", "prefab": "prefabs/Loop" }] }""")
            .Write("prefabs/Ping.json", """{ "name": "Ping", "children": [{ "id": "pong", "prefab": "prefabs/Pong" }] }""")
            .Write("prefabs/Pong.json", """{ "name": "Pong", "children": [{ "id": "ping", "prefab": "prefabs/Ping" }] }""")
            .Write("prefabs/Broken.json", """{ "name": "Broken", "components": [{ "type": "Mover", "fields": { "Speed": "x" } }] }""")
            .Write("prefabs/Far.json", """{ "name": "Far", "children": [{ "name": "Lid", "transform": { "position": [2e5, 0, 0] } }] }""");
        // This is the one loader registered here. The row "asset type without a loader" relies on
        // there being none for the type of the Sound field.
        return Refuse(_content.Host(scene, assets => assets.RegisterLoader((path, context) => new Paint(path + context.ReadText(), Vector4.One))));
    }

    /// <summary>Reads the host's scene "Main" as a load does and returns its refusal, checking that nothing was created.</summary>
    private static SceneFileException Refuse(HeadlessHost host)
    {
        var engine = host.Engine;
        // Takes the first scene in the list, so "Main" has to come first there. Building from its
        // source skips the handling in host.Load that would turn the exception into a log line.
        var source = engine.Scenes.List.Scenes[0].Source;
        engine.BeginBuild();
        try
        {
            return Assert.Throws<SceneFileException>(() => source.Build(engine));
        }
        finally
        {
            // Ends the build even when the assertion above fails. The roots are checked after
            // that, so an object left by the valid "ok" entry that precedes the bad one would be
            // noticed.
            engine.EndBuild();
            Assert.Empty(engine.SceneRoots);
        }
    }

    /// <summary>
    /// Checks each part twice: as a property, for code that reads the exception, and quoted in the
    /// message, for people. The label comes first in the failure text to show which row of the
    /// table failed.
    /// </summary>
    private static void AssertNames(string what, SceneFileException refusal, string file, string? objectName, string? field)
    {
        Assert.True(file == refusal.File, $"{what}: file '{refusal.File}' in: {refusal.Message}");
        Assert.True(objectName == refusal.ObjectName, $"{what}: object '{refusal.ObjectName}' in: {refusal.Message}");
        Assert.True(field == refusal.Field, $"{what}: field '{refusal.Field}' in: {refusal.Message}");
        Assert.Contains($"'{file}'", refusal.Message);
        // A null expectation has been compared with the property above; the message then has no
        // name to be searched for.
        if (objectName is not null)
        {
            Assert.Contains($"object '{objectName}'", refusal.Message);
        }
        if (field is not null)
        {
            Assert.Contains($"field '{field}'", refusal.Message);
        }
    }

    /// <summary>
    /// A prefab can be used in many places, so its own file name does not show which object brought
    /// it in. The log line must add the instance's name, its id and the scene that holds it.
    /// </summary>
    [Fact]
    public void ErrorInsideAPrefabSaysWhichInstanceUsesIt()
    {
        _content.Write("prefabs/Broken.json", """{ "name": "Broken", "components": [{ "type": "Mover", "fields": { "Speed": "x" } }] }""");
        var host = _content.Host(BadPrefab("prefabs/Broken"));

        host.Load("Main");

        Assert.Contains(host.Log, m => m.Contains("'prefabs/Broken.json' (used by object 'Broken' (id 'b') in 'scenes/Main.json')", StringComparison.Ordinal));
    }
}
