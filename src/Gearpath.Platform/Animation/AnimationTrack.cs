using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>
/// Keyframes of one property of one object: the animated object itself (path "") or a descendant named by
/// its path of names ("Body/Arm"). Keys are in time order; before the first key and after the last the track
/// holds their values.
/// </summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path, TrackProperty property, float[] times)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (times.Length == 0)
        {
            throw new ArgumentException($"The {property} track of '{path}' has no keys.");
        }
        for (var i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f)
            {
                throw new ArgumentException($"Key {i} of the {property} track of '{path}' has time {times[i]}; times are seconds, 0 or more.");
            }
            if (i > 0 && times[i] < times[i - 1])
            {
                throw new ArgumentException($"Key {i} of the {property} track of '{path}' comes before key {i - 1}; keys are in time order.");
            }
        }
        Path = path;
        Property = property;
        Times = times;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    /// <summary>The time of the last key.</summary>
    public float EndTime => Times[^1];

    private protected float[] Times { get; }

    /// <summary>Sets the property of <paramref name="target"/> to the track's value at a time of the clip.</summary>
    internal abstract void Apply(Transform target, float time);

    private protected static float[] TimesOf<T>(IReadOnlyList<Keyframe<T>> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var times = new float[keys.Count];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = keys[i].Time;
        }
        return times;
    }

    /// <summary>The key at or before <paramref name="time"/> and how far it is towards the next one (0 to 1).</summary>
    private protected int Locate(float time, out float fraction)
    {
        var times = Times;
        fraction = 0f;
        if (time <= times[0])
        {
            return 0;
        }
        if (time >= times[^1])
        {
            return times.Length - 1;
        }
        var index = Array.BinarySearch(times, time);
        if (index >= 0)
        {
            // Keys sharing a time make a jump: the later one holds from that time on.
            while (index + 1 < times.Length && times[index + 1] == time)
            {
                index++;
            }
            return index;
        }
        index = ~index - 1;
        fraction = (time - times[index]) / (times[index + 1] - times[index]);
        return index;
    }
}
