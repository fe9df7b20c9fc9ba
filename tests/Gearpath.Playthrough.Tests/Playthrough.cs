using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.UI;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The shipped game run headless from its start-up scene, played the way a person plays it: clicks on the
/// screen where things are drawn, frames of 1/60 s in between.
/// </summary>
public sealed class Playthrough : IDisposable
{
    private static readonly Lazy<(string Root, ComponentRegistry Components)> Content = new(() =>
    {
        var components = new ComponentRegistry()
            .RegisterAssembly(typeof(Camera).Assembly)
            .RegisterAssembly(typeof(MyManager).Assembly);
        return (GameContent.FindContentRoot(), components);
    });

    /// <param name="startScene">A scene to go on to once the start-up scene has set the game up, as the program's --scene does.</param>
    public Playthrough(bool tutorialDone = true, int levelsDone = 0, string? startScene = null)
    {
        var (root, components) = Content.Value;
        Host = new HeadlessHost(GameContent.LoadSceneList(root, components));
        if (tutorialDone)
        {
            Host.Engine.Prefs.SetInt(PrefKeys.DemoSet, PrefKeys.DemoDone);
        }
        for (var i = 0; i < levelsDone; i++)
        {
            Host.Engine.Prefs.SetInt(PrefKeys.LevelDone(i), 1);
        }
        Scheduler = new ManualAdScheduler();
        AdsProvider.Install(Host.Engine, LocalAdNetwork.Create(Host.Engine, new AdNetworkSettings { LoadDelay = TimeSpan.Zero, TestMode = true }, Scheduler));
        Host.Start(startScene);
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public ManualAdScheduler Scheduler { get; }

    public Engine Engine => Host.Engine;

    public MyManager Manager => MyManager.Instance ?? throw new InvalidOperationException("The start-up scene has no play manager.");

    public string Scene => Engine.Scenes.ActiveSceneName;

    public void Dispose() => Host.Dispose();

    /// <summary>Waits for the start camera, then clicks the start screen's tap button where it is drawn.</summary>
    public void TapToPlay()
    {
        Host.StepSeconds(1.3f);
        var button = Manager.Tap_To_Play ?? throw new InvalidOperationException("No tap button.");
        ClickUi(button);
        Host.StepSeconds(1.1f);
    }

    /// <summary>Clicks an element where it is drawn, after checking that nothing in front of it takes the click.</summary>
    public void ClickDrawn(GameObject element)
    {
        var centre = element.GetComponent<RectTransform>()!.ScreenRect(Engine.Screen).Center;
        var top = Engine.RequireSystem<UiInput>().ElementAt(centre);
        if (top == null || !top.Transform.IsChildOf(element.Transform))
        {
            throw new InvalidOperationException($"'{top?.Name}' is in front of '{element.Name}'.");
        }
        ClickUi(element);
    }

    /// <summary>Shown, with no shown sibling drawn over it.</summary>
    public static bool IsInFront(GameObject screen)
    {
        var parent = screen.Transform.Parent!;
        var after = Enumerable.Range(screen.Transform.GetSiblingIndex() + 1, parent.ChildCount - screen.Transform.GetSiblingIndex() - 1);
        return screen.ActiveInHierarchy && after.All(i => !parent.GetChild(i).GameObject.ActiveSelf);
    }

    public void ClickUi(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{element.Name}' has no rect transform.");
        Host.Click(rect.ScreenRect(Engine.Screen).Center);
    }

    /// <summary>A short tap on the screen point where a scene object is seen by the main camera.</summary>
    public void Tap(string objectName)
    {
        var target = Engine.Find(objectName) ?? throw new InvalidOperationException($"No active object '{objectName}' in {Scene}.");
        var camera = Camera.Main(Engine) ?? throw new InvalidOperationException("No main camera.");
        var collider = target.GetComponent<Collider>();
        var point = collider != null ? collider.Bounds.Center : target.Transform.Position;
        var screen = camera.WorldToScreenPoint(point);
        Host.Click(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Drags a piece along a world axis so that it ends on <paramref name="stop"/>, as a player does who drags
    /// past the stop: a press on the piece where it is seen, the pointer moved to where the finger lies
    /// <paramref name="beyond"/> units past the stop along the axis (at the depth of the piece's pivot, where
    /// the pieces take the finger), held for <paramref name="seconds"/>, and released. With
    /// <paramref name="pressAtPivot"/> the press lands on the pivot instead, for a piece whose middle is hidden
    /// behind others but whose pivot (the top of a grid block) is in sight.
    /// </summary>
    public void DragTo(string pieceName, Vector3 axis, float stop, float seconds = 4f, float beyond = 3f, bool pressAtPivot = false)
    {
        var piece = Engine.Find(pieceName) ?? throw new InvalidOperationException($"No active object '{pieceName}' in {Scene}.");
        var camera = Camera.Main(Engine) ?? throw new InvalidOperationException("No main camera.");
        var press = camera.WorldToScreenPoint(pressAtPivot ? piece.Transform.Position : piece.GetComponent<Collider>()!.Bounds.Center);
        var depth = camera.WorldToScreenPoint(piece.Transform.Position).Z;
        var fingerAtPress = camera.ScreenToWorldPoint(new Vector3(press.X, press.Y, depth));
        var distance = stop - Vector3.Dot(piece.Transform.Position, axis);
        distance += MathF.CopySign(beyond, distance);
        // The finger moves in the plane facing the camera: along the axis as seen in that plane.
        var forward = camera.Transform.Forward;
        var inPlane = axis - (Vector3.Dot(axis, forward) * forward);
        var finger = camera.WorldToScreenPoint(fingerAtPress + (inPlane * (distance / Vector3.Dot(inPlane, axis))));

        Host.Input.MoveTo(new Vector2(press.X, press.Y));
        Host.Input.Press();
        Host.Step();
        Host.Input.MoveTo(new Vector2(finger.X, finger.Y));
        Host.StepSeconds(seconds);
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>
    /// Turns a crank as a player does: a press on the crank's screen point, then the pointer runs round that
    /// point (taken afresh every frame, as the crank takes it) at <paramref name="radius"/> pixels, starting to
    /// its right, one turn a second, <paramref name="turns"/> times, clockwise on screen or not; then the release.
    /// </summary>
    public void Circle(string crankName, float turns, bool clockwise, float radius = 90f)
    {
        var crank = Engine.Find(crankName) ?? throw new InvalidOperationException($"No active object '{crankName}' in {Scene}.");
        Vector2 Centre()
        {
            var camera = Camera.Main(Engine) ?? throw new InvalidOperationException("No main camera.");
            var point = camera.WorldToScreenPoint(crank.Transform.Position);
            return new Vector2(point.X, point.Y);
        }

        Host.Input.MoveTo(Centre());
        Host.Input.Press();
        Host.Step();
        var frames = (int)MathF.Round(turns / Host.FrameTime);
        var step = (clockwise ? -2f : 2f) * MathF.PI * Host.FrameTime;
        for (var i = 0; i <= frames; i++)
        {
            var angle = i * step;
            Host.Input.MoveTo(Centre() + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
            Host.Step();
        }
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>
    /// Sweeps the pointer round a wheel as a player does: a press <paramref name="radius"/> pixels to the right of
    /// its screen point, an arc of <paramref name="degrees"/> (counter-clockwise on screen when positive) at one
    /// turn a second, a hold of <paramref name="holdSeconds"/>, and the release.
    /// </summary>
    public void Sweep(string pieceName, float degrees, float holdSeconds = 0.5f, float radius = 90f)
    {
        var piece = Engine.Find(pieceName) ?? throw new InvalidOperationException($"No active object '{pieceName}' in {Scene}.");

        // The piece's screen point is taken afresh every frame, as the piece takes it.
        Vector2 Finger(float degreesRound)
        {
            var camera = Camera.Main(Engine) ?? throw new InvalidOperationException("No main camera.");
            var point = camera.WorldToScreenPoint(piece.Transform.Position);
            var radians = degreesRound * MathF.PI / 180f;
            return new Vector2(point.X, point.Y) + (radius * new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
        }

        Host.Input.MoveTo(Finger(0f));
        Host.Input.Press();
        Host.Step();
        var frames = Math.Max(1, (int)MathF.Round(MathF.Abs(degrees) / 360f / Host.FrameTime));
        for (var i = 1; i <= frames; i++)
        {
            Host.Input.MoveTo(Finger(degrees * i / frames));
            Host.Step();
        }
        Host.StepSeconds(holdSeconds);
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>
    /// Waits until the level's hammer turns back at the top of a swing (<paramref name="bottom"/> false) or
    /// passes the bottom (true), read from its pivot's swing angle.
    /// </summary>
    public void WaitForHammerAt(bool bottom)
    {
        var pivot = (Engine.Find("Hammer") ?? throw new InvalidOperationException($"No hammer in {Scene}.")).Transform.Find("Pivot")!;
        float Swing()
        {
            var z = pivot.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
        var last = Swing();
        WaitUntil(() =>
        {
            var now = Swing();
            var reached = bottom ? MathF.Sign(now) != MathF.Sign(last) : MathF.Abs(now) < MathF.Abs(last) && MathF.Abs(last) > 55f;
            last = now;
            return reached;
        }, 3f, bottom ? "the hammer to pass the bottom" : "the hammer to turn at the top");
    }

    /// <summary>Waits until the level's turret meets the yaw condition while it turns the given way (rising or falling).</summary>
    public void WaitForTurret(Func<float, bool> condition, bool rising)
    {
        var turret = (Engine.Find("Turret") ?? throw new InvalidOperationException($"No turret in {Scene}.")).Transform;
        var last = turret.EulerAngles.Y;
        WaitUntil(() =>
        {
            var now = turret.EulerAngles.Y;
            var met = condition(now) && now != last && (now > last) == rising;
            last = now;
            return met;
        }, 40f, "the turret's sweep");
    }

    /// <summary>Waits until the level's gas cart's place and heading (its move over the last frame) meet the condition.</summary>
    public void WaitForCart(Func<Vector3, Vector3, bool> condition, string what)
    {
        var cart = (Engine.Find("GasCart") ?? throw new InvalidOperationException($"No gas cart in {Scene}.")).Transform.Find("Cart")!;
        var last = cart.Position;
        WaitUntil(() =>
        {
            var now = cart.Position;
            var met = condition(now, now - last);
            last = now;
            return met;
        }, 10f, what);
    }

    /// <summary>Whether the navigation mesh as it stands leads the character all the way to a walk target's stand point.</summary>
    public NavPathStatus PathTo(string targetName)
    {
        var player = Manager.Player ?? throw new InvalidOperationException("No player handed over.");
        var agent = player.GetComponent<NavMeshAgent>()!;
        var stand = Engine.Find(targetName)!.Transform.GetChild(0).Position;
        var path = new NavPath();
        NavigationSystem.Of(Engine).Mesh.CalculatePath(player.Transform.Position - (Vector3.UnitY * agent.BaseOffset), stand, path);
        return path.Status;
    }

    /// <summary>Steps frames until the condition holds; fails after the given game time.</summary>
    public void WaitUntil(Func<bool> condition, float seconds, string what)
    {
        var end = Engine.Time.Time + seconds;
        while (!condition())
        {
            if (Engine.Time.Time > end)
            {
                throw new TimeoutException($"Waited {seconds} s for {what} in {Scene}.\n{string.Join("\n", Host.Log.TakeLast(30))}");
            }
            Host.Step();
        }
    }

    /// <summary>Taps a walk target and waits until the character stands near its stand point.</summary>
    public void WalkTo(string targetName, float seconds = 15f)
    {
        Tap(targetName);
        var stand = Engine.Find(targetName)!.Transform.GetChild(0);
        var player = Manager.Player ?? throw new InvalidOperationException("No player handed over.");
        WaitUntil(() => HorizontalDistance(player.Transform.Position, stand.Position) < 0.6f, seconds, $"the character to reach {targetName}");
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
