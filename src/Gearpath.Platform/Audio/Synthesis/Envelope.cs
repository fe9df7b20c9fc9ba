namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>
/// The loudness of a layer over its length, in seconds: it rises to full level over <see cref="Attack"/>,
/// falls to the <see cref="Sustain"/> level over <see cref="Decay"/>, holds there for <see cref="SustainTime"/>
/// and fades out over <see cref="Release"/>. With the sustain level left at 0 it is a plain attack/decay blip.
/// The envelope's length is the layer's length.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float SustainTime = 0f, float Release = 0f)
{
    public float Length => Attack + Decay + SustainTime + Release;

    /// <summary>The level in [0, 1] at <paramref name="time"/> seconds into the layer.</summary>
    public float LevelAt(float time)
    {
        if (time >= Length)
        {
            // Exactly silent at the end, rather than a rounding error away from it.
            return Release > 0f ? 0f : Sustain;
        }
        if (time < Attack)
        {
            return Math.Max(time, 0f) / Attack;
        }
        time -= Attack;
        if (time < Decay)
        {
            return 1f + ((Sustain - 1f) * time / Decay);
        }
        time -= Decay;
        if (time < SustainTime)
        {
            return Sustain;
        }
        time -= SustainTime;
        // Without a release the sustain level runs to the very end, which is what a looping layer needs.
        return Release > 0f ? Sustain * Math.Clamp(1f - (time / Release), 0f, 1f) : Sustain;
    }
}
