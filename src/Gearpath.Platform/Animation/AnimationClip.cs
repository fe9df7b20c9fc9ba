namespace Gearpath.Platform.Animation;

/// <summary>
/// An animation: keyframed tracks on the animated object and its descendants, and events, over a length in
/// seconds. Clips are assets, shared by every player that names them.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationEvent[] _events;

    /// <param name="length">Seconds; null takes the time of the last key or event.</param>
    public AnimationClip(string name, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null, float? length = null, WrapMode wrapMode = WrapMode.Once)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("An animation clip needs a name.", nameof(name));
        }
        ArgumentNullException.ThrowIfNull(tracks);
        if (!Enum.IsDefined(wrapMode))
        {
            throw new ArgumentOutOfRangeException(nameof(wrapMode), wrapMode, $"Unknown wrap mode of clip '{name}'.");
        }
        _tracks = [.. tracks];
        if (_tracks.Contains(null!))
        {
            throw new ArgumentException($"Clip '{name}' has a missing track.", nameof(tracks));
        }
        var given = (events ?? []).ToArray();
        if (given.Contains(null!))
        {
            throw new ArgumentException($"Clip '{name}' has a missing event.", nameof(events));
        }
        // Events at one time keep their given order.
        _events = [.. given.OrderBy(e => e.Time)];
        foreach (var animationEvent in _events)
        {
            if (!float.IsFinite(animationEvent.Time) || animationEvent.Time < 0f)
            {
                throw new ArgumentException($"Event '{animationEvent.FunctionName}' of clip '{name}' has time {animationEvent.Time}; times are seconds, 0 or more.", nameof(events));
            }
            if (string.IsNullOrEmpty(animationEvent.FunctionName))
            {
                throw new ArgumentException($"An event of clip '{name}' at {animationEvent.Time} s names no method.", nameof(events));
            }
        }
        var end = 0f;
        foreach (var track in _tracks)
        {
            end = Math.Max(end, track.EndTime);
        }
        if (_events.Length > 0)
        {
            end = Math.Max(end, _events[^1].Time);
        }
        if (length is { } chosen && (!float.IsFinite(chosen) || chosen < end))
        {
            throw new ArgumentOutOfRangeException(nameof(length), chosen, $"Clip '{name}' has keys or events up to {end} s, so its length must be at least that.");
        }
        Name = name;
        Length = length ?? end;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public override string ToString() => Name;

    /// <summary>The time within the clip shown at a play time, for a wrap mode.</summary>
    public float ClipTime(double playTime, WrapMode wrapMode)
    {
        if (Length <= 0f || playTime <= 0d)
        {
            return 0f;
        }
        double length = Length;
        switch (wrapMode)
        {
            case WrapMode.Loop:
                return (float)(playTime % length);
            case WrapMode.PingPong:
                var within = playTime % (2d * length);
                return (float)(within <= length ? within : (2d * length) - within);
            default:
                return (float)Math.Min(playTime, length);
        }
    }
}
