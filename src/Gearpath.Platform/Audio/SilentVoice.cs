namespace Gearpath.Platform.Audio;

/// <summary>What a <see cref="SilentAudioDevice"/> knows of one voice. Times are game time in seconds.</summary>
public sealed class SilentVoice
{
    private float? _pausedAt;

    internal SilentVoice(int id, AudioClip clip, float startTime, bool loop)
    {
        Id = id;
        Clip = clip;
        StartTime = startTime;
        Loop = loop;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    public float StartTime { get; }

    public bool Loop { get; }

    public float Volume { get; internal set; }

    public bool IsPaused => _pausedAt is not null && EndTime is null;

    /// <summary>When the voice was stopped or played out; null while it lasts.</summary>
    public float? EndTime { get; private set; }

    /// <summary>True when it was stopped before playing to its end.</summary>
    public bool WasStopped { get; private set; }

    public bool IsPlaying => EndTime is null && _pausedAt is null;

    /// <summary>True while it plays with a volume above zero.</summary>
    public bool IsAudible => IsPlaying && Volume > 0f;

    internal float PausedSeconds { get; private set; }

    public override string ToString() => $"voice {Id}: {Clip.Name} from {StartTime} s" + (EndTime is { } end ? $" to {end} s" : "");

    internal bool HasPlayedOut(float now) =>
        !Loop && _pausedAt is null && now - StartTime - PausedSeconds >= Clip.Length;

    internal void Pause(float now) => _pausedAt ??= now;

    internal void Resume(float now)
    {
        if (_pausedAt is { } pausedAt)
        {
            PausedSeconds += now - pausedAt;
            _pausedAt = null;
        }
    }

    internal void End(float endTime, bool stoppedEarly)
    {
        EndTime = endTime;
        WasStopped = stoppedEarly;
    }
}
