/*
 * Loads the sample scene from its content folder into a headless host, then checks what was built
 * and how its button answers clicks. Both tests begin with LoadSample, which finds the content,
 * registers component types from two assemblies and takes one step before it hands over the host
 * and its engine. From there one test queries the engine's renderers and the other sends clicks at
 * fixed positions through the host and reads the label.
 */
using System.Numerics;
using Gearpath.Desktop.Sample;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.UI;

namespace Gearpath.Desktop.Tests;

/// <summary>The shipped sample scene, headless: it loads from its file and its button works without a window.</summary>
public sealed class SampleSceneTests
{
    private static (HeadlessHost Host, Engine Engine) LoadSample()
    {
        var root = ContentRoot();
        var components = new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(SampleLabelChanger).Assembly);
        var scenes = new SceneList();
        scenes.Add("Sample", new SceneFileSource(Path.Combine(root, "scenes", "Sample.json"), root, components));
        var host = new HeadlessHost(scenes);
        host.Load("Sample");
        host.Step();
        return (host, host.Engine);
    }

    private static string ContentRoot()
    {
        // Walks up from the test binaries to the first folder whose content holds the sample
        // scene; a content folder without that file is passed over. Above the root Parent is null,
        // which ends the loop and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(content, "scenes", "Sample.json")))
            {
                return content;
            }
        }
        throw new DirectoryNotFoundException("No content folder with scenes/Sample.json above the test's folder.");
    }

    [Fact]
    public void The_sample_builds_every_primitive_with_its_material_and_a_main_camera()
    {
        var (host, engine) = LoadSample();

        Assert.DoesNotContain(host.Log, m => m.Contains("failed", StringComparison.OrdinalIgnoreCase));
        Assert.NotNull(Camera.Main(engine));
        var renderers = engine.RequireSystem<RendererRegistry>().Renderers;
        // Compared as sets, so several renderers may share a mesh, but a new PrimitiveMesh value
        // fails the test until the sample shows it.
        Assert.Equal(Enum.GetValues<PrimitiveMesh>().ToHashSet(), renderers.Select(r => r.Mesh).ToHashSet());
        Assert.All(renderers, r => Assert.StartsWith("Sample ", r.SharedMaterial!.Name));
        Assert.NotEmpty(engine.RequireSystem<RendererRegistry>().ParticleEffects);
        Assert.True(engine.RequireSystem<RendererRegistry>().Arcs.Single().IsVisible);
    }

    [Fact]
    public void A_click_on_the_button_changes_the_label_and_a_click_beside_it_does_not()
    {
        var (host, engine) = LoadSample();
        var label = engine.Find("Label")!.GetComponent<TextLabel>()!;
        Assert.Equal("Press the button", label.Text);

        host.Click(new Vector2(840f, 50f));
        Assert.Equal("Pressed once", label.Text);
        // The miss differs from the first hit only in x, 600 instead of 840. The next hit must
        // then read 2 and not 3, which proves that the miss was not counted behind an unchanged
        // label.
        host.Click(new Vector2(600f, 50f));
        Assert.Equal("Pressed once", label.Text);
        host.Click(new Vector2(760f, 30f));
        Assert.Equal("Pressed 2 times", label.Text);
    }
}
