using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>A track of an object's active flag: each key holds until the next.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    private readonly bool[] _values;

    public ActiveTrack(string path, IReadOnlyList<Keyframe<bool>> keys)
        : base(path, TrackProperty.Active, TimesOf(keys))
    {
        _values = new bool[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            _values[i] = keys[i].Value;
        }
    }

    public bool Evaluate(float time) => _values[Locate(time, out _)];

    internal override void Apply(Transform target, float time) => target.GameObject.SetActive(Evaluate(time));
}
