/*
 * Clicks the level HUD, its dialogs and the menu's level buttons at the places where they are
 * drawn, and checks which scene, screen and saved value each click leads to. The helpers find the
 * HUD under the current LevelManager.insta, which is replaced when a level is loaded, so they look
 * it up anew on every call. A click that changes the scene needs at least one Step before the new
 * scene is inspected. The play manager stays reachable through game.Manager in the menu too, which
 * is why its screens are checked there as well.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The level screen's own buttons clicked where they are drawn, and a level chosen in the menu played like a routed
/// one, through the menu's fade and past each level's marker for its label.
/// </summary>
public sealed class LevelScreenTests
{
    /// <summary>
    /// The sample takes in the tutorial, which has no number, and levels with one and two digits,
    /// so both forms of the label are covered.
    /// </summary>
    public static TheoryData<string> Levels => ["Demo", "Puzzle_1", "Puzzle_2", "Puzzle_3", "Puzzle_16", "Puzzle_19"];

    [Fact]
    public void HomeFromLevelOneThenLevelTwoFromTheMenuPlaysThroughItsStartScreenToTheWin()
    {
        using var game = new Playthrough();
        Assert.Equal("Puzzle_1", game.Scene);
        game.TapToPlay();
        Assert.True(game.Manager.Play_area!.ActiveSelf);
        Assert.Equal("Level 1", LevelLabel(game));

        ClickHud(game, "Buttons/Home");
        game.Host.Step();
        Assert.Equal(SceneNames.Main, game.Scene);
        var menu = game.Engine.FindObjectOfType<GameManager>()!;
        Assert.True(Playthrough.IsInFront(menu._Level_Screen!));
        // The level screen is in front and LevelBack reads 0, so the next visit to the menu does
        // not start from a leftover value.
        Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.LevelBack));
        Assert.All(PlayManagerScreens(game), screen => Assert.False(screen.ActiveSelf, $"{screen.Name} shows over the menu."));
        var fade = game.Engine.FindObjectOfType<LevelChanger>()!;
        Assert.True(fade.img!.Enabled);
        Assert.Equal("FadeIn", fade.animator!.GetCurrentStateName());
        // The fade image covers the menu at first and must be off after 1.1 seconds; the level
        // button is clicked only then.
        game.Host.StepSeconds(1.1f);
        Assert.False(fade.img.Enabled);

        game.ClickDrawn(menu._Level_Screen!.Transform.Find("Levels/2")!.GameObject);
        game.Host.Step();
        Assert.Equal("Puzzle_2", game.Scene);
        // A level chosen in the menu must wait behind its start screen like a routed one: main
        // canvas on, play area off and play not started.
        Assert.True(game.Manager.MainCanvas!.ActiveSelf);
        Assert.False(game.Manager.Play_area.ActiveSelf);
        Assert.False(game.Manager.IsStart);
        Assert.Equal("Level 2", LevelLabel(game));

        game.TapToPlay();
        Assert.True(game.Manager.IsStart);
        Assert.True(game.Manager.Play_area.ActiveSelf);
        LevelSolutions.Win(game);
        Assert.False(game.Manager.Play_area.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelHasTheHudBoundToItsLevelManagerAndItsLevelNumberShown(string level)
    {
        // "Puzzle_16" gives 16 and so 15 levels done. "Demo" gives 0, where Max keeps the count
        // from becoming -1, and tutorialDone is false so that the tutorial opens.
        var number = level == "Demo" ? 0 : int.Parse(level["Puzzle_".Length..], System.Globalization.CultureInfo.InvariantCulture);
        using var game = new Playthrough(tutorialDone: level != "Demo", levelsDone: Math.Max(number - 1, 0));
        Assert.Equal(level, game.Scene);
        var hud = Hud(game);
        var manager = LevelManager.insta!;

        // Returns the bound method names in call order, so the comparisons below fail on a
        // missing, extra or reordered binding.
        string[] Calls(string path) => hud.Transform.Find(path)!.GameObject.GetComponent<Button>()!.OnClick.Select(b => b.Method).ToArray();
        Assert.Equal([nameof(LevelManager.Home_Click)], Calls("Buttons/Home"));
        Assert.Equal([nameof(LevelManager.Restart)], Calls("Buttons/Restart"));
        Assert.Equal([nameof(LevelManager.CameraZoom)], Calls("Buttons/Zoom"));
        Assert.Equal([nameof(LevelManager.Give_Up)], Calls("GiveUp_Dialog/Panel/GiveUp"));
        // Share is the one button here with two calls, and Detect_Button has to come before
        // Share_4_Click.
        Assert.Equal([nameof(LevelManager.Detect_Button), nameof(LevelManager.Share_4_Click)], Calls("Share_Alert/Panel/Share"));
        Assert.Equal([nameof(LevelManager.Continue_Click)], Calls("Share_Alert/Panel/How"));
        Assert.Equal([nameof(LevelManager.Cancel_Click)], Calls("Share_Alert/Panel/Cancel"));
        // Inactive children are included because the dialogs start closed. A binding may target
        // this level's manager or something inside the HUD; any other target would mean the HUD is
        // wired to a foreign object.
        Assert.All(hud.GetComponentsInChildren<Button>(includeInactive: true).SelectMany(b => b.OnClick), binding =>
            Assert.True(binding.Target == manager.GameObject || binding.Target!.Transform.IsChildOf(hud.Transform), $"{binding.Method} calls '{binding.Target?.Name}'."));
        Assert.Same(hud.Transform.Find("Share_Alert")!.GameObject, manager._Share_Alert);
        game.Host.Step(2);
        Assert.Equal(level == "Demo" ? "" : $"Level {number}", LevelLabel(game));
        var events = hud.GetComponent<UiEvents>()!;
        // Enter must pass true and exit false, since this pair keeps the manager's over-the-HUD
        // flag right. Single also fails if a second handler is bound.
        Assert.Equal((nameof(LevelManager.CheckClickOnUI), true), (events.PointerEnter.Single().Method, events.PointerEnter.Single().BoolValue));
        Assert.Equal((nameof(LevelManager.CheckClickOnUI), false), (events.PointerExit.Single().Method, events.PointerExit.Single().BoolValue));
    }

    [Fact]
    public void ADragOnTheHudLeavesTheCameraAloneAndTheSameDragBesideItOrbits()
    {
        using var game = new Playthrough();
        game.TapToPlay();
        var zoom = Hud(game).Transform.Find("Buttons/Zoom")!.GameObject.GetComponent<RectTransform>()!.ScreenRect(game.Engine.Screen);
        var rig = CameraController.Instance!.Transform;

        var before = rig.Rotation;
        Drag(game, zoom.Center);
        Assert.Equal(before, rig.Rotation);

        // The second drag has the same shape but starts at three quarters of the width and half
        // the height, beside the HUD. It shows that the first one was ignored because of where it
        // began, not because the drag was too small.
        Drag(game, new Vector2(game.Engine.Screen.Width * 0.75f, game.Engine.Screen.Height * 0.5f));
        Assert.NotEqual(before, rig.Rotation);
    }

    [Fact]
    public void GiveUpAsksFirstPlayOnKeepsTheLevelAndGivingUpOpensTheLevelScreen()
    {
        using var game = new Playthrough();
        game.TapToPlay();
        var dialog = Hud(game).Transform.Find("GiveUp_Dialog")!.GameObject;

        ClickHud(game, "Buttons/GiveUp");
        Assert.True(dialog.ActiveSelf);
        ClickHud(game, "GiveUp_Dialog/Panel/KeepPlaying");
        Assert.False(dialog.ActiveSelf);
        // The pointer still rests where KeepPlaying was, so it is moved to the corner and a frame
        // is run for the flag to clear.
        game.Host.Input.MoveTo(Vector2.Zero);
        game.Host.Step();
        Assert.False(LevelManager.insta!.isClickedOnGui);
        Assert.True(game.Manager.IsStart);

        ClickHud(game, "Buttons/GiveUp");
        ClickHud(game, "GiveUp_Dialog/Panel/GiveUp");
        game.Host.Step();
        Assert.Equal(SceneNames.Main, game.Scene);
        Assert.True(Playthrough.IsInFront(game.Engine.FindObjectOfType<GameManager>()!._Level_Screen!));
    }

    [Fact]
    public void RestartInPlayReloadsTheLevelBehindItsStartScreen()
    {
        using var game = new Playthrough();
        game.TapToPlay();
        game.WalkTo("WalkTarget1");
        // Kept to prove the reload: a restart that only reset the old level would leave the same
        // LevelManager instance in place.
        var first = LevelManager.insta;

        ClickHud(game, "Buttons/Restart");
        game.Host.Step(2);

        Assert.NotSame(first, LevelManager.insta);
        Assert.Equal("Puzzle_1", game.Scene);
        Assert.False(game.Manager.IsStart);
        Assert.True(game.Manager.MainCanvas!.ActiveSelf);
        Assert.False(game.Manager.Play_area!.ActiveSelf);
        game.TapToPlay();
        Assert.True(game.Manager.IsStart);
        // The same walk must work again, which shows that the reloaded level takes taps and is not
        // just displayed.
        game.WalkTo("WalkTarget1");
    }

    /// <summary>
    /// With two levels done the alert is about level 4. Share stores its unlock as 1 and leaves
    /// LevelBack at 4 with the main screen in front; Cancel unlocks nothing, leaves LevelBack at 0
    /// and shows the level screen.
    /// </summary>
    [Theory]
    [InlineData("Share", 4, "_Main_Screen")]
    [InlineData("Cancel", 0, "_Level_Screen")]
    public void TheShareAlertExplainsItselfAndEachAnswerGoesHome(string answer, int levelBackInMenu, string front)
    {
        using var game = new Playthrough(levelsDone: 2);
        game.TapToPlay();
        var level = LevelManager.insta!;
        // The win screen's Next goes through the play manager; the level's own next-level handler is the alert's only way in.
        level.Next_Level_Click(3);
        game.Host.Step();
        Assert.True(level._Share_Alert!.ActiveSelf);

        ClickHud(game, "Share_Alert/Panel/How");
        // How swaps the alert's texts without closing it, so the answer can still be clicked
        // afterwards.
        Assert.True(level.share_Text!.ActiveSelf);
        Assert.False(level.ad_Text!.ActiveSelf);
        ClickHud(game, "Share_Alert/Panel/" + answer);
        game.Host.Step();

        Assert.Equal(SceneNames.Main, game.Scene);
        Assert.Equal(answer == "Share" ? 1 : 0, game.Engine.Prefs.GetInt(PrefKeys.UnlockLevel(4)));
        Assert.Equal(levelBackInMenu, game.Engine.Prefs.GetInt(PrefKeys.LevelBack));
        var menu = game.Engine.FindObjectOfType<GameManager>()!;
        // The screen is looked up by field name, and GetField without flags finds public fields
        // only. Renaming the field or making it private breaks this at run time, not at compile
        // time.
        Assert.True(Playthrough.IsInFront((GameObject)typeof(GameManager).GetField(front)!.GetValue(menu)!));
    }

    private static GameObject Hud(Playthrough game) =>
        LevelManager.insta!.Transform.Find("LevelHud")?.GameObject ?? throw new InvalidOperationException($"No level HUD in {game.Scene}.");

    private static string LevelLabel(Playthrough game) => Hud(game).Transform.Find("LevelLabel")!.GameObject.GetComponent<TextLabel>()!.Text;

    private static IEnumerable<GameObject> PlayManagerScreens(Playthrough game) =>
        [game.Manager.MainCanvas!, game.Manager.Play_area!, game.Manager.WinCanvas!, game.Manager.GameOverCanvas!];

    private static void ClickHud(Playthrough game, string path) => game.ClickDrawn(Hud(game).Transform.Find(path)!.GameObject);

    /// <summary>Presses at a point, moves 30 px to each side over a few frames and back, then releases.</summary>
    private static void Drag(Playthrough game, Vector2 from)
    {
        var input = game.Host.Input;
        input.MoveTo(from);
        game.Host.Step();
        input.Press();
        game.Host.Step();
        // The vertical offset is 0.3 of the horizontal one, so the pointer swings from (30, 9) to
        // (-30, -9). It is released at that last point and not at the start, which leaves a net
        // movement.
        foreach (var dx in new[] { 10f, 20f, 30f, 20f, 10f, 0f, -10f, -20f, -30f })
        {
            input.MoveTo(from + new Vector2(dx, dx * 0.3f));
            game.Host.Step();
        }
        input.Release();
        // Thirty frames run after the release, so the caller compares the rig's rotation once the
        // drag has had time to take effect.
        game.Host.Step(30);
    }
}
