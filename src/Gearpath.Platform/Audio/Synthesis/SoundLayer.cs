namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>One voice of a recipe: what it sounds like, how loud, when, and how often.</summary>
public abstract record SoundLayer
{
    private protected SoundLayer(Envelope envelope) => Envelope = envelope;

    public Envelope Envelope { get; init; }

    /// <summary>Peak level of the layer; layers add up, and a clip louder than full scale is scaled down whole.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>Seconds from the start of the clip to the layer's first sound.</summary>
    public float Start { get; init; }

    public LayerRepeat Repeat { get; init; } = LayerRepeat.Once;

    internal abstract ILayerSource CreateSource(int sampleRate, uint seed);
}
