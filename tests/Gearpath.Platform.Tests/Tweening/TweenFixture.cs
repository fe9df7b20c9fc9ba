using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tests.Tweening;

/// <summary>A headless engine stepping frames of a quarter second, a time that adds up exactly.</summary>
internal sealed class TweenFixture
{
    public const float Frame = 0.25f;

    public TweenFixture(bool failOnException = true)
    {
        Host = new HeadlessHost(failOnException: failOnException) { FrameTime = Frame };
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IEnumerable<string> Warnings => Host.LogSink.Entries.Where(e => e.Level != Gearpath.Platform.Services.LogLevel.Info).Select(e => e.Message);

    public Transform Make(string name = "cube", Vector3 position = default)
    {
        var gameObject = new GameObject(Engine, name);
        gameObject.Transform.Position = position;
        return gameObject.Transform;
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));
}
