/*
 * Checks the synthesizer by measuring the samples it renders from small recipes built in code.
 * Tones are measured by counting zero crossings, envelopes and repeats by the level at chosen
 * times, and noise by comparing whole renders. Further tests cover looping, scaling of loud mixes,
 * output length and the refusal of bad recipes. The private helpers at the end turn seconds into
 * sample positions at the default sample rate, so they do not fit a render at another rate.
 */
using Gearpath.Platform.Audio.Synthesis;

namespace Gearpath.Platform.Tests.Audio.Synthesis;

public class SoundSynthesizerTests
{
    private const int Rate = SoundRecipe.DefaultSampleRate;

    // A square wave at gain 1 makes every sample's size equal to the envelope level at that moment.
    private static readonly Envelope Held = new(0f, 0f, Sustain: 1f, SustainTime: 1f);

    [Theory]
    [InlineData(110f)]
    [InlineData(440f)]
    [InlineData(1000f)]
    public void Render_SineToneCrossesZeroAtItsFrequency(float frequency)
    {
        var samples = SoundSynthesizer.Render(Recipe(1f, new ToneLayer(Waveform.Sine, frequency, Held)));

        // A sine rises through zero once per cycle, so one second holds as many crossings as its
        // frequency. The margin of 1 allows for a cycle cut off at either end.
        Assert.InRange(RisingZeroCrossings(samples, 0, samples.Length), frequency - 1, frequency + 1);
    }

    /// <summary>
    /// The middle of a sweep from 200 to 800 Hz tells the two kinds apart: linear gives (200 + 800)
    /// / 2 = 500, exponential gives the square root of 200 * 800 = 400.
    /// </summary>
    [Theory]
    [InlineData(FrequencySweep.Linear, 500f)]
    [InlineData(FrequencySweep.Exponential, 400f)]
    public void Render_SweepRisesFromFrequencyToEndFrequency(FrequencySweep sweep, float expectedMiddle)
    {
        var layer = new ToneLayer(Waveform.Sine, 200f, Held) { EndFrequency = 800f, Sweep = sweep };

        var samples = SoundSynthesizer.Render(Recipe(1f, layer));

        // The outer ranges fit both sweeps: at 0.05 s linear is at 230 Hz and exponential near
        // 214, and at 0.95 s they are at 770 and near 746.
        Assert.InRange(FrequencyAround(samples, 0.05f), 180f, 260f);
        Assert.InRange(FrequencyAround(samples, 0.5f), expectedMiddle - 20f, expectedMiddle + 20f);
        Assert.InRange(FrequencyAround(samples, 0.95f), 740f, 820f);
    }

