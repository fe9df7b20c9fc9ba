using Gearpath.Platform.Core;

namespace Gearpath.Platform.Audio;

/// <summary>
/// The engine's sound: the device voices go to (a <see cref="SilentAudioDevice"/> unless the host gives
/// another) and the enabled sources and listeners. Sound is heard only while a listener is enabled; with
/// several, the first one enabled hears. Each frame the device is updated, finished voices are let go and
/// volume changes reach the voices.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];
    private IAudioDevice? _device;

    public override int Order => 300;

    public IAudioDevice Device => _device ??= new SilentAudioDevice(Engine.Time);

    /// <summary>The listener that hears, or null: then nothing is heard.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>What every voice's volume is multiplied by: 1 while a listener hears, else 0.</summary>
    internal float Audibility => _listeners.Count > 0 ? 1f : 0f;

    /// <summary>Sends sound to another device; what plays on the old one is stopped.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        foreach (var source in _sources)
        {
            source.Stop();
        }
        _device = device;
    }

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Add(AudioListener listener)
    {
        if (_listeners.Contains(listener))
        {
            return;
        }
        _listeners.Add(listener);
        if (_listeners.Count > 1)
        {
            Engine.Log.Warning($"{_listeners.Count} audio listeners are enabled; only the one on '{_listeners[0].Name}' hears. Keep one enabled.");
        }
    }

    internal void Remove(AudioListener listener) => _listeners.Remove(listener);

    protected internal override void Advance(float deltaTime)
    {
        Device.Update();
        var audibility = Audibility;
        foreach (var source in _sources)
        {
            source.Refresh(audibility);
        }
    }
}
