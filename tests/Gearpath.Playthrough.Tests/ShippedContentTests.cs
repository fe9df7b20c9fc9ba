/*
 * Checks the content on disk by loading it into a headless host and inspecting the live objects.
 * Most tests go through LoadLevel or LoadLevelThroughStart, which mark earlier levels done in the
 * prefs and let the start-up scene pick the level, so the play manager is in place before anything
 * is read. The route and view tests do not walk the character: they compute paths, boxes and
 * screen points from the scene as it stands. Their targets come from LevelSolutions and the table
 * in Views, while the list of levels is read from scenes.json.
 */
using System.Numerics;
using System.Text.Json;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Services;
using Gearpath.Platform.UI;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The shipped scenes and prefabs as the real loader reads them: every scene loads cleanly, the start-up scene
/// routes to the first unfinished level and its buttons reach the play manager, and every level holds what the
/// game's components expect, with a route through its walk targets that the character can walk, clear of the
/// hazards, in view of the play camera.
/// </summary>
public sealed class ShippedContentTests : IDisposable
{
    private const string StartScene = "Start";
    /// <summary>
    /// LoadLevel loads this level by name, since counting finished levels does not lead to it.
    /// </summary>
    private const int BonusLevel = 22;

    // The character's body as the hazards see it: its capsule's box around the point it stands on.
    private static readonly Vector3 BodyCentre = new(0f, 0.7f, 0f);
    /// <summary>
    /// The height of 1.4 is twice BodyCentre's 0.7, so the box begins exactly at the foot point it
    /// is placed on.
    /// </summary>
    private static readonly Vector3 BodySize = new(0.6f, 1.4f, 0.6f);

