using Gearpath.Platform.Core;

namespace Gearpath.Platform.Audio;

/// <summary>
/// A device that plays nothing but keeps track of what would be heard, on game time: each voice with its clip,
/// start time and volume; a voice ends after its clip's length (paused time not counted) unless it loops.
/// Headless engines use it, and so does the desktop when no audio output can be opened.
/// </summary>
public sealed class SilentAudioDevice(GameTime time) : IAudioDevice
{
    /// <summary>How many voices <see cref="History"/> keeps, so a long run does not grow without end.</summary>
    public const int HistoryLimit = 4096;

    private readonly Dictionary<int, SilentVoice> _live = [];
    // Sized for the whole history at once, so a long run never grows it mid-play.
    private readonly Queue<SilentVoice> _history = new(HistoryLimit + 1);
    private readonly List<int> _finished = [];
    private int _nextId = 1;
    private float _refreshedAt = float.NaN;

    /// <summary>The most recent voices started, oldest first, up to <see cref="HistoryLimit"/>.</summary>
    public IReadOnlyCollection<SilentVoice> History => _history;

    /// <summary>Voices sounding now.</summary>
    public IEnumerable<SilentVoice> Playing
    {
        get
        {
            Refresh();
            return _live.Values.Where(v => v.IsPlaying).OrderBy(v => v.Id).ToList();
        }
    }

    public bool WasPlayed(string clipName) => _history.Any(v => v.Clip.Name == clipName);

    public bool IsPlaying(string clipName) => Playing.Any(v => v.Clip.Name == clipName);

    public int PlayVoice(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(_nextId++, clip, time.Time, loop) { Volume = Math.Clamp(volume, 0f, 1f) };
        _live.Add(voice.Id, voice);
        _history.Enqueue(voice);
        if (_history.Count > HistoryLimit)
        {
            _history.Dequeue();
        }
        return voice.Id;
    }

    public void StopVoice(int voice)
    {
        if (_live.Remove(voice, out var stopped))
        {
            stopped.End(time.Time, stoppedEarly: true);
        }
    }

    public void PauseVoice(int voice)
    {
        if (Live(voice) is { } paused)
        {
            paused.Pause(time.Time);
        }
    }

    public void ResumeVoice(int voice)
    {
        if (Live(voice) is { } resumed)
        {
            resumed.Resume(time.Time);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Live(voice) is { } changed)
        {
            changed.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public bool IsVoicePlaying(int voice) => Live(voice) is { IsPlaying: true };

    public void Update() => Refresh();

    private SilentVoice? Live(int voice)
    {
        Refresh();
        return _live.GetValueOrDefault(voice);
    }

    /// <summary>Retires the voices that have played to their end by now.</summary>
    private void Refresh()
    {
        var now = time.Time;
        if (now == _refreshedAt)
        {
            return;
        }
        _refreshedAt = now;
        foreach (var voice in _live.Values)
        {
            if (voice.HasPlayedOut(now))
            {
                _finished.Add(voice.Id);
            }
        }
        foreach (var id in _finished)
        {
            _live.Remove(id, out var voice);
            voice!.End(voice.StartTime + voice.Clip.Length + voice.PausedSeconds, stoppedEarly: false);
        }
        _finished.Clear();
    }
}
