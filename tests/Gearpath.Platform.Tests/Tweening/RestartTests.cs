/*
 * Exercises Restart on tweens and sequences, using the fixture's quarter-second frames so that
 * positions can be compared exactly. The tests cover a replay after the end and in mid-run, a
 * restart issued from another sequence's callback, and the two cases where a restart has no effect
 * or is refused: a destroyed target and a sequence restarting itself.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Tweening;

namespace Gearpath.Platform.Tests.Tweening;

public sealed class RestartTests
{
    /// <summary>
    /// The sequence lasts 1.5 s, so 2 restarts it after it has ended and 1 while its move is half
    /// done.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    public void A_restarted_sequence_plays_from_its_start_reading_its_values_anew(float restartAfter)
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var calls = new List<string>();
        var sequence = fixture.Engine.Tweens().Sequence()
            .AppendInterval(0.5f)
            .Append(cube.MoveX(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("complete"));
        fixture.Run(restartAfter);
        // Drops whatever the first run recorded, so the final check sees the replay alone.
        calls.Clear();

        cube.Position = new Vector3(6f, 0f, 0f);
        sequence.Restart();
        fixture.Run(0.5f);
        Assert.Equal(6f, cube.Position.X);
        fixture.Run(0.5f);
        // Half of the way from 6 to 10. A start value kept from the first run would give 5.
        Assert.Equal(8f, cube.Position.X);
        fixture.Run(0.5f);

        Assert.Equal(10f, cube.Position.X);
        Assert.Equal(["callback", "complete"], calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_restarted_from_another_tweens_callback_keeps_time_with_one_built_there()
    {
        var fixture = new TweenFixture();
        var replayed = fixture.Make("replayed");
        var built = fixture.Make("built");
        Sequence Wave(Transform target) => fixture.Engine.Tweens().Sequence()
            .AppendInterval(0.25f)
            .Append(target.MoveX(4f, 1f).SetEase(Ease.Linear));
        Sequence? wave = null;
        // The caller comes first in the runner, so the replayed wave is still to be advanced in that frame.
        fixture.Engine.Tweens().Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                replayed.Position = Vector3.Zero;
                wave!.Restart();
                Wave(built);
            });
        wave = Wave(replayed);

        for (var frame = 0; frame < 10; frame++)
        {
            fixture.Host.Step();
            // The caller's callback is due at 0.5 s, in the second frame, so the two waves are
            // comparable from the third on.
            if (frame >= 2)
            {
                Assert.Equal(built.Position.X, replayed.Position.X);
            }
        }
        Assert.Equal(4f, replayed.Position.X);
    }

    [Fact]
    public void A_tween_whose_target_is_gone_stays_ended_and_one_cannot_restart_itself()
    {
        var fixture = new TweenFixture();
        var cube = fixture.Make();
        var tween = cube.MoveX(1f, 1f);
        Component.Destroy(cube.GameObject);
        fixture.Run(0.5f);

        // Must neither throw nor revive the tween.
        tween.Restart();
        fixture.Run(0.5f);
        Assert.False(tween.IsActive);

        var other = fixture.Make("other");
        Sequence? looping = null;
        looping = fixture.Engine.Tweens().Sequence()
            .Append(other.MoveX(1f, 0.25f))
            .AppendCallback(() => looping!.Restart());
        // Lets the run go on after the refused restart, whose message is then looked up in the
        // log.
        fixture.Host.FailOnException = false;
        fixture.Run(0.5f);
        Assert.Contains(fixture.Host.Log, line => line.Contains("is running one of its own callbacks", StringComparison.Ordinal));
    }
}
