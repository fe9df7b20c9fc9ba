/*
 * Checks that a collider's enabled state decides whether the renderers on its object and on a
 * child are registered for drawing. Slab builds the scene and returns the followed collider with
 * both renderers. The tests then change or destroy that collider, step the host and look the
 * renderers up in the registry.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class ColliderVisibilityTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene or registry
    /// carries over between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_renderers_below_are_drawn_from_the_first_frame_only_while_the_collider_is_enabled(bool colliderOn)
    {
        var (collider, renderers) = Slab(colliderOn, colliderField: false);

        // No step has run yet, so loading alone must have brought the renderers into line with the
        // collider.
        Assert.All(renderers, renderer => Assert.Equal(colliderOn, Drawn(renderer)));

        collider.Enabled = !colliderOn;
        _host.Step();

        Assert.All(renderers, renderer => Assert.Equal(!colliderOn, Drawn(renderer)));
    }

    [Fact]
    public void A_collider_given_in_the_field_is_followed_in_place_of_the_objects_own()
    {
        var (collider, renderers) = Slab(colliderOn: false, colliderField: true);

        // The slab's own collider stays off, so the renderers can only appear if the component
        // follows the one in its field.
        collider.Enabled = true;
        _host.Step();

        Assert.All(renderers, renderer => Assert.True(Drawn(renderer)));
    }

    [Fact]
    public void A_destroyed_collider_hides_the_renderers()
    {
        var (collider, renderers) = Slab(colliderOn: true, colliderField: false);

        Component.Destroy(collider);
        _host.Step(2);

        Assert.All(renderers, renderer => Assert.False(Drawn(renderer)));
    }

    /// <summary>
    /// A slab with a renderer on itself and one on a child. With <paramref name="colliderField"/> the slab's own
    /// collider is always off and the followed one sits on another object.
    /// </summary>
    private (Collider Collider, MeshRenderer[] Renderers) Slab(bool colliderOn, bool colliderField)
    {
        Collider collider = null!;
        MeshRenderer[] renderers = [];
        _host.Load("scene", engine =>
        {
            var slab = new GameObject(engine, "Slab");
            var own = slab.AddComponent<BoxCollider>();
            var child = new GameObject(engine, "Mesh");
            child.Transform.SetParent(slab.Transform);
            renderers = [slab.AddComponent<MeshRenderer>(), child.AddComponent<MeshRenderer>()];
            var visibility = slab.AddComponent<ColliderVisibility>();
            collider = own;
            if (colliderField)
            {
                own.Enabled = false;
                collider = new GameObject(engine, "Switch").AddComponent<BoxCollider>();
                visibility.Collider = collider;
            }
            // This runs after the choice above, so it sets the followed collider, whichever object
            // that is on.
            collider.Enabled = colliderOn;
        });
        return (collider, renderers);
    }

    /// <summary>
    /// Drawn means being listed in the engine's renderer registry; no image is produced or
    /// examined.
    /// </summary>
    private bool Drawn(MeshRenderer renderer) => _host.Engine.RequireSystem<RendererRegistry>().Renderers.Contains(renderer);
}
