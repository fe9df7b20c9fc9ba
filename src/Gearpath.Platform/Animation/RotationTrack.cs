/*
 * Keeps one unit quaternion per key and blends neighbouring ones at a given time. Apply writes the
 * result of Evaluate to the target, using the inherited Locate to find the key and the fraction
 * towards the next.
 */
using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>A track of local rotations, interpolated along the shorter arc between keys.</summary>
public sealed class RotationTrack : AnimationTrack
{
    private readonly Quaternion[] _values;

    public RotationTrack(string path, IReadOnlyList<Keyframe<Quaternion>> keys)
        : base(path, TrackProperty.LocalRotation, TimesOf(keys))
    {
        _values = new Quaternion[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var value = keys[i].Value;
            var lengthSquared = value.LengthSquared();
            // NaN fails every comparison, so the length test alone would let it through.
            if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
            {
                throw new ArgumentException($"Key {i} of the rotation track of '{path}' is not a finite, non-zero quaternion: {value}.", nameof(keys));
            }
            _values[i] = Quaternion.Normalize(value);
        }
    }

    public Quaternion Evaluate(float time)
    {
        var index = Locate(time, out var fraction);
        // At fraction 0 the next key is not read, as there may be none.
        return fraction > 0f ? Quaternion.Slerp(_values[index], _values[index + 1], fraction) : _values[index];
    }

    internal override void Apply(Transform target, float time) => target.LocalRotation = Evaluate(time);
}
