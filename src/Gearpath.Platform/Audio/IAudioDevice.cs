namespace Gearpath.Platform.Audio;

/// <summary>
/// Where sound goes: the desktop's audio output, or a silent device that only keeps track. A voice is one
/// clip playing; ids are positive and never reused. Every call comes from the main loop's thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip from its beginning at a volume (0 to 1); returns the voice's id.</summary>
    int PlayVoice(AudioClip clip, float volume, bool loop);

    /// <summary>Ends a voice for good; unknown or finished voices are ignored.</summary>
    void StopVoice(int voice);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>True while the voice sounds: started, not stopped, not paused, not played to its end.</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Once a frame: feeds streams and retires finished voices.</summary>
    void Update();
}
