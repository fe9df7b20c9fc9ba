using Gearpath.Platform.Audio;
using Gearpath.Platform.Services;
using Raylib_cs;

namespace Gearpath.Desktop.Audio;

/// <summary>
/// The sound card through raylib. Each clip is uploaded once as a 16-bit mono sound, by <see cref="Prepare"/> or on
/// its first play; each voice is an alias of that sound, so one-shots of the same clip overlap. A looping voice is
/// started again by <see cref="Update"/> once it has played out (a gap of at most a frame, which the game's loops
/// do not mind).
/// After <see cref="Dispose"/> every call is ignored, so objects torn down after the device closed cannot fault.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly DebugLog _log;
    // A clip that could not be uploaded maps to null and plays as an already finished voice.
    private readonly Dictionary<AudioClip, Sound?> _uploads = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextId = 1;
    private bool _disposed;

    private RaylibAudioDevice(DebugLog log) => _log = log;

    /// <summary>Voices not yet stopped or played out (paused ones included).</summary>
    public int LiveVoices => _voices.Count;

    /// <summary>Clips uploaded so far.</summary>
    public int UploadedClips => _uploads.Count(upload => upload.Value is not null);

    /// <summary>
    /// Opens the default audio output; null when there is none (no sound card, as under a virtual display). The
    /// sound libraries' own messages about the attempt are held back: the caller reports the outcome.
    /// </summary>
    public static RaylibAudioDevice? Open(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            AlsaMessages.QuietWhile(Raylib.InitAudioDevice);
        }
        finally
        {
            // The program's own level for raylib's messages.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice(log) : null;
    }

    /// <summary>
    /// Uploads a clip ahead of its first play, so that playing it later adds nothing to the output's memory. False
    /// when the clip can only play as silence (no samples, refused by the output) or the device is closed.
    /// </summary>
    public bool Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return !_disposed && Upload(clip) is not null;
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = _nextId++;
        if (_disposed || Upload(clip) is not { } sound)
        {
            return id;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, ClampVolume(volume));
        Raylib.PlaySound(alias);
        _voices.Add(id, new Voice(alias, loop));
        return id;
    }

    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var stopped))
        {
            Release(stopped);
        }
    }

    public void PauseVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var paused) && !paused.Paused)
        {
            paused.Paused = true;
            Raylib.PauseSound(paused.Alias);
        }
    }

    public void ResumeVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var resumed) && resumed.Paused)
        {
            resumed.Paused = false;
            Raylib.ResumeSound(resumed.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var changed))
        {
            Raylib.SetSoundVolume(changed.Alias, ClampVolume(volume));
        }
    }

    // A loop between its end and the restart in Update still counts as playing.
    public bool IsVoicePlaying(int voice) =>
        _voices.TryGetValue(voice, out var playing) && !playing.Paused && (playing.Loop || Raylib.IsSoundPlaying(playing.Alias));

    public void Update()
    {
        foreach (var (id, voice) in _voices)
        {
            if (voice.Paused || Raylib.IsSoundPlaying(voice.Alias))
            {
                continue;
            }
            if (voice.Loop)
            {
                Raylib.PlaySound(voice.Alias);
            }
            else
            {
                _finished.Add(id);
            }
        }
        foreach (var id in _finished)
        {
            _voices.Remove(id, out var voice);
            Release(voice!);
        }
        _finished.Clear();
    }

    /// <summary>Stops every voice, frees the uploaded clips and closes the audio output.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var voice in _voices.Values)
        {
            Release(voice);
        }
        _voices.Clear();
        foreach (var sound in _uploads.Values)
        {
            if (sound is { } uploaded)
            {
                Raylib.UnloadSound(uploaded);
            }
        }
        _uploads.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? Upload(AudioClip clip)
    {
        if (_uploads.TryGetValue(clip, out var known))
        {
            return known;
        }
        Sound? sound = null;
        if (clip.SampleCount == 0)
        {
            _log.Warning($"Audio clip '{clip.Name}' has no samples; it plays as silence.");
        }
        else if (Load(clip) is { } loaded)
        {
            sound = loaded;
        }
        else
        {
            _log.Warning($"Audio clip '{clip.Name}' ({clip.SampleCount} samples at {clip.SampleRate} Hz) could not be uploaded to the audio output; it plays as silence.");
        }
        _uploads.Add(clip, sound);
        return sound;
    }

    /// <summary>raylib converts the wave into the output's own format and keeps its copy, so the buffer is ours to drop.</summary>
    private static unsafe Sound? Load(AudioClip clip)
    {
        var pcm = new short[clip.SampleCount];
        Pcm16.Convert(clip.Samples.Span, pcm);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
    }

    private static void Release(Voice voice)
    {
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private sealed class Voice(Sound alias, bool loop)
    {
        public Sound Alias { get; } = alias;

        public bool Loop { get; } = loop;

        public bool Paused { get; set; }
    }
}
