namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>The raw signal of one layer, before its envelope and gain.</summary>
internal interface ILayerSource
{
    /// <summary>Called before each repeat of the layer.</summary>
    void Restart();

    /// <summary>The next sample in [-1, 1]; <paramref name="progress"/> runs from 0 to 1 over the layer's length.</summary>
    float Next(float progress);
}
