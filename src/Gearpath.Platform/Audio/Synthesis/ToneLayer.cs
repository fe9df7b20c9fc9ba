namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>A periodic tone, optionally swept from <see cref="Frequency"/> to <see cref="EndFrequency"/> over its length.</summary>
public sealed record ToneLayer(Waveform Waveform, float Frequency, Envelope Envelope) : SoundLayer(Envelope)
{
    public float? EndFrequency { get; init; }

    public FrequencySweep Sweep { get; init; } = FrequencySweep.Linear;

    internal override ILayerSource CreateSource(int sampleRate, uint seed) => new ToneSource(this, sampleRate);
}
