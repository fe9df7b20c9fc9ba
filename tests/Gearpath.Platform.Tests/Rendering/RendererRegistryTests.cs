/*
 * Checks which renderers the registry lists for drawing: enabled ones on active objects, and none
 * on templates. The tests create renderers, switch, hide or destroy some of them, and compare the
 * list with the ones expected.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class RendererRegistryTests
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed_for_drawing()
    {
        var host = new HeadlessHost();
        MeshRenderer shown = null!, switchedOff = null!, hidden = null!;
        host.Load("scene", engine =>
        {
            shown = new GameObject(engine, "shown").AddComponent<MeshRenderer>();
            switchedOff = new GameObject(engine, "off").AddComponent<MeshRenderer>();
            var parent = new GameObject(engine, "parent");
            var child = new GameObject(engine, "child");
            child.Transform.SetParent(parent.Transform);
            hidden = child.AddComponent<MeshRenderer>();
        });
        var registry = host.Engine.RequireSystem<RendererRegistry>();

        switchedOff.Enabled = false;
        // The parent is switched off, not the renderer's own object, so the list must respect
        // activity inherited from above. No step runs before the check: both changes count at
        // once.
        hidden.Transform.Parent!.GameObject.SetActive(false);
        Assert.Equal([shown], registry.Renderers);

        switchedOff.Enabled = true;
        hidden.Transform.Parent.GameObject.SetActive(true);
        host.Engine.Destroy(shown.GameObject);
        // Unlike the switches above, the destroyed object is checked only after a step. The
        // comparison also fixes the order of the remaining renderers.
        host.Step();
        Assert.Equal([switchedOff, hidden], registry.Renderers);
    }

    [Fact]
    public void Templates_never_draw()
    {
        var host = new HeadlessHost();
        host.Load("scene", _ => { });
        var template = host.Engine.CreateTemplate("crate");
        template.AddComponent<MeshRenderer>();
        template.AddComponent<ParticleEffect>();

        var registry = host.Engine.RequireSystem<RendererRegistry>();
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.ParticleEffects);
    }
}
