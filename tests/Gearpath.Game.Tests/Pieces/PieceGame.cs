using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>
/// The fixture game on a level seen straight from the front (for pieces that move up and down) or straight
/// from above (for pieces that move along x or z), with the pieces that <c>build</c> adds. The level's
/// <c>player</c> and <c>player_Obj</c> are two objects, each with its own walking agent, so a test can tell
/// which one a piece took. The pointer is driven like a finger: press on a piece, move, release.
/// </summary>
internal sealed class PieceGame : IDisposable
{
    private const float CameraDistance = 30f;

    private Vector3 _pressedAt;

    public PieceGame(Action<Engine> build, bool fromFront = false)
    {
        Game = new GameFixture(prefs => prefs.TutorialDone(), level: (engine, parts) =>
        {
            if (fromFront)
            {
                parts.MainCam.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
                parts.MainCam.Transform.Rotation = Quaternion.Identity;
            }
            else
            {
                parts.MainCam.Transform.Position = new Vector3(0f, CameraDistance, 0f);
                parts.MainCam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            }
            parts.Manager.player = Walker(engine, "Player");
            parts.Manager.player_Obj = Walker(engine, "PlayerObj");
            build(engine);
        });
        Game.Start();
        Level = LevelParts.Current!;
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public LevelParts Level { get; }

    /// <summary>The navigation agent of the level's <c>player</c>.</summary>
    public NavMeshAgent PlayerAgent => Level.Manager.player!.GetComponent<NavMeshAgent>()!;

    /// <summary>The navigation agent of the level's <c>player_Obj</c>.</summary>
    public NavMeshAgent PlayerObjAgent => Level.Manager.player_Obj!.GetComponent<NavMeshAgent>()!;

    /// <summary>How many drag sounds have started.</summary>
    public int DragSounds => Game.Audio.History.Count(voice => voice.Clip.Name == "fx0");

    /// <summary>A piece: an object at <paramref name="at"/> with a unit box collider and the piece component.</summary>
    public static T Piece<T>(Engine engine, Vector3 at, float[]? clampValue = null, string? name = null)
        where T : Component => (T)Piece(typeof(T), engine, at, clampValue, name);

    public static Component Piece(Type type, Engine engine, Vector3 at, float[]? clampValue = null, string? name = null)
    {
        var piece = new GameObject(engine, name ?? type.Name);
        piece.Transform.Position = at;
        piece.AddComponent<BoxCollider>();
        var component = piece.AddComponent(type);
        Set(component, "clampValue", clampValue ?? [-100f, 100f]);
        return component;
    }

    /// <summary>A public field of a piece, by name: the ten pieces share no type that declares it.</summary>
    public static T Get<T>(Component piece, string field) => (T)piece.GetType().GetField(field)!.GetValue(piece)!;

    public static void Set(Component piece, string field, object? value) => piece.GetType().GetField(field)!.SetValue(piece, value);

    /// <summary>A piece without a range (a button, a crane cab): an object at <paramref name="at"/> with a unit box collider and the component.</summary>
    public static T Tappable<T>(Engine engine, Vector3 at)
        where T : Component, new()
    {
        var piece = Marker(engine, typeof(T).Name, at);
        piece.AddComponent<BoxCollider>();
        return piece.AddComponent<T>();
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>A partner of an interlocking piece: a bare object at a position.</summary>
    public static GameObject Marker(Engine engine, string name, Vector3 at)
    {
        var marker = new GameObject(engine, name);
        marker.Transform.Position = at;
        return marker;
    }

    /// <summary>A long sound on the sound-effect player's source, to see it paused or stopped.</summary>
    public SilentVoice Hum()
    {
        Level.Effects.PlayOneShot(new AudioClip("Hum", new float[22050 * 30], 22050));
        return Game.Audio.History.Last();
    }

    /// <summary>Presses on the piece where it is seen; the press frame runs.</summary>
    public void Press(Component piece)
    {
        _pressedAt = piece.Transform.Position;
        Host.Input.MoveTo(ScreenPoint(_pressedAt));
        Host.Input.Press();
        Host.Step();
    }

    /// <summary>Puts the finger over the point <paramref name="delta"/> away from where the press was, at the same depth; no frame runs.</summary>
    public void MoveFinger(Vector3 delta) => Host.Input.MoveTo(ScreenPoint(_pressedAt + delta));

    /// <summary>Lifts the finger; the release frame runs.</summary>
    public void Release()
    {
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>Presses, moves the finger by <paramref name="delta"/>, holds for <paramref name="seconds"/> and releases.</summary>
    public void Drag(Component piece, Vector3 delta, float seconds = 4f)
    {
        Press(piece);
        MoveFinger(delta);
        Host.StepSeconds(seconds);
        Release();
    }

    public void Dispose() => Game.Dispose();

    private Vector2 ScreenPoint(Vector3 world)
    {
        var screen = Camera.Main(Host.Engine)!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private static GameObject Walker(Engine engine, string name)
    {
        var walker = new GameObject(engine, name);
        walker.Transform.Position = new Vector3(0f, 0f, -50f);
        walker.AddComponent<NavMeshAgent>();
        walker.AddComponent<AgentMove>();
        return walker;
    }
}
