/*
 * Walks a recipe's JSON from the root down, with one method per kind of object, and builds the
 * immutable recipe from what it finds. Each object is wrapped in JsonFields, checked for unknown
 * fields and then read, so a mistake ends the read with a RecipeFieldException carrying the
 * field's path. Only names, JSON types and the words for choices are checked here; numeric ranges
 * are not.
 */
using System.Text.Json;

namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>Turns a recipe's JSON document into a <see cref="SoundRecipe"/>; field names are camelCase.</summary>
internal static class RecipeJson
{
    public static SoundRecipe Read(JsonElement root)
    {
        var fields = JsonFields.Of(root, "");
        fields.AllowOnly("sampleRate", "duration", "seed", "loop", "layers");
        // ToArray runs the lazy layer reads here, so a bad layer fails inside this call. Arguments
        // are evaluated before the initializer, so a bad duration is reported first, then layers,
        // then the optional fields.
        return new SoundRecipe(
            fields.RequiredNumber("duration"),
            fields.RequiredArray("layers").Select(entry => ReadLayer(entry.Item, entry.Path)).ToArray())
        {
            SampleRate = fields.Integer("sampleRate", SoundRecipe.DefaultSampleRate),
            Seed = fields.Integer("seed", 1),
            Loop = fields.Boolean("loop", false),
        };
    }

    private static SoundLayer ReadLayer(JsonElement element, string path)
    {
        var fields = JsonFields.Of(element, path);
        // The type is read before the unknown-field check because it decides which fields are
        // allowed; ReadTone and ReadNoise each make that check.
        var type = fields.RequiredText("type");
        SoundLayer layer = type switch
        {
            "tone" => ReadTone(fields),
            "noise" => ReadNoise(fields),
            _ => throw new RecipeFieldException(fields.PathOf("type"), $"names an unknown layer type \"{type}\"; expected tone or noise"),
        };
        var repeat = fields.OptionalObject("repeat");
        // Gain, start and repeat are common to both layer types, so they are set once on a copy,
        // which keeps its tone or noise type. Their names must stay in both AllowOnly lists, or
        // they would be rejected before reaching this point.
        return layer with
        {
            Gain = fields.Number("gain", 1f),
            Start = fields.Number("start", 0f),
            Repeat = repeat is { } repeatFields ? ReadRepeat(repeatFields) : LayerRepeat.Once,
        };
    }

    private static ToneLayer ReadTone(JsonFields fields)
    {
        fields.AllowOnly("type", "waveform", "frequency", "endFrequency", "sweep", "gain", "start", "envelope", "repeat");
        var sweep = fields.OptionalText("sweep");
        return new ToneLayer(ReadWaveform(fields), fields.RequiredNumber("frequency"), ReadEnvelope(fields.RequiredObject("envelope")))
        {
            // Stays null when absent, as distinct from an end frequency of 0.
            EndFrequency = fields.OptionalNumber("endFrequency"),
            Sweep = sweep switch
            {
                null or "linear" => FrequencySweep.Linear,
                "exponential" => FrequencySweep.Exponential,
                _ => throw new RecipeFieldException(fields.PathOf("sweep"), $"names an unknown sweep \"{sweep}\"; expected linear or exponential"),
            },
        };
    }

    private static Waveform ReadWaveform(JsonFields fields)
    {
        var name = fields.RequiredText("waveform");
        return name switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            _ => throw new RecipeFieldException(fields.PathOf("waveform"), $"names an unknown waveform \"{name}\"; expected sine, square, triangle or saw"),
        };
    }

    private static NoiseLayer ReadNoise(JsonFields fields)
    {
        fields.AllowOnly("type", "cutoff", "gain", "start", "envelope", "repeat");
        return new NoiseLayer(ReadEnvelope(fields.RequiredObject("envelope")))
        {
            // Without a cutoff the noise source uses a smoothing of 1, which passes the noise
            // unfiltered.
            Cutoff = fields.OptionalNumber("cutoff"),
        };
    }

    private static Envelope ReadEnvelope(JsonFields fields)
    {
        fields.AllowOnly("attack", "decay", "sustain", "sustainTime", "release");
        // With only attack 0.01 and decay 0.2 the layer lasts 0.21 seconds and falls to silence.
        return new Envelope(
            fields.RequiredNumber("attack"),
            fields.RequiredNumber("decay"),
            fields.Number("sustain", 0f),
            fields.Number("sustainTime", 0f),
            fields.Number("release", 0f));
    }

    private static LayerRepeat ReadRepeat(JsonFields fields)
    {
        fields.AllowOnly("count", "spacing");
        // Both fields are required once a repeat object is given. Count 3 with spacing 0.1 starts
        // the layer at 0, 0.1 and 0.2 seconds after its first start.
        return new LayerRepeat(fields.RequiredInteger("count"), fields.RequiredNumber("spacing"));
    }
}
