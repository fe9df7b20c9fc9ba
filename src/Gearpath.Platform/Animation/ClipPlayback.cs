using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>
/// One clip playing on one object: its time, the descendants its tracks animate (found once per clip), the
/// pose at each advance and the events passed on the way. Events fire once per pass at their times, also when
/// a long frame skips over them; in a looping clip once per loop, in order.
/// </summary>
internal sealed class ClipPlayback(Component owner)
{
    private readonly Dictionary<AnimationClip, Transform?[]> _bindings = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Transform?[] _targets = [];
    private WrapMode _wrapMode;
    private float _speed = 1f;
    private bool _fresh;
    private int _generation;

    public AnimationClip? Clip { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played (times the speed), growing past the clip's length.</summary>
    public double Time { get; private set; }

    public void Play(AnimationClip clip, WrapMode wrapMode, float speed)
    {
        Clip = clip;
        _targets = Bind(clip);
        _wrapMode = wrapMode;
        _speed = speed;
        Time = 0d;
        _fresh = true;
        IsPlaying = true;
        _generation++;
    }

    /// <summary>Finds the clip's targets and event handlers ahead of its first play.</summary>
    public void Prepare(AnimationClip clip) => Bind(clip);

    public void Stop()
    {
        IsPlaying = false;
        Clip = null;
        _generation++;
    }

    public void Advance(float deltaTime)
    {
        if (!IsPlaying || Clip is not { } clip)
        {
            return;
        }
        var from = Time;
        var to = from + (deltaTime * _speed);
        Time = to;
        Sample(clip, clip.ClipTime(to, _wrapMode));
        var generation = _generation;
        var includeStart = _fresh;
        _fresh = false;
        FireEvents(clip, from, to, includeStart, generation);
        if (generation == _generation && _wrapMode == WrapMode.Once && to >= clip.Length)
        {
            IsPlaying = false;
        }
    }

    private void Sample(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            if (_targets[i] is { } target && target.IsAlive)
            {
                tracks[i].Apply(target, time);
            }
        }
    }

    private void FireEvents(AnimationClip clip, double from, double to, bool includeStart, int generation)
    {
        var events = clip.Events;
        if (events.Count == 0)
        {
            return;
        }
        double length = clip.Length;
        var repeats = (_wrapMode is WrapMode.Loop or WrapMode.PingPong) && length > 0d;
        var firstPass = repeats ? (long)Math.Floor(from / length) : 0L;
        var lastPass = repeats ? (long)Math.Floor(to / length) : 0L;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var passStart = pass * length;
            var backward = _wrapMode == WrapMode.PingPong && (pass & 1L) == 1L;
            for (var n = 0; n < events.Count; n++)
            {
                var animationEvent = events[backward ? events.Count - 1 - n : n];
                var at = passStart + (backward ? length - animationEvent.Time : animationEvent.Time);
                if (at > to || at < from || (at == from && !includeStart))
                {
                    continue;
                }
                Fire(clip, animationEvent);
                if (generation != _generation || !owner.IsAlive)
                {
                    return;
                }
            }
        }
    }

    private void Fire(AnimationClip clip, AnimationEvent animationEvent)
    {
        if (!AnimationEventHandlers.Send(owner.GameObject, animationEvent) && _reported.Add("event:" + animationEvent.FunctionName))
        {
            owner.Engine.Log.Warning(
                $"Animation event '{animationEvent.FunctionName}' of clip '{clip.Name}' at {animationEvent.Time} s: no component on '{owner.GameObject.Name}' "
                + "has a public method of that name taking nothing, an int, a float or a string.");
        }
    }

    /// <summary>
    /// The object each track animates; a path that leads nowhere is reported once and its track skipped. The
    /// handlers of the clip's events are looked up with it, so its first pass does not.
    /// </summary>
    private Transform?[] Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var cached))
        {
            return cached;
        }
        var root = owner.Transform;
        var targets = new Transform?[clip.Tracks.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            targets[i] = path.Length == 0 ? root : root.Find(path);
            if (targets[i] is null && _reported.Add("path:" + clip.Name + "/" + path))
            {
                owner.Engine.Log.Warning($"Clip '{clip.Name}' on '{root.Name}' animates '{path}', which '{root.Name}' has no child at: that track is skipped.");
            }
        }
        _bindings[clip] = targets;
        AnimationEventHandlers.Prepare(owner.GameObject, clip);
        return targets;
    }
}
