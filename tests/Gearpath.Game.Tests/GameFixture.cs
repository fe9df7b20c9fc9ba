/*
 * Builds a small playable game in code so that tests can drive it without assets, a window, sound
 * output or a real advert service. The GameFixture constructor registers the scenes, seeds the
 * preferences and installs the advert network and silent audio device; nothing is loaded until
 * Start or StartAfterAds. Loading the start scene brings up the play manager, whose router then
 * opens a level or the Demo scene according to the seeded keys. LevelParts.Build assembles that
 * level and publishes it through Current. Time and advert answers advance only when a test steps
 * the host or settles the adverts.
 */
using System.Numerics;
using Gearpath.Game.Ads;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Tests;

/// <summary>
/// A small game built in code: a start-up scene with the play manager and the ad component, and level scenes
/// "Puzzle_1" to "Puzzle_22" (plus "Demo" when asked) holding a level manager, its cameras and a character.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const string StartScene = "Start";
    public const string AdsFirstScene = "AdsFirst";

    /// <summary>
    /// The order matters: preferences are written to the engine's store before a scene loads,
    /// because the router reads them on start. The level callback is kept by the scene builders and
    /// runs again on every level load, reloads included. Without an ads argument, adverts load with
    /// no delay.
    /// </summary>
    public GameFixture(Action<KeyValueSeed>? prefs = null, bool withDemo = false, Action<Engine, LevelParts>? level = null,
        AdNetworkSettings? ads = null)
    {
        // The second list is positional: its unnamed entries hold places 3, 6 and 7, so that Box
        // lands on 8 and Movable on 9.
        var scenes = new SceneList(["Player", "Box", "Movable", "Win"], ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Box", "Movable"]);
        scenes.Add(StartScene, BuildStart);
        scenes.Add(AdsFirstScene, engine => AddAdComponent(engine));
        if (withDemo)
        {
            scenes.Add(SceneNames.Demo, engine => LevelParts.Build(engine, level));
        }
        scenes.Add(SceneNames.Main, _ => { });
        for (var i = 1; i <= 22; i++)
        {
            // RoutedLevel counts from 0 and PaddedLevel from 1, so i = 1 registers the first level
            // under both names.
            scenes.Add(SceneNames.RoutedLevel(i - 1), engine => LevelParts.Build(engine, level), SceneNames.PaddedLevel(i));
        }
        Host = new HeadlessHost(scenes);
        prefs?.Invoke(new KeyValueSeed(Host.Engine));
        Scheduler = new ManualAdScheduler();
        Network = LocalAdNetwork.Create(Host.Engine, ads ?? new AdNetworkSettings { LoadDelay = TimeSpan.Zero, TestMode = true }, Scheduler);
        AdsProvider.Install(Host.Engine, Network);
        Audio = new SilentAudioDevice(Host.Engine.Time);
        Host.Engine.RequireSystem<AudioSystem>().UseDevice(Audio);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public ManualAdScheduler Scheduler { get; }

    public LocalAdNetwork Network { get; }

    public SilentAudioDevice Audio { get; }

    /// <summary>
    /// Looked up on each read, so it follows the current instance; before Start has run it throws
    /// instead of returning null.
    /// </summary>
    public MyManager Manager => MyManager.Instance ?? throw new InvalidOperationException("No play manager.");

    public IEnumerable<string> Log => Host.Log;

    /// <summary>Loads the start-up scene and runs frames until the router's scene is up (two frames).</summary>
    public GameFixture Start()
    {
        Host.Load(StartScene);
        Host.Step(2);
        return this;
    }

    /// <summary>Brings the ad component up and lets its first ads load before the start-up scene comes.</summary>
    public GameFixture StartAfterAds()
    {
        Host.Load(AdsFirstScene);
        // Settling twice is deliberate. SettleAds answers first and steps afterwards, so a request
        // made during the first call's frame is answered only by the second call.
        SettleAds();
        SettleAds();
        return Start();
    }

    /// <summary>Lets the ad network answer what it was asked, then runs a frame so the answers are handled.</summary>
    public void SettleAds()
    {
        Scheduler.RunDue();
        Host.Step();
    }

    public int LogCount(string line) => Host.Log.Count(m => m == line);

    /// <summary>Ends the engine, so the game's static instances read as gone for the next test.</summary>
    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Play area, result canvases, timer and camera box start inactive, so a test that finds one
    /// active knows the game switched it on. The loss caption pool has a single entry, which makes
    /// "Oops!" predictable.
    /// </summary>
    private static void BuildStart(Engine engine)
    {
        var root = new GameObject(engine, "MyManager");
        var manager = root.AddComponent<MyManager>();
        manager.MainCanvas = Child(root, "MainCanvas");
        manager.Tap_To_Play = Child(manager.MainCanvas, "TapToPlay");
        manager.Play_area = Child(root, "PlayArea", active: false);
        manager.WinCanvas = Child(root, "WinCanvas", active: false);
        manager.GameOverCanvas = Child(root, "GameOverCanvas", active: false);
        manager.Wintext_Box = Child(manager.WinCanvas, "WinText").AddComponent<TextLabel>();
        manager.OverText_Box = Child(manager.GameOverCanvas, "OverText").AddComponent<TextLabel>();
        manager.Win_text = ["Well done!", "Great!"];
        manager.GameOver_text = ["Oops!"];
        var sourceObject = Child(root, "MainSource");
        manager.Main_Source = sourceObject.AddComponent<AudioSource>();
        manager.Main_Source.PlayOnAwake = false;
        manager.GameOverSound = Tone("GameOver");
        manager.Skip_Lvl = Child(root, "SkipLevel");
        manager.Timer_Box = Child(root, "TimerBox", active: false);
        manager.Cam_Obj = Child(root, "CamBox", active: false);
        manager.Hammer_Swipe = Child(root, "HammerSource").AddComponent<AudioSource>();
        manager.HammerSound = [Tone("HammerHit"), Tone("HammerSwish")];

        AddAdComponent(engine);
    }

    private static void AddAdComponent(Engine engine)
    {
        var ads = new GameObject(engine, "AdMob").AddComponent<Ad_mob>();
        ads.Interstial_ID = TestAdUnits.Interstitial;
        ads.Rewarded_ID = TestAdUnits.Rewarded;
        ads.AppOpen_ID = TestAdUnits.AppOpen;
    }

    /// <summary>
    /// The child is attached at zero local offset before its active state is set, so components
    /// added to the returned object join it in its final state.
    /// </summary>
    internal static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var child = new GameObject(parent.Engine, name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.SetActive(active);
        return child;
    }

    /// <summary>
    /// Gives 2205 zero samples at 22050 Hz, or 0.1 s of silence: long enough to be still playing
    /// one frame after it starts.
    /// </summary>
    internal static AudioClip Tone(string name) => new(name, new float[2205], 22050);
}

/// <summary>Writes keys into the store before the game starts.</summary>
public sealed class KeyValueSeed(Engine engine)
{
    public KeyValueSeed Set(string key, int value)
    {
        engine.Prefs.SetInt(key, value);
        return this;
    }

    /// <summary>
    /// Marks indexes 0 to count - 1, so LevelsDone(2) sets levels 0 and 1 and leaves index 2 as the
    /// next to play. Zero writes nothing.
    /// </summary>
    public KeyValueSeed LevelsDone(int count)
    {
        for (var i = 0; i < count; i++)
        {
            engine.Prefs.SetInt(PrefKeys.LevelDone(i), 1);
        }
        return this;
    }

    public KeyValueSeed TutorialDone() => Set(PrefKeys.DemoSet, PrefKeys.DemoDone);
}

/// <summary>The objects of a level scene built in code.</summary>
public sealed class LevelParts
{
    public required LevelManager Manager { get; init; }

    public required GameObject Cam1 { get; init; }

    public required GameObject Cam2 { get; init; }

    public required GameObject Cam3 { get; init; }

    public required GameObject MainCam { get; init; }

    public required GameObject Player { get; init; }

    public required ClipPlayer Maze { get; init; }

    public required TouchCameraZoom Zoom { get; init; }

    /// <summary>The sound-effect player's source.</summary>
    public required AudioSource Effects { get; init; }

    /// <summary>
    /// Holds the level built last. Each scene load replaces it, so read it again after a load
    /// instead of keeping the old parts.
    /// </summary>
    public static LevelParts? Current { get; private set; }

    /// <summary>
    /// Runs inside the scene's load callback. Objects are created first, then wired into the
    /// LevelManager, and extra comes last so it can add to or replace the finished wiring and
    /// already finds Current set.
    /// </summary>
    public static void Build(Engine engine, Action<Engine, LevelParts>? extra)
    {
        var root = new GameObject(engine, "LevelManager");
        var level = root.AddComponent<LevelManager>();
        var mainCam = new GameObject(engine, "Main_Cam") { Tag = Tags.MainCamera };
        mainCam.AddComponent<Camera>();
        mainCam.Transform.Position = new Vector3(0f, 8f, -10f);
        mainCam.Transform.LookAt(Vector3.Zero);
        var zoom = mainCam.AddComponent<TouchCameraZoom>();
        var cam1 = new GameObject(engine, "Cam1");
        var cam2 = new GameObject(engine, "Cam2");
        cam2.SetActive(false);
        var cam3 = new GameObject(engine, "Cam3");
        // Cam3 is the target of the move after the tap; it differs from the main camera's start at
        // (0, 8, -10), so the move can be measured.
        cam3.Transform.Position = new Vector3(0f, 6f, -8f);
        var player = new GameObject(engine, "Run") { Tag = "Player" };
        var maze = new GameObject(engine, "Maze").AddComponent<ClipPlayer>();
        maze.PlayAutomatically = false;
        foreach (var name in new[] { "MazeRotation", "MazeRotation1", "MazeRotation2", "MazeRotation3" })
        {
            // The clips have no curves, only a name and a length of 2 s, so playing one moves
            // nothing.
            maze.Clips.Add(new AnimationClip(name, [], length: 2f));
        }
        new GameObject(engine, "Orbit").AddComponent<CameraController>();
        new GameObject(engine, "Input").AddComponent<InputManager>();
        var effects = new GameObject(engine, "SoundFX");
        var effectSource = effects.AddComponent<AudioSource>();
        effectSource.PlayOnAwake = false;
        var sound = effects.AddComponent<SoundFX>();
        // Eleven clips, fx0 to fx10, so that each effect a test names by its index, up to fx10 for
        // Pickup, has a clip.
        sound.fx = Enumerable.Range(0, 11).Select(i => GameFixture.Tone("fx" + i)).ToArray();

        level.Cam1 = cam1;
        level.Cam2 = cam2;
        level.Cam3 = cam3;
        level.Main_Cam = mainCam;
        level.player = player;
        level.player_Obj = player;
        level.anim = maze;
        level.zoom = zoom;
        level.zoomValue = [60, 45, 30];
        var parts = new LevelParts { Manager = level, Cam1 = cam1, Cam2 = cam2, Cam3 = cam3, MainCam = mainCam, Player = player, Maze = maze, Zoom = zoom, Effects = effectSource };
        Current = parts;
        extra?.Invoke(engine, parts);
    }
}
