/*
 * Tests a glow pad that paints a group of boxes with a lit or a dim texture, either from a press
 * and release or from a repeating coroutine. GlowPad builds the scene and exposes the group's
 * common texture; the tests then mix presses with the loop and step time to see which of them
 * painted last. A bystander outside the group shares the material, so painting the shared asset
 * would show there.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Pieces;

public sealed class BoxGlowTests
{
    /// <summary>
    /// The checks compare these by reference, so Lit and Dim have to be two distinct objects.
    /// </summary>
    private static readonly Texture Lit = Texture.Pattern(BuiltInTextures.Gradient);
    private static readonly Texture Dim = Texture.Pattern(BuiltInTextures.Checker);

    /// <summary>A glow pad under the camera whose group is itself and a second box sharing its material asset.</summary>
    private sealed class GlowPad : IDisposable
    {
        public GlowPad()
        {
            var shared = new Material("Glow") { MainTexture = Dim };
            Game = new PieceGame(engine =>
            {
                var pad = new GameObject(engine, "GlowPad");
                pad.AddComponent<BoxCollider>();
                var other = new GameObject(engine, "GlowBox");
                other.Transform.Position = new Vector3(3f, 0f, 0f);
                Renderers = [pad.AddComponent<MeshRenderer>(), other.AddComponent<MeshRenderer>()];
                Bystander = new GameObject(engine, "Bystander").AddComponent<MeshRenderer>();
                // The bystander gets the same material object as the group. It has to start out
                // shared, or its unchanged name would not prove that the boxes were given copies.
                foreach (var renderer in Renderers.Append(Bystander))
                {
                    renderer.SharedMaterial = shared;
                }
                Glow = pad.AddComponent<BoxGlow>();
                Glow.boxes = [pad, other];
                Glow.glowTexture = Lit;
                Glow.deamTexture = Dim;
            });
        }

        public PieceGame Game { get; }

        public BoxGlow Glow { get; private set; } = null!;

        public MeshRenderer[] Renderers { get; private set; } = [];

        public MeshRenderer Bystander { get; private set; } = null!;

        /// <summary>
        /// Single throws unless the boxes all show the same texture, so reading this also checks
        /// that the group is painted together.
        /// </summary>
        public Texture? Shown => Renderers.Select(r => r.SharedMaterial!.MainTexture).Distinct().Single();

        /// <summary>
        /// Starts the cycle by hand, which lets a test choose whether it begins before or after a
        /// press.
        /// </summary>
        public void StartLoop() => Glow.StartCoroutine(Glow.Glow_ForTouch());

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void APressShowsTheGlowWhileHeldAndTheDimAfterOnEachBoxsOwnCopyAndALaterLoopPaintsNothing()
    {
        using var pad = new GlowPad();

        pad.Game.Press(pad.Glow);
        Assert.Same(Lit, pad.Shown);
        pad.Game.Host.StepSeconds(0.5f);
        Assert.Same(Lit, pad.Shown);
        pad.Game.Release();
        Assert.Same(Dim, pad.Shown);
        Assert.All(pad.Renderers, r => Assert.Equal("Glow (Instance)", r.SharedMaterial!.Name));
        Assert.Equal("Glow", pad.Bystander.SharedMaterial!.Name);

        // The earlier press has finished the glow for good: a loop started now must leave the dim
        // texture in place.
        pad.StartLoop();
        pad.Game.Host.StepSeconds(0.5f);
        Assert.Same(Dim, pad.Shown);
    }

    [Fact]
    public void APressDuringALitSpanLetsTheCycleDimOnceMoreThenTheLoopEnds()
    {
        using var pad = new GlowPad();
        var host = pad.Game.Host;
        pad.StartLoop();
        host.StepSeconds(0.6f);
        Assert.Same(Lit, pad.Shown);

        pad.Game.Press(pad.Glow);
        // The press falls inside a lit span. By 1.3 s after the start the cycle has moved on to
        // its dim step, overriding the lit texture that a held press would otherwise keep.
        host.StepSeconds(0.7f);
        // Still held: the running cycle repaints the dim texture.
        Assert.Same(Dim, pad.Shown);
        pad.Game.Release();

        // Leaves time for a further lit span, though the texture is sampled only at the end of the
        // wait.
        host.StepSeconds(3f);
        Assert.Same(Dim, pad.Shown);
    }
}
