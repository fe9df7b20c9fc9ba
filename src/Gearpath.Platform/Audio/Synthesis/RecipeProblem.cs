namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>What is wrong with a recipe: the field's path (as in the JSON, e.g. "layers[1].envelope.decay") and why.</summary>
internal readonly record struct RecipeProblem(string Field, string Message);
