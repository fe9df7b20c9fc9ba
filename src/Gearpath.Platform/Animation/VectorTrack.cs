/*
 * Keeps one finite vector per key and blends neighbouring ones linearly at a given time. Evaluate
 * finds the keys through the inherited Locate, and Apply writes the result to the transform member
 * that the track's property selects.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Animation;

/// <summary>A track of local position, local scale or local euler angles, interpolated linearly between keys.</summary>
public sealed class VectorTrack : AnimationTrack
{
    private readonly Vector3[] _values;

    public VectorTrack(string path, TrackProperty property, IReadOnlyList<Keyframe<Vector3>> keys)
        : base(path, property, TimesOf(keys))
    {
        // Apply relies on this check: its default case takes any remaining property for euler
        // angles.
        if (property is not (TrackProperty.LocalPosition or TrackProperty.LocalScale or TrackProperty.LocalEulerAngles))
        {
            throw new ArgumentException($"A vector track animates a position, a scale or euler angles, not {property}.", nameof(property));
        }
        _values = new Vector3[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var value = keys[i].Value;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"Key {i} of the {property} track of '{path}' is not finite: {value}.", nameof(keys));
            }
            _values[i] = value;
        }
    }

    public Vector3 Evaluate(float time)
    {
        var index = Locate(time, out var fraction);
        // At fraction 0 the key's value is returned exactly, without reading a next key that may
        // not exist.
        return fraction > 0f ? Vector3.Lerp(_values[index], _values[index + 1], fraction) : _values[index];
    }

    internal override void Apply(Transform target, float time)
    {
        var value = Evaluate(time);
        switch (Property)
        {
            case TrackProperty.LocalPosition:
                target.LocalPosition = value;
                break;
            case TrackProperty.LocalScale:
                target.LocalScale = value;
                break;
            default:
                // Converted only after blending, so each angle runs its full way: halfway between
                // 0 and 270 degrees is 135, where the shorter arc would give -45.
                target.LocalRotation = Rotations.FromEuler(value);
                break;
        }
    }
}
