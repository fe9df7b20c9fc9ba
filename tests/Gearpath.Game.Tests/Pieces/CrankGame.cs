using System.Numerics;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>
/// The piece fixture seen from the front, for pieces turned by circling the finger around them. A crank
/// carries a wide collider, so it can be pressed anywhere on the circle the finger runs, and an audio source
/// with the "Ratchet" clip. Finger angles are degrees about the crank's screen point, 0 to the right, 90 above.
/// </summary>
internal sealed class CrankGame : IDisposable
{
    public const string RatchetClip = "Ratchet";
    private const float Radius = 100f;

    private Component? _held;

    public CrankGame(Action<Engine> build) => Pieces = new PieceGame(build, fromFront: true);

    public PieceGame Pieces { get; }

    public HeadlessHost Host => Pieces.Host;

    /// <summary>How many times a ratchet clip has started.</summary>
    public int Clicks => Pieces.Game.Audio.History.Count(voice => voice.Clip.Name == RatchetClip);

    /// <summary>Whether the latest ratchet clip still sounds.</summary>
    public bool Clicking => Pieces.Game.Audio.History.Last(voice => voice.Clip.Name == RatchetClip).EndTime is null;

    public int LogCount(string line) => Pieces.Game.LogCount(line);

    /// <summary>A crank at <paramref name="at"/>, turned by <paramref name="z"/> degrees about its z axis.</summary>
    public static T Crank<T>(Engine engine, Vector3 at, float z = 0f)
        where T : Component, new()
    {
        var crank = new GameObject(engine, typeof(T).Name);
        crank.Transform.Position = at;
        crank.Transform.EulerAngles = new Vector3(0f, 0f, z);
        crank.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 1f);
        var source = crank.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = new AudioClip(RatchetClip, new float[22050], 22050);
        return crank.AddComponent<T>();
    }

    /// <summary>A linked object at height <paramref name="y"/>.</summary>
    public static GameObject Linked(Engine engine, float y = 0f) => PieceGame.Marker(engine, "Linked", new Vector3(0f, y, 5f));

    /// <summary>Puts the finger on the crank's circle at <paramref name="degrees"/> and presses; the press frame runs.</summary>
    public void Press(Component crank, float degrees)
    {
        _held = crank;
        Aim(degrees);
        Host.Input.Press();
        Host.Step();
    }

    /// <summary>Moves the finger round to <paramref name="degrees"/> and runs one drag frame.</summary>
    public void Turn(float degrees)
    {
        Aim(degrees);
        Host.Step();
    }

    /// <summary>Runs one drag frame at each of <paramref name="degrees"/> in turn.</summary>
    public void Turn(IEnumerable<float> degrees)
    {
        foreach (var angle in degrees)
        {
            Turn(angle);
        }
    }

    /// <summary>Circles the finger <paramref name="turns"/> times from <paramref name="from"/>, a drag frame every <paramref name="step"/> degrees.</summary>
    public void Circle(float from, float turns, float step = 20f)
    {
        var frames = (int)MathF.Round(MathF.Abs(turns) * 360f / step);
        for (var i = 1; i <= frames; i++)
        {
            Turn(from + (i * step * MathF.Sign(turns)));
        }
    }

    public void Release()
    {
        Host.Input.Release();
        Host.Step();
        _held = null;
    }

    public void Dispose() => Pieces.Dispose();

    private void Aim(float degrees)
    {
        var crank = _held ?? throw new InvalidOperationException("No crank is held.");
        var centre = Camera.Main(Host.Engine)!.WorldToScreenPoint(crank.Transform.Position);
        var radians = degrees * MathF.PI / 180f;
        Host.Input.MoveTo(new Vector2(centre.X + (Radius * MathF.Cos(radians)), centre.Y + (Radius * MathF.Sin(radians))));
    }
}
