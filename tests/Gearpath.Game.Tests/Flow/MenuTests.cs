/*
 * Checks the main menu's GameManager on a headless host of its own. The nested Menu helper builds
 * a scene holding the manager, its screens and its widgets, plus 22 empty level scenes to load;
 * preferences go in before the scene loads so that the start-up code reads them. Screens share one
 * parent and the last child is in front, so tests read the visible screen from child order. After
 * calling a handler they step the host where a key or a scene load has to be processed.
 */
using Gearpath.Game.Flow;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Input;
using Gearpath.Platform.Services;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Tests.Flow;

public sealed class MenuTests
{
    private sealed class Menu : IDisposable
    {
        public Menu(Action<Engine>? prefs = null)
        {
            var scenes = new SceneList();
            scenes.Add("Main", Build);
            for (var i = 1; i <= 22; i++)
            {
                scenes.Add(SceneNames.PaddedLevel(i), _ => { });
            }
            Host = new HeadlessHost(scenes);
            prefs?.Invoke(Host.Engine);
            // Build runs during this load and fills in Manager and Screens; the step after it lets
            // the manager start with its fields set.
            Host.Load("Main");
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public GameManager Manager { get; private set; } = null!;

        public GameObject Screens { get; private set; } = null!;

        public GameObject Front => Screens.Transform.GetChild(Screens.Transform.ChildCount - 1).GameObject;

        public void Dispose() => Host.Dispose();

        private void Build(Engine engine)
        {
            var root = new GameObject(engine, "Menu");
            Manager = root.AddComponent<GameManager>();
            Screens = new GameObject(engine, "Screens");
            GameObject Screen(string name)
            {
                var screen = new GameObject(engine, name);
                screen.Transform.SetParent(Screens.Transform);
                return screen;
            }
            Manager._Level_Screen = Screen("Level");
            Manager._Setting_Screen = Screen("Settings");
            Manager.Exit_Screen = Screen("Exit");
            Manager._Rate_Us_Alert = Screen("Rate");
            Manager._Loading_Screen = Screen("Loading");
            Manager._Loading_Screen.SetActive(false);
            // Main is added last and so is in front unless start-up moves another screen above it.
            Manager._Main_Screen = Screen("Main");
            Manager.show_percent_Text = new GameObject(engine, "Percent").AddComponent<TextLabel>();
            Manager.lang_Text = new GameObject(engine, "Lang").AddComponent<TextLabel>();
            Manager.Lang_Content = new GameObject(engine, "LangList");
            Manager._Share_Buttons = [new GameObject(engine, "Share0"), new GameObject(engine, "Share1"), new GameObject(engine, "Share2")];
            // Overlays start hidden, so one that is up later was raised by the manager or by the
            // test itself.
            foreach (var overlay in Manager._Share_Buttons)
            {
                overlay.SetActive(false);
            }
            Manager._Sound_Button_ON_Pos = new GameObject(engine, "SoundOn").Transform;
            Manager._Sound_Button_OFF_Pos = new GameObject(engine, "SoundOff").Transform;
            Manager._Sound_Button = new GameObject(engine, "SoundKnob");
            Manager._Sound_Button.AddComponent<RectTransform>();
            var label = new GameObject(engine, "Label");
            label.Transform.SetParent(Manager._Sound_Button.Transform);
            label.AddComponent<TextLabel>();
            Manager._Sound = new GameObject(engine, "Sound").AddComponent<AudioSource>();
            Manager._Music = new GameObject(engine, "Music").AddComponent<AudioSource>();
        }
    }

    /// <summary>
    /// A LevelBack of 1 opens the level screen and is reset to 0; a 4 is left stored and the main
    /// screen stays in front.
    /// </summary>
    [Theory]
    [InlineData(1, "Level", 0)]
    [InlineData(4, "Main", 4)]
    public void ComingBackFromALevelOpensTheLevelScreen(int levelBack, string front, int keyAfter)
    {
        using var menu = new Menu(engine => engine.Prefs.SetInt(PrefKeys.LevelBack, levelBack));

        Assert.Equal(front, menu.Front.Name);
        Assert.Equal(keyAfter, menu.Host.Engine.Prefs.GetInt(PrefKeys.LevelBack));
    }

    [Fact]
    public void TheLevelScreenCoversTheRateUsAlert()
    {
        using var menu = new Menu(engine =>
        {
            engine.Prefs.SetInt("ShowAlert1", 1);
            engine.Prefs.SetInt(PrefKeys.LevelBack, 1);
        });

        var order = Enumerable.Range(0, menu.Screens.Transform.ChildCount).Select(i => menu.Screens.Transform.GetChild(i).Name).ToList();
        // Children run from back to front, so both screens were raised and the level screen was
        // raised last.
        Assert.Equal(["Main", "Rate", "Level"], order.TakeLast(3));
    }

    /// <summary>
    /// With 2 the check leaves the overlays alone, so the one raised by hand stays. With 1 it hides
    /// it even though Clear_Puzzle3 is set, which otherwise raises it.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void GameFinishSkipsOrHidesTheShareOverlays(int gameFinish, bool overlayStays)
    {
        using var menu = new Menu(engine =>
        {
            engine.Prefs.SetInt("GameFinish", gameFinish);
            engine.Prefs.SetInt("Clear_Puzzle3", 1);
        });
        menu.Manager._Share_Buttons[0].SetActive(true);
        menu.Manager.Check_Share_Buttons();

        Assert.Equal(overlayStays, menu.Manager._Share_Buttons[0].ActiveSelf);
    }

