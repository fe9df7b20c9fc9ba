/*
 * Checks how GameContent reads scenes/scenes.json and how it finds the folder that holds it. Each
 * test writes its files into a temporary ContentFolder and then calls GameContent on it, without
 * starting a host. A valid list must yield scenes, tags, layers and collision pairs, while a bad
 * one must be refused with the file and field at fault.
 */
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.SceneData;

public sealed class SceneListTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void ListGivesBuildOrderAliasesTagsLayersAndCollisionPairs()
    {
        _content.Write("scenes/scenes.json", ContentFolder.StandardSceneList);

        var list = GameContent.LoadSceneList(_content.Root, ContentFolder.Registry());

        Assert.Equal(["Main", "Other"], list.Scenes.Select(s => s.Name));
        // An alias resolves to the index of its scene, so "Main_01" gives 0 like "Main".
        Assert.Equal(0, list.IndexOf("Main_01"));
        Assert.Equal(1, list.IndexOf("Other"));
        Assert.Equal(Path.Combine(_content.Root, "scenes", "Other.json"), Assert.IsType<SceneFileSource>(list.Scenes[1].Source).FilePath);
        // The first argument is the expected subset. "Untagged" and "MainCamera" are not in the
        // file, so they must be present without being listed.
        Assert.Superset(new HashSet<string> { "Player", "Box", "Untagged", "MainCamera" }, list.Tags);
        Assert.Equal(0, list.Layers.NameToLayer("Default"));
        Assert.Equal(4, list.Layers.NameToLayer("Water"));
        Assert.Equal(9, list.Layers.NameToLayer("Movable"));
        // The fourth entry is an empty string, which is read as a layer without a name.
        Assert.Null(list.Layers[3]);
        Assert.False(list.Collisions.Collides(8, 9));
        // The file lists the pair once, as Box and Movable (8 and 9), but it must hold in both
        // directions. The next two checks show that Box still collides with itself and that
        // Movable still collides with Default.
        Assert.False(list.Collisions.Collides(9, 8));
        Assert.True(list.Collisions.Collides(8, 8));
        Assert.True(list.Collisions.Collides(0, 9));
    }

    /// <summary>
    /// Each row holds a description, the JSON and the field the refusal must name. The field is
    /// null when the document as a whole is unusable. Indexes count from 0, so "tags[1]" is the
    /// second "Player". The row with too many layers generates 33 empty names, one over the limit.
    /// </summary>
    public static TheoryData<string, string, string?> BadLists => new()
    {
        { "invalid JSON", """{ "scenes": [ """, null },
        { "not an object", """[]""", null },
        { "unknown key", """{ "scenes": [], "levels": [] }""", "levels" },
        { "no scenes", """{ "tags": [] }""", "scenes" },
        { "scene without a name", """{ "scenes": [{ "file": "A.json" }] }""", "scenes[0].name" },
        { "scene without a file", """{ "scenes": [{ "name": "A" }] }""", "scenes[0].file" },
        { "scene file leaving scenes/", """{ "scenes": [{ "name": "A", "file": "../A.json" }] }""", "scenes[0].file" },
        { "scene file that is not JSON", """{ "scenes": [{ "name": "A", "file": "A.txt" }] }""", "scenes[0].file" },
        { "unknown scene key", """{ "scenes": [{ "name": "A", "file": "A.json", "index": 0 }] }""", "scenes[0].index" },
        { "alias taken by another scene", """{ "scenes": [{ "name": "A", "file": "A.json" }, { "name": "B", "file": "B.json", "aliases": ["A"] }] }""", "scenes[1]" },
        { "alias that is not a string", """{ "scenes": [{ "name": "A", "file": "A.json", "aliases": [1] }] }""", "scenes[0].aliases[0]" },
        { "tag listed twice", """{ "scenes": [], "tags": ["Player", "Player"] }""", "tags[1]" },
        { "layer 0 renamed", """{ "scenes": [], "layers": ["Ground"] }""", "layers[0]" },
        { "layer name used twice", """{ "scenes": [], "layers": ["Default", "Water", "Water"] }""", "layers[2]" },
        { "more than 32 layers", $$"""{ "scenes": [], "layers": [{{string.Join(", ", Enumerable.Repeat("\"\"", 33))}}] }""", "layers" },
        { "unknown layer in a collision pair", """{ "scenes": [], "layers": ["Default", "Water"], "ignoreCollisions": [["Water", "Lava"]] }""", "ignoreCollisions[0]" },
        { "collision pair of three", """{ "scenes": [], "ignoreCollisions": [["Default", "Default", "Default"]] }""", "ignoreCollisions[0]" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void BadListIsRefusedNamingTheField(string what, string json, string? field)
    {
        _content.Write("scenes/scenes.json", json);

        var refusal = Assert.Throws<SceneFileException>(() => GameContent.LoadSceneList(_content.Root, ContentFolder.Registry()));

        Assert.Equal("scenes/scenes.json", refusal.File);
        // Compares by hand so that a failure shows the row's description and the full message.
        Assert.True(field == refusal.Field, $"{what}: field '{refusal.Field}' in: {refusal.Message}");
        Assert.StartsWith("'scenes/scenes.json'", refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingListIsRefused()
    {
        // The folder exists but is empty, so a missing file must surface as the same exception
        // type as a bad one.
        var refusal = Assert.Throws<SceneFileException>(() => GameContent.LoadSceneList(_content.Root, ContentFolder.Registry()));

        Assert.Equal("scenes/scenes.json", refusal.File);
    }

    [Fact]
    public void ContentRootIsFoundByWalkingUpOrGivenExplicitly()
    {
        _content.Write("game/content/scenes/scenes.json", """{ "scenes": [] }""");
        var expected = Path.Combine(_content.Root, "game", "content");
        // Three levels below "game": the search climbs from net10.0 through Debug and bin to game,
        // whose "content" folder holds the list.
        var deep = Directory.CreateDirectory(Path.Combine(_content.Root, "game", "bin", "Debug", "net10.0")).FullName;

        Assert.Equal(expected, GameContent.FindContentRoot(searchFrom: deep));
        Assert.Equal(expected, GameContent.FindContentRoot(explicitPath: expected));
        // An explicit path may be the content folder itself or the folder that contains it.
        Assert.Equal(expected, GameContent.FindContentRoot(explicitPath: Path.Combine(_content.Root, "game")));
        // An explicit path is not searched upwards, so the same folder that worked as a starting
        // point is refused here.
        Assert.Throws<DirectoryNotFoundException>(() => GameContent.FindContentRoot(explicitPath: deep));
        // The starting folder lies above "game", and the search does not look down into subfolders
        // other than its own "content".
        Assert.Throws<DirectoryNotFoundException>(() => GameContent.FindContentRoot(searchFrom: _content.Root));
    }
}
