/*
 * Checks when a MeshRenderer shares a material and when it gets its own. SharedMaterial hands out
 * the assigned object itself, while reading or assigning Material gives the renderer a copy, which
 * SharedMaterial then returns too. The tests put a box in a scene through Renderer, change or
 * replace a material through one of the two properties, and compare the result with the source.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    private static Material Green() => new("Green") { Color = new Vector4(0.2f, 0.8f, 0.2f, 1f), MainTexture = Texture.Pattern(BuiltInTextures.Checker) };

    /// <summary>
    /// The renderer is created inside the load callback and carried out in a captured variable, so
    /// it is set only because Load runs the callback before returning.
    /// </summary>
    private static MeshRenderer Renderer(HeadlessHost host, Material? shared)
    {
        MeshRenderer? renderer = null;
        host.Load("scene", engine =>
        {
            renderer = new GameObject(engine, "box").AddComponent<MeshRenderer>();
            renderer.SharedMaterial = shared;
        });
        return renderer!;
    }

    [Fact]
    public void Reading_the_material_makes_an_own_copy_named_instance_and_leaves_the_asset_alone()
    {
        var green = Green();
        var renderer = Renderer(new HeadlessHost(), green);

        var own = renderer.Material;
        own.Color = new Vector4(1f, 0f, 0f, 1f);

        Assert.Equal("Green (Instance)", own.Name);
        Assert.NotSame(green, own);
        // The copy is made once: later reads return the same object, so the colour set above is
        // kept.
        Assert.Same(own, renderer.Material);
        Assert.Same(own, renderer.SharedMaterial);
        // The copy is shallow here: both materials point to one Texture object.
        Assert.Same(green.MainTexture, own.MainTexture);
        Assert.Equal("Green", green.Name);
        Assert.Equal(new Vector4(0.2f, 0.8f, 0.2f, 1f), green.Color);
    }

    [Fact]
    public void Assigning_a_material_draws_a_copy_of_it()
    {
        var green = Green();
        var renderer = Renderer(new HeadlessHost(), null);

        renderer.Material = green;

        Assert.Equal("Green (Instance)", renderer.Material.Name);
        Assert.NotSame(green, renderer.SharedMaterial);
        Assert.Same(renderer.Material, renderer.SharedMaterial);
    }

    [Fact]
    public void A_new_shared_material_is_copied_again_on_the_next_read()
    {
        var renderer = Renderer(new HeadlessHost(), Green());
        // This read makes the first copy. Without it the test would not show that a later
        // SharedMaterial replaces a copy already made.
        _ = renderer.Material;

        renderer.SharedMaterial = new Material("Red");

        Assert.Equal("Red (Instance)", renderer.Material.Name);
    }

    [Fact]
    public void A_renderer_without_a_material_gets_a_default_copy()
    {
        var renderer = Renderer(new HeadlessHost(), null);

        Assert.Equal("Default-Material (Instance)", renderer.Material.Name);
    }

    [Fact]
    public void Unknown_patterns_and_empty_names_are_refused_with_the_value_named()
    {
        var material = new Material("Plain");

        var texture = Assert.Throws<ArgumentException>(() => Texture.Pattern("Marble"));
        Assert.Contains("'Marble'", texture.Message);
        Assert.Throws<ArgumentException>(() => material.Name = "");
    }

    [Fact]
    public void Swapping_the_main_texture_of_a_renderers_copy_leaves_the_shared_material_alone()
    {
        var green = Green();
        var first = Renderer(new HeadlessHost(), green);
        var lit = Texture.Pattern(BuiltInTextures.Stripes);

        // Reading Material makes the copy first, so the new texture lands on the copy and not on
        // green.
        first.Material.MainTexture = lit;

        Assert.Same(lit, first.SharedMaterial!.MainTexture);
        Assert.Equal(BuiltInTextures.Checker, green.MainTexture!.Name);
    }
}
