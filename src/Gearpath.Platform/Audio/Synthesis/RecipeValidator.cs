/*
 * Looks for the first field of a sound recipe that breaks a rule and returns its path and reason,
 * or null when the recipe can be rendered. The public entry checks the clip's own values first,
 * then walks the layers in list order, passing down a path such as "layers[1]" that each helper
 * extends. Order matters: later checks calculate with values that earlier ones have accepted, as
 * FitsInClip does when it divides by the sample rate. RecipeLoader.Parse and
 * SoundSynthesizer.Render each turn a result into their own exception type.
 */
namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>Range checks on a recipe, shared by the loader and the synthesizer so both name the same field.</summary>
internal static class RecipeValidator
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 96000;
    /// <summary>
    /// With MaxSampleRate this bounds the buffer that Render allocates: 60 * 96000 = 5,760,000
    /// samples.
    /// </summary>
    public const float MaxDuration = 60f;

    public static RecipeProblem? FindProblem(SoundRecipe recipe)
    {
        if (recipe.SampleRate is < MinSampleRate or > MaxSampleRate)
        {
            return new("sampleRate", $"must be between {MinSampleRate} and {MaxSampleRate} Hz, got {recipe.SampleRate}");
        }
        // Negated rather than written as <= 0, because every comparison with NaN is false and NaN
        // must fail here too. Positive infinity passes this test and is caught by the next one.
        if (!(recipe.Duration > 0f))
        {
            return new("duration", $"must be a positive number of seconds, got {recipe.Duration}");
        }
        if (recipe.Duration > MaxDuration)
        {
            return new("duration", $"must be at most {MaxDuration} s, got {recipe.Duration}");
        }
        if (recipe.Layers is null || recipe.Layers.Count == 0)
        {
            return new("layers", "needs at least one layer");
        }
        for (var index = 0; index < recipe.Layers.Count; index++)
        {
            if (FindProblem(recipe, recipe.Layers[index], $"layers[{index}]") is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    private static RecipeProblem? FindProblem(SoundRecipe recipe, SoundLayer? layer, string path)
    {
        if (layer is null)
        {
            return new(path, "is null");
        }
        // The ?? chain stops at the first problem. FitsInClip comes after the start, envelope and
        // repeat checks because it adds and multiplies those values. A new SoundLayer type needs
        // its own arm in the switch, or recipes using it are rejected as unknown.
        return NotBelow(layer.Gain, 0f, $"{path}.gain")
            ?? StartsInClip(recipe, layer.Start, $"{path}.start")
            ?? FindProblem(layer.Envelope, $"{path}.envelope")
            ?? FindProblem(layer.Repeat, $"{path}.repeat")
            ?? FitsInClip(recipe, layer, path)
            ?? layer switch
            {
                ToneLayer tone => FindProblem(recipe, tone, path),
                NoiseLayer noise => noise.Cutoff is { } cutoff ? Audible(recipe, cutoff, $"{path}.cutoff") : null,
                _ => new(path, $"is an unknown kind of layer ({layer.GetType().Name})"),
            };
    }

    private static RecipeProblem? FindProblem(SoundRecipe recipe, ToneLayer tone, string path)
    {
        // An enum can hold any integer through a cast. Unchecked, (Waveform)9 would reach the
        // default arm of ToneSource.Shape and play as a saw.
        if (!Enum.IsDefined(tone.Waveform))
        {
            return new($"{path}.waveform", $"names an unknown waveform ({(int)tone.Waveform})");
        }
        if (!Enum.IsDefined(tone.Sweep))
        {
            return new($"{path}.sweep", $"names an unknown sweep ({(int)tone.Sweep})");
        }
        // Checking both ends covers the whole sweep, since linear and exponential glides stay
        // between them. Ends above 0 also keep the exponential sweep's frequency ratio valid. No
        // end frequency means a steady tone.
        return Audible(recipe, tone.Frequency, $"{path}.frequency")
            ?? (tone.EndFrequency is { } end ? Audible(recipe, end, $"{path}.endFrequency") : null);
    }

    private static RecipeProblem? FindProblem(Envelope envelope, string path)
    {
        var problem = NotBelow(envelope.Attack, 0f, $"{path}.attack")
            ?? NotBelow(envelope.Decay, 0f, $"{path}.decay")
            ?? NotBelow(envelope.SustainTime, 0f, $"{path}.sustainTime")
            ?? NotBelow(envelope.Release, 0f, $"{path}.release");
        if (problem is not null)
        {
            return problem;
        }
        if (!(envelope.Sustain is >= 0f and <= 1f))
        {
            return new($"{path}.sustain", $"must be a level between 0 and 1, got {envelope.Sustain}");
        }
        // Each time may be 0 on its own, but the envelope as a whole may not.
        if (!(envelope.Length > 0f))
        {
            return new(path, "must last some time: attack, decay, sustainTime and release are all 0");
        }
        return null;
    }

    private static RecipeProblem? FindProblem(LayerRepeat repeat, string path)
    {
        if (repeat.Count < 1)
        {
            return new($"{path}.count", $"must be at least 1, got {repeat.Count}");
        }
        // Spacing is unused for a single play, so 0 is accepted there.
        if (repeat.Count > 1 && !(repeat.Spacing > 0f))
        {
            return new($"{path}.spacing", $"must be a positive number of seconds when repeating, got {repeat.Spacing}");
        }
        // Still needed for a count of 1: infinite spacing times 0 repeats would make lastStart NaN
        // in FitsInClip.
        return NotBelow(repeat.Spacing, 0f, $"{path}.spacing");
    }

    // A layer cut off by the end of the clip would end on a click. A loop wraps it round instead, but only
    // once: sound that would wrap onto itself, or repeats past the end, are mistakes.
    private static RecipeProblem? FitsInClip(SoundRecipe recipe, SoundLayer layer, string path)
    {
        // Start 0.1, count 3 and spacing 0.2 put the last start at 0.1 + 2 * 0.2 = 0.5 s; with a
        // length of 0.3 the layer ends at 0.8 s.
        var lastStart = layer.Start + ((layer.Repeat.Count - 1) * layer.Repeat.Spacing);
        var length = layer.Envelope.Length;
        // Half a sample of slack, about 0.00002 s at 22050 Hz, so float rounding does not reject a
        // layer that ends exactly with the clip.
        var limit = recipe.Duration + (0.5f / recipe.SampleRate);
        if (!recipe.Loop)
        {
            return lastStart + length <= limit
                ? null
                : new(path, $"runs to {lastStart + length} s, past the end of the clip at {recipe.Duration} s; lengthen the clip, shorten the layer or make the clip a loop");
        }
        // Only the start must lie inside a loop. In a 1 s clip, a 0.5 s layer starting at 0.8
        // plays its last 0.3 s from the beginning of the clip.
        if (!(lastStart < recipe.Duration))
        {
            return new($"{path}.repeat.count", $"has its last repeat start at {lastStart} s, after the end of the looping clip at {recipe.Duration} s");
        }
        return length <= limit
            ? null
            : new($"{path}.envelope", $"lasts {length} s, longer than the looping clip ({recipe.Duration} s)");
    }

    private static RecipeProblem? StartsInClip(SoundRecipe recipe, float start, string field) =>
        start >= 0f && start < recipe.Duration
            ? null
            : new(field, $"must be at least 0 and before the end of the clip ({recipe.Duration} s), got {start}");

    private static RecipeProblem? Audible(SoundRecipe recipe, float frequency, string field)
    {
        // A sampled signal cannot represent frequencies from half its rate upwards; they fold back
        // as other pitches. At 22050 Hz the limit is 11025 Hz, itself excluded.
        var limit = recipe.SampleRate / 2f;
        return frequency > 0f && frequency < limit
            ? null
            : new(field, $"must be above 0 and below half the sample rate ({limit} Hz), got {frequency}");
    }

    private static RecipeProblem? NotBelow(float value, float minimum, string field) =>
        float.IsFinite(value) && value >= minimum ? null : new(field, $"must be a number of at least {minimum}, got {value}");
}
