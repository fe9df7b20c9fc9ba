/*
 * Checks how an audio source starts, pauses, mutes and stops its voices, and how listeners decide
 * whether they are heard. A headless host steps the engine in frames of 0.25 s, and a silent
 * device records the voices without real output. Tests build their source with the Source helper,
 * act on it, step where a change needs a frame to take effect, then read Device.Playing for
 * current voices and Device.History for past ones as well.
 */
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.25f };

    private SilentAudioDevice Device => (SilentAudioDevice)_host.Engine.RequireSystem<AudioSystem>().Device;

    private IEnumerable<string> Warnings => _host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ADisabledSourcePlaysNothing(bool sourceEnabled, bool objectActive)
    {
        var source = Source(playOnAwake: true);
        source.Enabled = sourceEnabled;
        source.GameObject.SetActive(objectActive);
        // The awake voice is already in the history, so the test compares with this count and not
        // with zero.
        var before = Device.History.Count;

        source.Play();
        source.PlayOneShot(Clip("Pickup", 1f));
        _host.Step();

        Assert.Equal(before, Device.History.Count);
        Assert.Empty(Device.Playing);
        Assert.False(source.IsPlaying);
        // Play and PlayOneShot are both refused, yet exactly one warning is expected.
        Assert.Contains("is ignored", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void SwitchingASourceOffStopsItsVoices()
    {
        var source = Source(playOnAwake: true);
        source.PlayOneShot(Clip("Pickup", 1f));
        // The awake voice started when the helper activated the object, so two voices play before
        // the first step.
        Assert.Equal(2, Device.Playing.Count());

        source.Enabled = false;

        Assert.Empty(Device.Playing);
        Assert.All(Device.History, v => Assert.True(v.WasStopped));
    }

    [Fact]
    public void OneShotsInOneFrameOverlapAndStopEndsThemAll()
    {
        var source = Source(playOnAwake: false);
        var music = source.Clip!;
        source.Play();
        source.PlayOneShot(Clip("Pickup", 1f));
        // The second argument sets the level of this one-shot alone; the other two voices stay at
        // 1.
        source.PlayOneShot(Clip("Switch", 1f), 0.5f);
        _host.Step();

        Assert.Equal([music.Name, "Pickup", "Switch"], Device.Playing.Select(v => v.Clip.Name));
        Assert.Equal([1f, 1f, 0.5f], Device.Playing.Select(v => v.Volume));

        source.Stop();

        Assert.Empty(Device.Playing);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayRestartsTheMainVoiceAndLeavesTheOneShots()
    {
        var source = Source(playOnAwake: true);
        // Five seconds keeps the one-shot alive through the step and the restart.
        source.PlayOneShot(Clip("Pickup", 5f));
        var first = Device.Playing.First();
        _host.Step();

        source.Play();

        Assert.True(first.WasStopped);
        // The new main voice comes after Pickup because voices are listed in the order they
        // started.
        Assert.Equal(["Pickup", "Music"], Device.Playing.Select(v => v.Clip.Name));
        Assert.Equal(_host.Engine.Time.Time, Device.Playing.Last().StartTime);
    }

    /// <summary>
    /// With a 2.5 s clip, 2.25 s is 9 frames and still inside it, while 2.75 s is 11 frames and
    /// past its end. The looping case runs for 10 s, four times the clip length.
    /// </summary>
    [Theory]
    [InlineData(false, 2.75f, false)]
    [InlineData(false, 2.25f, true)]
    [InlineData(true, 10f, true)]
    public void AVoiceEndsAfterItsClipUnlessItLoops(bool loop, float seconds, bool playing)
    {
        var source = Source(playOnAwake: false, length: 2.5f);
        source.Loop = loop;
        source.Play();

        _host.StepSeconds(seconds);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(playing, Device.IsPlaying("Music"));
    }

    [Fact]
    public void APausedSourceHoldsItsVoicesAndTheirTime()
    {
        var source = Source(playOnAwake: true, length: 1f);
        _host.StepSeconds(0.5f);

        source.Pause();
        // This is twice the clip length, so a voice whose time ran on while paused would be over
        // by now.
        _host.StepSeconds(2f);
        Assert.False(source.IsPlaying);
        Assert.True(Device.History.Single().IsPaused);

        source.UnPause();
        _host.StepSeconds(0.25f);
        Assert.True(source.IsPlaying);
        // Played time is now 0.5 + 0.25 + 0.25 = 1 s, the full clip; the 2 s of pause do not
        // count.
        _host.StepSeconds(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void NothingIsHeardWithoutAListener()
    {
        var source = Source(playOnAwake: true, listener: false);
        _host.Step();
        var voice = Device.Playing.Single();
        // Without a listener the voice still plays and advances; it is only marked as not audible.
        Assert.False(voice.IsAudible);

        var ears = new GameObject(_host.Engine, "camera").AddComponent<AudioListener>();
        _host.Step();
        Assert.True(voice.IsAudible);

        // A volume change on the source reaches a voice that is already playing at the next step.
        source.Volume = 0.25f;
        _host.Step();
        Assert.Equal(0.25f, voice.Volume);

        ears.Enabled = false;
        _host.Step();
        Assert.False(voice.IsAudible);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void ASecondListenerIsReported()
    {
        Source(playOnAwake: false);

        // The helper has already added one listener, so this one raises the warning at once,
        // without a step.
        new GameObject(_host.Engine, "second camera").AddComponent<AudioListener>();

        Assert.Contains("2 audio listeners", Assert.Single(Warnings), StringComparison.Ordinal);
        // The first listener stays in charge when a second one appears.
        Assert.Equal("listener", _host.Engine.RequireSystem<AudioSystem>().Listener!.Name);
    }

    [Fact]
    public void MutingSilencesPlayingVoices()
    {
        var source = Source(playOnAwake: true);

        source.Mute = true;
        _host.Step();

        // Muting sets the voice's volume to 0 but does not end it, so the source still counts as
        // playing.
        Assert.Equal(0f, Device.Playing.Single().Volume);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// At 100 samples per second a clip of 2.5 s has 250 samples, all zero; the tests need only its
    /// name and length.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    private AudioSource Source(bool playOnAwake, float length = 3f, bool listener = true)
    {
        if (listener)
        {
            new GameObject(_host.Engine, "listener").AddComponent<AudioListener>();
        }
        var gameObject = new GameObject(_host.Engine, "speaker");
        // The object stays inactive until Clip and PlayOnAwake are set. Activating it afterwards
        // lets the source wake with both in place; a source added to an active object would wake
        // without them.
        gameObject.SetActive(false);
        var source = gameObject.AddComponent<AudioSource>();
        source.Clip = Clip("Music", length);
        source.PlayOnAwake = playOnAwake;
        gameObject.SetActive(true);
        return source;
    }
}
