/*
 * Keeps one play manager alive across scene loads and drives the cycle from level to level.
 * CheckCurrentLevel picks the scene from the flags in Prefs, the loaded level's LevelManager hands
 * over its cameras and character, and Tap_To_PlayClicks sets IsStart. GameWin or GameOver clears
 * IsStart and shows a result, after which Next_Click or Restart goes back to CheckCurrentLevel.
 * Next_Click writes its flag first, since the router relies on it.
 */
using System.Collections;
using Gearpath.Game.Ads;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Tweening;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Flow;

/// <summary>
/// The play manager: lives for the whole run, routes to the tutorial or the first unfinished level, owns the
/// start, HUD and result screens, the playing flag and the camera aim, and asks for ads at its moments.
/// </summary>
public sealed class MyManager : Component
{
    /// <summary>
    /// Indexes start at 0, so 20 stands for the 21st level.
    /// </summary>
    public const int LastLevelIndex = 20;

    public static MyManager? Instance;

    public GameObject? MainCanvas;
    public GameObject? Tap_To_Play;
    public GameObject? Play_area;
    public GameObject? WinCanvas;
    public GameObject? GameOverCanvas;
    public TextLabel? Wintext_Box;
    public TextLabel? OverText_Box;
    public string[] Win_text = [];
    public string[] GameOver_text = [];
    public AudioSource? Main_Source;
    public AudioClip? GameOverSound;
    public GameObject? Skip_Lvl;
    public GameObject? Timer_Box;
    public GameObject? Cam_Obj;
    public AudioSource? Hammer_Swipe;
    public AudioClip[] HammerSound = [];

    /// <summary>
    /// Set by the start tap and cleared by a result or a new level; AgentMove takes no taps while
    /// it is false.
    /// </summary>
    [NonSerialized] public bool IsStart;
    /// <summary>
    /// Zero-based index from the router, so 2 means "Puzzle_3". Routing to the tutorial leaves it
    /// unchanged.
    /// </summary>
    [NonSerialized] public int CurrentScene;
    [NonSerialized] public GameObject? cam2;
    [NonSerialized] public GameObject? cam3;
    [NonSerialized] public GameObject? MainCam;
    [NonSerialized] public GameObject? Player;
    [NonSerialized] public Demo_script? DemoScript;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            // A second copy arriving with a scene removes itself, and the return keeps it from
            // taking over Instance.
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (MainCanvas != null && MainCanvas.ActiveInHierarchy && Tap_To_Play != null)
        {
            Tap_To_Play.Transform.ScaleTo(1.2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        // Must come before the ad check, because it sets CurrentScene. The limit of 4 is the fifth
        // level, "Puzzle_5".
        CheckCurrentLevel();
        if (CurrentScene >= 4)
        {
            Ad_mob.Instance!.ShowAppOpenAdIfAvailable();
        }
    }

    protected override void Update()
    {
        if (!IsStart || MainCam == null || Player == null)
        {
            return;
        }
        var orbit = CameraController.Instance;
        if (orbit == null || !orbit.Is_Move)
        {
            return;
        }
        if (!orbit.Is_Slow)
        {
            MainCam.Transform.LookAt(Player.Transform);
            return;
        }
        // While Is_Slow is set the camera swings round over 0.4 s instead of snapping; once the
        // flag is cleared, the LookAt above tracks the character frame by frame.
        MainCam.Transform.LookAtTween(Player.Transform.Position, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            // Looked up again because the controller may have gone with its scene before the tween
            // ends.
            if (CameraController.Instance != null)
            {
                CameraController.Instance.Is_Slow = false;
            }
        });
    }

    /// <summary>The level router: the tutorial while it is pending, else the first level not yet done.</summary>
    public void CheckCurrentLevel()
    {
        if (Prefs.GetInt(PrefKeys.DemoSet) == 0)
        {
            Scenes.LoadScene(SceneNames.Demo);
            return;
        }
        Shown.Set(Timer_Box, true);
        Shown.Set(Cam_Obj, true);
        // When the last level is done, all 21 flags are cleared so the search below starts over at
        // level 0; with every flag set it would find nothing to load.
        if (Prefs.GetInt(PrefKeys.LevelDone(LastLevelIndex)) == 1)
        {
            for (var i = 0; i <= LastLevelIndex; i++)
            {
                Prefs.SetInt(PrefKeys.LevelDone(i), 0);
            }
        }
        for (var i = 0; i <= LastLevelIndex; i++)
        {
            if (Prefs.GetInt(PrefKeys.LevelDone(i)) == 0)
            {
                Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                CurrentScene = i;
                Scenes.LoadScene(SceneNames.RoutedLevel(i));
                return;
            }
        }
    }