    [Fact]
    public void Render_FollowsTheEnvelopeAndEndsOnZero()
    {
        // With the start at 0.1 s, the attack peaks at 0.2, the decay reaches 0.5 at 0.3, the
        // sustain holds until 0.5 and the release ends at 0.7.
        var envelope = new Envelope(0.1f, 0.1f, Sustain: 0.5f, SustainTime: 0.2f, Release: 0.2f);
        var layer = new ToneLayer(Waveform.Square, 100f, envelope) { Start = 0.1f };

        var samples = SoundSynthesizer.Render(Recipe(1f, layer));

        Assert.All(samples[..SampleAt(0.1f)], sample => Assert.Equal(0f, sample));
        // Half way through the attack the level is 0.5. The looser tolerance here allows for a
        // level that changes from sample to sample.
        Assert.Equal(0.5f, Math.Abs(samples[SampleAt(0.15f)]), 0.01f);
        Assert.Equal(1f, Math.Abs(samples[SampleAt(0.2f)]), 0.01f);
        Assert.Equal(0.5f, Math.Abs(samples[SampleAt(0.4f)]), 0.001f);
        // Half way through the release the level is half of the sustain, 0.25.
        Assert.Equal(0.25f, Math.Abs(samples[SampleAt(0.6f)]), 0.01f);
        Assert.Equal(0f, samples[SampleAt(0.7f)]);
        Assert.All(samples[SampleAt(0.7f)..], sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void Render_RepeatsALayerAtItsSpacing()
    {
        // One click lasts 0.001 + 0.02 = 0.021 s, and three copies 0.2 s apart start at 0.1, 0.3
        // and 0.5 s.
        var click = new NoiseLayer(new Envelope(0.001f, 0.02f)) { Start = 0.1f, Repeat = new LayerRepeat(3, 0.2f) };

        var samples = SoundSynthesizer.Render(Recipe(0.8f, click));

        foreach (var start in new[] { 0.1f, 0.3f, 0.5f })
        {
            Assert.True(Peak(samples, start, start + 0.021f) > 0.2f, $"no click at {start} s");
            // The window opens 1 ms after the click ends and closes 1 ms before the next one
            // starts, so rounding to samples cannot pull in a neighbour.
            Assert.Equal(0f, Peak(samples, start + 0.022f, start + 0.199f));
        }
        Assert.Equal(0f, Peak(samples, 0f, 0.1f));
        Assert.Equal(0f, Peak(samples, 0.522f, 0.8f));
    }

    [Fact]
    public void Render_NoiseIsTheSameForTheSameSeedOnly()
    {
        var recipe = Recipe(0.2f, new NoiseLayer(new Envelope(0.01f, 0.19f)));

        var first = SoundSynthesizer.Render(recipe);
        var again = SoundSynthesizer.Render(recipe);
        // The first two renders use the recipe's default seed; only the seed differs here.
        var otherSeed = SoundSynthesizer.Render(recipe with { Seed = 2 });

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
    }

    [Fact]
    public void Render_GivesEachNoiseLayerItsOwnStream()
    {
        var envelope = new Envelope(0f, 0f, Sustain: 1f, SustainTime: 0.1f);
        // Half gain leaves headroom for two layers. A mix above full scale is scaled down, and the
        // results would then differ for that reason alone.
        var one = SoundSynthesizer.Render(Recipe(0.1f, new NoiseLayer(envelope) { Gain = 0.5f }));
        var two = SoundSynthesizer.Render(Recipe(0.1f, new NoiseLayer(envelope) { Gain = 0.5f }, new NoiseLayer(envelope) { Gain = 0.5f }));

        // Two copies of one stream would add up to exactly twice the single layer.
        Assert.NotEqual(one.Select(sample => sample * 2f), two);
    }

    [Fact]
    public void Render_LowPassTakesTheEdgeOffNoise()
    {
        var envelope = new Envelope(0f, 0f, Sustain: 1f, SustainTime: 0.5f);
        var white = SoundSynthesizer.Render(Recipe(0.5f, new NoiseLayer(envelope)));
        var dull = SoundSynthesizer.Render(Recipe(0.5f, new NoiseLayer(envelope) { Cutoff = 300f }));

        // Sample-to-sample change measures the high end of the signal against its size.
        Assert.True(Roughness(dull) < Roughness(white) / 3f, $"filtered {Roughness(dull)}, white {Roughness(white)}");
    }

    [Fact]
    public void Render_WrapsSoundPastTheEndOfALoopToItsStart()
    {
        // The tone runs from 0.9 to 1.1 s in a 1 s loop, so its last 0.1 s lands at the start.
        var layer = new ToneLayer(Waveform.Square, 100f, new Envelope(0f, 0f, Sustain: 1f, SustainTime: 0.2f)) { Start = 0.9f };

        var samples = SoundSynthesizer.Render(Recipe(1f, layer) with { Loop = true });

        Assert.Equal(1f, Peak(samples, 0f, 0.1f));
        // The 0.01 s margins keep the edges of the wrapped tone out of the silent stretch.
        Assert.Equal(0f, Peak(samples, 0.11f, 0.89f));
    }

    [Fact]
    public void Render_ScalesALoudMixDownToFullScale()
    {
        // Two squares of the same frequency peak together at 1 + 0.5 = 1.5, beyond full scale.
        var square = new ToneLayer(Waveform.Square, 100f, Held);

        var samples = SoundSynthesizer.Render(Recipe(1f, square, square with { Gain = 0.5f }));

        Assert.Equal(1f, samples.Max());
        Assert.Equal(-1f, samples.Min());
    }

    [Fact]
    public void Render_MakesDurationTimesSampleRateSamples()
    {
        var samples = SoundSynthesizer.Render(Recipe(0.5f, new NoiseLayer(new Envelope(0.1f, 0.1f))) with { SampleRate = 44100 });

        // 0.5 s * 44100 = 22050 samples.
        Assert.Equal(22050, samples.Length);
    }

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void Render_RejectsABadRecipeNamingTheField(SoundRecipe recipe, string field)
    {
        // Render checks recipes built in code as well, and reports them with ArgumentException
        // where the loader uses InvalidDataException.
        var error = Assert.Throws<ArgumentException>(() => SoundSynthesizer.Render(recipe));

        Assert.Contains($"'{field}'", error.Message, StringComparison.Ordinal);
    }

    public static TheoryData<SoundRecipe, string> BadRecipes()
    {
        // A valid base of 0.11 s; most rows change one thing on it, so the named field is the only
        // fault.
        var tone = new ToneLayer(Waveform.Sine, 440f, new Envelope(0.01f, 0.1f));
        // A start of 1 s is itself out of range in a 1 s sound, while 0.95 s is a valid start
        // whose tone ends at 0.95 + 0.11 = 1.06 s, so the layer is blamed. Looping does not excuse
        // everything: 20 repeats at 0.1 s still reach 1.9 s, and an envelope of 0.5 + 0.6 = 1.1 s
        // is longer than the loop.
        return new()
        {
            { Recipe(-1f, tone), "duration" },
            { Recipe(float.NaN, tone), "duration" },
            { Recipe(1f), "layers" },
            { Recipe(1f, tone) with { SampleRate = 100 }, "sampleRate" },
            { Recipe(1f, tone, tone with { Waveform = (Waveform)7 }), "layers[1].waveform" },
            { Recipe(1f, tone with { Frequency = 0f }), "layers[0].frequency" },
            { Recipe(1f, tone with { EndFrequency = 20000f }), "layers[0].endFrequency" },
            { Recipe(1f, tone with { Envelope = new Envelope(-0.1f, 0.1f) }), "layers[0].envelope.attack" },
            { Recipe(1f, tone with { Envelope = new Envelope(0.1f, 0.1f, Sustain: 1.5f) }), "layers[0].envelope.sustain" },
            { Recipe(1f, tone with { Envelope = new Envelope(0f, 0f) }), "layers[0].envelope" },
            { Recipe(1f, tone with { Gain = -1f }), "layers[0].gain" },
            { Recipe(1f, tone with { Start = 1f }), "layers[0].start" },
            { Recipe(1f, tone with { Start = 0.95f }), "layers[0]" },
            { Recipe(1f, tone with { Repeat = new LayerRepeat(20, 0.1f) }) with { Loop = true }, "layers[0].repeat.count" },
            { Recipe(1f, tone with { Envelope = new Envelope(0.5f, 0.6f) }) with { Loop = true }, "layers[0].envelope" },
            { Recipe(1f, tone with { Repeat = new LayerRepeat(0, 0.1f) }), "layers[0].repeat.count" },
            { Recipe(1f, tone with { Repeat = new LayerRepeat(3, 0f) }), "layers[0].repeat.spacing" },
            { Recipe(1f, new NoiseLayer(new Envelope(0.01f, 0.1f)) { Cutoff = -5f }), "layers[0].cutoff" },
        };
    }

    /// <summary>
    /// Called without layers, it passes an empty array, which the "layers" row relies on.
    /// </summary>
    private static SoundRecipe Recipe(float duration, params SoundLayer[] layers) => new(duration, layers);

    /// <summary>
    /// Rounds to the nearest sample, because plain truncation could land one sample early when a
    /// float product falls just below a whole number.
    /// </summary>
    private static int SampleAt(float seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Largest absolute sample in the range, with the end excluded and clamped to the array. An
    /// empty range gives 0; the start is not clamped and must lie within the array.
    /// </summary>
    private static float Peak(float[] samples, float from, float to) =>
        samples[SampleAt(from)..Math.Min(samples.Length, SampleAt(to))].Select(Math.Abs).DefaultIfEmpty(0f).Max();

    private static float FrequencyAround(float[] samples, float seconds)
    {
        // The window is 0.05 s wide, so one crossing counts for 20 Hz, and that is also the
        // resolution of the result.
        const float HalfWindow = 0.025f;
        return RisingZeroCrossings(samples, SampleAt(seconds - HalfWindow), SampleAt(seconds + HalfWindow)) / (2f * HalfWindow);
    }

    private static int RisingZeroCrossings(float[] samples, int from, int to)
    {
        var crossings = 0;
        // Starts at 1 at the earliest because each step looks at the sample before it.
        for (var index = Math.Max(from, 1); index < to; index++)
        {
            // Zero counts as the upper side only, so a crossing that lands exactly on zero is
            // counted once.
            if (samples[index - 1] < 0f && samples[index] >= 0f)
            {
                crossings++;
            }
        }
        return crossings;
    }

    /// <summary>
    /// Dividing the total change by the total size makes the measure independent of loudness, so a
    /// filtered, quieter signal can be compared with the white one. Silence would give 0 / 0, which
    /// is NaN.
    /// </summary>
    private static float Roughness(float[] samples)
    {
        var change = 0f;
        var size = 0f;
        for (var index = 1; index < samples.Length; index++)
        {
            change += Math.Abs(samples[index] - samples[index - 1]);
            size += Math.Abs(samples[index]);
        }
        return change / size;
    }
}
