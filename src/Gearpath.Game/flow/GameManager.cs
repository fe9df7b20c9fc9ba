/*
 * Runs the menu, whose state lives in preferences and whose screens are stacked by sibling order:
 * the last sibling is in front, and closing the exit dialog sends it to the back. Start rebuilds
 * everything from the preferences: share overlays, sound and music switches, the rate-us alert and
 * a pending return to the level list. The public click methods then change the screen and write
 * the preference that the next Start will read. Share overlays also act as locks, since
 * Select_Level refuses a gated level while its overlay is active.
 */
using System.Numerics;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Input;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Flow;

/// <summary>
/// The menu: screens brought to the front by sibling order, level selection behind a loading screen, the sound
/// and music switches, the rate-us alert, the language list, the privacy page and the exit dialog.
/// </summary>
public sealed class GameManager : Component
{
    public const string PrivacyPolicyUrl = "https://gearpath.example.org/privacy";

    /// <summary>
    /// The position is what Change_Language stores under Lang, for example 2 for Spanish, so
    /// reordering the entries changes the meaning of values already saved.
    /// </summary>
    private static readonly string[] Languages =
    [
        "English", "German", "Spanish", "Arabic", "Chinese", "Russian", "French",
        "Indonesian", "Japanese", "Korean", "Italian", "Thai", "Vietnamese", "Portuguese",
    ];

    /// <summary>
    /// Overlays by gate: element 0 blocks level index 3, element 1 index 11 and element 2 index 19.
    /// A shorter array leaves the later gates open.
    /// </summary>
    public GameObject[] _Share_Buttons = [];
    public GameObject? _Setting_Screen;
    public GameObject? _Main_Screen;
    public GameObject? _Level_Screen;
    public GameObject? _Rate_Us_Alert;
    public GameObject? Lang_Content;
    public GameObject? _Sound_Button;
    public GameObject? _Music_Button;
    public GameObject? Exit_Screen;
    public GameObject? _Loading_Screen;
    public Transform? _Sound_Button_OFF_Pos;
    public Transform? _Sound_Button_ON_Pos;
    public Transform? _Music_Button_OFF_Pos;
    public Transform? _Music_Button_ON_Pos;
    public TextLabel? lang_Text;
    public TextLabel? show_percent_Text;
    public AudioSource? _Sound;
    public AudioSource? _Music;
    /// <summary>
    /// Mirrors the Sound preference, which is inverted: 0 means on and 1 means off. Music is stored
    /// the same way.
    /// </summary>
    [NonSerialized] private bool isSoundON;
    [NonSerialized] private bool isMusicON;
    [Setting] private float loading_Time = 3f;

    /// <summary>The privacy page; a setting so that a build can point elsewhere.</summary>
    public string PrivacyUrl = PrivacyPolicyUrl;

    /// <summary>The colour of a switch's knob while it is on, so that on and off differ at a glance.</summary>
    public Vector4 KnobOnColor = new(0.22f, 0.72f, 0.34f, 1f);

    /// <summary>The colour of a switch's knob while it is off.</summary>
    public Vector4 KnobOffColor = new(0.6f, 0.62f, 0.66f, 1f);

    public bool IsSoundOn => isSoundON;

    public bool IsMusicOn => isMusicON;

    /// <summary>
    /// Order matters. Check_Unlock_Level raises overlays, and the two share checks at the end hide
    /// those already shared or all of them once the game is finished; run the other way round,
    /// shared overlays would come back. Level_Back_Button_Click follows Show_Alert, so a pending
    /// return to the level list ends up in front of the alert.
    /// </summary>
    protected override void Start()
    {
        if (Prefs.GetInt(PrefKeys.GameFinish) == 0)
        {
            Check_Unlock_Level();
        }
        Sound_Check();
        Music_Check();
        Show_Alert();
        Level_Back_Button_Click();
        Check_Share_Button();
        Check_Share_Buttons();
    }

    protected override void Update()
    {
        if (Input.GetKey(Key.Escape))
        {
            ToFront(Exit_Screen);
        }
    }

    public void Check_Unlock_Level()
    {
        // The array position is the overlay index: a cleared puzzle 11 sits at position 1, so it
        // raises overlay 1, the one that blocks Select_Level(11).
        int[] levels = [3, 11, 19];
        for (var k = 0; k < levels.Length; k++)
        {
            if (Prefs.GetInt(PrefKeys.ClearPuzzle(levels[k])) == 1)
            {
                Shown.Set(ShareOverlay(k), true);
            }
        }
    }

