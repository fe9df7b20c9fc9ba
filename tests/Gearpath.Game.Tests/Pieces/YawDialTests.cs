using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The yaw dial: its reversed start, its easing by the frame time and the fold and clamp of its world yaw.</summary>
public sealed class YawDialTests
{
    /// <summary>The frame times of the first drag frames after a press at finger 0 with the finger moved to 90.</summary>
    public static TheoryData<float[]> Easing => new()
    {
        { [1f / 60f] },
        { [0.25f] },
        { [1f / 3f] },
        { [0.25f, 0.25f] },
    };

    /// <summary>The yaw of the dial's stand, the dial's own first yaw, and the world yaw it keeps once it is turned there.</summary>
    public static TheoryData<float, float, float> Bounds => new()
    {
        { 0f, 0f, 0f },
        { 0f, 90f, 90f },
        { 0f, 180f, 180f },
        { 0f, 200f, 180f },
        { 0f, 299f, 180f },
        { 0f, 301f, 0f },
        { 0f, 359f, 0f },
        { 60f, -30f, 30f },
        { 60f, 150f, 180f },
        { 60f, 250f, 0f },
    };

    [Theory]
    [MemberData(nameof(Easing))]
    public void TheDialEasesTowardTheReversedStartsTargetByTheFrameTime(float[] frameTimes)
    {
        using var dial = Dial();
        dial.Game.Press(dial.Piece, 0f);

        // The press measures the finger from the far side, so the finger at 90 aims at yaw 180 − 90.
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var expected = Quaternion.Identity;
        foreach (var frameTime in frameTimes)
        {
            dial.Game.Host.FrameTime = frameTime;
            dial.Game.Turn(90f);
            // A blend of the quaternions by the frame time, normalised: not a fraction of the angle.
            expected = Quaternion.Normalize((expected * (1f - frameTime)) + (target * frameTime));
        }

        var yaw = 2f * MathF.Atan2(expected.Y, expected.W) * 180f / MathF.PI;
        Assert.InRange(yaw, 0.5f, 89f);
        Assert.NotEqual(90f * frameTimes.Sum(), yaw, 0.1f);
        Assert.Equal(yaw, dial.Piece.Transform.EulerAngles.Y, 0.01f);
        Assert.DoesNotContain(dial.Game.Pieces.Game.Log, line => line.Contains("Clockwise", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Bounds))]
    public void TheWorldYawFoldsAboveThreeHundredAndStopsAtHalfATurn(float standYaw, float localYaw, float worldYaw)
    {
        using var dial = Dial(standYaw, localYaw);
        dial.Game.Press(dial.Piece, 0f);

        // The finger half round from the press, less the right axis's angle, aims the dial at its first rotation.
        var rightAxis = MathF.Cos((standYaw + localYaw) * MathF.PI / 180f) > 0f ? 0f : 180f;
        dial.Game.Turn(180f - rightAxis);

        Assert.Equal(worldYaw, dial.Piece.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void OnlyThePressStopsARidingCharactersWalkingAndOnlyOnceTheLateLookupHasRun()
    {
        using var dial = Dial();
        var game = dial.Game;
        var agent = game.Pieces.PlayerObjAgent;
        var level = game.Pieces.Level.Manager;
        level.isEnter = true;

        game.Press(dial.Piece, 0f);
        Assert.True(agent.Enabled);
        game.Release();

        game.Host.StepSeconds(0.6f);
        game.Press(dial.Piece, 0f);
        Assert.False(agent.Enabled);
        game.Release();
        Assert.True(agent.Enabled);

        level.isEnter = false;
        game.Press(dial.Piece, 0f);
        level.isEnter = true;
        game.Turn(40f);
        Assert.True(agent.Enabled);
        Assert.True(game.Pieces.PlayerAgent.Enabled);
    }

    private static DialGame Dial(float standYaw = 0f, float yaw = 0f)
    {
        YRotate? piece = null;
        var game = new CrankGame(engine =>
        {
            var stand = new GameObject(engine, "Stand");
            stand.Transform.EulerAngles = new Vector3(0f, standYaw, 0f);
            piece = CrankGame.Crank<YRotate>(engine, Vector3.Zero);
            piece.Transform.SetParent(stand.Transform, worldPositionStays: false);
            piece.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        });
        return new DialGame(game, piece!);
    }

    private sealed record DialGame(CrankGame Game, YRotate Piece) : IDisposable
    {
        public void Dispose() => Game.Dispose();
    }
}
