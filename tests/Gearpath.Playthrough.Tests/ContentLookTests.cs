using System.Drawing;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// How the content shows itself: the light bridge of level 8 appears only where the laser has switched it on, its
/// play camera shows the whole way, and the tutorial's pointing hands come down onto what they point at.
/// </summary>
public sealed class ContentLookTests
{
    private static readonly string[] Slabs = ["Seg1", "Seg2", "Seg3", "Seg4", "GoalDeck"];

    [Fact]
    public void TheLightBridgesSlabsAreDrawnOnlyOnceTheLaserHasSwitchedThemOn()
    {
        using var game = new Playthrough(levelsDone: 7);
        game.TapToPlay();
        var mount = game.Engine.Find("M")!.Transform;

        Assert.All(Slabs, slab => Assert.False(Drawn(game, slab), $"{slab} is drawn before the laser reaches its target"));

        var sawSomeLit = false;
        while (mount.LocalEulerAngles.Y < 95f)
        {
            game.Circle("Knob", 0.25f, clockwise: true);
            game.Host.Step();
            foreach (var slab in Slabs)
            {
                Assert.Equal(game.Engine.Find(slab)!.GetComponent<BoxCollider>()!.Enabled, Drawn(game, slab));
            }
            sawSomeLit |= Drawn(game, "Seg1") && !Drawn(game, "Seg3");
        }

        Assert.True(sawSomeLit, "the first target never lit the near slabs alone");
        Assert.All(Slabs, slab => Assert.True(Drawn(game, slab), $"{slab} is not drawn once lit"));
    }

    [Fact]
    public void LevelEightsPlayCameraShowsTheWholeWayClearOfTheHud()
    {
        using var game = new Playthrough(levelsDone: 7);
        game.TapToPlay();
        var camera = Camera.Main(game.Engine)!;
        var screen = game.Engine.Screen;

        // Clear of the button column on the left, the timer and labels along the top and the hint along the bottom.
        var clear = new RectangleF(screen.Width * 0.17f, screen.Height * 0.1f, screen.Width * 0.8f, screen.Height * 0.75f);
        foreach (var name in new[] { "Run", "Knob", "M", "GP", "G" })
        {
            var point = camera.WorldToScreenPoint(game.Engine.Find(name)!.Transform.Position);
            Assert.True(point.Z > 0f && clear.Contains(point.X, point.Y), $"{name} is at {point} on screen, outside {clear}, seen from {camera.Transform.Position}");
        }
    }

    [Fact]
    public void EachTutorialHandComesDownOntoWhatItPointsAt()
    {
        using var game = new Playthrough(tutorialDone: false);
        var demo = game.Engine.FindObjectOfType<Demo_script>()!;
        var physics = PhysicsWorld.Of(game.Engine);

        foreach (var hand in demo.Hand.Where(hand => hand.GetComponent<Hand_Ring_move>()!.Anim_Type is 0 or 1))
        {
            hand.SetActive(true);
            var finger = hand.GetComponent<Hand_Ring_move>()!.hand!.Find("Finger")!;
            var lowest = float.PositiveInfinity;
            var gap = float.PositiveInfinity;
            for (var frame = 0; frame < 90; frame++)
            {
                game.Host.Step();
                // The finger is a capsule two units long along its axis, before scaling.
                var tip = finger.Position - (finger.Up * finger.LossyScale.Y);
                if (tip.Y < lowest && physics.Raycast(tip + Vector3.UnitY, -Vector3.UnitY, out var below, 10f, queryTriggers: QueryTriggers.Ignore))
                {
                    lowest = tip.Y;
                    gap = tip.Y - below.Point.Y;
                }
            }
            hand.SetActive(false);

            Assert.InRange(gap, -0.05f, 0.5f);
        }
    }

    private static bool Drawn(Playthrough game, string slab)
    {
        var renderer = game.Engine.Find(slab)!.Transform.Find("Mesh")!.GameObject.GetComponent<MeshRenderer>()!;
        return game.Engine.RequireSystem<RendererRegistry>().Renderers.Contains(renderer);
    }
}
