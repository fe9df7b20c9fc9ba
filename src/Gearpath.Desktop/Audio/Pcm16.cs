namespace Gearpath.Desktop.Audio;

/// <summary>The engine's float samples as the signed 16-bit PCM that raylib sounds are built from.</summary>
public static class Pcm16
{
    /// <summary>
    /// One sample: [-1, 1] spans [-32767, 32767] (symmetric, so a full-scale negative peak does not gain a step);
    /// anything louder is clipped to full scale and NaN is silence.
    /// </summary>
    public static short FromFloat(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    /// <summary>Converts every sample of <paramref name="samples"/> into the start of <paramref name="pcm"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="pcm"/> is shorter than <paramref name="samples"/>.</exception>
    public static void Convert(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length)
        {
            throw new ArgumentException($"{samples.Length} samples do not fit a buffer of {pcm.Length}.", nameof(pcm));
        }
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = FromFloat(samples[i]);
        }
    }
}
