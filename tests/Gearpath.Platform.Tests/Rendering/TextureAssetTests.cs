/*
 * Checks how a texture path leads to an image file or a generated pattern, and what happens when a
 * scene or material names a texture that has neither. Tests write header-only PNG files and JSON
 * into a content folder, then take one of two ways: Assets loads single textures straight from the
 * database, while Host sets up a game with a scene that names them. The files must be in place
 * before either way reads them.
 */
using System.Buffers.Binary;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Tests.SceneData;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class TextureAssetTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>The start of a PNG file: its signature and the header chunk with the size (all the engine reads).</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes are the 8 of the signature, 4 for the chunk length, 4 for its type, 13 of
        // header data and 4 for the checksum, which stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG stores numbers with the high byte first. 13 is the length of the header data alone,
        // without type and checksum.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Eight bits per channel, and colour type 6, which is RGB with alpha.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    private void WriteBytes(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(_content.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The scene goes to scenes/Main.json, and the scene list must be written before LoadSceneList
    /// reads it. A component type used in a test scene has to be registered here.
    /// </summary>
    private HeadlessHost Host(string mainScene)
    {
        _content.Write("scenes/scenes.json", ContentFolder.StandardSceneList).Write("scenes/Main.json", mainScene);
        var components = new ComponentRegistry().Register<MeshRenderer>().Register<Canvas>().Register<RectTransform>().Register<RawImage>();
        return new HeadlessHost(GameContent.LoadSceneList(_content.Root, components));
    }

    /// <summary>
    /// An empty registry is enough, as textures hold no components.
    /// </summary>
    private AssetDatabase Assets()
    {
        var assets = new HeadlessHost().Engine.RequireSystem<AssetDatabase>();
        assets.Configure(_content.Root, new ComponentRegistry());
        return assets;
    }

    [Fact]
    public void Textures_are_images_by_file_or_generated_patterns_by_name_with_their_size()
    {
        WriteBytes("assets/textures/Sign.png", PngHeader(64, 32));
        WriteBytes("assets/textures/Checker.png", PngHeader(16, 16));
        var assets = Assets();

        var sign = assets.Load<Texture>("textures/Sign");
        // No Wood.png was written, so the name falls back to the generated pattern.
        var wood = assets.Load<Texture>("textures/Wood");
        var checker = assets.Load<Texture>("textures/Checker");

        Assert.Equal(("Sign", 64, 32, false), (sign.Name, sign.Width, sign.Height, sign.IsGenerated));
        Assert.Equal(Path.Combine(_content.Root, "assets", "textures", "Sign.png"), sign.File);
        Assert.Equal(("Wood", BuiltInTextures.Size, BuiltInTextures.Size, true), (wood.Name, wood.Width, wood.Height, wood.IsGenerated));
        // An image of a pattern's name is the one that shows.
        Assert.Equal((16, false), (checker.Width, checker.IsGenerated));
        Assert.Same(sign, assets.Load<Texture>("textures/Sign"));
    }

    /// <summary>
    /// An empty array stands for no file at all. The text row is long enough that its signature is
    /// what fails. The cut at 20 bytes keeps the width, in bytes 16 to 19, but loses the height, in
    /// bytes 20 to 23. The last row is a complete header with a width of 0.
    /// </summary>
    public static TheoryData<string, byte[], string> BadImages => new()
    {
        { "missing", [], "no image" },
        { "not a PNG", "GIF89a and then some more bytes to pass the size check"u8.ToArray(), "not a PNG image" },
        { "cut short", PngHeader(8, 8)[..20], "too short" },
        { "no pixels", PngHeader(0, 8), "no pixels" },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void A_texture_that_is_no_image_or_pattern_is_refused_naming_it(string what, byte[] bytes, string problem)
    {
        if (bytes.Length > 0)
        {
            WriteBytes("assets/textures/Poster.png", bytes);
        }

        var error = Assert.Throws<AssetLoadException>(() => Assets().Load<Texture>("textures/Poster"));

        // A plain Contains would not tell which row failed, so the message carries the case's name
        // and the whole error.
        Assert.True(error.Message.Contains("textures/Poster") && error.Message.Contains(problem), $"{what}: {error.Message}");
    }

    /// <summary>
    /// In the first row the scene names a material that exists, and only that material's texture is
    /// missing. The error still blames the scene's field, SharedMaterial, and names the texture.
    /// The second row names the missing texture directly.
    /// </summary>
    public static TheoryData<string, string, string> ScenesNamingAMissingTexture => new()
    {
        {
            "material",
            """{ "id": "b", "name": "Box", "components": [{ "type": "MeshRenderer", "fields": { "SharedMaterial": { "asset": "materials/Shiny" } } }] }""",
            "MeshRenderer.SharedMaterial"
        },
        {
            "raw image",
            """{ "id": "b", "name": "Box", "components": [{ "type": "RawImage", "fields": { "Texture": { "asset": "textures/Gloss" } } }] }""",
            "RawImage.Texture"
        },
    };

    [Theory]
    [MemberData(nameof(ScenesNamingAMissingTexture))]
    public void A_scene_naming_a_missing_texture_is_refused_naming_file_object_and_field_and_loads_nothing(string what, string entry, string field)
    {
        _content.Write("assets/materials/Shiny.json", """{ "texture": "Gloss" }""");
        // The valid object "Ok" comes first, so the check for no scene roots at the end also
        // proves that it was not left behind.
        var host = Host($$"""{ "objects": [{ "id": "ok", "name": "Ok" }, {{entry}}] }""");
        var engine = host.Engine;

        // The source is built directly so that its exception reaches the test. EndBuild sits in a
        // finally block because Assert.Throws itself throws when the build succeeds, and the
        // engine must not stay in its building state.
        engine.BeginBuild();
        SceneFileException refusal;
        try
        {
            refusal = Assert.Throws<SceneFileException>(() => engine.Scenes.List.Scenes[0].Source.Build(engine));
        }
        finally
        {
            engine.EndBuild();
        }

        Assert.True(("scenes/Main.json", "Box", field) == (refusal.File, refusal.ObjectName, refusal.Field), $"{what}: {refusal.Message}");
        Assert.Contains("textures/Gloss", refusal.Message);
        Assert.Empty(engine.SceneRoots);
    }

    [Fact]
    public void A_scene_gives_materials_and_raw_images_their_textures()
    {
        WriteBytes("assets/textures/Gloss.png", PngHeader(4, 4));
        _content.Write("assets/materials/Shiny.json", """{ "texture": "Gloss" }""");
        // Two routes are covered: the box gets its texture through a material file, the poster
        // names a pattern straight from the scene.
        var host = Host("""
            { "objects": [
              { "id": "b", "name": "Box", "components": [{ "type": "MeshRenderer", "fields": { "SharedMaterial": { "asset": "materials/Shiny" } } }] },
              { "id": "c", "name": "Canvas", "components": [{ "type": "Canvas" }], "children": [
                { "id": "p", "name": "Poster", "components": [{ "type": "RawImage", "fields": { "Texture": { "asset": "textures/Stripes" } } }] }
              ] }
            ] }
            """);

        host.Load("Main");

        var engine = host.Engine;
        Assert.Equal("Gloss", engine.Find("Box")!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
        var poster = engine.Find("Poster")!.GetComponent<RawImage>()!;
        // Looks the texture up in the draw list rather than on the component, so it must have
        // reached what is drawn. Single also fails if the poster is listed twice or not at all.
        Assert.Equal(BuiltInTextures.Stripes, new UiDrawList().Build(engine).Single(item => ReferenceEquals(item.Element, poster)).Texture!.Name);
    }
}
