namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>
/// A burst of white noise from the recipe's seed. A <see cref="Cutoff"/> in hertz dulls it through a simple
/// low-pass filter, which also makes it quieter: raise the gain to match.
/// </summary>
public sealed record NoiseLayer(Envelope Envelope) : SoundLayer(Envelope)
{
    public float? Cutoff { get; init; }

    internal override ILayerSource CreateSource(int sampleRate, uint seed) => new NoiseSource(this, sampleRate, seed);
}
