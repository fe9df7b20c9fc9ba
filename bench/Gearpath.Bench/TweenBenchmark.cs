using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Tweening;

namespace Gearpath.Bench;

/// <summary>One frame's advance of 1,000 running tweens on 1,000 objects, a mix of the kinds the levels use.</summary>
public sealed class TweenBenchmark : IBenchmark
{
    private const int TweenCount = 1000;
    private const float FrameTime = 1f / 60f;

    // Tiered compilation settles the hot loop only after a few thousand frames; the game runs at that steady state.
    private const int WarmUpFrames = 3000;

    private TweenRunner? _runner;

    public string Name => "tween.advance1000";

    public string Target => "≤ 0.2 ms";

    public double? TargetMicroseconds => 200;

    public void Setup()
    {
        var engine = new Engine();
        _runner = engine.Tweens();
        for (var i = 0; i < TweenCount; i++)
        {
            var transform = new GameObject(engine, "tweened " + i).Transform;
            transform.Position = new Vector3(i % 10, 0f, i / 10);
            // Endless loops, so that every tween is still running however long the benchmark takes.
            Start(_runner, transform, i % 10).SetLoops(-1, LoopType.Yoyo);
        }
        // The first advance reads the starting values and builds the paths; only steady frames are timed.
        for (var frame = 0; frame < WarmUpFrames; frame++)
        {
            _runner.Advance(FrameTime);
        }
    }

    public void Run() => _runner!.Advance(FrameTime);

    private static Tween Start(TweenRunner runner, Transform transform, int kind)
    {
        var position = transform.Position;
        return kind switch
        {
            0 => transform.ScaleTo(1.2f, 0.5f).SetEase(Ease.Linear),
            1 => transform.MoveTo(position + new Vector3(0f, 2f, -3f), 1f).SetEase(Ease.OutSine),
            2 => transform.LookAtTween(position + new Vector3(4f, 1f, 4f), 0.4f).SetEase(Ease.Linear),
            3 => runner.Sequence()
                .Append(transform.LocalMoveY(1f, 0.5f).SetEase(Ease.InOutSine))
                .AppendCallback(static () => { })
                .Append(transform.LocalMoveY(0f, 0.5f).SetEase(Ease.InOutSine))
                .AppendCallback(static () => { }),
            4 => runner.Sequence()
                .Append(transform.LocalMoveY(4.55f, 1f).SetEase(Ease.InOutSine))
                .AppendInterval(0.8f),
            5 => transform.RotateBy(new Vector3(0f, -360f, 0f), 3.5f).SetEase(Ease.Linear),
            6 => transform.RotateTo(new Vector3(0f, 170f, 0f), 2f, RotateMode.ShortestRoute).SetEase(Ease.Linear),
            7 => transform.MoveY(10f, 2f).SetRelative().SetEase(Ease.Linear),
            8 => transform.PathTo([position + new Vector3(0f, 5f, 0f), position + new Vector3(10f, 8f, 10f)], 2.2f).LookAhead(0.01f).SetEase(Ease.Linear),
            _ => transform.PathTo([position + new Vector3(3f, 0f, 3f), position + new Vector3(6f, 1f, 0f), position + new Vector3(3f, 0f, -3f)], 4f, PathType.CatmullRom)
                .LookAhead(0.01f)
                .SetEase(Ease.Linear),
        };
    }
}
