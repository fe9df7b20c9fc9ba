/*
 * Loads prefabs through the AssetDatabase, puts them into a running level and works them with
 * Playthrough's drags and sweeps or, for the checker, by setting its fields. Place does the
 * loading for the two sliding blocks and steps a frame before handing the piece back. The tests
 * then compare the piece's transform, or the indicator's material, with the expected result.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Playthrough.Tests;

/// <summary>The piece prefabs that no shipped level uses yet, put into a level and worked there like the others.</summary>
public sealed class PiecePrefabTests
{
    [Fact]
    public void TheSlidingBlockCarriesARiderAndSlidesToItsLimit()
    {
        using var game = new Playthrough(levelsDone: 15);
        var block = Place(game, "prefabs/SlidingBlock", new Vector3(-2f, 0f, 11f));

        // The order of the two colliders matters: index 0 is the solid deck and index 1 the riding
        // trigger.
        var colliders = block.GetComponents<BoxCollider>();
        Assert.True(block.CompareTag("Movable"));
        Assert.Equal(game.Engine.Scenes.List.Layers.NameToLayer("Movable"), block.Layer);
        Assert.True(colliders[0].Walkable && !colliders[0].IsTrigger);
        // The riding trigger stands on the block's top, inside its footprint.
        var (deck, ride) = (colliders[0].Bounds, colliders[1].Bounds);
        Assert.True(colliders[1].IsTrigger);
        Assert.Equal(deck.Max.Y, ride.Min.Y, 1e-4f);
        Assert.True(ride.Min.X > deck.Min.X && ride.Max.X < deck.Max.X && ride.Min.Z > deck.Min.Z && ride.Max.Z < deck.Max.Z);
        // Playthrough's WalkTo and PathTo take a target's first child as the place to stand, so
        // StandPoint has to stay at index 0.
        var pad = Assert.Single(block.Transform.Children, child => child.GameObject.Layer == game.Engine.Scenes.List.Layers.NameToLayer("Box"));
        Assert.Equal("StandPoint", pad.GetChild(0).Name);

        // DragTo carries the pointer 3 units past the stop it is given, here a move of 7 units
        // from x -2, so a block that ends at x 2 was held by its own limit.
        game.DragTo(block.Name, Vector3.UnitX, 2f);

        Assert.Equal(new Vector3(2f, 0f, 0f), block.Transform.Position);
    }

    [Fact]
    public void TheGridBlockRisesToItsTopStep()
    {
        using var game = new Playthrough(levelsDone: 15);
        var block = Place(game, "prefabs/GridBlock", new Vector3(-2f, 0f, 11f));

        // The pointer is again taken 3 units beyond, about 6.5 up from the start, so the exact
        // height reached comes from the block's top step and not from the pointer.
        game.DragTo(block.Name, Vector3.UnitY, 3.4925f, seconds: 3f);

        Assert.Equal(3.4925f, block.Transform.LocalPosition.Y);
        Assert.Equal(-2f, block.Transform.Position.X);
    }

    [Fact]
    public void TheSolveCheckerPaintsItsIndicatorWithTheSharedGreenWhenAllEightStandAndRedOtherwise()
    {
        using var game = new Playthrough(levelsDone: 15);
        var template = game.Engine.RequireSystem<AssetDatabase>().Load<GameObject>("prefabs/PuzzleChecker");
        var checker = game.Engine.Instantiate(template).GetComponent<PuzzleChecker>()!;
        // These are the heights at which the checker reports green. Index 4 needs 3.4925, and
        // lowering that one pillar to 1.5875 further down is enough to turn the indicator red.
        float[] solved = [3.4925f, 1.5875f, 1.5875f, 1.5875f, 3.4925f, 3.4925f, 1.5875f, 3.4925f];
        checker.objects = [.. solved.Select((y, i) => new GameObject(game.Engine, "Pillar" + i) { Transform = { Position = new Vector3(i, y, 20f) } })];
        var indicator = new GameObject(game.Engine, "Indicator").AddComponent<MeshRenderer>();
        checker.button = indicator.GameObject;

        // The checker compares heights as frames run, so a step is needed after the fields are set
        // and again after a pillar moves.
        game.Host.Step();
        Assert.Equal("Green (Instance)", indicator.SharedMaterial!.Name);
        checker.objects[4].Transform.Position = new Vector3(4f, 1.5875f, 20f);
        game.Host.Step();
        Assert.Equal("Red (Instance)", indicator.SharedMaterial!.Name);
    }

    /// <summary>The turned-piece prefabs that no shipped level uses yet, the component each carries, and whether it clicks.</summary>
    public static TheoryData<string, Type, bool> TurnedPieces => new()
    {
        { "prefabs/SliderWheel", typeof(RotatorX), true },
        { "prefabs/SingleGearWheel", typeof(SingleRotate), false },
        { "prefabs/Knob", typeof(LaserRotate), true },
        { "prefabs/Knob1", typeof(LaserRotate1), true },
        { "prefabs/Dial", typeof(YRotate), false },
    };

    [Theory]
    [MemberData(nameof(TurnedPieces))]
    public void ATurnedPiecePrefabIsGrabbedOnTheMovableLayerAndTurnsUnderTheFinger(string prefab, Type component, bool clicks)
    {
        using var game = new Playthrough(levelsDone: 12);
        game.TapToPlay();
        var template = game.Engine.RequireSystem<AssetDatabase>().Load<GameObject>(prefab);
        var piece = game.Engine.Instantiate(template);
        piece.Transform.Position = new Vector3(-5f, 1.5f, -4f);
        game.Host.Step();
        var before = piece.Transform.Rotation;

        Assert.NotNull(piece.GetComponent(component));
        Assert.Equal(game.Engine.Scenes.List.Layers.NameToLayer("Movable"), piece.Layer);
        // The pattern is false both when there is no AudioSource and when its clip or volume
        // differs from the ratchet's.
        Assert.Equal(clicks, piece.GetComponent<Gearpath.Platform.Audio.AudioSource>() is { Clip.Name: "Ratchet", Volume: 0.15f });
        // A quarter turn at one turn a second takes 15 frames of 6 degrees each, followed by the
        // default half-second hold.
        game.Sweep(piece.Name, 90f, radius: 15f);

        // The dot product of two unit rotations is the cosine of half the angle between them, so a
        // value just under 0.999 stands for a turn of about 5 degrees.
        Assert.True(Quaternion.Dot(before, piece.Transform.Rotation) < 0.999f, $"{prefab} did not turn.");
    }

    private static GameObject Place(Playthrough game, string prefab, Vector3 at)
    {
        var template = game.Engine.RequireSystem<AssetDatabase>().Load<GameObject>(prefab);
        var block = game.Engine.Instantiate(template, at, Quaternion.Identity);
        game.Host.Step();
        // Either block component satisfies the check; the cast gives both sides of ?? a common
        // type.
        Assert.NotNull(block.GetComponent<Movable_X>() ?? (Component?)block.GetComponent<MoveBlock>());
        return block;
    }
}
