/*
 * Checks that JSON sound recipes are read into recipe objects, and that bad ones are refused with
 * a message a recipe writer can act on. Parse takes the text and a source name used in messages,
 * while Load reads a file and uses its path as that name. The tests cover a full recipe, the
 * defaults, a table of faulty recipes, broken JSON and file handling. Faults in the content
 * surface as InvalidDataException, and a missing file as FileNotFoundException.
 */
using Gearpath.Platform.Audio.Synthesis;

namespace Gearpath.Platform.Tests.Audio.Synthesis;

public class RecipeLoaderTests
{
    /// <summary>
    /// Only a label for error messages: Parse gets its text directly, so no such file has to exist.
    /// </summary>
    private const string Source = "sounds/Test.json";

    [Fact]
    public void Parse_ReadsEveryField()
    {
        // The optional tone fields get values other than their defaults, such as gain 0.5 instead
        // of 1, so a field that was skipped would show.
        var recipe = RecipeLoader.Parse(
            """
            {
              "sampleRate": 44100, "duration": 1.5, "seed": 9, "loop": true,
              "layers": [
                {"type": "tone", "waveform": "saw", "frequency": 200, "endFrequency": 50, "sweep": "exponential",
                 "gain": 0.5, "start": 0.25, "repeat": {"count": 3, "spacing": 0.4},
                 "envelope": {"attack": 0.01, "decay": 0.1, "sustain": 0.6, "sustainTime": 0.2, "release": 0.05}},
                // Comments are allowed, for notes on how a sound was tuned.
                {"type": "noise", "cutoff": 800, "envelope": {"attack": 0, "decay": 0.3}}
              ]
            }
            """,
            Source);

        Assert.Equal(44100, recipe.SampleRate);
        Assert.Equal(1.5f, recipe.Duration);
        Assert.Equal(9, recipe.Seed);
        Assert.True(recipe.Loop);
        // The "type" value picks the layer class, and the layers keep their order from the file.
        var tone = Assert.IsType<ToneLayer>(recipe.Layers[0]);
        Assert.Equal(Waveform.Saw, tone.Waveform);
        Assert.Equal(200f, tone.Frequency);
        Assert.Equal(50f, tone.EndFrequency);
        Assert.Equal(FrequencySweep.Exponential, tone.Sweep);
        Assert.Equal(0.5f, tone.Gain);
        Assert.Equal(0.25f, tone.Start);
        Assert.Equal(new LayerRepeat(3, 0.4f), tone.Repeat);
        // Envelope and LayerRepeat compare by value, so one assertion covers the whole group of
        // fields.
        Assert.Equal(new Envelope(0.01f, 0.1f, 0.6f, 0.2f, 0.05f), tone.Envelope);
        var noise = Assert.IsType<NoiseLayer>(recipe.Layers[1]);
        Assert.Equal(800f, noise.Cutoff);
        // The sustain and release fields are left out in the JSON, so the loader's defaults must
        // agree with those of the Envelope constructor.
        Assert.Equal(new Envelope(0f, 0.3f), noise.Envelope);
    }

    [Fact]
    public void Parse_FillsInDefaultsForOptionalFields()
    {
        var recipe = RecipeLoader.Parse(
            """{"duration": 0.5, "layers": [{"type": "tone", "waveform": "sine", "frequency": 440, "envelope": {"attack": 0.01, "decay": 0.2}}]}""",
            Source);

        Assert.Equal(SoundRecipe.DefaultSampleRate, recipe.SampleRate);
        Assert.False(recipe.Loop);
        var tone = Assert.IsType<ToneLayer>(Assert.Single(recipe.Layers));
        // A missing endFrequency stays null and is not filled with the start frequency.
        Assert.Null(tone.EndFrequency);
        Assert.Equal(FrequencySweep.Linear, tone.Sweep);
        Assert.Equal(1f, tone.Gain);
        Assert.Equal(0f, tone.Start);
        Assert.Equal(LayerRepeat.Once, tone.Repeat);
    }

