using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Actors;

/// <summary>
/// The fixture game on a level with the character at <c>characterAt</c> and the main camera high above the
/// level looking down, plus what <c>build</c> adds; the level is loaded and its first frame has run.
/// </summary>
internal sealed class ActorGame : IDisposable
{
    public static readonly Vector3 CameraAt = new(0f, 14f, -8f);

    public ActorGame(Vector3 characterAt, Action<Engine, LevelParts, Character>? build = null, int levelsDone = 0, float frameTime = 1f / 60f)
    {
        Game = new GameFixture(prefs => prefs.TutorialDone().LevelsDone(levelsDone), level: (engine, parts) =>
        {
            parts.MainCam.Transform.Position = CameraAt;
            parts.MainCam.Transform.LookAt(characterAt);
            parts.Cam3.Transform.Position = CameraAt;
            Character = Character.Build(parts, characterAt);
            build?.Invoke(engine, parts, Character);
        });
        Host.FrameTime = frameTime;
        Game.Start();
        Level = LevelParts.Current!;
        LevelStart = Engine.Time.Time;
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public LevelParts Level { get; }

    public Character Character { get; private set; } = null!;

    /// <summary>Game time of the level's first frame, when its components started.</summary>
    public float LevelStart { get; }

    /// <summary>Taps to play once the start camera is on, then waits for the camera to reach its play pose.</summary>
    public ActorGame Play()
    {
        Host.StepSeconds(1.3f);
        Game.Manager.Tap_To_PlayClicks();
        Assert.True(Game.Manager.IsStart);
        Host.StepSeconds(1.1f);
        return this;
    }

    /// <summary>Where a world point shows on the screen through the main camera as it is now.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var camera = Camera.Main(Engine) ?? throw new InvalidOperationException("No main camera.");
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f && screen.X >= 0f && screen.Y >= 0f && screen.X < Engine.Screen.Width && screen.Y < Engine.Screen.Height,
            $"{world} is off the screen at {screen}.");
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A one-frame tap on a world point.</summary>
    public void Tap(Vector3 world) => Host.Click(ScreenPoint(world));

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, float seconds, string what)
    {
        var end = Engine.Time.Time + seconds;
        while (!done())
        {
            Assert.True(Engine.Time.Time < end, $"Not within {seconds} s: {what}.");
            Host.Step();
        }
    }

    public void Dispose() => Game.Dispose();
}
