/*
 * Pins how float samples become signed 16-bit values, one sample at a time and for a whole clip
 * written into a caller's buffer.
 */
using Gearpath.Desktop.Audio;

namespace Gearpath.Desktop.Tests;

public sealed class Pcm16Tests
{
    /// <summary>
    /// Full scale is 32767 both ways, so -1 gives -32767, not -32768. Halves round to a whole step:
    /// 0.5 × 32767 = 16383.5 becomes 16384. Infinities clip and NaN turns silent.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(0.00001f, 0)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(float.NaN, 0)]
    public void A_sample_maps_onto_16_bits_and_loud_ones_clip(float sample, short expected) =>
        Assert.Equal(expected, Pcm16.FromFloat(sample));

    [Fact]
    public void A_clip_fills_the_start_of_the_buffer_and_leaves_the_rest()
    {
        var pcm = new short[] { 9, 9, 9, 9 };

        Pcm16.Convert([1f, -2f, 0f], pcm);

        Assert.Equal(new short[] { 32767, -32767, 0, 9 }, pcm);
    }

    [Fact]
    public void A_buffer_too_short_is_refused_with_both_sizes()
    {
        var error = Assert.Throws<ArgumentException>(() => Pcm16.Convert(new float[5], new short[4]));

        Assert.Contains("5 samples", error.Message);
        Assert.Contains("4", error.Message);
    }
}
