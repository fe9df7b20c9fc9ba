/*
 * Checks how a wheel turned by the finger drives two other objects, one carried toward a point on
 * the vertical axis and one swung around that axis. The tests build their scene through Maze,
 * press the wheel at angle 0, then feed finger angles to Turn and compare positions and log lines
 * with values worked out from the fixed rates.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The maze wheel: a fixed-rate carry toward the world's vertical axis and a swing around it, by the direction of each turn.</summary>
public sealed class MazeWheelTests
{
    /// <summary>
    /// The length of a drag frame in seconds: rates of 2 units and 37 degrees per second come to
    /// about 0.033 units and 0.617 degrees a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Finger angles of the drag frames after a press at 0, the frames that raise less those that lower, and the
    /// direction lines written. A finger turning clockwise on the screen raises the wheel's euler z.
    /// </summary>
    public static TheoryData<float[], int, int, int> Turns => new()
    {
        { [-1f, -2f, -3f, -4f, -5f], 5, 5, 0 },
        { [-60f, -120f, -180f, -240f, -300f], 5, 5, 0 },
        { [-300f, -240f, -180f, -120f, -60f], -3, 1, 4 },
        // 0 → 359 raises, then 359 → 1 lowers.
        { [1f, -1f], 0, 1, 1 },
        { [0f, 0f], 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheCarryAndTheSwingRunAtFixedRatesWhateverTheSizeOfTheTurn(float[] fingers, int netFrames, int clockwise, int counter)
    {
        var maze = Maze(carriedAt: new Vector3(0f, 5f, 0f));
        using var game = maze.Game;
        game.Press(maze.Wheel, 0f);

        game.Turn(fingers);

        // For the fingers -300 to -60 the first frame raises (0 → 300) and the next four lower, so
        // the net is -3: a swing of -1.85 degrees and a height of 5 - 0.1 = 4.9.
        var swing = netFrames * 37f * Frame;
        Assert.Equal(5f + (netFrames * 2f * Frame), maze.Carried.Transform.Position.Y, 1e-4f);
        PieceGame.AssertNear(Vector3.Transform(new Vector3(5f, 0f, 0f), Rotations.AngleAxis(swing, Vector3.UnitY)), maze.Swung.Transform.Position, 1e-4f);
        Assert.True(Quaternion.Dot(Rotations.AngleAxis(swing, Vector3.UnitY), maze.Swung.Transform.Rotation) > 0.99999f);
        Assert.Equal(clockwise, game.LogCount("Clockwise"));
        Assert.Equal(counter, game.LogCount("CounterClockwise"));
        // The line that opens with a parenthesis is expected for every drag frame, even where the
        // finger stays at 0 and no direction line follows.
        Assert.Equal(fingers.Length, game.Pieces.Game.Log.Count(line => line.StartsWith('(')));
    }

    [Fact]
    public void EachDragFrameLogsTheWheelBeforeAndAfterThenItsDirectionThenTheUnusedTargetHeight()
    {
        var maze = Maze(carriedAt: new Vector3(0f, 5f, 0f), heightValue: 0.5f);
        using var game = maze.Game;
        game.Press(maze.Wheel, 0f);
        var from = game.Pieces.Game.Log.Count();

        game.Turn(-10f);

        var lines = game.Pieces.Game.Log.Skip(from).ToArray();
        Assert.Equal(["(0.00, 0.00, 0.00) (0.00, 0.00, 10.00)", "Clockwise"], lines[..2]);
        Assert.Equal(5f + (10f * 0.5f), float.Parse(Assert.Single(lines[2..]), System.Globalization.CultureInfo.InvariantCulture), 1e-4f);
    }

    [Fact]
    public void ACarriedObjectOffTheAxisMovesStraightTowardThePointOnIt()
    {
        var maze = Maze(carriedAt: new Vector3(3f, 0f, 4f));
        using var game = maze.Game;
        game.Press(maze.Wheel, 0f);

        game.Turn(-10f);

        // The target is (0, 10, 0), so the way from (3, 0, 4) is (-3, 10, -4); normalizing it
        // makes the step 2/60 long whatever the distance.
        var way = Vector3.Normalize(new Vector3(-3f, 10f, -4f));
        PieceGame.AssertNear(new Vector3(3f, 0f, 4f) + (way * 2f * Frame), maze.Carried.Transform.Position);
    }

    [Fact]
    public void TheCarriedObjectLandsOnTheBoundAndThenNeitherObjectMovesThoughTheLineIsWritten()
    {
        var maze = Maze(carriedAt: new Vector3(0f, 9.99f, 0f));
        using var game = maze.Game;
        game.Press(maze.Wheel, 0f);
        // Only 0.01 is left to the bound while a full frame covers 0.033, so the step has to end
        // on the bound instead of passing it.
        game.Turn(-10f);
        Assert.Equal(new Vector3(0f, 10f, 0f), maze.Carried.Transform.Position);
        var swung = maze.Swung.Transform.Position;
        var lines = game.Pieces.Game.Log.Count();

        game.Turn(-20f);

        Assert.Equal(new Vector3(0f, 10f, 0f), maze.Carried.Transform.Position);
        Assert.Equal(swung, maze.Swung.Transform.Position);
        // Expecting exactly these two lines also shows that no target height is logged once the
        // bound is reached.
        Assert.Equal(["(0.00, 0.00, 10.00) (0.00, 0.00, 20.00)", "Clockwise"], game.Pieces.Game.Log.Skip(lines));
    }

    /// <summary>
    /// The caller must dispose the returned game. The three locals are filled inside the callback,
    /// which has to run before the constructor returns for the non-null results to hold.
    /// </summary>
    private static (CrankGame Game, MazeRotation Wheel, GameObject Carried, GameObject Swung) Maze(Vector3 carriedAt, float heightValue = 1f)
    {
        MazeRotation? wheel = null;
        GameObject? carried = null;
        GameObject? swung = null;
        var game = new CrankGame(engine =>
        {
            wheel = CrankGame.Crank<MazeRotation>(engine, new Vector3(0f, 0f, -10f));
            wheel.movableObj = carried = PieceGame.Marker(engine, "Carried", carriedAt);
            wheel.rotateObj = swung = PieceGame.Marker(engine, "Swung", new Vector3(5f, 0f, 0f));
            wheel.clampValue = [0f, 10f];
            wheel.heightValue = heightValue;
        });
        return (game, wheel!, carried!, swung!);
    }
}
