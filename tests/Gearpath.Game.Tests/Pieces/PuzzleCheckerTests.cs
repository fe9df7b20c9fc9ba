/*
 * Checks that a puzzle is judged solved by the heights of eight objects and that the result shows
 * as the material of an indicator. The nested fixture starts at the solved heights; the tests then
 * move a pillar or repaint the indicator, step the host one frame and read the material's name,
 * which is up to date only after that step.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Pieces;

public sealed class PuzzleCheckerTests
{
    /// <summary>Where each of the eight checked objects stands when the puzzle is solved: four raised, four on the step.</summary>
    private static readonly float[] Solved = [3.4925f, 1.5875f, 1.5875f, 1.5875f, 3.4925f, 3.4925f, 1.5875f, 3.4925f];

    private static readonly Material Green = new("Green");
    private static readonly Material Red = new("Red");

    /// <summary>A checker over eight pillars at the solved heights, its indicator first grey.</summary>
    private sealed class Pillars : IDisposable
    {
        public Pillars()
        {
            Game = new PieceGame(engine =>
            {
                // The index serves as the x position too, and the checker gets the array in this
                // order, so entry i of Solved is the height for objects[i].
                Objects = [.. Solved.Select((y, i) => PieceGame.Marker(engine, "Pillar" + i, new Vector3(i, y, 0f)))];
                Indicator = PieceGame.Marker(engine, "Indicator", new Vector3(0f, 0f, 3f)).AddComponent<MeshRenderer>();
                var checker = new GameObject(engine, "Checker").AddComponent<PuzzleChecker>();
                checker.objects = Objects;
                checker.button = Indicator.GameObject;
                checker.green = Green;
                checker.red = Red;
            });
        }

        public PieceGame Game { get; }

        public GameObject[] Objects { get; private set; } = [];

        public MeshRenderer Indicator { get; private set; } = null!;

        public string Shown => Indicator.SharedMaterial!.Name;

        public void Raise(int i, float y)
        {
            var at = Objects[i].Transform.Position;
            Objects[i].Transform.Position = at with { Y = y };
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Pillars 0, 4, 5 and 7 pass from 3.2 upward, with 6 still accepted; pillars 1, 2, 3 and 6
    /// must lie strictly between 1.33 and 1.83, so a height exactly on either edge fails.
    /// </summary>
    [Theory]
    [InlineData(0, 3.2f, true)]
    [InlineData(0, 3.19f, false)]
    [InlineData(4, 1.5875f, false)]
    [InlineData(5, 6f, true)]
    [InlineData(7, 3.1f, false)]
    [InlineData(1, 1.33f, false)]
    [InlineData(1, 1.3301f, true)]
    [InlineData(2, 1.83f, false)]
    [InlineData(3, 1.8299f, true)]
    [InlineData(6, 3.4925f, false)]
    [InlineData(6, 0f, false)]
    public void OnePillarAtAGivenHeightWithTheOthersInPlacePaintsTheIndicatorInThatVeryFrame(int pillar, float y, bool solved)
    {
        using var pillars = new Pillars();
        Assert.Equal("Green (Instance)", pillars.Shown);

        pillars.Raise(pillar, y);
        pillars.Game.Host.Step();

        Assert.Equal(solved ? "Green (Instance)" : "Red (Instance)", pillars.Shown);
    }

    [Fact]
    public void TheIndicatorFollowsThePillarsBothWaysAndIsRepaintedOverAnotherPaintOnTheSharedMaterialsCopies()
    {
        using var pillars = new Pillars();
        var host = pillars.Game.Host;

        pillars.Raise(2, 0f);
        host.Step();
        Assert.Equal("Red (Instance)", pillars.Shown);
        pillars.Raise(2, Solved[2]);
        host.Step();
        Assert.Equal("Green (Instance)", pillars.Shown);

        // The pillars stay solved here, so green comes back only if the checker paints without
        // waiting for a change in the result.
        pillars.Indicator.Material = Red;
        host.Step();
        Assert.Equal("Green (Instance)", pillars.Shown);
        // The indicator shows copies whose names end in (Instance); the static materials are
        // shared by the tests, so their own names must stay unchanged.
        Assert.Equal(("Green", "Red"), (Green.Name, Red.Name));
    }
}
