namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>Renders recipes to mono samples in [-1, 1] at the recipe's sample rate.</summary>
public static class SoundSynthesizer
{
    /// <summary>The clip's samples; the same recipe always gives the same samples.</summary>
    /// <exception cref="ArgumentException">A field of the recipe is out of range; the message names it.</exception>
    public static float[] Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (RecipeValidator.FindProblem(recipe) is { } problem)
        {
            throw new ArgumentException($"Sound recipe field '{problem.Field}' {problem.Message}.", nameof(recipe));
        }
        var samples = new float[Math.Max(1, (int)Math.Round(recipe.Duration * recipe.SampleRate))];
        for (var index = 0; index < recipe.Layers.Count; index++)
        {
            Mix(recipe, index, samples);
        }
        FitToFullScale(samples);
        return samples;
    }

    private static void Mix(SoundRecipe recipe, int layerIndex, float[] samples)
    {
        var layer = recipe.Layers[layerIndex];
        var envelope = layer.Envelope;
        var source = layer.CreateSource(recipe.SampleRate, LayerSeed(recipe.Seed, layerIndex));
        // The last sample sits exactly on the envelope's end, so a layer that fades out ends on 0.
        var lastStep = Math.Max(1, (int)Math.Round(envelope.Length * recipe.SampleRate));
        for (var occurrence = 0; occurrence < layer.Repeat.Count; occurrence++)
        {
            var first = (int)Math.Round((layer.Start + (occurrence * layer.Repeat.Spacing)) * recipe.SampleRate);
            if (first >= samples.Length && !recipe.Loop)
            {
                return;
            }
            source.Restart();
            for (var step = 0; step <= lastStep; step++)
            {
                var index = first + step;
                if (index >= samples.Length)
                {
                    if (!recipe.Loop)
                    {
                        break;
                    }
                    index %= samples.Length;
                }
                var progress = step == lastStep ? 1f : (float)step / lastStep;
                samples[index] += layer.Gain * envelope.LevelAt(progress * envelope.Length) * source.Next(progress);
            }
        }
    }

    // Each noise layer gets its own stream, so two layers of one recipe do not play the same hiss.
    private static uint LayerSeed(int recipeSeed, int layerIndex) =>
        unchecked(((uint)recipeSeed * 0x9E3779B1u) ^ ((uint)(layerIndex + 1) * 0x85EBCA77u));

    private static void FitToFullScale(float[] samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }
        if (peak <= 1f)
        {
            return;
        }
        // Scaling the whole clip keeps its shape, where clipping would add distortion.
        var scale = 1f / peak;
        for (var index = 0; index < samples.Length; index++)
        {
            samples[index] *= scale;
        }
    }
}