    public void Tap_To_PlayClicks()
    {
        // Taps count only after LevelManager.Cam_on has activated cam2. Switching cam2 off below
        // also makes a repeated tap do nothing.
        if (cam2 == null || !cam2.ActiveInHierarchy)
        {
            return;
        }
        Shown.Set(MainCanvas, false);
        Shown.Set(Play_area, true);
        cam2.SetActive(false);
        IsStart = true;
        // An ordinary level has no DemoScript and just glides the camera to cam3; the tutorial
        // runs its script and the 90 s ad timer instead.
        if (DemoScript == null)
        {
            if (MainCam != null && cam3 != null)
            {
                MainCam.Transform.MoveTo(cam3.Transform.Position, 1f).SetEase(Ease.OutSine);
            }
            return;
        }
        StartCoroutine(DemoScript.Set_Demo());
        StartCoroutine(Commersial_Ad());
    }

    public void Next_Click()
    {
        Shown.Set(MainCanvas, true);
        if (WinCanvas != null && WinCanvas.ActiveInHierarchy)
        {
            WinCanvas.SetActive(false);
        }
        // Finishing the tutorial stores only Demo_Set and marks no level. Afterwards the current
        // level's flag is set, without which the router would load that level again.
        if (Prefs.GetInt(PrefKeys.DemoSet) <= 0)
        {
            Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);
        }
        else
        {
            Prefs.SetInt(PrefKeys.LevelDone(CurrentScene), 1);
        }
        CheckCurrentLevel();
    }

    public void Restart()
    {
        if (GameOverCanvas != null && GameOverCanvas.ActiveInHierarchy)
        {
            GameOverCanvas.SetActive(false);
        }
        if (WinCanvas != null && WinCanvas.ActiveInHierarchy)
        {
            WinCanvas.SetActive(false);
        }
        Shown.Set(MainCanvas, true);
        Show_intrestial();
        // No done flag was written, so the router returns to the first unfinished level.
        CheckCurrentLevel();
    }

    /// <summary>A level is starting: the start screen comes up and play waits for its tap, however the level was reached.</summary>
    public void ShowStartScreen()
    {
        IsStart = false;
        // This hides MainCanvas as well, so it has to run before the line that shows it.
        HideScreens();
        Shown.Set(MainCanvas, true);
    }

    /// <summary>The player leaves the level for the menu, which has screens of its own.</summary>
    public void HideScreens()
    {
        Shown.Set(Play_area, false);
        Shown.Set(WinCanvas, false);
        Shown.Set(GameOverCanvas, false);
        Shown.Set(MainCanvas, false);
    }

    public void Give_Cam()
    {
        if (LevelManager.insta != null)
        {
            LevelManager.insta.CameraZoom();
        }
    }

    public void GameWin()
    {
        // Only the first result of a try counts: a win or loss that follows finds IsStart already
        // false.
        if (!IsStart)
        {
            return;
        }
        IsStart = false;
        if (Wintext_Box != null && Win_text.Length > 0)
        {
            Wintext_Box.Text = Win_text[Random.Range(0, Win_text.Length)];
        }
        Shown.Set(Play_area, false);
        Shown.Set(WinCanvas, true);
        // Show_intrestial checks CurrentScene when the delay ends, not now.
        Invoke(nameof(Show_intrestial), 2.5f);
    }

    public void GameOver()
    {
        if (!IsStart)
        {
            return;
        }
        if (Main_Source != null && GameOverSound != null)
        {
            Main_Source.PlayOneShot(GameOverSound);
        }
        IsStart = false;
        if (OverText_Box != null && GameOver_text.Length > 0)
        {
            OverText_Box.Text = GameOver_text[Random.Range(0, GameOver_text.Length)];
        }
        Shown.Set(Play_area, false);
        Shown.Set(GameOverCanvas, true);
        Invoke(nameof(Show_intrestial), 1.5f);
    }

    /// <summary>Asks for an interstitial from the third level on.</summary>
    public void Show_intrestial()
    {
        if (CurrentScene > 1)
        {
            Ad_mob.Instance!.ShowInterstitialAd();
        }
    }

    public IEnumerator Commersial_Ad()
    {
        yield return new WaitForSeconds(90f);
        Show_intrestial();
    }

    public void ShowAdGame_Over()
    {
        // Stored before the ad is requested, so the reward kind is in place by the time the reward
        // is handled.
        Prefs.SetInt(PrefKeys.AdShow, PrefKeys.SkipLevelReward);
        Ad_mob.Instance!.ShowRewardedAd();
    }

    public void Ad_Skip_Level()
    {
        Shown.Set(GameOverCanvas, false);
        // Going through Next_Click marks the skipped level as done, just like a won one.
        Next_Click();
    }

    public void ShowRewarAdSkipLevel()
    {
    }
}
