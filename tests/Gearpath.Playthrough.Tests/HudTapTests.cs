/*
 * Checks that a pointer action on the level HUD does not also order a walk. The tests start a
 * level, drive the simulated pointer and then count the "Path_Set" lines in the host log, taking
 * each as one walk order. Hud() reads the static LevelManager.insta, so it can be called only once
 * a Playthrough exists and its level is loaded.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.UI;

namespace Gearpath.Playthrough.Tests;

/// <summary>A tap on the level's HUD belongs to the HUD: the character's tap-to-walk does not take it as well.</summary>
public sealed class HudTapTests
{
    [Theory]
    [InlineData("Buttons/Home")]
    [InlineData("Buttons/Restart")]
    [InlineData("Buttons/Zoom")]
    [InlineData("Buttons/GiveUp")]
    public void AClickOnAHudButtonIsNoWalkTap(string button)
    {
        using var game = new Playthrough();
        game.TapToPlay();

        game.ClickDrawn(Hud().Transform.Find(button)!.GameObject);

        Assert.Equal(0, PathSets(game));
    }

    [Fact]
    public void AClickOnTheGiveUpDialogIsNoWalkTap()
    {
        using var game = new Playthrough();
        game.TapToPlay();
        game.ClickDrawn(Hud().Transform.Find("Buttons/GiveUp")!.GameObject);

        game.ClickDrawn(Hud().Transform.Find("GiveUp_Dialog/Panel/KeepPlaying")!.GameObject);

        // KeepPlaying closes the dialog over the level, so this click must neither order a walk
        // nor end the play.
        Assert.Equal(0, PathSets(game));
        Assert.True(game.Manager.IsStart);
    }

    /// <summary>A quick press and release anywhere between the walk target and the Zoom button (which stays in the level).</summary>
    [Theory]
    [InlineData("target", "target", true)]
    [InlineData("button", "target", false)]
    [InlineData("target", "button", false)]
    public void ATapWalksOnlyWhenNeitherItsPressNorItsReleaseIsOverTheHud(string press, string release, bool walks)
    {
        using var game = new Playthrough();
        game.TapToPlay();
        var agent = game.Engine.FindObjectOfType<NavMeshAgent>()!;
        // No path exists yet, so a path found at the end can only come from this tap.
        Assert.False(agent.HasPath);
        Vector2 Point(string where) => where == "target" ? TargetPoint(game, "WalkTarget1") : ButtonPoint(game, "Buttons/Zoom");

        // Press, move and release are stepped separately, so the game sees the press at one point
        // and the release at the other. For "target" then "button" the release lands on Zoom and
        // the expected count is 0.
        game.Host.Input.MoveTo(Point(press));
        game.Host.Input.Press();
        game.Host.Step();
        game.Host.Input.MoveTo(Point(release));
        game.Host.Step();
        game.Host.Input.Release();
        game.Host.Step();

        Assert.Equal(walks ? 1 : 0, PathSets(game));
        Assert.Equal(walks, agent.HasPath);
    }

    private static GameObject Hud() => LevelManager.insta!.Transform.Find("LevelHud")!.GameObject;

    private static int PathSets(Playthrough game) => game.Host.Log.Count(line => line == "Path_Set");

    private static Vector2 ButtonPoint(Playthrough game, string path) =>
        Hud().Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!.ScreenRect(game.Engine.Screen).Center;

    private static Vector2 TargetPoint(Playthrough game, string name)
    {
        var screen = Camera.Main(game.Engine)!.WorldToScreenPoint(game.Engine.Find(name)!.GetComponent<Collider>()!.Bounds.Center);
        // A HUD element over the projected point would turn the "target" cases into HUD taps, so
        // the point must be free of UI.
        Assert.Null(game.Engine.RequireSystem<UiInput>().ElementAt(new Vector2(screen.X, screen.Y)));
        return new Vector2(screen.X, screen.Y);
    }
}
