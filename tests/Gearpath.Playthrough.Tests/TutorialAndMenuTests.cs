/*
 * Drives a running game through Playthrough and reads the outcome from scene objects, preferences,
 * the log and what is drawn. The tutorial tests start with tutorialDone: false, which opens the
 * demo scene, and take its Demo_script from Tutorial. The menu tests load the main scene, usually
 * through OpenMenu, and then work on the GameManager that Menu finds there. Their clicks name a
 * path below a screen and land where that element is drawn, so whatever lies on top takes them.
 * Each test builds and disposes its own Playthrough, and a scene has to be loaded and stepped
 * before its scripts are looked up.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.Services;
using Gearpath.Platform.UI;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The tutorial a fresh install starts with, played step by step to its win and on to the first level, and the
/// menu's screens and switches clicked where they are drawn.
/// </summary>
public sealed class TutorialAndMenuTests
{
    /// <summary>The steps that begin with a press on a piece.</summary>
    private static readonly int[] PieceSteps = [1, 3, 5];

    /// <summary>The steps that end when the character walks into the hand, the hand's walk target and where the character stands before.</summary>
    public static TheoryData<int, string, string> WalkInHands => new()
    {
        { 0, "W0", "" },
        { 4, "W4", "W3" },
        { 6, "W6", "W4" },
    };

    /// <summary>The other steps: the hand's motion (1 spin, 2 rise, 3 sink, 0 tap), the piece it points at and where the character stands meanwhile.</summary>
    public static TheoryData<int, int, string, string> PieceHands => new()
    {
        { 1, 1, "Crank", "W0" },
        { 2, 0, "ZB", "W1" },
        { 3, 3, "M1", "W2" },
        { 5, 2, "M1", "W4" },
    };

    /// <summary>
    /// One long run, because each step depends on the state the step before it left behind: where
    /// the character stands, which bridges are down and which hand shows.
    /// </summary>
    [Fact]
    public void FreshInstallPlaysTheTutorialStepByStepToTheWinThenLevelOne()
    {
        using var game = new Playthrough(tutorialDone: false);
        Assert.Equal(SceneNames.Demo, game.Scene);
        var demo = Tutorial(game);
        Assert.Same(demo, game.Manager.DemoScript);
        // Before the tap to play, the tutorial has switched nothing on yet, so the level's own
        // cameras still decide the view.
        Assert.All(demo.Hand, hand => Assert.False(hand.ActiveSelf));
        Assert.All(demo.Cam, cam => Assert.False(cam.ActiveSelf));
        Assert.False(demo.Trigger!.ActiveSelf);

        var level = LevelManager.insta!;
        // Assert.Single also proves that no second camera draws over the expected one. The view
        // passes from Cam1 to Cam2 within 1.3 seconds, without any tap.
        Assert.Same(level.Cam1!.GetComponent<Camera>(), Assert.Single(DrawnCameras(game)));
        game.Host.StepSeconds(1.3f);
        Assert.Same(level.Cam2!.GetComponent<Camera>(), Assert.Single(DrawnCameras(game)));
        game.ClickUi(game.Manager.Tap_To_Play!);
        Assert.True(game.Manager.IsStart);
        // The tap brings in the first step's camera at once, while its hand comes only after a
        // delay. Both are checked before any more time is stepped.
        Assert.True(demo.Cam[0].ActiveSelf);
        Assert.False(demo.Hand[0].ActiveSelf);
        game.Host.StepSeconds(LevelSolutions.TutorialHandDelay);

        for (var step = 0; step < Demo_script.StepCount; step++)
        {
            // The half second on top of the delay is slack. A hand that stays away fails here
            // under its step's number instead of upsetting the checks below.
            game.WaitUntil(() => demo.Hand[step].ActiveSelf, LevelSolutions.TutorialHandDelay + 0.5f, $"hand {step}");
            Assert.Equal(step, demo.Current_Demo);
            Assert.Equal([step], ActiveIndices(demo.Hand));
            Assert.Equal([step], ActiveIndices(demo.Cam));
            Assert.Same(demo.Cam[step].GetComponent<Camera>(), Assert.Single(DrawnCameras(game)));
            Assert.Same(demo.Cam[step].GetComponent<Camera>(), Camera.Main(game.Engine));
            // Bridges before the current step are off and the rest are on. With 6 bridges, step 2
            // expects 2 to 5 and step 6 expects none. Math.Min keeps the count from going below
            // zero, which Enumerable.Range rejects with an exception.
            Assert.Equal(Enumerable.Range(step, demo.Bridge.Count - Math.Min(step, demo.Bridge.Count)), ActiveIndices(demo.Bridge));
            // The trigger object is switched on at step 5 and stays on for the step after it.
            Assert.Equal(step >= 5, demo.Trigger.ActiveSelf);

            LevelSolutions.TutorialSteps[step](game);
            // Only steps 1, 3 and 5 are checked for this. Step 2 also points at a piece, but its
            // hand shows a tap, not a grab.
            if (PieceSteps.Contains(step))
            {
                // Grabbing the piece the hand points at hid the hand.
                Assert.False(demo.Hand[step].ActiveSelf);
            }
            // The last step has no successor to wait for, so its end is the win screen, with a far
            // longer limit because the character still has to walk to the goal.
            if (step < Demo_script.StepCount - 1)
            {
                game.WaitUntil(() => demo.Current_Demo == step + 1, 1f, $"step {step + 1}");
            }
            else
            {
                game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");
            }
        }

        Assert.True(demo.Current_Demo >= Demo_script.StepCount);
        Assert.All(demo.Hand, hand => Assert.False(hand.ActiveSelf));
        Assert.False(game.Manager.IsStart);
        // Checked before moving on, so that a warning or error logged here belongs to the demo
        // scene and not to the level loaded next.
        Assert.Empty(Problems(game));

        // Calls the handler directly instead of clicking its button. The two steps let the scene
        // change take place before the scene name is read.
        game.Manager.Next_Click();
        game.Host.Step(2);
        Assert.Equal(PrefKeys.DemoDone, game.Engine.Prefs.GetInt(PrefKeys.DemoSet));
        Assert.Equal(SceneNames.RoutedLevel(0), game.Scene);
        // Winning the tutorial must not count as clearing the first level: its own done flag is
        // still 0 when that level opens.
        Assert.Equal(0, game.Engine.Prefs.GetInt(PrefKeys.LevelDone(0)));
    }

    /// <summary>
    /// Works on geometry alone, without moving the character: the hand must stand where the walk
    /// ends, and its trigger must leave out the place where the walk begins.
    /// </summary>
    [Theory]
    [MemberData(nameof(WalkInHands))]
    public void AWalkInHandStandsOnItsWalkTargetAndOnlyThePlayerWalkingThereSetsItOff(int step, string target, string before)
    {
        using var game = new Playthrough(tutorialDone: false);
        var demo = Tutorial(game);
        var hand = demo.Hand[step];
        // A walk target's first child marks the point where the character stands on it. The other
        // tests here read their stand points the same way.
        var stand = game.Engine.Find(target)!.Transform.GetChild(0);

        Assert.True(Vector3.Distance(stand.Position, hand.Transform.Position) < 0.01f, $"Hand {step} at {hand.Transform.Position}, its stand point at {stand.Position}.");
        var mover = hand.GetComponent<Hand_Ring_move>()!;
        Assert.Same(demo, mover.mainScript);
        Assert.Equal(0, mover.Anim_Type);
        Assert.All(new[] { mover.hand, mover.ring1, mover.ring2, mover.ring3 }, part => Assert.True(part!.IsChildOf(hand.Transform)));
        Assert.All(new[] { mover.ring1, mover.ring2, mover.ring3 }, ring => Assert.NotNull(ring!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial));
        var trigger = Assert.Single(hand.GetComponents<Collider>());
        Assert.True(trigger.IsTrigger);
        // The character standing where the step began must not already be inside the hand's trigger.
        var from = before.Length == 0 ? Foot(game) : game.Engine.Find(before)!.Transform.GetChild(0).Position;
        // The point is raised 0.7 from the ground to test the body and not the soles. Step 0 has
        // no earlier target, so it starts from the character's own foot position. If the trigger
        // held this point, the step could end before the player had done anything.
        Assert.False(trigger.Bounds.Contains(from + (Vector3.UnitY * 0.7f)));
    }

    /// <summary>
    /// Checks three things for each piece step: the motion fits the step, the waiting character is
    /// outside the hand's trigger, and the line from the camera to the piece is free.
    /// </summary>
    [Theory]
    [MemberData(nameof(PieceHands))]
    public void APieceHandShowsItsMotionAwayFromTheWalkerAndThePress(int step, int type, string piece, string standing)
    {
        using var game = new Playthrough(tutorialDone: false);
        var demo = Tutorial(game);
        var hand = demo.Hand[step];
        var mover = hand.GetComponent<Hand_Ring_move>()!;

        Assert.Equal(type, mover.Anim_Type);
        // Rise (2) and sink (3) need a Join_Obj below the hand. For tap (0) and spin (1) the same
        // expression must be false, so a Join_Obj belonging to the hand would fail there.
        Assert.Equal(type >= 2, mover.Join_Obj != null && mover.Join_Obj.IsChildOf(hand.Transform));
        if (mover.Join_Obj != null)
        {
            // A collider on the joined object could catch the press meant for the piece behind it.
            Assert.Empty(mover.Join_Obj.GameObject.GetComponentsInChildren<Collider>());
        }
        var trigger = hand.GetComponent<Collider>()!;
        var stand = game.Engine.Find(standing)!.Transform.GetChild(0).Position + (Vector3.UnitY * 0.7f);
        Assert.False(trigger.Bounds.Contains(stand));
        // The press on the piece, seen from the step's camera, reaches the piece and not the hand.
        var camera = demo.Cam[step].GetComponent<Camera>()!;
        var target = game.Engine.Find(piece)!.GetComponent<Collider>()!.Bounds.Center;
        // The direction is normalised, so 100 is a distance in world units. A mask of -1 has all
        // its bits set, which leaves no layer out, so an obstacle on another layer would show up
        // as the first hit.
        var hit = PhysicsWorld.Of(game.Engine).Raycast(camera.Transform.Position, Vector3.Normalize(target - camera.Transform.Position), out var first, 100f, layerMask: -1);
        Assert.True(hit);
        Assert.Equal(piece, first.Collider.GameObject.Name);
    }

    [Fact]
    public void TheTutorialsGuidesAreNoObstaclesAndEachStepsCameraShowsItsWay()
    {
        using var game = new Playthrough(tutorialDone: false);
        var demo = Tutorial(game);
        var engine = game.Engine;

        // Every step but the last needs a bridge entry of its own, since the tutorial switches
        // them off one by one as it advances.
        Assert.True(demo.Bridge.Count >= Demo_script.StepCount - 1);
        // The first two bridges are the plank and the turntable the character crosses; the others are guide strips.
        Assert.All(demo.Bridge.Skip(2).Concat(demo.Cam), marker => Assert.Empty(marker.GetComponentsInChildren<Collider>()));
        Assert.All(demo.Bridge.Take(2), bridge => Assert.Contains(bridge.GetComponents<Collider>(), collider => collider.Walkable));
        // The trigger object is still switched off at the start, so the search has to ask for
        // inactive objects too.
        Assert.All(demo.Trigger!.GetComponentsInChildren<Collider>(includeInactive: true), collider => Assert.True(collider.IsTrigger));

        // One target for each step. W4 appears twice because step 5 is spent on a piece while the
        // character stays on W4, so there the start and the end are the same point.
        string[] targets = ["W0", "W1", "W2", "W3", "W4", "W4", "W6"];
        var from = Foot(game);
        for (var step = 0; step < targets.Length; step++)
        {
            var to = engine.Find(targets[step])!.Transform.GetChild(0).Position;
            // The step's own camera shows where the walker stands and the walk target it is sent to next.
            var camera = demo.Cam[step].GetComponent<Camera>()!;
            Assert.All(new[] { from, to }, point => Assert.True(OnScreen(camera, engine.Screen, point), $"{point} is off screen from {demo.Cam[step].Name}."));
            from = to;
        }
        // After the loop, from holds the stand point of W6. It must lie inside the scene's only
        // "Win" trigger, or the last walk would end without winning.
        var goal = Assert.Single(engine.FindObjectsOfType<Collider>(), collider => collider.IsTrigger && collider.CompareTag("Win"));
        Assert.True(goal.Bounds.Contains(from + (Vector3.UnitY * 0.7f)));
    }

    [Fact]
    public void MenuOpensOnTheMainScreenPlayShowsTheLevelsAndLevelOneLoadsBehindTheLoadingScreen()
    {
        using var game = OpenMenu();
        var menu = Menu(game);
        Assert.Equal(SceneNames.Main, game.Scene);
        Assert.True(IsInFront(menu._Main_Screen!));
        Assert.False(menu._Loading_Screen!.ActiveSelf);
        Assert.All(menu._Share_Buttons, overlay => Assert.False(overlay.ActiveSelf));

        Click(game, menu._Main_Screen!, "Play");
        Assert.True(IsInFront(menu._Level_Screen!));

        Click(game, menu._Level_Screen!, "Levels/1");
        // The loading screen has to be checked before the next step, because that single step
        // already replaces the scene with the level.
        Assert.True(menu._Loading_Screen.ActiveSelf);
        Assert.True(IsInFront(menu._Loading_Screen));
        Assert.EndsWith("%", menu.show_percent_Text!.Text, StringComparison.Ordinal);
        game.Host.Step();
        Assert.Equal("Puzzle_1", game.Scene);
        Assert.Empty(Problems(game));
    }

    /// <summary>
    /// Each row sets one ClearPuzzle flag, clicks the button that then lies under a share overlay,
    /// and expects the matching UnlockLevel flag. In the first row flag 3 covers button "4", and
    /// the click sets UnlockLevel(1).
    /// </summary>
    [Theory]
    [InlineData(3, "4", 1)]
    [InlineData(11, "12", 2)]
    [InlineData(19, "20", 3)]
    public void AShareOverlayKeepsItsLevelAndRecordsItsShareButton(int cleared, string button, int share)
    {
        using var game = new Playthrough();
        // Written before the main scene is loaded, so that the menu finds the flag when it starts.
        game.Engine.Prefs.SetInt(PrefKeys.ClearPuzzle(cleared), 1);
        game.Engine.Scenes.LoadScene(SceneNames.Main);
        game.Host.Step(2);
        var menu = Menu(game);
        Click(game, menu._Main_Screen!, "Play");

        // The overlay lies over the whole level button and takes its click.
        Click(game, menu._Level_Screen!, "Levels/" + button);
        game.Host.Step();

        // An uncovered level button changes the scene within one step, so after the step above a
        // click that had slipped through to the button would show here.
        Assert.Equal(SceneNames.Main, game.Scene);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PrefKeys.UnlockLevel(share)));
        Assert.False(menu._Loading_Screen!.ActiveSelf);
    }

    [Theory]
    [InlineData("2", "Puzzle_2")]
    [InlineData("3", "Puzzle_3")]
    public void LevelButtonsLoadTheirLevel(string button, string level)
    {
        using var game = OpenMenu();
        var menu = Menu(game);
        Click(game, menu._Main_Screen!, "Play");

        Click(game, menu._Level_Screen!, "Levels/" + button);
        // The click only asks for the level; the scene changes during the step that follows.
        game.Host.Step();

        Assert.Equal(level, game.Scene);
    }

    /// <summary>
    /// Reads the button bindings instead of clicking, which covers the whole list without loading
    /// 22 levels. Buttons are numbered from 1 and the argument from 0, so button "1" passes 0 and
    /// button "22" passes 21.
    /// </summary>
    [Fact]
    public void EveryLevelButtonAsksForItsLevel()
    {
        using var game = OpenMenu();
        var levels = Menu(game)._Level_Screen!.Transform.Find("Levels")!;

        Assert.Equal(22, levels.ChildCount);
        for (var n = 1; n <= 22; n++)
        {
            // Assert.Single also rules out a second handler, which would run on the same click.
            var binding = Assert.Single(levels.Find(n.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GameObject.GetComponent<Button>()!.OnClick);
            Assert.Equal((nameof(GameManager.Select_Level), ArgumentKind.Int, n - 1), (binding.Method, binding.Argument, binding.IntValue));
        }
    }

    /// <summary>
    /// One wide and one tall window, so that the layout is tried with either side as the shorter
    /// one.
    /// </summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(500, 700)]
    public void TheLevelGridAndItsBackButtonFitTheWindowWithoutCoveringTheTitle(int width, int height)
    {
        using var game = OpenMenu();
        // ScreenRect works out its rectangle from the screen it is given, so the new size counts
        // at once and no step is needed before measuring.
        var screenSize = game.Engine.Screen;
        screenSize.Width = width;
        screenSize.Height = height;
        var levelScreen = Menu(game)._Level_Screen!.Transform;
        UiRect RectOf(Transform element) => element.GameObject.GetComponent<RectTransform>()!.ScreenRect(screenSize);
        var window = new UiRect(0f, 0f, width, height);
        var title = RectOf(levelScreen.Find("Title")!);
        var back = RectOf(levelScreen.Find("Back")!);
        var levels = levelScreen.Find("Levels")!;
        var buttons = Enumerable.Range(0, levels.ChildCount).Select(i => RectOf(levels.GetChild(i))).ToList();

        Assert.All(buttons.Append(title).Append(back), rect => Assert.True(Inside(rect, window), $"{rect} is cut off by the {width}x{height} window."));
        Assert.False(Overlap(back, title), $"Back {back} covers the title {title}.");
        Assert.All(buttons, button => Assert.False(Overlap(button, title) || Overlap(button, back), $"Level button {button} meets the title or Back."));
        // Compares each button only with those after it, so each pair is tested once and none with
        // itself. For 22 buttons that makes 231 pairs.
        for (var i = 0; i < buttons.Count; i++)
        {
            Assert.All(buttons.Skip(i + 1), other => Assert.False(Overlap(buttons[i], other), $"Level buttons {buttons[i]} and {other} overlap."));
        }
    }

    /// <summary>
    /// Both switches follow the same rules, so the key picks which knob, positions and audio source
    /// to look at. Two clicks on the same path must lead back to the starting state.
    /// </summary>
    [Theory]
    [InlineData("SoundRow/SoundSwitch", PrefKeys.Sound)]
    [InlineData("MusicRow/MusicSwitch", PrefKeys.Music)]
    public void SwitchesTurnOffAndOnAgainMovingTheirKnob(string path, string key)
    {
        using var game = OpenMenu();
        var menu = Menu(game);
        Click(game, menu._Main_Screen!, "Settings");
        Assert.True(IsInFront(menu._Setting_Screen!));
        var knob = key == PrefKeys.Sound ? menu._Sound_Button! : menu._Music_Button!;
        var (off, on) = key == PrefKeys.Sound
            ? (menu._Sound_Button_OFF_Pos!, menu._Sound_Button_ON_Pos!)
            : (menu._Music_Button_OFF_Pos!, menu._Music_Button_ON_Pos!);
        var source = key == PrefKeys.Sound ? menu._Sound! : menu._Music!;
        // The knob moves by changing its parent between the OFF and ON positions, so its parent
        // tells which state is shown.
        Assert.Same(on, knob.Transform.Parent);

        Click(game, menu._Setting_Screen!, path);
        // The stored value is the reverse of what one may expect: 1 means off and 0 means on.
        Assert.Equal(1, game.Engine.Prefs.GetInt(key));
        Assert.Same(off, knob.Transform.Parent);
        Assert.Equal("OFF", knob.GetComponentInChildren<TextLabel>()!.Text);
        Assert.False(source.Enabled);

        Click(game, menu._Setting_Screen!, path);
        Assert.Equal(0, game.Engine.Prefs.GetInt(key));
        Assert.Same(on, knob.Transform.Parent);
        Assert.Equal("ON", knob.GetComponentInChildren<TextLabel>()!.Text);
        Assert.True(source.Enabled);
    }

    [Fact]
    public void WithSoundTurnedOffTheMenuClicksNoMoreAndEachKnobShowsItsState()
    {
        using var game = OpenMenu();
        var audio = new SilentAudioDevice(game.Engine.Time);
        // Swapped in before the first click, so that the device's History holds what the menu
        // plays from here on.
        game.Engine.RequireSystem<AudioSystem>().UseDevice(audio);
        var menu = Menu(game);
        // Ties the click sounds to the source that the sound switch turns off. Without this link
        // the silence checked at the end would prove nothing about the switch.
        Assert.Same(SoundFX.sound!.source, menu._Sound);
        Click(game, menu._Main_Screen!, "Settings");
        var knob = menu._Sound_Button!.GetComponent<Image>()!;
        var musicKnob = menu._Music_Button!.GetComponent<Image>()!;
        var on = knob.Color;
        Assert.Equal(on, musicKnob.Color);

        Click(game, menu._Setting_Screen!, "SoundRow/SoundSwitch");
        Click(game, menu._Setting_Screen!, "MusicRow/MusicSwitch");
        Assert.NotEqual(on, knob.Color);
        Assert.Equal(knob.Color, musicKnob.Color);
        // Counted after both switches are off, because the clicks on the way there may still be
        // heard. The two clicks that follow must add nothing.
        var played = audio.History.Count;
        Click(game, menu._Setting_Screen!, "Back");
        Click(game, menu._Main_Screen!, "Play");
        game.Host.Step();

        Assert.True(IsInFront(menu._Level_Screen!));
        Assert.Equal(played, audio.History.Count);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Settings")]
    public void BackReturnsToTheMainScreen(string opener)
    {
        using var game = OpenMenu();
        var menu = Menu(game);
        Click(game, menu._Main_Screen!, opener);
        var screen = opener == "Play" ? menu._Level_Screen! : menu._Setting_Screen!;
        Assert.True(IsInFront(screen));

        Click(game, screen, "Back");

        Assert.True(IsInFront(menu._Main_Screen!));
    }

    /// <summary>
    /// Asks twice in one run, which also shows that the question can come up again after it was
    /// answered with No.
    /// </summary>
    [Fact]
    public void ExitAsksFirstNoKeepsTheGameAndYesQuits()
    {
        using var game = OpenMenu();
        var menu = Menu(game);
        var app = (FakeAppServices)game.Host.App;

        Click(game, menu._Main_Screen!, "Exit");
        Assert.True(IsInFront(menu.Exit_Screen!));
        Click(game, menu.Exit_Screen!, "Panel/No");
        // No sends the question to the back of its siblings, at index 0, where the main screen
        // covers it.
        Assert.Equal(0, menu.Exit_Screen!.Transform.GetSiblingIndex());
        Assert.True(IsInFront(menu._Main_Screen!));
        Assert.False(app.IsQuitRequested);

        Click(game, menu._Main_Screen!, "Exit");
        Click(game, menu.Exit_Screen!, "Panel/Yes");
        Assert.True(app.IsQuitRequested);
    }

    /// <summary>
    /// The list lies folded in the settings screen. A choice has to do three things: change the
    /// label, store the language and fold the list again.
    /// </summary>
    [Fact]
    public void TheLanguageListOpensAndAChoiceIsShownAndKept()
    {
        using var game = OpenMenu();
        var menu = Menu(game);
        Click(game, menu._Main_Screen!, "Settings");
        Assert.False(menu.Lang_Content!.ActiveSelf);
        Assert.Equal(14, menu.Lang_Content.Transform.ChildCount);

        Click(game, menu._Setting_Screen!, "LanguageRow/Language");
        Assert.True(menu.Lang_Content.ActiveSelf);
        Click(game, menu.Lang_Content, "German");

        Assert.Equal("German", menu.lang_Text!.Text);
        Assert.Equal(1, game.Engine.Prefs.GetInt("Lang"));
        Assert.False(menu.Lang_Content.ActiveSelf);
    }

    /// <summary>
    /// "Never" and "Now" both set the flag that stops the alert for good, while "Remind" only puts
    /// ShowAlert1 back from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData("Never", "ShowAlertNever", 1)]
    [InlineData("Now", "ShowAlertNever", 1)]
    [InlineData("Remind", "ShowAlert1", 0)]
    public void TheRateUsAlertComesUpWhenAskedForAndEachAnswerClosesIt(string answer, string key, int value)
    {
        using var game = new Playthrough();
        // This flag is what brings the alert up, so it has to be set before the main scene is
        // loaded.
        game.Engine.Prefs.SetInt("ShowAlert1", 1);
        game.Engine.Scenes.LoadScene(SceneNames.Main);
        game.Host.Step(2);
        var menu = Menu(game);
        Assert.True(IsInFront(menu._Rate_Us_Alert!));

        Click(game, menu._Rate_Us_Alert!, "Panel/" + answer);

        Assert.False(menu._Rate_Us_Alert!.ActiveSelf);
        Assert.Equal(value, game.Engine.Prefs.GetInt(key));
        Assert.True(IsInFront(menu._Main_Screen!));
    }

    /// <summary>
    /// Measures the turn as drawn on screen, so a rotation that never reached the drawing would
    /// fail too.
    /// </summary>
    [Fact]
    public void TheLoadingScreensGearsAndTheSettingsIconTurn()
    {
        using var game = OpenMenu();
        var menu = Menu(game);
        var gears = menu._Loading_Screen!.GetComponentsInChildren<GearsLoading>(includeInactive: true);

        Assert.Equal([1, 2, 3], gears.Select(gear => gear.i).Order());
        var icon = menu._Main_Screen!.GetComponentInChildren<Setting_Rotate>()!.GetComponent<Image>()!;
        // The loading screen starts switched off. Its gears must be active to be drawn, or
        // DrawnRotation would find no item for them.
        menu._Loading_Screen.SetActive(true);
        // The icon goes first here and in the expected values below, so that one index stands for
        // the same image in all three arrays.
        var images = gears.Select(gear => gear.GetComponent<Image>()!).Prepend(icon).ToArray();
        var before = images.Select(image => DrawnRotation(game, image)).ToArray();

        game.Host.StepSeconds(0.5f);

        // Half a second at 45° a second: the settings icon clockwise, gears 1 and 3 the other way, gear 2 with the icon.
        var expected = gears.Select(gear => gear.i == 2 ? -22.5f : 22.5f).Prepend(-22.5f).ToArray();
        for (var i = 0; i < images.Length; i++)
        {
            // Wraps the difference into -180 to 180, so that passing through 360 does no harm.
            // From 350 to 12.5 the difference is -337.5; adding 540 gives 202.5, and taking off
            // 180 leaves the true turn of 22.5. The 540 also makes up for C# remainders keeping a
            // negative sign.
            var turn = (((DrawnRotation(game, images[i]) - before[i]) % 360f) + 540f) % 360f - 180f;
            Assert.True(MathF.Abs(turn - expected[i]) < 0.1f, $"'{images[i].Name}' turned {turn}° on screen, not {expected[i]}°.");
        }
    }

    /// <summary>
    /// Builds a fresh draw list on each call. Single throws when the element is not drawn or is
    /// drawn more than once, so a hidden image cannot pass as one that stands still.
    /// </summary>
    private static float DrawnRotation(Playthrough game, UiElement element) =>
        new UiDrawList().Build(game.Engine).Single(item => ReferenceEquals(item.Element, element)).Rotation;

    /// <summary>
    /// The caller owns the returned game and must dispose it. The two steps let the main scene load
    /// and start before anything is looked up or clicked.
    /// </summary>
    private static Playthrough OpenMenu()
    {
        var game = new Playthrough();
        game.Engine.Scenes.LoadScene(SceneNames.Main);
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// Throws with the scene's name, so that a game that opened in the wrong scene is told apart
    /// from a broken tutorial.
    /// </summary>
    private static Demo_script Tutorial(Playthrough game) =>
        game.Engine.FindObjectOfType<Demo_script>() ?? throw new InvalidOperationException($"No tutorial script in {game.Scene}.");

    private static GameManager Menu(Playthrough game) =>
        game.Engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException($"No menu in {game.Scene}.");

    /// <summary>
    /// The path is relative to the screen, with slashes leading down through the children. A wrong
    /// path throws with both names instead of failing later on a null.
    /// </summary>
    private static void Click(Playthrough game, GameObject screen, string path) =>
        game.ClickDrawn(screen.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"No '{path}' under '{screen.Name}'."));

    private static bool IsInFront(GameObject screen) => Playthrough.IsInFront(screen);

    /// <summary>
    /// Returns the cameras that take part in drawing, in their order, so callers can prove with
    /// Assert.Single that exactly one does.
    /// </summary>
    private static List<Camera> DrawnCameras(Playthrough game)
    {
        var cameras = new List<Camera>();
        game.Engine.RequireSystem<CameraRegistry>().CollectDrawOrder(cameras);
        return cameras;
    }

    /// <summary>
    /// The indices come out in ascending order, so callers can compare them directly with an
    /// expected sequence.
    /// </summary>
    private static int[] ActiveIndices(List<GameObject> objects) =>
        Enumerable.Range(0, objects.Count).Where(i => objects[i].ActiveSelf).ToArray();

    /// <summary>
    /// The agent holds the player's transform BaseOffset above the ground, so taking it off gives
    /// the ground point, comparable with the stand points of the walk targets.
    /// </summary>
    private static Vector3 Foot(Playthrough game)
    {
        var player = game.Manager.Player!;
        return player.Transform.Position - (Vector3.UnitY * player.GetComponent<NavMeshAgent>()!.BaseOffset);
    }

    /// <summary>
    /// Z must be positive because a point behind the camera can still project to coordinates within
    /// the window. Points right on the window's edge count as visible.
    /// </summary>
    private static bool OnScreen(Camera camera, Screen screen, Vector3 point)
    {
        var p = camera.WorldToScreenPoint(point);
        return p.Z > 0f && p.X >= 0f && p.X <= screen.Width && p.Y >= 0f && p.Y <= screen.Height;
    }

    /// <summary>
    /// Touching the window's edge is still inside.
    /// </summary>
    private static bool Inside(UiRect rect, UiRect window) =>
        rect.X >= window.X && rect.Y >= window.Y && rect.XMax <= window.XMax && rect.YMax <= window.YMax;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Gives each entry above Info as text, so that a failed Assert.Empty prints the messages
    /// themselves.
    /// </summary>
    private static IEnumerable<string> Problems(Playthrough game) =>
        game.Host.LogSink.Entries.Where(entry => entry.Level != LogLevel.Info).Select(entry => $"{entry.Level}: {entry.Message}");
}
