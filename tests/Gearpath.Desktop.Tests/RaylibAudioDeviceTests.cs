/*
 * Drives the raylib audio device over a null output through its own calls, and judges it by voice
 * ids, its counts of uploads and live voices, and its log. xUnit builds a new instance for each
 * test, so each has a freshly opened device and its own in-memory log, while the sound card
 * fixture is shared by the class. The clips are tones of 0.05 s made in code, and the tests call
 * Update themselves, since no main loop runs here.
 */
using System.Diagnostics;
using Gearpath.Desktop.Audio;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Services;

namespace Gearpath.Desktop.Tests;

/// <summary>The raylib audio device on a real (null) output: uploads, overlapping voices, loops, pause and the end of voices.</summary>
public sealed class RaylibAudioDeviceTests : IClassFixture<NullSoundCard>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly MemoryLogSink _log = new();
    private readonly RaylibAudioDevice _device;

    public RaylibAudioDeviceTests(NullSoundCard soundCard)
    {
        // Asking for the fixture is what matters: xUnit builds it before this constructor runs, so
        // the null sound card is in place when the device opens.
        _ = soundCard;
        var log = new DebugLog();
        log.AddSink(_log);
        _device = RaylibAudioDevice.Open(log) ?? throw new InvalidOperationException("raylib opened no audio output, even on ALSA's null device");
    }

    public void Dispose() => _device.Dispose();

    private static AudioClip Tone(string name, float seconds = 0.05f)
    {
        const int rate = 22050;
        // The cast drops the fraction: 0.05 s at 22050 Hz is 1102.5, so the clip has 1102 samples.
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 440f / rate);
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>Updates the device as the main loop does until the voice has played out.</summary>
    private void UpdateUntilEnded(int voice)
    {
        var clock = Stopwatch.StartNew();
        // The time limit is checked on each pass, so a voice that never ends fails the test
        // instead of hanging it.
        while (_device.IsVoicePlaying(voice))
        {
            Assert.True(clock.Elapsed < Patience, $"voice {voice} still plays after {Patience.TotalSeconds} s");
            Thread.Sleep(5);
            _device.Update();
        }
        // The loop is left as soon as the voice stops playing, which can be before an Update has
        // seen it end. This last one lets the device drop the voice, so LiveVoices can be checked
        // right after.
        _device.Update();
    }

    [AudioFact]
    public void A_clip_is_uploaded_once_and_its_voices_play_side_by_side()
    {
        var hit = Tone("Hit");
        var first = _device.PlayVoice(hit, 1f, loop: false);
        var second = _device.PlayVoice(hit, 0.5f, loop: false);
        var other = _device.PlayVoice(Tone("Other"), 1f, loop: false);

        Assert.Equal(3, new[] { first, second, other }.Distinct().Count());
        Assert.All(new[] { first, second, other }, id => Assert.True(id > 0));
        // Three voices but two uploads: both plays of the hit pass the same clip object, and the
        // other tone adds the second.
        Assert.Equal(2, _device.UploadedClips);
        Assert.Equal(3, _device.LiveVoices);
    }

    [AudioFact]
    public void A_one_shot_ends_and_is_let_go_while_a_loop_of_the_same_clip_plays_on_until_stopped()
    {
        var clip = Tone("Engine");
        var loop = _device.PlayVoice(clip, 1f, loop: true);
        var once = _device.PlayVoice(clip, 1f, loop: false);

        UpdateUntilEnded(once);

        Assert.True(_device.IsVoicePlaying(loop));
        // The one-shot left the count through the updates alone, without a StopVoice call; the
        // loop is the one that remains.
        Assert.Equal(1, _device.LiveVoices);
        _device.StopVoice(loop);
        Assert.False(_device.IsVoicePlaying(loop));
        Assert.Equal(0, _device.LiveVoices);
        // Calls on voices that are gone are ignored.
        _device.StopVoice(once);
        _device.ResumeVoice(loop);
        _device.SetVolume(loop, 1f);
        Assert.False(_device.IsVoicePlaying(loop));
    }

    [AudioFact]
    public void A_paused_voice_is_silent_and_kept_until_it_is_resumed()
    {
        var loop = _device.PlayVoice(Tone("Music"), 1f, loop: true);
        var once = _device.PlayVoice(Tone("Click"), 1f, loop: false);

        _device.PauseVoice(loop);
        _device.PauseVoice(once);
        // The pause lasts as long as the whole 0.05 s click, so a one-shot that ran on while
        // paused would be at its end here and could drop out of the count of two.
        Thread.Sleep(50);
        _device.Update();

        Assert.False(_device.IsVoicePlaying(loop));
        Assert.False(_device.IsVoicePlaying(once));
        Assert.Equal(2, _device.LiveVoices);
        _device.ResumeVoice(loop);
        _device.Update();
        Assert.True(_device.IsVoicePlaying(loop));
    }

    [AudioFact]
    public void An_empty_clip_plays_as_silence_with_one_warning()
    {
        var empty = new AudioClip("Nothing", [], 44100);

        // Each play of a clip without samples still gets an id of its own, yet neither voice
        // reports playing, not even the looped one.
        var first = _device.PlayVoice(empty, 1f, loop: true);
        var second = _device.PlayVoice(empty, 1f, loop: false);

        Assert.NotEqual(first, second);
        Assert.False(_device.IsVoicePlaying(first));
        Assert.False(_device.IsVoicePlaying(second));
        // Two plays but one entry. As the log has been attached since before the device opened,
        // this also requires that opening it logs nothing.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'Nothing'", warning.Message);
    }

    [AudioFact]
    public void After_closing_every_call_is_ignored()
    {
        var voice = _device.PlayVoice(Tone("Before"), 1f, loop: true);

        _device.Dispose();

        Assert.False(_device.IsVoicePlaying(voice));
        // A play on a closed device still returns a new id, one that does not report playing, so
        // callers can go on using it in later calls.
        var after = _device.PlayVoice(Tone("After"), 1f, loop: true);
        Assert.NotEqual(voice, after);
        Assert.False(_device.IsVoicePlaying(after));
        _device.PauseVoice(after);
        _device.StopVoice(voice);
        _device.Update();
        // Closing twice must do no harm; the class's own Dispose closes the device once more after
        // the test.
        _device.Dispose();
        Assert.Equal(0, _device.LiveVoices);
    }
}
