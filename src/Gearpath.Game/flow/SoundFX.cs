using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Flow;

/// <summary>The scene's sound-effect player: plays numbered clips of its table once on its own audio source.</summary>
public sealed class SoundFX : Component
{
    public static SoundFX? sound;

    public AudioClip[] fx = [];

    [NonSerialized] public AudioSource? source;

    protected override void Start()
    {
        sound = this;
        source = GetComponent<AudioSource>();
    }

    /// <summary>Plays effect i on the scene's player, once it has run.</summary>
    public static void PlayEffect(int i)
    {
        if (sound != null)
        {
            sound.PlaySound(i);
        }
    }

    /// <summary>Plays effect i once; effects overlap on the one source.</summary>
    public void PlaySound(int i)
    {
        if (source != null)
        {
            source.PlayOneShot(fx[i]);
        }
    }

    /// <summary>Stops every effect playing on the source.</summary>
    public void StopSound()
    {
        if (source != null)
        {
            source.Stop();
        }
    }

    public void PauseSound()
    {
        if (source != null)
        {
            source.Pause();
        }
    }
}