    [Fact]
    public void ASharedLevelIsRefusedWhileItsOverlayIsUp()
    {
        using var menu = new Menu(engine => engine.Prefs.SetInt("Clear_Puzzle3", 1));
        Assert.True(menu.Manager._Share_Buttons[0].ActiveSelf);

        menu.Manager.Select_Level(3);
        menu.Host.Step();
        Assert.Equal("Main", menu.Host.Engine.Scenes.ActiveSceneName);

        menu.Manager._Share_Buttons[0].SetActive(false);
        menu.Manager.Select_Level(3);
        menu.Host.Step();
        // Level numbers count from 0 and the padded scene names from 1, so 3 opens Puzzle_04.
        Assert.Equal("Puzzle_04", menu.Host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The list takes 0 to 21 for its 22 scenes; these are the nearest values outside it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(22)]
    public void LevelNumbersOutsideTheListDoNothing(int i)
    {
        using var menu = new Menu();

        menu.Manager.Select_Level(i);
        menu.Host.Step();

        Assert.Equal("Main", menu.Host.Engine.Scenes.ActiveSceneName);
        Assert.False(menu.Manager._Loading_Screen!.ActiveSelf);
    }

    [Fact]
    public void TheLoadingPercentageCountsOnGameTime()
    {
        using var menu = new Menu();
        var percent = menu.Manager.show_percent_Text!;
        var screen = menu.Manager._Loading_Screen!;
        screen.SetActive(true);
        screen.Transform.SetAsLastSibling();
        menu.Manager.StartCoroutine(LoadingPercentage.Run(menu.Manager, screen, percent, 3f));

        // The coroutine runs up to its first wait inside StartCoroutine, so 0% is there before a
        // frame has passed.
        Assert.Equal("0%", percent.Text);
        menu.Host.StepSeconds(1.5f);
        Assert.Equal("50%", percent.Text);
        // Together 3.1 seconds, just past the 3 second run, after which the screen is hidden and
        // sent to the back.
        menu.Host.StepSeconds(1.6f);
        Assert.False(menu.Manager._Loading_Screen!.ActiveSelf);
        Assert.Equal(0, menu.Manager._Loading_Screen.Transform.GetSiblingIndex());
    }

    [Fact]
    public void HoldingEscapeKeepsTheExitDialogInFront()
    {
        using var menu = new Menu();
        menu.Host.Input.KeyDown(Key.Escape);
        menu.Host.Step();
        Assert.Equal("Exit", menu.Front.Name);

        menu.Manager.No_Click();
        menu.Host.Step();
        // The key is still down, so the frame after No_Click raises the dialog again: the menu
        // reacts to the held key, not to the press.
        Assert.Equal("Exit", menu.Front.Name);

        menu.Host.Input.KeyUp(Key.Escape);
        menu.Manager.No_Click();
        menu.Host.Step();
        Assert.NotEqual("Exit", menu.Front.Name);
    }

    /// <summary>
    /// Number 3 has a name, which is shown and stored while the list closes. Number 14 has none:
    /// the text becomes empty, nothing is stored and the list stays open.
    /// </summary>
    [Theory]
    [InlineData(3, "Arabic", true)]
    [InlineData(14, "", false)]
    public void ChangingTheLanguageShowsItsNameAndStoresIt(int i, string name, bool stored)
    {
        using var menu = new Menu();

        menu.Manager.Change_Language(i);

        Assert.Equal(name, menu.Manager.lang_Text!.Text);
        Assert.Equal(stored, menu.Host.Engine.Prefs.HasKey("Lang"));
        Assert.Equal(!stored, menu.Manager.Lang_Content!.ActiveSelf);
    }

    [Fact]
    public void TheSoundSwitchMovesItsKnobAndWritesTheKey()
    {
        using var menu = new Menu();
        Assert.True(menu.Manager.IsSoundOn);

        menu.Manager.Sound_Button_Click();

        Assert.False(menu.Manager.IsSoundOn);
        Assert.Same(menu.Manager._Sound_Button_OFF_Pos, menu.Manager._Sound_Button!.Transform.Parent);
        Assert.Equal("OFF", menu.Manager._Sound_Button.GetComponentInChildren<TextLabel>()!.Text);
        Assert.False(menu.Manager._Sound!.Enabled);
        // The key holds 1 for off; with no key stored the sound was on above.
        Assert.Equal(1, menu.Host.Engine.Prefs.GetInt(PrefKeys.Sound));
    }

    [Fact]
    public void QuitAndThePrivacyPageGoThroughTheAppServices()
    {
        using var menu = new Menu();
        var app = (FakeAppServices)menu.Host.Engine.App;

        menu.Manager.Privacy_Link();
        menu.Manager.Yes_Click();

        // Comparing with the whole list also proves the page was opened once.
        Assert.Equal([GameManager.PrivacyPolicyUrl], app.OpenedUrls);
        Assert.True(app.IsQuitRequested);
    }
}
