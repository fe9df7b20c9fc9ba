/*
 * Runs one level from load to exit. Awake publishes the instance, then Start passes this scene's
 * cameras and character to MyManager and schedules the timed work: the camera switch, the maze
 * cycle and the skip button. Update then eases the zoom and records what each press hit. Button
 * handlers leave through BackToMenu, which stores a return code first, or load a level scene
 * directly. Invoke and InvokeRepeating find their targets by method name, so those methods must
 * keep a signature without parameters. Most scene references may be null, and the step that needs
 * one is then skipped.
 */
using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Flow;

/// <summary>
/// One per level scene: the level state the pieces and the character share, the hand-over to the play manager,
/// the sound and music switches, the start camera, the skip-level button, the maze cycle, the zoom easing,
/// the press ray and the level's own buttons.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>
    /// The latest LevelManager to run Awake takes this over, so each level scene replaces the
    /// reference of the one before.
    /// </summary>
    public static LevelManager? insta;

    [NonSerialized] public bool isEnter;
    [NonSerialized] public bool isAutoMoveEnter;
    /// <summary>
    /// Within this class it changes only on a press, so the result of one press holds until the
    /// next.
    /// </summary>
    [NonSerialized] public bool isMovable;
    [NonSerialized] public bool isClickedOnGui;
    [NonSerialized] public bool isRotable;
    [NonSerialized] public bool isRotable1;
    [NonSerialized] public int particleCounter;
    [NonSerialized] public bool isWin;
    /// <summary>
    /// Room for the checkpoint contacts of a long visit (one entry per contact, repeats included), made at load so
    /// that recording a contact in play allocates nothing.
    /// </summary>
    private const int CheckPointCapacity = 1024;

    /// <summary>
    /// Order matters: Resume_Click returns the character to the last entry. Beyond 1024 entries the
    /// list still grows, but by allocating.
    /// </summary>
    [NonSerialized] public List<Vector3> checkPoints = new(CheckPointCapacity);

    /// <summary>
    /// The three character references have separate uses here: player is the object Resume_Click
    /// restores, player_Obj is what MyManager receives, and _player leads to the win screen.
    /// </summary>
    public GameObject? player;
    public GameObject? player_Obj;
    public CarController? _player;
    public GameObject? button;
    public GameObject? button1;
    public Material? green;
    public GameObject? Cam1;
    public GameObject? Cam2;
    public GameObject? Cam3;
    public GameObject? Main_Cam;
    public ClipPlayer? anim;
    public TouchCameraZoom? zoom;
    /// <summary>
    /// Zoom targets indexed by z. When empty, both the easing in Update and the assignment in
    /// CameraZoom are skipped.
    /// </summary>
    public int[] zoomValue = [];
    public AudioSource[] _Sources = [];
    public AudioSource? _Sound;
    public AudioSource? _Music;
    public int z;

    public GameObject? _Share_Alert;
    /// <summary>
    /// Position carries meaning for Continue_Click: entry 0 goes with the ad text, entry 1 with the
    /// share text.
    /// </summary>
    public GameObject[] _Button = [];
    public GameObject? ad_Text;
    public GameObject? share_Text;
    public GameObject? gameOver;
    public GameObject? _Loading_Screen;
    public TextLabel? show_percent_Text;

    [Setting] private float loading_Time = 3f;

    protected override void Awake() => insta = this;

    protected override void Start()
    {
        var manager = MyManager.Instance;
        if (manager != null)
        {
            if (manager.Skip_Lvl != null)
            {
                manager.Skip_Lvl.SetActive(false);
            }
            manager.ShowStartScreen();
            manager.cam2 = Cam2;
            manager.cam3 = Cam3;
            manager.MainCam = Main_Cam;
            manager.Player = player_Obj;
        }
        if (anim != null)
        {
            // The first cycle starts 3 s in and repeats every 48 s, the length of the four 12 s
            // slots that AnimationPlay fills.
            InvokeRepeating(nameof(AnimationPlay), 3f, 48f);
        }
        Sound_Check();
        Music_Check();
        Invoke(nameof(Cam_on), 1.2f);
        StartCoroutine(Skip_Lvl());
    }

    protected override void Update()
    {
        if (zoom != null && zoomValue.Length > 0)
        {
            // The index is clamped because z can be set from outside: with three values, a z of 7
            // uses the last one.
            var step = zoomValue[Math.Clamp(z, 0, zoomValue.Length - 1)];
            // The share of the remaining distance covered this frame. At 0.02 s it is 0.1, so a
            // zoom of 60 heading for 40 moves to 58; the cap at 1 stops a long frame from
            // overshooting.
            var k = Math.Clamp(Time.SmoothDeltaTime * 5f, 0f, 1f);
            zoom.Zoom += (step - zoom.Zoom) * k;
        }
        if (Input.GetMouseButtonDown(0))
        {
            isMovable = CastPressRay();
        }
    }

    public void CheckClickOnUI(bool b) => isClickedOnGui = b;

    public void Sound_Check()
    {
        // A stored 0 means on and any other value means off; Music_Check reads its own key the
        // same way.
        var on = Prefs.GetInt(PrefKeys.Sound) == 0;
        foreach (var source in _Sources)
        {
            if (source != null)
            {
                source.Enabled = on;
            }
        }
        if (_Sound != null)
        {
            _Sound.Enabled = on;
        }
    }

    public void Music_Check()
    {
        if (_Music != null)
        {
            _Music.Enabled = Prefs.GetInt(PrefKeys.Music) == 0;
        }
    }

    public void Cam_on()
    {
        // Cam2 goes on before Cam1 goes off, so when both are set there is no moment with neither
        // active.
        if (Cam2 != null)
        {
            Cam2.SetActive(true);
        }
        if (Cam1 != null)
        {
            Cam1.SetActive(false);
        }
        var manager = MyManager.Instance;
        // The timer box and camera object appear only once DemoSet is above 0; the tutorial's own
        // Start hides the same two objects.
        if (Prefs.GetInt(PrefKeys.DemoSet) > 0 && manager != null)
        {
            if (manager.Timer_Box != null)
            {
                manager.Timer_Box.SetActive(true);
            }
            if (manager.Cam_Obj != null)
            {
                manager.Cam_Obj.SetActive(true);
            }
        }
    }

    public void AnimationPlay()
    {
        // The clips start 12 s apart. The last starts at 39 s and the next cycle's first at 48 + 3
        // = 51 s, so the rhythm carries across cycles; changing one delay means changing the 48 s
        // period too.
        Invoke(nameof(MazeRotation), 3f);
        Invoke(nameof(MazeRotation1), 15f);
        Invoke(nameof(MazeRotation2), 27f);
        Invoke(nameof(MazeRotation3), 39f);
    }

    /// <summary>
    /// The method name serves as both the Invoke target and the clip name, so renaming it also
    /// changes which clip is requested.
    /// </summary>
    public void MazeRotation() => PlayMazeClip(nameof(MazeRotation));

    public void MazeRotation1() => PlayMazeClip(nameof(MazeRotation1));

    public void MazeRotation2() => PlayMazeClip(nameof(MazeRotation2));

    public void MazeRotation3() => PlayMazeClip(nameof(MazeRotation3));

    /// <summary>Shows the play manager's skip-level button 90 s into the level.</summary>
    public IEnumerator Skip_Lvl()
    {
        yield return new WaitForSeconds(90f);
        // Looked up after the wait, so the manager current at that moment is used.
        var manager = MyManager.Instance;
        if (manager != null && manager.Skip_Lvl != null)
        {
            manager.Skip_Lvl.SetActive(true);
        }
    }

    public void Restart()
    {
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    public void Home_Click()
    {
        Click();
        Interetial_Show();
        BackToMenu(levelBack: 1);
    }

    public void Interetial_Show()
    {
        if (MyManager.Instance != null)
        {
            MyManager.Instance.Show_intrestial();
        }
    }

    public void Give_Up()
    {
        Click();
        BackToMenu(levelBack: 1);
    }

    public void Cancel_Click()
    {
        Click();
        Shown.Set(_Share_Alert, false);
        BackToMenu(levelBack: 1);
    }

    public void Share_4_Click()
    {
        Click();
        Shown.Set(_Share_Alert, false);
        BackToMenu(levelBack: 4);
    }

    /// <summary>Goes on from level number i to the next level by its padded name, behind the three share gates.</summary>
    public void Next_Level_Click(int i)
    {
        Click();
        if (i is >= 1 and <= 21)
        {
            // Finishing level 3, 11 or 19 needs its share key to be 1. Otherwise the alert opens
            // and no scene loads; level 4, for instance, stays closed until Share(1) is set.
            var gate = i switch
            {
                3 => PrefKeys.Share(1),
                11 => PrefKeys.Share(2),
                19 => PrefKeys.Share(3),
                _ => null,
            };
            if (gate is not null && Prefs.GetInt(gate) != 1)
            {
                Shown.Set(_Share_Alert, true);
                HideWinScreen();
                return;
            }
            // Finishing level 21 loads level 22. Numbers outside 1 to 21 load nothing and only
            // hide the win screen.
            Scenes.LoadScene(SceneNames.PaddedLevel(i + 1));
        }
        HideWinScreen();
    }

    /// <summary>Steps to the next zoom value, wrapping to the first, and applies it at once.</summary>
    public void CameraZoom()
    {
        Click();
        z++;
        // With three values z runs 0, 1, 2, 0. An empty array also brings it back to 0.
        if (z > zoomValue.Length - 1)
        {
            z = 0;
        }
        if (zoom != null && zoomValue.Length > 0)
        {
            // Setting the target directly leaves Update no distance to ease.
            zoom.Zoom = zoomValue[z];
        }
    }

    /// <summary>Puts the character back on the last checkpoint; the rigid body comes back a second later.</summary>
    public void Resume_Click()
    {
        if (player == null)
        {
            return;
        }
        // Without a recorded checkpoint the character stays where it is.
        if (checkPoints.Count > 0)
        {
            player.Transform.Position = checkPoints[^1];
        }
        var body = player.GetComponent<Rigidbody>();
        if (body != null)
        {
            Destroy(body);
        }
        var agent = player.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = true;
        }
        var controller = player.GetComponent<ThirdPersonCharacter>();
        if (controller != null)
        {
            controller.Enabled = true;
        }
        Invoke(nameof(AddRigidbody), 1f);
    }

    public void AddRigidbody()
    {
        var run = Engine.Find("Run");
        if (run != null)
        {
            // The body is added to the object named "Run" but set up through player, so the
            // settings below reach it only when both are the same object.
            run.AddComponent<Rigidbody>();
        }
        var body = player != null ? player.GetComponent<Rigidbody>() : null;
        if (body != null)
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        // The game-over screen stays up for the second between Resume_Click and this call, and is
        // hidden even if no body was found.
        Shown.Set(gameOver, false);
    }

    public void Continue_Click()
    {
        // The first active button decides; with neither active, both texts stay as they are.
        if (_Button.Length > 0 && _Button[0] != null && _Button[0].ActiveSelf)
        {
            Shown.Set(ad_Text, true);
            Shown.Set(share_Text, false);
        }
        else if (_Button.Length > 1 && _Button[1] != null && _Button[1].ActiveSelf)
        {
            Shown.Set(ad_Text, false);
            Shown.Set(share_Text, true);
        }
    }

    public void Detect_Button(int i)
    {
        // Only levels 4 to 6 are unlocked this way; other numbers write nothing.
        if (i is >= 4 and <= 6)
        {
            Prefs.SetInt(PrefKeys.UnlockLevel(i), 1);
        }
    }

    public void Load_Loading_Screen()
    {
        if (_Loading_Screen == null)
        {
            return;
        }
        _Loading_Screen.SetActive(true);
        _Loading_Screen.Transform.SetAsLastSibling();
        StartCoroutine(LoadingPercentage.Run(this, _Loading_Screen, show_percent_Text, loading_Time));
    }

    private bool CastPressRay()
    {
        var camera = Camera.Main(Engine);
        if (camera == null)
        {
            return false;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        var mask = Scenes.List.Layers.GetMask("Movable");
        // Only the Movable layer within 100 units counts, and only whether something was hit, not
        // what.
        return PhysicsWorld.Of(Engine).Raycast(ray.Origin, ray.Direction, out _, 100f, mask);
    }

    /// <summary>
    /// Leaves the level for the menu, which reads "LevelBack" when it starts; the load takes effect after this
    /// frame, so the key is written in time. The play manager's level screens are not shown over the menu.
    /// </summary>
    private void BackToMenu(int levelBack)
    {
        if (MyManager.Instance != null)
        {
            MyManager.Instance.HideScreens();
        }
        Prefs.SetInt(PrefKeys.LevelBack, levelBack);
        Scenes.LoadScene(SceneNames.Main);
    }

    private void PlayMazeClip(string clipName)
    {
        if (anim != null)
        {
            anim.Play(clipName);
        }
    }

    private void HideWinScreen()
    {
        if (_player != null)
        {
            Shown.Set(_player._Win_Screen, false);
        }
    }

    private static void Click() => SoundFX.PlayEffect(SoundEffect.UiClick);
}
