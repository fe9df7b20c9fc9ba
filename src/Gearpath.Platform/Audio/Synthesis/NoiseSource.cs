namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>
/// White noise from a xorshift generator of our own, so the samples for a seed never change with the runtime.
/// </summary>
internal sealed class NoiseSource : ILayerSource
{
    private readonly float _smoothing;
    private uint _state;
    private float _filtered;

    public NoiseSource(NoiseLayer layer, int sampleRate, uint seed)
    {
        // One-pole low-pass: each output moves this fraction of the way towards the new input.
        _smoothing = layer.Cutoff is { } cutoff ? 1f - MathF.Exp(-MathF.Tau * cutoff / sampleRate) : 1f;
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public void Restart() => _filtered = 0f;

    public float Next(float progress)
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        var white = ((_state >> 8) * (2f / (1 << 24))) - 1f;
        _filtered += _smoothing * (white - _filtered);
        return _filtered;
    }
}