    /// <summary>
    /// Each row holds the JSON, the path of the field to blame and a piece of the expected detail.
    /// Paths use dots for nesting and an index for layers, and "(root)" stands for the document
    /// itself. Some rows have a second fault, such as empty layers beside a bad "loop", so they
    /// also fix which fault is reported. With count 20 and spacing 0.1 the last copy would start at
    /// 19 * 0.1 = 1.9 s in a 1 s sound, so the layer as a whole is blamed.
    /// </summary>
    [Theory]
    [InlineData("""{"duration": 1, "layers": [{"type": "tone", "waveform": "sqare", "frequency": 440, "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0].waveform", "sqare")]
    [InlineData("""{"duration": -1, "layers": [{"type": "noise", "envelope": {"attack": 0, "decay": 0.1}}]}""", "duration", "-1")]
    [InlineData("""{"layers": [{"type": "noise", "envelope": {"attack": 0, "decay": 0.1}}]}""", "duration", "missing")]
    [InlineData("""{"duration": "long", "layers": []}""", "duration", "\"long\"")]
    [InlineData("""{"duration": 1}""", "layers", "missing")]
    [InlineData("""{"duration": 1, "layers": []}""", "layers", "at least one")]
    [InlineData("""{"duration": 1, "layers": [{"waveform": "sine"}]}""", "layers[0].type", "missing")]
    [InlineData("""{"duration": 1, "layers": [{"type": "chord"}]}""", "layers[0].type", "chord")]
    [InlineData("""{"duration": 1, "layers": [{"type": "tone", "waveform": "sine", "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0].frequency", "missing")]
    [InlineData("""{"duration": 1, "layers": [{"type": "tone", "waveform": "sine", "frequency": 440}]}""", "layers[0].envelope", "missing")]
    [InlineData("""{"duration": 1, "layers": [{"type": "noise", "envelope": {"decay": 0.1}}]}""", "layers[0].envelope.attack", "missing")]
    [InlineData("""{"duration": 1, "layers": [{"type": "noise", "envelope": {"attack": 0, "decay": 0.1, "sustian": 0.5}}]}""", "layers[0].envelope.sustian", "not a known field")]
    [InlineData("""{"duration": 1, "layers": [{"type": "noise", "frequency": 440, "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0].frequency", "not a known field")]
    [InlineData("""{"duration": 1, "duration": 2, "layers": []}""", "duration", "more than once")]
    [InlineData("""{"duration": 1, "layers": [{"type": "tone", "waveform": "sine", "frequency": 440, "sweep": "log", "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0].sweep", "log")]
    [InlineData("""{"duration": 1, "layers": [{"type": "noise", "envelope": {"attack": 0, "decay": 0.1, "sustain": 2}}]}""", "layers[0].envelope.sustain", "2")]
    [InlineData("""{"duration": 1, "layers": [{"type": "noise", "repeat": {"count": 2}, "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0].repeat.spacing", "missing")]
    [InlineData("""{"duration": 1, "layers": [{"type": "noise", "repeat": {"count": 1.5, "spacing": 0.1}, "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0].repeat.count", "whole number")]
    [InlineData("""{"duration": 1, "layers": [{"type": "noise", "repeat": {"count": 20, "spacing": 0.1}, "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0]", "past the end")]
    [InlineData("""{"duration": 1, "layers": [{"type": "tone", "waveform": "sine", "frequency": 12000, "envelope": {"attack": 0, "decay": 0.1}}]}""", "layers[0].frequency", "12000")]
    [InlineData("""{"duration": 1, "loop": "yes", "layers": []}""", "loop", "true or false")]
    [InlineData("""[1, 2]""", "(root)", "object")]
    public void Parse_RejectsABadRecipeNamingTheSourceAndField(string json, string field, string detail)
    {
        // Assert.Throws accepts exactly this type, not a subclass, so an exception from the JSON
        // parser must not escape as it is.
        var error = Assert.Throws<InvalidDataException>(() => RecipeLoader.Parse(json, Source));

        Assert.Contains($"'{Source}'", error.Message, StringComparison.Ordinal);
        // The closing quote makes the match exact: 'layers[0]' is not satisfied by a message about
        // 'layers[0].type'.
        Assert.Contains($"field '{field}'", error.Message, StringComparison.Ordinal);
        // The detail is either the offending value or words that describe the fault, such as
        // "missing".
        Assert.Contains(detail, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_RejectsMalformedJsonNamingTheSource()
    {
        // The text breaks off after a comma, so parsing fails before there is a field to name.
        var error = Assert.Throws<InvalidDataException>(() => RecipeLoader.Parse("""{"duration": 1,""", Source));

        Assert.Contains($"'{Source}' is not valid JSON", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_NamesTheFileOfABadRecipe()
    {
        // The GUID keeps runs that share the temp folder from using the same file.
        var path = Path.Combine(Path.GetTempPath(), $"gearpath-recipe-{Guid.NewGuid():N}.json");
        // A duration of zero is refused just like a negative one.
        File.WriteAllText(path, """{"duration": 0, "layers": [{"type": "noise", "envelope": {"attack": 0, "decay": 0.1}}]}""");
        // The file is deleted even when an assertion fails.
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => RecipeLoader.Load(path));

            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.Contains("field 'duration'", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Load_ReportsAMissingFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"gearpath-missing-{Guid.NewGuid():N}.json");

        // A missing file keeps its own exception type and is not reported as a bad recipe.
        Assert.Throws<FileNotFoundException>(() => RecipeLoader.Load(path));
    }
}