    public void Sound_Check()
    {
        isSoundON = Prefs.GetInt(PrefKeys.Sound) == 0;
        PlaceKnob(_Sound_Button, isSoundON ? _Sound_Button_ON_Pos : _Sound_Button_OFF_Pos, isSoundON);
        SetSource(_Sound, isSoundON);
    }

    public void Music_Check()
    {
        isMusicON = Prefs.GetInt(PrefKeys.Music) == 0;
        PlaceKnob(_Music_Button, isMusicON ? _Music_Button_ON_Pos : _Music_Button_OFF_Pos, isMusicON);
        SetSource(_Music, isMusicON);
    }

    public void Show_Alert()
    {
        // Two marks must agree: the player has not refused for good, and ShowAlert1 is set to 1.
        if (Prefs.GetInt(PrefKeys.ShowAlertNever) == 0 && Prefs.GetInt(PrefKeys.ShowAlert1) == 1)
        {
            // The main screen moves first and the alert second, which leaves the alert as last
            // sibling, above the screen it belongs to.
            ToFront(_Main_Screen);
            ToFront(_Rate_Us_Alert);
        }
    }

    public void Level_Back_Button_Click()
    {
        // A one-shot request: it is reset once honoured, so the following visit to the menu opens
        // normally.
        if (Prefs.GetInt(PrefKeys.LevelBack) == 1)
        {
            ToFront(_Level_Screen);
            Prefs.SetInt(PrefKeys.LevelBack, 0);
        }
    }

    public void Check_Share_Button()
    {
        // Share keys count from 1 and overlays from 0, so Share(1) hides overlay 0.
        for (var k = 1; k <= 3; k++)
        {
            if (Prefs.GetInt(PrefKeys.Share(k)) == 1)
            {
                Shown.Set(ShareOverlay(k - 1), false);
            }
        }
    }

    public void Check_Share_Buttons()
    {
        if (Prefs.GetInt(PrefKeys.GameFinish) != 1)
        {
            return;
        }
        foreach (var overlay in _Share_Buttons)
        {
            Shown.Set(overlay, false);
        }
    }

    public void Play_Button_Click() => ClickThen(_Level_Screen, front: true);

    public void Setting_Button_Click() => ClickThen(_Setting_Screen, front: true);

    public void Back_Button_Click() => ClickThen(_Main_Screen, front: true);

    public void Exit_Button_Click() => ClickThen(Exit_Screen, front: true);

    /// <summary>
    /// The dialog is not deactivated, only moved behind its siblings, so bringing it back needs
    /// nothing but ToFront.
    /// </summary>
    public void No_Click() => ClickThen(Exit_Screen, front: false);

    public void Yes_Click()
    {
        Click();
        Engine.App.Quit();
    }

    /// <summary>Starts level i + 1 behind the loading screen, unless its share overlay is up.</summary>
    public void Select_Level(int i)
    {
        // Accepts 22 indexes: 0 loads padded level 1 and 21 loads padded level 22. Anything else
        // is ignored without a click sound.
        if (i is < 0 or > 21)
        {
            return;
        }
        var gate = i switch
        {
            3 => ShareOverlay(0),
            11 => ShareOverlay(1),
            19 => ShareOverlay(2),
            _ => null,
        };
        // A gate exists for three indexes only, and a null one, whether ungated or missing from
        // the array, lets the level start.
        if (gate != null && gate.ActiveSelf)
        {
            return;
        }
        Click();
        if (_Loading_Screen != null)
        {
            _Loading_Screen.SetActive(true);
            _Loading_Screen.Transform.SetAsLastSibling();
            StartCoroutine(LoadingPercentage.Run(this, _Loading_Screen, show_percent_Text, loading_Time));
        }
        // Requested in the same call that starts the percentage coroutine; loading_Time is handed
        // to that coroutine and does not delay this line.
        Scenes.LoadScene(SceneNames.PaddedLevel(i + 1));
    }

    public void Sound_Button_Click()
    {
        SoundFX.PlayEffect(SoundEffect.SettingToggle);
        isSoundON = !isSoundON;
        PlaceKnob(_Sound_Button, isSoundON ? _Sound_Button_ON_Pos : _Sound_Button_OFF_Pos, isSoundON);
        SetSource(_Sound, isSoundON);
        Prefs.SetInt(PrefKeys.Sound, isSoundON ? 0 : 1);
    }

