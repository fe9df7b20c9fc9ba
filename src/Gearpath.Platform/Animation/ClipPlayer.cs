using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>
/// Plays one clip at a time from a list on its object, each with the clip's own wrap mode. With
/// <see cref="PlayAutomatically"/> the default <see cref="Clip"/> starts whenever the player is switched on
/// with nothing playing. Switched off, the pose stays and nothing advances.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    /// <summary>The default clip; it need not be repeated in <see cref="Clips"/>.</summary>
    public AnimationClip? Clip;

    public List<AnimationClip> Clips = [];

    public bool PlayAutomatically = true;

    [NonSerialized]
    private ClipPlayback? _playback;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny => Playback.IsPlaying;

    /// <summary>The clip playing now, if any.</summary>
    public AnimationClip? CurrentClip => Playback.IsPlaying ? Playback.Clip : null;

    private ClipPlayback Playback => _playback ??= new ClipPlayback(this);

    /// <summary>Plays the default clip from the beginning; false (with a warning) when there is none.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            Log.Warning($"ClipPlayer on '{Name}' has no default clip to play.");
            return false;
        }
        StartClip(Clip);
        return true;
    }

    /// <summary>Plays the named clip from the beginning, stopping any other; an unknown name is a warning and changes nothing.</summary>
    public bool Play(string clipName)
    {
        if (GetClip(clipName) is not { } clip)
        {
            Log.Warning($"ClipPlayer on '{Name}' has no clip named '{clipName}'.");
            return false;
        }
        StartClip(clip);
        return true;
    }

    /// <summary>Stops playing; the pose stays.</summary>
    public void Stop() => Playback.Stop();

    public bool IsPlaying(string clipName) => Playback.IsPlaying && Playback.Clip?.Name == clipName;

    /// <summary>The default clip or a clip of the list with this name, or null.</summary>
    public AnimationClip? GetClip(string clipName)
    {
        if (Clip?.Name == clipName)
        {
            return Clip;
        }
        foreach (var clip in Clips)
        {
            if (clip?.Name == clipName)
            {
                return clip;
            }
        }
        return null;
    }

    void IAnimated.AdvanceAnimation(float deltaTime) => Playback.Advance(deltaTime);

    /// <summary>Binds every clip of the player to its targets and event handlers, so that no first play pays for it.</summary>
    internal void PrepareClips()
    {
        if (Clip is not null)
        {
            Playback.Prepare(Clip);
        }
        foreach (var clip in Clips)
        {
            if (clip is not null)
            {
                Playback.Prepare(clip);
            }
        }
    }

    protected internal override void OnEnable()
    {
        Engine.RequireSystem<AnimationSystem>().Add(this);
        if (PlayAutomatically && Clip is not null && !Playback.IsPlaying)
        {
            StartClip(Clip);
        }
    }

    protected internal override void OnDisable() => Engine.RequireSystem<AnimationSystem>().Remove(this);

    private void StartClip(AnimationClip clip) => Playback.Play(clip, clip.WrapMode, 1f);
}