    /// <summary>
    /// SweepHazards samples only colliders with one of these tags; a new kind of hazard has to be
    /// added here before the route test takes notice of it.
    /// </summary>
    private static readonly string[] HazardTags = ["Hammer", "GasTank", "Container"];

    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case inherits another's host. Both the
    /// platform and the game assembly are registered because scenes hold components from each. The
    /// ad network goes in before any scene is loaded.
    /// </summary>
    public ShippedContentTests()
    {
        var components = new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(MyManager).Assembly);
        _host = new HeadlessHost(GameContent.LoadSceneList(GameContent.FindContentRoot(), components));
        AdsProvider.Install(Engine, LocalAdNetwork.Create(Engine, new AdNetworkSettings { LoadDelay = TimeSpan.Zero, TestMode = true }, new ManualAdScheduler()));
    }

    /// <summary>Each level with its walk targets in the order the scripted solution taps them.</summary>
    public static TheoryData<string, string[]> Routes
    {
        get
        {
            var routes = new TheoryData<string, string[]>();
            foreach (var (scene, targets) in LevelSolutions.WalkRoutes)
            {
                routes.Add(scene, targets);
            }
            return routes;
        }
    }

    /// <summary>
    /// The walk targets each level's solution taps, also those that moved pieces or lifts bring in reach, and
    /// whether from each stand only the next target (from the last, the goal) need be in view: levels 5, 6, 7,
    /// 16, 19 and 21 are too long for one view.
    /// </summary>
    public static TheoryData<string, string[], bool> Views
    {
        get
        {
            var views = new TheoryData<string, string[], bool>();
            foreach (var route in Routes)
            {
                // Theory rows come back as untyped arrays, hence the casts. False asks for all the
                // targets and the goal to be in view from every stand.
                views.Add((string)route[0], (string[])route[1], false);
            }
            views.Add("Puzzle_1", LevelSolutions.FirstStepsRoute, false);
            views.Add("Puzzle_4", ["W_R1", "W_R2", "G"], true);
            views.Add("Puzzle_14", ["W1", "G"], true);
            views.Add("Puzzle_16", ["W_P", "G"], true);
            views.Add("Puzzle_19", ["W_L1", "W_L2", "W_Y", "G"], true);
            views.Add("Puzzle_5", ["W_L1", "W_P2", "G"], true);
            views.Add("Puzzle_6", ["W_LA", "W_LB", "G"], true);
            views.Add("Puzzle_7", ["W_LC", "G"], true);
            views.Add("Puzzle_21", ["W_L", "WP"], true);
            views.Add("Puzzle_22", ["W_car"], false);
            views.Add("Puzzle_11", ["W_F", "W_B", "G"], true);
            views.Add("Puzzle_13", ["W2", "G"], true);
            views.Add("Puzzle_17", ["I1", "I2", "WT", "G"], true);
            views.Add("Puzzle_9", ["W1", "W2", "G"], true);
            views.Add("Puzzle_12", ["W1", "W2", "G"], true);
            views.Add("Puzzle_10", ["W2", "W3", "G"], true);
            views.Add("Puzzle_20", ["W_RL", "GlowPad", "G"], true);
            views.Add("Puzzle_18", ["G"], false);
            views.Add("Puzzle_8", ["GP", "G"], true);
            views.Add("Puzzle_15", ["W1", "G"], true);
            return views;
        }
    }

    /// <summary>Every level of the scene list, so a level added there is checked like the others.</summary>
    public static TheoryData<string> Levels
    {
        get
        {
            // Member data is static and has no host to ask, so the scene list is read straight
            // from its file.
            using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameContent.FindContentRoot(), "scenes", "scenes.json")));
            // The prefix drops scenes such as Start and Demo. What follows it must be a whole
            // number, because LoadLevel parses it to work out how many levels to mark as done.
            return [.. list.RootElement.GetProperty("scenes").EnumerateArray()
                .Select(scene => scene.GetProperty("name").GetString()!)
                .Where(name => name.StartsWith("Puzzle_", StringComparison.Ordinal))];
        }
    }

    private Engine Engine => _host.Engine;

    /// <summary>
    /// Instance is static and is filled by a loaded scene, so a test has to load one that brings
    /// the manager before it uses this.
    /// </summary>
    private MyManager Manager => MyManager.Instance ?? throw new InvalidOperationException("No play manager.");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(StartScene)]
    [InlineData("Main")]
    [InlineData("Demo")]
    [InlineData("Puzzle_1")]
    [InlineData("Puzzle_02")]
    [InlineData("Puzzle_3")]
    [InlineData("Puzzle_04")]
    [InlineData("Puzzle_14")]
    [InlineData("Puzzle_16")]
    [InlineData("Puzzle_19")]
    [InlineData("Puzzle_05")]
    [InlineData("Puzzle_06")]
    [InlineData("Puzzle_07")]
    [InlineData("Puzzle_21")]
    [InlineData("Puzzle_22")]
    [InlineData("Puzzle_11")]
    [InlineData("Puzzle_13")]
    [InlineData("Puzzle_17")]
    [InlineData("Puzzle_09")]
    [InlineData("Puzzle_12")]
    [InlineData("Puzzle_10")]
    [InlineData("Puzzle_20")]
    [InlineData("Puzzle_18")]
    [InlineData("Puzzle_08")]
    [InlineData("Puzzle_15")]
    public void SceneLoadsWithoutErrorsOrWarnings(string scene)
    {
        TutorialDone();
        _host.Load(scene);
        // Two seconds of frames bring out problems logged while the scene runs as well as those of
        // the load itself.
        _host.StepSeconds(2f);

        Assert.Empty(Problems());
    }

    /// <summary>
    /// The count of finished levels is one less than the number of the level expected: with 13
    /// done, the keys for indexes 0 to 12 are set and Puzzle_14 comes up.
    /// </summary>
    [Theory]
    [InlineData(0, "Puzzle_1")]
    [InlineData(1, "Puzzle_2")]
    [InlineData(2, "Puzzle_3")]
    [InlineData(3, "Puzzle_4")]
    [InlineData(13, "Puzzle_14")]
    [InlineData(15, "Puzzle_16")]
    [InlineData(18, "Puzzle_19")]
    [InlineData(4, "Puzzle_5")]
    [InlineData(5, "Puzzle_6")]
    [InlineData(6, "Puzzle_7")]
    [InlineData(10, "Puzzle_11")]
    [InlineData(12, "Puzzle_13")]
    [InlineData(16, "Puzzle_17")]
    [InlineData(19, "Puzzle_20")]
    [InlineData(17, "Puzzle_18")]
    [InlineData(7, "Puzzle_8")]
    [InlineData(14, "Puzzle_15")]
    [InlineData(20, "Puzzle_21")]
    [InlineData(8, "Puzzle_9")]
    [InlineData(11, "Puzzle_12")]
    [InlineData(9, "Puzzle_10")]
    public void StartUpSceneRoutesToTheFirstUnfinishedLevel(int levelsDone, string expected)
    {
        LoadLevelThroughStart(levelsDone);

        Assert.Equal(expected, Engine.Scenes.ActiveSceneName);
        // The manager has to outlive the change from the start-up scene to the level, so its root
        // must be among those the engine keeps.
        Assert.Contains(Manager.GameObject.Transform, Engine.KeptRoots);
        Assert.True(Manager.MainCanvas!.ActiveInHierarchy);
        Assert.False(Manager.Play_area!.ActiveSelf);
        Assert.False(Manager.WinCanvas!.ActiveSelf);
        Assert.False(Manager.GameOverCanvas!.ActiveSelf);
        Assert.Empty(Problems());
    }

    [Fact]
    public void TapToPlayShowsTheHudAndMovesTheCameraWithoutSendingTheWalker()
    {
        LoadLevelThroughStart(0);
        var level = LevelManager.insta!;

        TapToPlay();

        Assert.True(Manager.IsStart);
        Assert.False(Manager.MainCanvas!.ActiveSelf);
        Assert.True(Manager.Play_area!.ActiveSelf);
        Assert.True(Manager.Timer_Box!.ActiveSelf);
        Assert.True(Manager.Cam_Obj!.ActiveSelf);
        Assert.False(Manager.Skip_Lvl!.ActiveSelf);
        // TapToPlay has already waited for the glide, so the main camera should now rest at Cam3's
        // place.
        Assert.True(Vector3.Distance(level.Main_Cam!.Transform.Position, level.Cam3!.Transform.Position) < 0.01f);
        // The click that starts play lands on the screen like any other tap; a path here would
        // mean it was also taken as an order to walk.
        Assert.False(level.player!.GetComponent<NavMeshAgent>()!.HasPath);
        Assert.Empty(Problems());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheOpeningStartAndPlayViewsDrawInTurnFromDifferentPlaces(string scene)
    {
        LoadLevel(scene);
        var level = LevelManager.insta!;
        var views = new List<Camera>();

        // Assert.Single hands back the one camera it finds, so each of the three stages fails if
        // no camera draws or if two draw at once.
        views.Add(Assert.Single(DrawnCameras()));
        _host.StepSeconds(1.3f);
        views.Add(Assert.Single(DrawnCameras()));
        // The wait before this click brings up the second view, and the wait after it covers the
        // switch to the main camera and its glide. Reading the cameras earlier could catch the
        // stage before.
        _host.Click(Manager.Tap_To_Play!.GetComponent<RectTransform>()!.ScreenRect(Engine.Screen).Center);
        _host.StepSeconds(1.2f);
        views.Add(Assert.Single(DrawnCameras()));

        Assert.Equal([level.Cam1!, level.Cam2!, level.Main_Cam!], views.Select(camera => camera.GameObject));
        Assert.Same(views[2], Camera.Main(Engine));
        for (var i = 0; i < views.Count; i++)
        {
            for (var j = i + 1; j < views.Count; j++)
            {
                var (a, b) = (views[i].Transform, views[j].Transform);
                var apart = Vector3.Distance(a.Position, b.Position);
                // Rounding can push the dot product of two unit vectors slightly past 1, where
                // Acos gives NaN; the clamp prevents that.
                var turn = MathF.Acos(Math.Clamp(Vector3.Dot(a.Forward, b.Forward), -1f, 1f)) * 180f / MathF.PI;
                // One clear difference is enough: views 0.5 m apart but turned 15° pass, while 0.5
                // m and 5° fail.
                Assert.True(apart > 1f || turn > 10f, $"{a.Name} and {b.Name} look alike: {apart} m apart, {turn}° turned.");
            }
        }
    }

    [Theory]
    [InlineData("Play_area/Cam_Obj/ZoomButton")]
    [InlineData("Play_area/Skip_Lvl")]
    [InlineData("WinCanvas/Panel/Next")]
    [InlineData("GameOverCanvas/Panel/Restart")]
    [InlineData("GameOverCanvas/Panel/Skip")]
    public void ScreenButtonsReachThePlayManager(string path)
    {
        LoadLevelThroughStart(0);
        TapToPlay();
        var level = LevelManager.insta;
        // The paths start below the parent of Play_area. The part before the first slash, such as
        // "WinCanvas" in "WinCanvas/Panel/Next", names the screen to be shown.
        var canvas = Manager.Play_area!.Transform.Parent!;
        var button = canvas.Find(path) ?? throw new InvalidOperationException($"No button '{path}'.");
        // The result screens and the skip button show up later in play; here they are shown at once.
        canvas.Find(path[..path.IndexOf('/')])!.GameObject.SetActive(true);
        // Showing the screen is not enough for a button that is hidden itself, as Skip_Lvl is when
        // play starts.
        button.GameObject.SetActive(true);

        _host.Click(button.GameObject.GetComponent<RectTransform>()!.ScreenRect(Engine.Screen).Center);
        // The extra frames let a scene change set off by the click take place before the checks.
        _host.Step(2);

        switch (path)
        {
            case "Play_area/Cam_Obj/ZoomButton":
                Assert.Equal(1, LevelManager.insta!.z);
                break;
            case "WinCanvas/Panel/Next":
                // Level indexes count from zero, so LevelDone(0) is the mark for Puzzle_1, the
                // level being played.
                Assert.Equal(1, Engine.Prefs.GetInt(PrefKeys.LevelDone(0)));
                Assert.Equal("Puzzle_2", Engine.Scenes.ActiveSceneName);
                break;
            case "GameOverCanvas/Panel/Restart":
                Assert.False(Manager.GameOverCanvas!.ActiveSelf);
                Assert.True(Manager.MainCanvas!.ActiveSelf);
                Assert.Equal("Puzzle_1", Engine.Scenes.ActiveSceneName);
                // The scene name is the same before and after a restart, so only a different
                // LevelManager proves that the level was loaded again.
                Assert.NotSame(level, LevelManager.insta);
                break;
            // Both skip buttons end up here, the one in the HUD and the one on the game-over
            // screen: each must leave the same reward request in the prefs.
            default:
                Assert.Equal(PrefKeys.SkipLevelReward, Engine.Prefs.GetInt(PrefKeys.AdShow));
                break;
        }
        Assert.Empty(Problems());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelHoldsWhatTheGameNeeds(string scene)
    {
        LoadLevel(scene);
        var level = Assert.Single(Engine.FindObjectsOfType<LevelManager>());
        var player = level.player!;

        Assert.Equal("Run", player.Name);
        Assert.True(player.CompareTag("Player"));
        Assert.Equal(Engine.Scenes.List.Layers.NameToLayer("Player"), player.Layer);
        // The level and the play manager refer to the walker through several fields, and all of
        // them must lead to the one object.
        Assert.Same(player, level.player_Obj);
        Assert.Same(player, Manager.Player);
        Assert.Same(player.GetComponent<CarController>(), level._player);
        Assert.All(new[] { level.Cam1, level.Cam2, level.Cam3 }, camera => Assert.NotNull(camera));
        Assert.Same(Camera.Main(Engine), level.Main_Cam!.GetComponent<Camera>());
        Assert.Same(level.Main_Cam.GetComponent<TouchCameraZoom>(), level.zoom);
        Assert.NotEmpty(level.zoomValue);
        Assert.NotNull(level.Main_Cam.Transform.Parent!.GameObject.GetComponent<CameraController>());
        Assert.Equal("Green", level.green!.Name);
        // OfType drops nulls, so a level that has no such buttons passes; those it has must have a
        // renderer.
        Assert.All(new[] { level.button, level.button1 }.OfType<GameObject>(), button => Assert.NotNull(button.GetComponent<MeshRenderer>()));

        var walker = player.GetComponent<AgentMove>()!;
        Assert.NotNull(walker.particle);
        Assert.NotNull(walker.crossSign);
        Assert.Same(player.GetComponent<ThirdPersonCharacter>(), walker.character);
        Assert.NotNull(player.GetComponent<Animator>()!.Graph);
        Assert.True(player.GetComponent<Rigidbody>()!.IsKinematic);
        // Every "Particle" pickup plays "Lift1" on the first lift; the others have their own clips.
        var lifts = player.GetComponent<CarController>()!.anim;
        // Assert.All passes on an empty array, so a level without lifts is accepted here and in
        // the next check.
        Assert.All(lifts, lift => Assert.NotNull(lift.GetComponent<BoxCollider>()));
        Assert.All(lifts.Take(1), lift => Assert.NotNull(lift.GetComponent<ClipPlayer>()!.GetClip("Lift1")));

        Assert.NotNull(Engine.FindObjectOfType<InputManager>());
        var effects = Assert.Single(Engine.FindObjectsOfType<SoundFX>());
        // The length is checked by itself because the null check below would pass on an empty
        // array.
        Assert.Equal(11, effects.fx.Length);
        Assert.All(effects.fx, clip => Assert.NotNull(clip));
        // Listeners that are switched off may exist as well; just one may be active.
        Assert.Single(Engine.FindObjectsOfType<AudioListener>(), listener => listener.IsActiveAndEnabled);
        Assert.Single(Colliders(), collider => collider.IsTrigger && collider.CompareTag("Win"));
        // The stand point has to be the first child, since StandPoint here and PathTo in
        // Playthrough fetch it by index 0 and not by name.
        Assert.All(WalkTargets(), target => Assert.Equal("StandPoint", target.Transform.GetChild(0).Name));
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void WalkTargetsAreReachableInOrderClearOfTheHazards(string scene, string[] targets)
    {
        LoadLevel(scene);
        // The sweep gathers the hazards' boxes over time, so a route must keep clear of every
        // place they pass through. A way that is free only at the right moment fails.
        var hazards = SweepHazards();
        var mesh = NavigationSystem.Of(Engine).Mesh;
        var path = new NavPath();
        var from = Foot(LevelManager.insta!.player!);

        foreach (var target in targets)
        {
            var to = StandPoint(target);
            Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(from, to, path));
            // A second check besides the status: the path's last point must also lie within 0.2 of
            // the stand point.
            Assert.True(Vector3.Distance(path.End, to) < 0.2f, $"The path to {target} ends at {path.End}, away from its stand point {to}.");
            var touched = FirstHazardTouched(path.Corners, hazards);
            Assert.True(touched is null, $"The way to {target} passes through {touched}.");
            // The walker itself stays at the start; each leg simply begins at the stand point
            // where the last one should have ended.
            from = to;
        }
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheLastWalkTargetLeadsIntoTheGoal(string scene, string[] targets)
    {
        LoadLevel(scene);
        var last = Engine.Find(targets[^1])!;
        var goal = Assert.Single(Colliders(), collider => collider.IsTrigger && collider.CompareTag("Win"));
        if (LevelManager.insta!._player!.anim.Contains(last))
        {
            // A lift as the last target: it carries the walker up into the goal.
            last.GetComponent<ClipPlayer>()!.Play("Lift1");
            // The lift needs time to finish its clip, because the stand point read below moves
            // with it. Read earlier, it would give the place at the bottom.
            _host.StepSeconds(5f);
        }

        var body = new Bounds(StandPoint(targets[^1]) + BodyCentre, BodySize);

        Assert.True(goal.Bounds.Intersects(body), $"The walker on {targets[^1]} ({body.Center}) does not reach the goal at {goal.Bounds.Center}.");
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void TheLevelStaysInViewFromThePlayCamera(string scene, string[] targets, bool nextOnly)
    {
        LoadLevel(scene);
        var level = LevelManager.insta!;
        var camera = level.Main_Cam!.GetComponent<Camera>()!;
        // The first zoom value is used as the field of view. LevelHoldsWhatTheGameNeeds makes sure
        // that the array has one.
        camera.FieldOfView = level.zoomValue[0];
        // A target behind one of these boxes counts as out of view even though it is on the
        // screen.
        var hud = new[] { Manager.Timer_Box!, Manager.Cam_Obj!, Manager.Skip_Lvl! }
            .Select(box => box.GetComponent<RectTransform>()!.ScreenRect(Engine.Screen))
            .ToArray();
        var screen = new UiRect(0f, 0f, Engine.Screen.Width, Engine.Screen.Height);
        var seen = targets.Select(target => Engine.Find(target)!.GetComponent<Collider>()!.Bounds.Center)
            .Append(Colliders().Single(collider => collider.CompareTag("Win")).Bounds.Center)
            .ToArray();

        // The play manager keeps the camera at the play position turned toward the walker, wherever it stands.
        camera.Transform.Position = level.Cam3!.Transform.Position;
        // Both arrays have one entry more than targets, so they pair up by index. For W1 and G,
        // the aims are the start, W1 and G, and the points seen are W1, G and the goal's trigger.
        // With nextOnly, stand i is thus checked against the target that follows it.
        var aims = targets.Select(StandPoint).Prepend(Foot(level.player!)).ToArray();
        for (var i = 0; i < aims.Length; i++)
        {
            var aim = aims[i];
            camera.Transform.LookAt(aim + BodyCentre);
            foreach (var point in nextOnly ? seen[i..(i + 1)] : seen)
            {
                var onScreen = camera.WorldToScreenPoint(point);
                var pixel = new Vector2(onScreen.X, onScreen.Y);
                // The depth is tested too, because a point behind the camera can still project to
                // a pixel inside the screen.
                Assert.True(onScreen.Z > 0f && screen.Contains(pixel), $"{point} is off screen at {onScreen} looking at {aim}.");
                Assert.DoesNotContain(hud, rect => rect.Contains(pixel));
            }
        }
    }

    /// <summary>
    /// Set before a scene is loaded, so that the start-up scene finds it when it chooses where to
    /// go.
    /// </summary>
    private void TutorialDone() => Engine.Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);

    /// <summary>Starts the game as a player does, with the levels before this one done.</summary>
    private void LoadLevelThroughStart(int levelsDone)
    {
        TutorialDone();
        for (var i = 0; i < levelsDone; i++)
        {
            Engine.Prefs.SetInt(PrefKeys.LevelDone(i), 1);
        }
        _host.Load(StartScene);
        // The start-up scene sends the game on to the level, and these frames let that second load
        // finish.
        _host.Step(2);
    }

    private void LoadLevel(string scene)
    {
        // Level "Puzzle_N" comes up once the N - 1 levels before it are done; the bonus level only from the menu.
        var number = int.Parse(scene["Puzzle_".Length..], System.Globalization.CultureInfo.InvariantCulture);
        if (number == BonusLevel)
        {
            LoadLevelThroughStart(0);
            // Going through the start-up scene first leaves the kept play manager in place, which
            // loading this scene alone would not ensure.
            Engine.Scenes.LoadScene(scene);
            _host.Step(2);
        }
        else
        {
            LoadLevelThroughStart(number - 1);
        }
        // Stops a test at once if the routing led elsewhere, before its checks run against the
        // wrong level.
        Assert.Equal(scene, Engine.Scenes.ActiveSceneName);
    }

    /// <summary>Waits for the start camera, then clicks the tap button where it is drawn and lets the camera glide.</summary>
    private void TapToPlay()
    {
        _host.StepSeconds(1.3f);
        _host.Click(Manager.Tap_To_Play!.GetComponent<RectTransform>()!.ScreenRect(Engine.Screen).Center);
        _host.StepSeconds(1.2f);
    }

    /// <summary>
    /// Asks the registry for what it would draw now, so cameras that merely exist in the scene are
    /// not counted.
    /// </summary>
    private List<Camera> DrawnCameras()
    {
        var cameras = new List<Camera>();
        Engine.RequireSystem<CameraRegistry>().CollectDrawOrder(cameras);
        return cameras;
    }

    /// <summary>
    /// Anything logged above or beside Info counts, warnings included. The query is lazy and reads
    /// the log when the assertion runs through it.
    /// </summary>
    private IEnumerable<string> Problems() =>
        _host.LogSink.Entries.Where(entry => entry.Level != LogLevel.Info).Select(entry => $"{entry.Level}: {entry.Message}");

    private List<Collider> Colliders() => Engine.FindObjectsOfType<Collider>();

    private IEnumerable<GameObject> WalkTargets()
    {
        // A walk target is recognised by its layer and by having a collider. Distinct keeps an
        // object with several colliders from appearing more than once.
        var layer = Engine.Scenes.List.Layers.NameToLayer("Box");
        return Colliders().Select(collider => collider.GameObject).Where(owner => owner.Layer == layer).Distinct();
    }

    private Vector3 StandPoint(string target) => Engine.Find(target)!.Transform.GetChild(0).Position;

    /// <summary>
    /// The transform sits BaseOffset above the ground, while paths and stand points lie on it: a
    /// walker at Y 1.5 with an offset of 0.5 has its foot at 1.0.
    /// </summary>
    private static Vector3 Foot(GameObject walker) => walker.Transform.Position - (Vector3.UnitY * walker.GetComponent<NavMeshAgent>()!.BaseOffset);

    /// <summary>Where the hazards reach over a few seconds of play (a full swing of the hammer), frame by frame.</summary>
    private List<(string Name, Bounds Bounds)> SweepHazards()
    {
        // The set of hazards is fixed before the first step; the loop follows these same colliders
        // as they move.
        var hazards = Colliders().Where(collider => HazardTags.Any(collider.CompareTag)).ToList();
        var reach = new List<(string, Bounds)>();
        // This runs the game on by three seconds, so whatever the caller reads afterwards is the
        // scene at that later time.
        var end = Engine.Time.Time + 3f;
        while (Engine.Time.Time < end)
        {
            _host.Step();
            // Each frame's box is kept as its own entry. Joining them into one would also cover
            // corners that a swinging hammer never enters.
            reach.AddRange(hazards.Select(hazard => (hazard.Name, hazard.Bounds)));
        }
        return reach;
    }

    private static string? FirstHazardTouched(ReadOnlySpan<Vector3> corners, List<(string Name, Bounds Bounds)> hazards)
    {
        // Each pass takes the leg from the previous corner to this one, so a path with fewer than
        // two corners has no leg to test and yields null.
        for (var i = 1; i < corners.Length; i++)
        {
            // Samples lie at most 0.1 apart. A leg of 0.25 gives 3 steps and so 4 samples, both
            // ends included.
            var steps = (int)MathF.Ceiling(Vector3.Distance(corners[i - 1], corners[i]) / 0.1f);
            for (var s = 0; s <= steps; s++)
            {
                // Two equal corners give 0 steps and a single sample; Math.Max then keeps the
                // division from being 0 / 0, which would make the position NaN.
                var body = new Bounds(Vector3.Lerp(corners[i - 1], corners[i], s / (float)Math.Max(steps, 1)) + BodyCentre, BodySize);
                foreach (var (name, reach) in hazards)
                {
                    if (reach.Intersects(body))
                    {
                        // The first touch ends the search, and this text goes straight into the
                        // failure message of the route test.
                        return $"{name} near {body.Center}";
                    }
                }
            }
        }
        return null;
    }
}
