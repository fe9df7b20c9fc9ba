using Gearpath.Platform.Audio.Synthesis;

namespace Gearpath.Platform.Audio;

/// <summary>
/// A sound: mono samples in [-1, 1] at a sample rate. Clips are assets shared by every source that plays them;
/// a device uploads <see cref="Samples"/> once per clip and keeps it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <param name="samples">The clip keeps this array; do not change it afterwards.</param>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("An audio clip needs a name.", nameof(name));
        }
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a positive sample rate.");
        }
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The PCM data: mono, 32-bit float.</summary>
    public ReadOnlyMemory<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>Renders a synthesizer recipe into a clip.</summary>
    public static AudioClip FromRecipe(string name, SoundRecipe recipe) => new(name, SoundSynthesizer.Render(recipe), recipe.SampleRate);

    public override string ToString() => Name;
}
