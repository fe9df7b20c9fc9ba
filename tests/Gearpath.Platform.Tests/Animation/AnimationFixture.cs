using System.Numerics;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Animation;

/// <summary>Records the animation events it receives, with their arguments.</summary>
public sealed class EventReceiver : Component
{
    public List<string> Calls { get; } = [];

    public void Footstep() => Calls.Add("Footstep");

    public void Hit(int power) => Calls.Add($"Hit {power}");

    public void Weigh(float weight) => Calls.Add($"Weigh {weight}");

    public void Say(string text) => Calls.Add($"Say {text}");

    public void Fail() => throw new InvalidOperationException("handler failed");
}

/// <summary>A headless engine with frames of a settable length and helpers to build clips in code.</summary>
internal sealed class AnimationFixture
{
    public AnimationFixture(float frameTime = 0.1f, bool failOnException = true)
    {
        Host = new HeadlessHost(failOnException: failOnException) { FrameTime = frameTime };
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IEnumerable<string> Warnings => Host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public GameObject Make(string name = "hero") => new(Engine, name);

    public static AnimationClip Clip(string name, float length, WrapMode wrapMode, params AnimationEvent[] events) =>
        new(name, [], events, length, wrapMode);

    /// <summary>A clip moving the object at <paramref name="path"/> along x from 0 to <paramref name="distance"/>.</summary>
    public static AnimationClip Slide(string name, float length, float distance, string path = "", WrapMode wrapMode = WrapMode.Once) =>
        new(name, [new VectorTrack(path, TrackProperty.LocalPosition, [new(0f, Vector3.Zero), new(length, new Vector3(distance, 0f, 0f))])], null, length, wrapMode);

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds) => Host.StepSeconds(seconds);
}
