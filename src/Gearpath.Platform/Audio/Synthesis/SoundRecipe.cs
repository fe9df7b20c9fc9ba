namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>A sound effect described as layers of tones and noise, rendered to samples by <see cref="SoundSynthesizer"/>.</summary>
public sealed record SoundRecipe(float Duration, IReadOnlyList<SoundLayer> Layers)
{
    public const int DefaultSampleRate = 22050;

    public int SampleRate { get; init; } = DefaultSampleRate;

    /// <summary>Seed of the noise layers, so a recipe always renders to the same samples.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// A looping clip: sound running past the end wraps round to the start, so the loop point is seamless.
    /// Otherwise it is cut off at <see cref="Duration"/>.
    /// </summary>
    public bool Loop { get; init; }
}
