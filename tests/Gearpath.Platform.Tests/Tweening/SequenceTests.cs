/*
 * Tests how a Sequence places tweens, intervals and callbacks on one timeline and plays it with
 * loops, kills and destroyed targets. A sequence is built through a fluent chain on the engine's
 * tween runner and then advanced by fixture frames of 0.25 s, so the expected times are mostly
 * exact multiples of a frame. The last tests cover the building rules: what a sequence refuses to
 * contain, what may no longer be done to a tween it contains, and that building ends once the
 * first frame has run.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.Tweening;

namespace Gearpath.Platform.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void AppendJoinInsertIntervalsAndCallbacksShareOneTimeline()
    {
        var fixture = new TweenFixture();
        var a = fixture.Make("a");
        var b = fixture.Make("b");
        var c = fixture.Make("c");
        var calls = new List<(float Time, string Name)>();
        void Record(string name) => calls.Add((fixture.Engine.Time.Time, name));
        // The interval fills 0 to 0.5 s and a moves from 0.5 to 1.5. Join starts b together with
        // a, so b ends at 1, while Insert places c at 0.25 to 0.75 without moving the append
        // point. The last interval takes the length to 2 s.
        var sequence = fixture.Engine.Tweens().Sequence()
            .AppendInterval(0.5f)
            .Append(a.MoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(b.MoveY(4f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, c.MoveZ(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => Record("end of a"))
            .InsertCallback(1f, () => Record("end of b"))
            .AppendInterval(0.5f)
            .OnComplete(() => Record("complete"));
        Assert.Equal(2f, sequence.Duration);

        fixture.Run(0.25f);
        Assert.Equal(Vector3.Zero, a.Position + b.Position + c.Position);
        // Nothing has touched a yet, so it starts from wherever it is when its turn comes.
        a.Position = new Vector3(2f, 0f, 0f);
        fixture.Run(0.5f);
        // At 0.75 s a has done a quarter of the way from 2 to 10. Had its start been read when the
        // sequence was built, X would be 2.5.
        Assert.Equal(new Vector3(4f, 0f, 0f), a.Position);
        Assert.Equal(2f, b.Position.Y);
        Assert.Equal(2f, c.Position.Z);
        fixture.Run(0.25f);
        Assert.Equal(4f, b.Position.Y);
        fixture.Run(1f);

        Assert.Equal(10f, a.Position.X);
        // Callbacks run in timeline order, not in the order they were added.
        Assert.Equal([(1f, "end of b"), (1.5f, "end of a"), (2f, "complete")], calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void AYoyoSequenceRunsItsCallbacksAgainOnTheReversePass()
    {
        var fixture = new TweenFixture();
        var hand = fixture.Make("hand");
        var calls = new List<(float Time, string Name)>();
        void Record(string name) => calls.Add((fixture.Engine.Time.Time, name));
        var passes = 0;
        fixture.Engine.Tweens().Sequence()
            .Append(hand.LocalMoveY(1f, 0.5f).SetEase(Ease.InOutSine))
            .AppendCallback(() => Record("pressed"))
            .Append(hand.LocalMoveY(0f, 0.5f).SetEase(Ease.InOutSine))
            .AppendCallback(() => Record("lifted"))
            .SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => passes++);
        var heights = new List<float>();

        for (var frame = 0; frame < 12; frame++)
        {
            fixture.Host.Step();
            heights.Add(hand.LocalPosition.Y);
        }

        // A pass lasts 1 s. The reverse pass from 1 to 2 s meets "pressed" again at 1.5, while
        // "lifted" sits on the turning point and runs there only once, at 1. The third pass runs
        // forwards, giving 2.5 and 3.
        Assert.Equal([(0.5f, "pressed"), (1f, "lifted"), (1.5f, "pressed"), (2.5f, "pressed"), (3f, "lifted")], calls);
        Assert.Equal(3, passes);
        Assert.Equal([0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f], heights.Select(h => MathF.Round(h, 4)));
    }

    [Fact]
    public void ARestartingSequenceRewindsToTheStartOfEachLoop()
    {
        var fixture = new TweenFixture();
        var platform = fixture.Make("platform", new Vector3(0f, 1f, 0f));
        var starts = new List<float>();
        fixture.Engine.Tweens().Sequence()
            .AppendCallback(() => starts.Add(fixture.Engine.Time.Time))
            .Append(platform.LocalMoveY(4.55f, 1f).SetEase(Ease.InOutSine))
            .AppendInterval(0.8f)
            .SetLoops(-1);

        // A loop lasts 1.8 s, which is not a whole number of frames. At 1.75 s the platform is
        // still resting at the top in the closing interval.
        fixture.Run(1.75f);
        Assert.Equal(4.55f, platform.Position.Y, 4);
        fixture.Run(0.25f);

        // At 2 s the second loop is 0.2 s old, so this is the InOutSine fraction at 0.2 applied to
        // the 3.55 between 1 and 4.55, about 1.339. It shows that the time left over from the
        // first loop is carried on.
        var expected = 1f + (3.55f * (1f - MathF.Cos(MathF.PI * 0.2f)) / 2f);
        Assert.Equal(expected, platform.Position.Y, 4);
        // The callback stands at time 0 of the loop but runs within a frame, so it records that
        // frame's clock: 0.25 for the first loop, and 2 for the loop that began at 1.8.
        Assert.Equal([0.25f, 2f], starts);
    }

    [Fact]
    public void TheRingGrowsAndFadesTogetherAfterItsInterval()
    {
        var fixture = new TweenFixture();
        var ring = fixture.Make("ring");
        var renderer = ring.GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Ring") { Color = new Vector4(1f, 0.5f, 0f, 1f) };
        fixture.Engine.Tweens().Sequence()
            .AppendInterval(0.5f)
            .Append(ring.ScaleTo(2.5f, 1f).SetEase(Ease.OutSine))
            .Join(renderer.FadeTo(0f, 1f).SetEase(Ease.Linear));

        fixture.Run(0.5f);
        Assert.Equal(Vector3.One, ring.LocalScale);
        Assert.Equal(1f, renderer.Material.Color.W);
        fixture.Run(0.5f);

        // OutSine at its half is sin(45°), so the scale is about 2.06 while the linear fade beside
        // it is at exactly 0.5.
        Assert.Equal(1f + (1.5f * MathF.Sin(MathF.PI / 4f)), ring.LocalScale.X, 4);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 0.5f), renderer.Material.Color);
        // The fade must act on the renderer's own instance, not on the shared "Ring" material.
        Assert.Equal("Ring (Instance)", renderer.Material.Name);
    }

    [Fact]
    public void KillingASequenceSkipsItsCallbacksAndCompletingRunsThem()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var calls = new List<string>();
        Sequence Build() => fixture.Engine.Tweens().Sequence()
            .Append(cube.MoveX(10f, 1f))
            .AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("complete"));
        var killed = Build();
        fixture.Run(0.5f);
        killed.Kill();
        fixture.Run(1f);
        Assert.Empty(calls);

        var completed = Build();
        fixture.Run(0.25f);
        // No frame is stepped after this, so the remaining callback and then the completion have
        // to run inside the Kill call itself.
        completed.Kill(complete: true);

        Assert.Equal(["callback", "complete"], calls);
        Assert.Equal(10f, cube.Position.X);
        Assert.False(completed.IsActive);
    }

    [Fact]
    public void ASequenceEndsSilentlyWhenATargetIsDestroyed()
    {
        var fixture = new TweenFixture();
        var first = fixture.Make("first");
        var second = fixture.Make("second");
        var calls = 0;
        var sequence = fixture.Engine.Tweens().Sequence()
            .Append(first.MoveX(1f, 1f))
            .Append(second.MoveX(1f, 1f))
            .AppendCallback(() => calls++)
            .SetLoops(-1);
        fixture.Run(0.5f);

        // The second move has not had its turn yet at 0.5 s. Losing its target still ends the
        // whole sequence, including the endless loop and the callback after it.
        Component.Destroy(second.GameObject);
        fixture.Run(3f);

        Assert.False(sequence.IsActive);
        Assert.Equal(0, calls);
        Assert.Empty(fixture.Warnings);
    }

    /// <summary>
    /// Pairs a piece of the expected error message with a misuse that should produce it. The
    /// delegates return object because some rows end in a sequence and others in a tween.
    /// </summary>
    public static TheoryData<string, Func<TweenRunner, Transform, object>> BadSequences() => new()
    {
        { "endlessly", (r, t) => r.Sequence().Append(t.MoveX(1f, 1f).SetLoops(-1)) },
        { "already in a sequence", (r, t) =>
            {
                var tween = t.MoveX(1f, 1f);
                r.Sequence().Append(tween);
                return r.Sequence().Append(tween);
            }
        },
        { "not other sequences", (r, _) => r.Sequence().Append(r.Sequence()) },
        { "Restart or Yoyo", (r, _) => r.Sequence().SetLoops(2, LoopType.Incremental) },
        { "control the sequence", (r, t) =>
            {
                var tween = t.MoveX(1f, 1f);
                r.Sequence().Append(tween);
                tween.Kill();
                return tween;
            }
        },
        { "before adding the tween to a sequence", (r, t) =>
            {
                var tween = t.MoveX(1f, 1f);
                r.Sequence().Append(tween);
                return tween.SetDelay(1f);
            }
        },
    };

    [Theory]
    [MemberData(nameof(BadSequences))]
    public void MisuseIsRefusedWithAClearMessage(string named, Func<TweenRunner, Transform, object> build)
    {
        var fixture = new TweenFixture();

        // ThrowsAny accepts derived exception types, so the message is what tells one refusal from
        // another.
        var error = Assert.ThrowsAny<Exception>(() => build(fixture.Engine.Tweens(), fixture.Make()));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASequenceIsBuiltBeforeItStarts(bool addTweenLate)
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var sequence = fixture.Engine.Tweens().Sequence().AppendInterval(1f);
        var lateTween = cube.MoveX(1f, 1f);
        // This frame starts both the sequence and the loose tween, which closes the one to
        // additions and makes the other unfit for a new sequence.
        fixture.Host.Step();

        var error = Assert.Throws<InvalidOperationException>(() => _ = addTweenLate ? sequence.Append(cube.MoveY(1f, 1f)) : sequence.AppendInterval(1f));
        Assert.Contains("built in the frame it is created", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => fixture.Engine.Tweens().Sequence().Append(lateTween));
    }
}
