/*
 * Checks how a material's JSON file becomes a Material when loaded through the asset database.
 * Write puts a file under assets/materials in a temporary folder, then Load reads it by the path
 * "materials/" plus the name, without the extension. Load builds a new host and database on each
 * call, so nothing cached carries over; the caching test keeps one database to see reuse. xUnit
 * creates a new instance of the class for each test, so each has its own folder, deleted by
 * Dispose.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class MaterialAssetTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("gearpath-materials-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>A material through the asset database, as scenes get it.</summary>
    private Material Load(string name)
    {
        var assets = new HeadlessHost().Engine.RequireSystem<AssetDatabase>();
        assets.Configure(_content, new ComponentRegistry());
        return assets.Load<Material>("materials/" + name);
    }

    /// <summary>
    /// Returns the full path on disk, so that a test can look for it in an error message.
    /// </summary>
    private string Write(string name, string json)
    {
        var folder = Path.Combine(_content, "assets", "materials");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_full_file_sets_every_field()
    {
        Write("Lamp", """
            { "name": "Lamp glass", "color": [0.5, 0.25, 1, 0.5], "texture": "Stripes",
              "emissionColor": "#FF8000", "emissionStrength": 2.5 }
            """);

        var material = Load("Lamp");

        Assert.Equal("Lamp glass", material.Name);
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 0.5f), material.Color);
        // The file gives the bare name "Stripes". No image of that name is in the folder, so the
        // generated pattern is used.
        Assert.Equal(BuiltInTextures.Stripes, material.MainTexture!.Name);
        Assert.True(material.MainTexture.IsGenerated);
        // "#FF8000" is read as bytes over 255: FF gives 1, 80 is 128 and gives 128/255, 00 gives
        // 0. Without alpha digits the alpha is 1.
        Assert.Equal(new Vector4(1f, 128f / 255f, 0f, 1f), material.EmissionColor);
        Assert.Equal(2.5f, material.EmissionStrength);
        Assert.True(material.IsEmissive);
        Assert.True(material.IsTransparent);
    }

    [Fact]
    public void Missing_fields_keep_their_defaults_and_the_name_comes_from_the_file()
    {
        Write("Green", """{ "color": [0.2, 0.8, 0.2] }""");
        var material = Load("Green");

        Assert.Equal("Green", material.Name);
        // Three numbers are enough for a colour; the missing alpha becomes 1.
        Assert.Equal(new Vector4(0.2f, 0.8f, 0.2f, 1f), material.Color);
        Assert.Null(material.MainTexture);
        Assert.False(material.IsEmissive);
    }

    /// <summary>
    /// A colour needs three numbers at least and none as high as 2. The last row breaks off after
    /// the colon, so the text fails as JSON and the message has no field to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "colour": [1, 1, 1] }""", "'colour'")]
    [InlineData("""{ "color": [1, 1] }""", "'color'")]
    [InlineData("""{ "color": [1, 2, 1] }""", "'color'")]
    [InlineData("""{ "color": "#GG0000" }""", "'color'")]
    [InlineData("""{ "texture": "Marble" }""", "textures/Marble")]
    [InlineData("""{ "texture": "../Marble" }""", "'texture'")]
    [InlineData("""{ "name": "" }""", "'name'")]
    [InlineData("""{ "emissionStrength": "bright" }""", "'emissionStrength'")]
    [InlineData("""[1, 2]""", "one JSON object")]
    [InlineData("""{ "color": """, "not valid JSON")]
    public void Bad_files_are_refused_naming_the_file_and_the_field(string json, string expected)
    {
        var path = Write("Bad", json);

        var error = Assert.Throws<AssetLoadException>(() => Load("Bad"));

        Assert.Contains(path, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Scenes_get_materials_from_the_asset_database_once_per_path()
    {
        Write("Green", """{ "color": "#33CC33" }""");
        var host = new HeadlessHost();
        var assets = host.Engine.RequireSystem<AssetDatabase>();
        assets.Configure(_content, new ComponentRegistry());

        var first = assets.Load<Material>("materials/Green");

        Assert.Equal("Green", first.Name);
        // A second load gives back the same object, so a change made to it shows wherever that
        // path is used.
        Assert.Same(first, assets.Load<Material>("materials/Green"));
        var missing = Assert.Throws<AssetLoadException>(() => assets.Load<Material>("materials/Blue"));
        Assert.Contains("materials/Blue", missing.Message);
    }
}
