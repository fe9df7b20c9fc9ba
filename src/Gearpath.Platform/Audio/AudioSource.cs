using Gearpath.Platform.Core;

namespace Gearpath.Platform.Audio;

/// <summary>
/// Plays clips on its object: one main voice (<see cref="Play"/>) and any number of overlapping one-shots.
/// Only an enabled source on an active object plays: calls on any other are ignored with a warning, and
/// switching a source off stops its voices. Changes of volume and mute reach playing voices by the end of
/// the frame.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    public bool Loop;

    /// <summary>Plays <see cref="Clip"/> whenever the source is switched on.</summary>
    public bool PlayOnAwake = true;

    public bool Mute;

    [NonSerialized]
    private readonly List<Voice> _oneShots = [];

    [NonSerialized]
    private Voice? _main;

    [NonSerialized]
    private bool _paused;

    [NonSerialized]
    private bool _warned;

    /// <summary>True while the main voice or a one-shot sounds (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused || Sound is not { } system)
            {
                return false;
            }
            if (_main is { } main && system.Device.IsVoicePlaying(main.Id))
            {
                return true;
            }
            foreach (var oneShot in _oneShots)
            {
                if (system.Device.IsVoicePlaying(oneShot.Id))
                {
                    return true;
                }
            }
            return false;
        }
    }

    private AudioSystem? Sound => IsAlive ? Engine.RequireSystem<AudioSystem>() : null;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the main voice played; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)))
        {
            return;
        }
        if (Clip is null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }
        var system = Sound!;
        UnPause();
        if (_main is { } previous)
        {
            system.Device.StopVoice(previous.Id);
        }
        _main = StartVoice(system, Clip, 1f, Loop);
    }

    /// <summary>Plays a clip once over whatever else the source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(nameof(PlayOneShot)))
        {
            return;
        }
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot was given no clip.");
            return;
        }
        if (!float.IsFinite(volumeScale))
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot of '{clip.Name}' was given volume scale {volumeScale}.");
            return;
        }
        _oneShots.Add(StartVoice(Sound!, clip, Math.Max(0f, volumeScale), loop: false));
    }

    /// <summary>Ends the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        if (Sound is { } system)
        {
            if (_main is { } main)
            {
                system.Device.StopVoice(main.Id);
            }
            foreach (var oneShot in _oneShots)
            {
                system.Device.StopVoice(oneShot.Id);
            }
        }
        _main = null;
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause()
    {
        if (_paused || Sound is not { } system)
        {
            return;
        }
        _paused = true;
        ForEachVoice(system, static (device, voice) => device.PauseVoice(voice.Id));
    }

    public void UnPause()
    {
        if (!_paused || Sound is not { } system)
        {
            return;
        }
        _paused = false;
        ForEachVoice(system, static (device, voice) => device.ResumeVoice(voice.Id));
    }

    /// <summary>Lets go of voices that have played out and passes volume changes on; once a frame.</summary>
    internal void Refresh(float audibility)
    {
        var device = Sound!.Device;
        if (!_paused)
        {
            if (_main is { } main && !device.IsVoicePlaying(main.Id))
            {
                _main = null;
            }
            for (var i = _oneShots.Count - 1; i >= 0; i--)
            {
                if (!device.IsVoicePlaying(_oneShots[i].Id))
                {
                    _oneShots.RemoveAt(i);
                }
            }
        }
        if (_main is { } playing)
        {
            ApplyVolume(device, playing, audibility);
        }
        foreach (var oneShot in _oneShots)
        {
            ApplyVolume(device, oneShot, audibility);
        }
    }

    protected internal override void OnEnable()
    {
        _warned = false;
        Engine.RequireSystem<AudioSystem>().Add(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.RequireSystem<AudioSystem>().Remove(this);
    }

    private Voice StartVoice(AudioSystem system, AudioClip clip, float scale, bool loop)
    {
        var volume = VolumeOf(scale, system.Audibility);
        return new Voice(system.Device.PlayVoice(clip, volume, loop), scale) { Applied = volume };
    }

    private void ApplyVolume(IAudioDevice device, Voice voice, float audibility)
    {
        var volume = VolumeOf(voice.Scale, audibility);
        if (volume != voice.Applied)
        {
            voice.Applied = volume;
            device.SetVolume(voice.Id, volume);
        }
    }

    private float VolumeOf(float scale, float audibility) =>
        Mute || !float.IsFinite(Volume) ? 0f : Math.Clamp(Volume * scale, 0f, 1f) * audibility;

    private void ForEachVoice(AudioSystem system, Action<IAudioDevice, Voice> action)
    {
        if (_main is { } main)
        {
            action(system.Device, main);
        }
        foreach (var oneShot in _oneShots)
        {
            action(system.Device, oneShot);
        }
    }

    private bool CanPlay(string call)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        if (!_warned)
        {
            _warned = true;
            Engine.Log.Warning($"AudioSource on '{GameObject.Name}' is disabled or its object is inactive: {call} is ignored.");
        }
        return false;
    }

    private sealed class Voice(int id, float scale)
    {
        public int Id { get; } = id;

        public float Scale { get; } = scale;

        public float Applied { get; set; }
    }
}
