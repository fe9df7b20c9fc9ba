namespace Gearpath.Platform.Audio.Synthesis;

internal sealed class ToneSource(ToneLayer layer, int sampleRate) : ILayerSource
{
    private readonly float _endFrequency = layer.EndFrequency ?? layer.Frequency;

    // Cycles completed, in [0, 1); accumulated per sample so a sweep glides without jumps.
    private float _phase;

    public void Restart() => _phase = 0f;

    public float Next(float progress)
    {
        var value = Shape(layer.Waveform, _phase);
        _phase += FrequencyAt(progress) / sampleRate;
        _phase -= MathF.Floor(_phase);
        return value;
    }

    private float FrequencyAt(float progress) => layer.Sweep switch
    {
        FrequencySweep.Exponential => layer.Frequency * MathF.Pow(_endFrequency / layer.Frequency, progress),
        _ => layer.Frequency + ((_endFrequency - layer.Frequency) * progress),
    };

    // Every shape but the square starts at 0, so a tone begins without a click.
    private static float Shape(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - (4f * phase) : (4f * phase) - 4f,
        _ => phase < 0.5f ? 2f * phase : (2f * phase) - 2f,
    };
}
