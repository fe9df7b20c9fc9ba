using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Rendering;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// Level 21, the router's last level: a gem opens the crank lift to the roof, the character crosses behind the
/// sweeping turret to the win pad and leaves in the helicopter. Played from the start-up scene.
/// </summary>
public sealed class EscapePlaythroughTests
{
    private const int LevelsBefore = 20;

    [Fact]
    public void TheGemOpensTheLiftTheCharacterSlipsPastTheTurretAndTheHelicopterCarriesItOff()
    {
        using var game = Playthrough.Playing("Puzzle_21");
        var player = game.Manager.Player!;
        var radar = game.Engine.Find("Radar")!.Transform;
        var radarYaw = radar.EulerAngles.Y;

        LevelSolutions.EscapeRideUp(game);
        // The gem also lit the crank's lamp and sparkles and opened the hangar door; the radar turned with the presses.
        Assert.Equal("Green (Instance)", LevelManager.insta!.button1!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.True(player.GetComponent<CarController>()!.particle!.ActiveSelf);
        Assert.Equal(280f, game.Engine.Find("HangarDoor")!.Transform.Find("Bar")!.LocalEulerAngles.X, 1f);
        Assert.NotEqual(radarYaw, radar.EulerAngles.Y, 1f);
        game.WaitForTurret(yaw => yaw >= LevelSolutions.EscapeSafeYaw, rising: true);
        game.Tap("WP");
        game.WaitUntil(() => LevelManager.insta!.isWin, 10f, "the character to reach the win pad");
        var trigger = game.Engine.Time.Time;
        var helicopter = Helicopter.Instance!;
        var pad = helicopter.Transform.Position;

        // The run: along the path into the helicopter's door, where the character is hidden.
        game.WaitUntil(() => !player.ActiveSelf, 6f, "the character to board the helicopter");
        Assert.InRange(game.Engine.Time.Time - trigger, 4f, 4.5f);
        Assert.True(Vector3.Distance(game.Engine.Find("Run3")!.Transform.Position, player.Transform.Position) < 0.05f);
        Assert.True(helicopter.Main_Sound!.IsPlaying);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);

        // The win is reported as the climb begins, once the rotors have spun up.
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 6f, "the win screen");
        Assert.InRange(game.Engine.Time.Time - trigger, 7.2f, 8.2f);
        Assert.True(helicopter.Speed >= Helicopter.TakeOffSpeed);
        Assert.InRange(helicopter.Transform.Position.Y - pad.Y, 0f, 0.2f);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);

        game.Host.StepSeconds(2.5f);
        Assert.Equal(pad.Y + 10f, helicopter.Transform.Position.Y, 0.01f);
        Assert.True(helicopter.Transform.Position.X > pad.X + 10f);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));

        // The last routed level done, Next starts the levels over.
        game.ClickDrawn(game.Manager.WinCanvas.Transform.Find("Panel/Next")!.GameObject);
        game.Host.Step(2);
        Assert.Equal("Puzzle_1", game.Scene);
        Assert.All(Enumerable.Range(0, LevelsBefore + 1), i => Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.LevelDone(i))));
    }

    [Fact]
    public void SetOffWhileTheTurretLooksAcrossTheRoofTheCharacterIsShot()
    {
        using var game = Playthrough.Playing("Puzzle_21");

        LevelSolutions.Lose(game, "Turret");

        Assert.Contains("********************Done", game.Host.Log);
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(LevelManager.insta!.isWin);
        var player = game.Manager.Player!;
        Assert.True(player.GetComponent<NavMeshAgent>()!.IsStopped);
        // The turret turned from its sweep to face the character it caught.
        var turret = game.Engine.Find("Turret")!.Transform;
        var toPlayer = Vector3.Normalize(player.Transform.Position - turret.Position);
        Assert.True(Vector3.Dot(turret.Forward, toPlayer) > 0.99f, $"The turret faces {turret.Forward}, the character lies along {toPlayer}.");
    }

    [Fact]
    public void ATapOnTheWinPadFromTheStartDoesNotWin()
    {
        using var game = new Playthrough(levelsDone: LevelsBefore);
        game.TapToPlay();

        game.Tap("WP");
        game.Host.StepSeconds(8f);

        Assert.Equal(NavPathStatus.Partial, game.PathTo("WP"));
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }
}
