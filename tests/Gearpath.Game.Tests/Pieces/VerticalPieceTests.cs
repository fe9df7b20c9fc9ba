using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The pieces that move up and down: the grid block and the tutorial's lift block, seen from the front.</summary>
public sealed class VerticalPieceTests
{
    private const float GridStep = 0.3175f;

    /// <summary>
    /// Finger height plus offset in grid steps, and the step the block heads for: halves go to the even
    /// neighbour. No 32-bit height divides to exactly 3.5 steps, so 4.5 and 5.5 stand in for it.
    /// </summary>
    public static TheoryData<float, int> GridTargets => new()
    {
        { 2.5f, 2 },
        { 4.5f, 4 },
        { 5.5f, 6 },
        { -2.5f, -2 },
        { 2.4f, 2 },
        { 2.6f, 3 },
    };

    /// <summary>The tutorial hand shown when the block is pressed (-1 for none), whether its parent is hidden, and whether the press hides the hands.</summary>
    public static TheoryData<int, bool, bool> TutorialHands => new()
    {
        { 3, false, true },
        { 5, false, true },
        { 4, false, false },
        { -1, false, false },
        { 3, true, false },
    };

    [Theory]
    [MemberData(nameof(GridTargets))]
    public void TheGridBlockHeadsForTheNearestStepWithHalvesToEven(float steps, int expectedStep)
    {
        var height = ExactlySteps(steps);
        MoveBlock? block = null;
        using var game = new PieceGame(engine => block = Block(engine, new Vector3(0f, height, 0f), [-10f, 10f]), fromFront: true);

        game.Press(block!);
        game.Host.StepSeconds(4f);

        Assert.Equal(expectedStep * GridStep, block!.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void TheGridBlockFollowsOnlyTheFingersHeightAndKeepsItsLocalHeightInRange()
    {
        MoveBlock? block = null;
        using var game = new PieceGame(engine =>
        {
            var stand = new GameObject(engine, "Stand");
            stand.Transform.Position = new Vector3(3f, 0f, 2f);
            block = Block(engine, stand.Transform.Position, [0f, 1.27f]);
            block.Transform.SetParent(stand.Transform, worldPositionStays: true);
        }, fromFront: true);

        game.Drag(block!, new Vector3(5f, 10f, 0f));

        Assert.Equal(new Vector3(0f, 1.27f, 0f), block!.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, 1.27f, 2f), block.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(TutorialHands))]
    public void PressingTheLiftBlockHidesTheHandsOnlyAtItsTwoSteps(int shown, bool parentHidden, bool hides)
    {
        Movable_1? block = null;
        Demo_script? demo = null;
        using var game = new PieceGame(engine =>
        {
            demo = new GameObject(engine, "Demo").AddComponent<Demo_script>();
            var hands = new GameObject(engine, "Hands");
            hands.SetActive(!parentHidden);
            for (var i = 0; i < Demo_script.StepCount; i++)
            {
                var hand = new GameObject(engine, "Hand" + i);
                hand.Transform.SetParent(hands.Transform, worldPositionStays: false);
                hand.SetActive(i == shown);
                demo.Hand.Add(hand);
            }
            block = PieceGame.Piece<Movable_1>(engine, Vector3.Zero);
            block.Demoscript = demo;
        }, fromFront: true);

        game.Press(block!);

        Assert.Equal(shown >= 0 && !hides, demo!.Hand.Any(hand => hand.ActiveSelf));
        Assert.Equal(0, demo.Current_Demo);
    }

    [Fact]
    public void TheLiftBlockRisesWithTheFingerToItsUpperLimit()
    {
        Movable_1? block = null;
        using var game = new PieceGame(engine => block = PieceGame.Piece<Movable_1>(engine, Vector3.Zero, [0f, 3f]), fromFront: true);

        game.Drag(block!, new Vector3(0f, 6f, 0f));

        Assert.Equal(3f, block!.Transform.Position.Y);
    }

    private static MoveBlock Block(Engine engine, Vector3 at, float[] limits) => PieceGame.Piece<MoveBlock>(engine, at, limits);

    /// <summary>A height whose quotient by the grid step is exactly <paramref name="steps"/> in 32-bit floats.</summary>
    private static float ExactlySteps(float steps)
    {
        var height = steps * GridStep;
        while (height / GridStep < steps)
        {
            height = MathF.BitIncrement(height);
        }
        while (height / GridStep > steps)
        {
            height = MathF.BitDecrement(height);
        }
        Assert.Equal(steps, height / GridStep);
        return height;
    }
}