    public void Music_Button_Click()
    {
        SoundFX.PlayEffect(SoundEffect.SettingToggle);
        // Takes the new state from the stored value instead of flipping the field: a stored 0 (on)
        // gives false here and 1 is written back below.
        isMusicON = Prefs.GetInt(PrefKeys.Music) != 0;
        PlaceKnob(_Music_Button, isMusicON ? _Music_Button_ON_Pos : _Music_Button_OFF_Pos, isMusicON);
        SetSource(_Music, isMusicON);
        Prefs.SetInt(PrefKeys.Music, isMusicON ? 0 : 1);
    }

    /// <summary>
    /// Never and Now write the same mark, so after either one Show_Alert stays silent.
    /// </summary>
    public void Rate_Us_Never_Button_Click() => CloseAlert(() => Prefs.SetInt(PrefKeys.ShowAlertNever, 1));

    public void Rate_Us_Now_Button_Click() => CloseAlert(() => Prefs.SetInt(PrefKeys.ShowAlertNever, 1));

    /// <summary>
    /// Clears only ShowAlert1, so the alert can return once that mark is 1 again.
    /// </summary>
    public void Rate_Us_Remind_Button_Click() => CloseAlert(() => Prefs.SetInt(PrefKeys.ShowAlert1, 0));

    public void Language_Button_Click()
    {
        Click();
        if (Lang_Content != null)
        {
            Lang_Content.SetActive(!Lang_Content.ActiveSelf);
        }
    }

    /// <summary>
    /// The index is checked before anything changes, so a bad one leaves the label, the open list
    /// and the saved choice as they were.
    /// </summary>
    public void Change_Language(int i)
    {
        if (i < 0 || i >= Languages.Length)
        {
            return;
        }
        if (lang_Text != null)
        {
            lang_Text.Text = Languages[i];
        }
        Shown.Set(Lang_Content, false);
        Prefs.SetInt(PrefKeys.Lang, i);
    }

    public void Privacy_Link()
    {
        try
        {
            // PrivacyUrl can be set per build, so an ArgumentException over the address is logged
            // and the menu carries on; other exceptions still reach the caller.
            Engine.App.OpenUrl(PrivacyUrl);
        }
        catch (ArgumentException exception)
        {
            Log.Warning($"The privacy page could not be opened: {exception.Message}");
        }
    }

    public void Detect_Button(int i)
    {
        if (i is >= 1 and <= 3)
        {
            Prefs.SetInt(PrefKeys.UnlockLevel(i), 1);
        }
    }

    public void More_Games_Button_Click()
    {
    }

    /// <summary>
    /// Only the upper bound is checked; callers pass 0 to 2.
    /// </summary>
    private GameObject? ShareOverlay(int index) => index < _Share_Buttons.Length ? _Share_Buttons[index] : null;

    private void ClickThen(GameObject? screen, bool front)
    {
        Click();
        if (front)
        {
            ToFront(screen);
        }
        else if (screen != null)
        {
            screen.Transform.SetAsFirstSibling();
        }
    }

    /// <summary>
    /// The caller's delegate holds the one preference that differs between the three answers; the
    /// click sound and hiding the alert are shared.
    /// </summary>
    private void CloseAlert(Action write)
    {
        Click();
        write();
        Shown.Set(_Rate_Us_Alert, false);
    }

    private static void Click() => SoundFX.PlayEffect(SoundEffect.UiClick);

    private static void ToFront(GameObject? screen)
    {
        if (screen != null)
        {
            screen.Transform.SetAsLastSibling();
        }
    }

    private void PlaceKnob(GameObject? knob, Transform? slot, bool on)
    {
        if (knob == null || slot == null)
        {
            return;
        }
        // The knob becomes a child of the slot and its anchored position is then zeroed, so moving
        // a slot in the scene moves the knob with no change here. If the knob or slot is missing,
        // the label and colour are skipped as well.
        knob.Transform.SetParent(slot, worldPositionStays: false);
        var rect = knob.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
        var label = knob.GetComponentInChildren<TextLabel>();
        if (label != null)
        {
            label.Text = on ? "ON" : "OFF";
        }
        var image = knob.GetComponent<Image>();
        if (image != null)
        {
            image.Color = on ? KnobOnColor : KnobOffColor;
        }
    }

    private static void SetSource(AudioSource? source, bool on)
    {
        if (source != null)
        {
            source.Enabled = on;
        }
    }
}
